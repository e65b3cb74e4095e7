using Windlark.Game.Simulation;
using Xunit;

namespace Windlark.Game.Tests.Scenes;

/// <summary>
/// The balance the course is tuned to, checked with the designer's own simulation so that a retuned gimmick or
/// asset that breaks it fails here first.
/// </summary>
public sealed class BalanceTests
{
    private static string Scratch() => Path.Combine(Path.GetTempPath(), "windlark-tests", Guid.NewGuid().ToString("N"));

    [Fact]
    public void A_fresh_profile_lands_early_clears_level_one_in_a_handful_of_attempts_and_goes_on_clearing_levels()
    {
        var records = new BalanceSimulation().Run(40, Scratch());

        float first = records[0].Distance / records[0].CourseDistance;
        Assert.InRange(first, 0.2f, 0.4f);
        var perLevel = BalanceSimulation.AttemptsPerLevel(records);
        Assert.True(perLevel.ContainsKey(1), "level 1 was not cleared in 40 attempts");
        Assert.InRange(perLevel[1], 4, 12);
        // Upgrades carry over and later levels only recover more slowly, so the pilot goes on clearing them.
        for (int level = 2; level <= 5; level++) Assert.True(perLevel.ContainsKey(level), $"level {level} was not cleared in 40 attempts");
    }

    [Fact]
    public void A_player_who_never_buys_an_upgrade_does_not_clear_level_one()
    {
        var records = new BalanceSimulation { BuyUpgrades = false }.Run(15, Scratch());

        Assert.DoesNotContain(records, r => r.Cleared);
        Assert.All(records, r => Assert.Equal(1, r.Level));
    }
}
