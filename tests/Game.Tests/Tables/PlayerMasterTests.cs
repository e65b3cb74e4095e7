/*
 * Pins down the upgrade formulas of the player table: prices, values and the stamina recovery
 * ratio. Most tests use one shared table with the built-in numbers, and two load a small JSON text
 * to replace some of them. Expected results are literals, so retuning a built-in number means
 * working them out again.
 */
using Windlark.Game.Domain;
using Xunit;

namespace Windlark.Game.Tests.Tables;

public sealed class PlayerMasterTests
{
    private static readonly PlayerMaster s_defaults = new();

    [Theory]
    [InlineData(1, 20, 12, 40, 10f, 5f, 0.5f)]
    [InlineData(2, 24, 14, 52, 10.2f, 5.2f, 1f)] // Cloth 14.4 truncates to 14
    [InlineData(3, 28, 17, 67, 10.4f, 5.4f, 1.5f)] // Stamina 28.8 truncates to 28
    [InlineData(5, 41, 24, 114, 10.8f, 5.8f, 2.5f)]
    [InlineData(10, 103, 61, 424, 11.8f, 6.8f, 5f)]
    [InlineData(20, 638, 383, 5847, 13.8f, 8.8f, 10f)]
    public void Prices_grow_geometrically_and_truncate_while_values_grow_linearly(
        int level, int staminaPrice, int clothPrice, int incomePrice, float staminaValue, float clothValue, float incomeValue)
    {
        // Stamina and cloth prices grow by 1.2 a level from 20 and 12, income by 1.3 from 40.
        // Truncation comes once, at the end: stamina at level 5 is 20 * 1.2^4 = 41.47, so 41,
        // whereas truncating at each level would give 39.
        Assert.Equal(staminaPrice, s_defaults.GetStaminaPriceAt(level));
        Assert.Equal(clothPrice, s_defaults.GetClothPriceAt(level));
        Assert.Equal(incomePrice, s_defaults.GetInComePriceAt(level));
        Assert.Equal(staminaValue, s_defaults.GetStaminaValueAt(level), 1e-5f);
        Assert.Equal(clothValue, s_defaults.GetClothValueAt(level), 1e-5f);
        Assert.Equal(incomeValue, s_defaults.GetIncomeValueAt(level), 1e-5f);
    }

    // Deep levels where working the price out in doubles lands a coin or more away.
    [Theory]
    [InlineData("Stamina", 61, 1126953)]
    [InlineData("Cloth", 64, 1168425)]
    [InlineData("Stamina", 90, 222926880)]
    public void Deep_prices_are_worked_out_in_32_bit_floats(string upgrade, int level, int expected)
    {
        Assert.Equal(expected, PriceOf(upgrade)(level));
    }

    [Theory]
    [InlineData("Stamina", 103)]
    [InlineData("Cloth", 106)]
    [InlineData("Income", 69)]
    public void A_price_beyond_the_int_range_saturates_and_stays_saturated(string upgrade, int firstSaturatedLevel)
    {
        var price = PriceOf(upgrade);

        var lastRealPrice = price(firstSaturatedLevel - 1);
        // The level before the limit still has to give a real price above a billion, which proves
        // that saturation starts at the stated level and not earlier.
        Assert.InRange(lastRealPrice, 1_000_000_000, int.MaxValue - 1);
        foreach (var level in new[] { firstSaturatedLevel, firstSaturatedLevel + 1, 500, int.MaxValue })
            Assert.Equal(int.MaxValue, price(level));
    }

    [Fact]
    public void A_free_upgrade_stays_free_even_where_the_growth_overflows()
    {
        var master = PlayerMaster.FromJson("""{ "_defaultClothPrice": 0 }""", "test.json");

        // At this level the growth is infinite in floats, and zero times infinity is NaN, so a
        // base price of 0 has to be kept at 0.
        Assert.Equal(0, master.GetClothPriceAt(int.MaxValue));
    }

    [Theory]
    [InlineData(1, 0, 0.4)]
    [InlineData(1, 1, 0.3)]
    [InlineData(1, 2, 0.2)]
    [InlineData(1, 3, 0.2)]
    [InlineData(2, 0, 0.48)]
    [InlineData(2, 1, 0.36)]
    [InlineData(2, 2, 0.24)]
    [InlineData(2, 3, 0.2)]
    [InlineData(10, 0, 2.064)]
    [InlineData(10, 1, 1.548)]
    [InlineData(10, 2, 1.032)]
    [InlineData(10, 3, 0.516)]
    public void Recovery_ratio_rises_with_stamina_and_falls_with_the_course_level(int staminaLevel, int stage, double expected)
    {
        // The numbers fit (0.4 - 0.1 * stage) * 1.2^(staminaLevel - 1), never below 0.2. For (2,
        // 3) that is 0.1 * 1.2 = 0.12, raised to 0.2; for (10, 3) it is 0.516, above the floor.
        Assert.Equal(expected, s_defaults.GetRecoverRatio(staminaLevel, stage), 3);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(10)]
    public void Course_levels_past_the_floor_recover_like_course_level_3(int staminaLevel)
    {
        var atFloor = s_defaults.GetRecoverRatio(staminaLevel, 3);

        Assert.Equal(atFloor, s_defaults.GetRecoverRatio(staminaLevel, 4));
        Assert.Equal(atFloor, s_defaults.GetRecoverRatio(staminaLevel, 1000));
        Assert.Equal(atFloor, s_defaults.GetRecoverRatio(staminaLevel, int.MaxValue));
    }

    [Fact]
    public void A_retuned_table_changes_only_the_numbers_it_names()
    {
        var master = PlayerMaster.FromJson("""{ "_clothPriceFactor": 1.5, "_minRecoverRatio": 0.25 }""", "test.json");

        Assert.Equal(18, master.GetClothPriceAt(2));
        // The ratio here would be 0.2, so the new floor of 0.25 takes over.
        Assert.Equal(0.25f, master.GetRecoverRatio(1, 2));
        Assert.Equal(24, master.GetStaminaPriceAt(2));
        Assert.Equal(52, master.GetInComePriceAt(2));
        Assert.Equal(0.36, master.GetRecoverRatio(2, 1), 3);
    }

    /// <summary>
    /// Any name other than "Stamina" and "Cloth" selects the income price.
    /// </summary>
    private static Func<int, int> PriceOf(string upgrade) => upgrade switch
    {
        "Stamina" => s_defaults.GetStaminaPriceAt,
        "Cloth" => s_defaults.GetClothPriceAt,
        _ => s_defaults.GetInComePriceAt,
    };
}
