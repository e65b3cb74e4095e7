/*
 * Runs the shop's presenter and view in a headless host and checks its modes, prices, purchases,
 * input and subscriptions. A test prepares the profile, calls ShopPresenter.Initialize and mostly
 * Show, then steps the host so that a frame passes before it taps or looks at the screen. Taps go
 * to elements of the view and keys through Host.Input; results are read back from Profile, the
 * stored record and the view's own fields. The helpers address the three items by number. The
 * second class repeats a purchase with Cloth and Stamina at one price.
 */
using R3;
using Windlark.Engine;
using Windlark.Game.Domain;
using Windlark.Game.Presentation.UI;
using Xunit;

namespace Windlark.Game.Tests.Screens;

public sealed class ShopTests : ScreensFixture
{
    /// <summary>
    /// The position here is the item number taken by PriceOf, LevelOf, SetLevel, LevelField and
    /// PriceAtLevelOne: 0 Cloth, 1 Stamina, 2 Income. Reordering this list means reordering their
    /// cases too.
    /// </summary>
    private ShopItem[] Items => [Shop.Cloth, Shop.Stamina, Shop.Income];

    /// <summary>
    /// Prices the item at its present level, so the answer moves on after a purchase. Read it
    /// before the tap when the amount paid is needed.
    /// </summary>
    private int PriceOf(int item) => item switch
    {
        0 => Master.GetClothPriceAt(Profile.ClothLevel),
        1 => Master.GetStaminaPriceAt(Profile.StaminaLevel),
        _ => Master.GetInComePriceAt(Profile.IncomeLevel),
    };

    private int LevelOf(int item) => item switch
    {
        0 => Profile.ClothLevel,
        1 => Profile.StaminaLevel,
        _ => Profile.IncomeLevel,
    };

    /// <summary>
    /// The start-only flag outranks the tutorial flag: with it set, items and hint stay hidden
    /// either way, which is why four rows give three modes.
    /// </summary>
    [Theory]
    [InlineData(true, true, false, false)]
    [InlineData(true, false, false, false)]
    [InlineData(false, true, true, true)]
    [InlineData(false, false, true, false)]
    public void Show_puts_one_of_three_modes_on_screen(bool startOnly, bool isTutorial, bool itemsShown, bool hintShown)
    {
        ShopPresenter.Initialize();
        ShopPresenter.Show(startOnly, isTutorial);
        Host.Step();

        Assert.True(Shop.GameObject.ActiveInHierarchy);
        Assert.True(Shop._bgImage.IsActiveAndEnabled);
        Assert.All(Items, item => Assert.Equal(itemsShown, item.GameObject.ActiveInHierarchy));
        Assert.Equal(hintShown, Shop._tutorial.ActiveInHierarchy);

        ShopPresenter.Hide();
        Assert.False(Shop.GameObject.ActiveInHierarchy);
        // Hiding keeps what the items and the hint last were, for the next Show to change.
        Assert.All(Items, item => Assert.Equal(itemsShown, item.GameObject.ActiveSelf));
        Assert.Equal(hintShown, Shop._tutorial.ActiveSelf);
    }

    /// <summary>
    /// A fresh profile holds 10 coins, below the cheapest first price of 12, so no button is
    /// enabled.
    /// </summary>
    [Fact]
    public void A_fresh_profile_sees_level_one_and_first_prices_with_every_button_too_dear()
    {
        ShopPresenter.Initialize();
        ShopPresenter.Show(false, true);
        Host.Step();

        Assert.Equal(["lv 1", "lv 1", "lv 1"], Items.Select(i => i._levelText.Value));
        Assert.Equal(["12", "20", "40"], Items.Select(i => i._priceText.Value));
        Assert.All(Items, item => Assert.False(item.Enable));
    }

    /// <summary>
    /// The middle value is added to the item's price. Cloth costs 12 at level one, so -0.01 gives
    /// 11.99 and a disabled button, while 0 gives exactly 12 and an enabled one.
    /// </summary>
    public static TheoryData<int, float, bool> BalanceAgainstPrice => new()
    {
        { 0, -0.01f, false },
        { 0, 0f, true },
        { 0, 0.01f, true },
        { 1, -0.5f, false },
        { 1, 0f, true },
        { 2, -0.001f, false },
        { 2, 0f, true },
    };

    [Theory]
    [MemberData(nameof(BalanceAgainstPrice))]
    public void A_balance_equal_to_the_price_enables_the_button(int item, float balanceOverPrice, bool enabled)
    {
        Profile.Coin = PriceOf(item) + balanceOverPrice;
        ShopPresenter.Initialize();
        // Read with no Show and no frame in between: Initialize itself has to set the state from
        // the balance.
        Assert.Equal(enabled, Items[item].Enable);
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(1, 1)]
    [InlineData(2, 3)]
    public void A_purchase_takes_the_price_raises_the_level_saves_and_refreshes_in_the_next_frame(int item, int level)
    {
        SetLevel(item, level);
        int price = PriceOf(item);
        // The quarter is exact in binary floating point, so the balance left after paying can be
        // compared without a tolerance.
        Profile.Coin = price + 100.25f;
        ShopPresenter.Initialize();
        ShopPresenter.Show(false, false);
        Host.Step();
        string shownPrice = Items[item]._priceText.Value;
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), shownPrice);

        Tap(Items[item]._buyButton);

        // Balance, level and stored record change within the tap itself; the texts are looked at
        // only after the next Step.
        Assert.Equal(100.25f, Profile.Coin);
        Assert.Equal(level + 1, LevelOf(item));
        Assert.Contains($"\"{LevelField(item)}\":{level + 1}", StoredRecord());
        Host.Step();
        Assert.Equal($"lv {level + 1}", Items[item]._levelText.Value);
        Assert.Equal(PriceOf(item).ToString(System.Globalization.CultureInfo.InvariantCulture), Items[item]._priceText.Value);
        // One balance decides all three buttons, and the bought item now has its next level's
        // price, so each is checked again.
        for (int i = 0; i < 3; i++) Assert.Equal(Profile.Coin >= PriceOf(i), Items[i].Enable);
    }

    [Fact]
    public void A_purchase_saves_even_when_nothing_else_changed_since_the_last_save()
    {
        Profile.Coin = 50;
        // Leaves nothing pending, so the record can reach the new level and 50 - 12 = 38 coins
        // only if the purchase itself saves.
        Repository.Save(force: true);
        ShopPresenter.Initialize();
        ShopPresenter.Show(false, false);
        Host.Step();

        Tap(Shop.Cloth._buyButton);

        Assert.False(Repository.Dirty);
        Assert.Contains("\"_clothLevel\":2", StoredRecord());
        Assert.Contains("\"_coin\":38", StoredRecord());
    }

    [Fact]
    public void A_disabled_button_ignores_clicks()
    {
        // Below 12, 20 and 40, so each of the three taps lands on a disabled button.
        Profile.Coin = 5;
        ShopPresenter.Initialize();
        ShopPresenter.Show(false, false);
        Host.Step();

        foreach (var item in Items) Tap(item._buyButton);

        Assert.Equal(5f, Profile.Coin);
        Assert.Equal((1, 1, 1), (Profile.ClothLevel, Profile.StaminaLevel, Profile.IncomeLevel));
    }

    [Fact]
    public void The_hint_hides_in_the_frame_after_the_first_purchase_while_the_shop_is_on_screen()
    {
        // Exactly the price of Cloth at level one: the purchase is possible and leaves 0.
        Profile.Coin = 12;
        ShopPresenter.Initialize();
        ShopPresenter.Show(false, true);
        Host.Step();
        Assert.True(Shop._tutorial.ActiveInHierarchy);

        Tap(Shop.Cloth._buyButton);
        Host.Step();

        Assert.False(Shop._tutorial.ActiveInHierarchy);
        Assert.True(Shop.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_profile_past_its_first_purchase_never_shows_the_hint()
    {
        Profile.StaminaLevel = 2;
        ShopPresenter.Initialize();
        // ActiveSelf is the hint's own flag. ActiveInHierarchy would also be false just because a
        // parent is inactive, and would prove nothing here.
        Assert.False(Shop._tutorial.ActiveSelf);
    }

    [Fact]
    public void Coins_earned_while_the_shop_is_hidden_are_reflected_when_it_shows_again()
    {
        ShopPresenter.Initialize();
        ShopPresenter.Show(false, false);
        Host.Step();
        ShopPresenter.Hide();
        Assert.False(Shop.Income.Enable);

        // 10 + 40 = 50 covers 12, 20 and 40. The frame passes while the shop is hidden and none
        // follows the second Show, so the buttons must be right when Show returns.
        Profile.AddCoin(40);
        Host.Step();
        ShopPresenter.Show(false, false);

        Assert.All(Items, item => Assert.True(item.Enable));
    }

    public static TheoryData<Key, int> BuyKeys => new() { { Key.One, 0 }, { Key.Two, 1 }, { Key.Three, 2 } };

    [Theory]
    [MemberData(nameof(BuyKeys))]
    public void Number_keys_buy_through_the_button_when_affordable(Key key, int item)
    {
        ShopPresenter.Initialize();
        ShopPresenter.Show(false, false);
        Host.Step();

        // The key is handled in the next Step. With 10 coins it meets a disabled button, so
        // neither level nor balance moves.
        Host.Input.TapKey(key);
        Host.Step();
        Assert.Equal(1, LevelOf(item));
        Assert.Equal(10f, Profile.Coin);

        Profile.Coin = 100;
        // Gives the buttons a frame to follow the new balance before the key arrives.
        Host.Step();
        Host.Input.TapKey(key);
        Host.Step();
        Assert.Equal(2, LevelOf(item));
        // The level is 2 by now, so the price paid has to be asked for at level one: 88, 80 or 60
        // coins remain.
        Assert.Equal(100f - PriceAtLevelOne(item), Profile.Coin);
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Enter)]
    public void Space_and_enter_start_from_the_shop_but_not_in_the_frame_it_appears(Key key)
    {
        ShopPresenter.Initialize();
        int starts = 0;
        using var _ = ShopPresenter.StartClickAsObservable.Subscribe(_ => starts++);

        ShopPresenter.Show(true, false);
        // Pressed after Show but before the shop's first frame, so this press must not count; the
        // same key one frame later does.
        Host.Input.TapKey(key);
        Host.Step();
        Assert.Equal(0, starts);

        Host.Input.TapKey(key);
        Host.Step();
        Assert.Equal(1, starts);

        ShopPresenter.Hide();
        Host.Input.TapKey(key);
        Host.Step();
        Assert.Equal(1, starts);
    }

    [Fact]
    public void Each_tap_on_the_background_is_one_start_and_a_tap_on_a_card_is_none()
    {
        ShopPresenter.Initialize();
        int starts = 0;
        using var a = ShopPresenter.StartClickAsObservable.Subscribe(_ => starts++);
        // Weighted by ten so that one sum tells the two streams apart: 11 is one start from each,
        // while a doubled presenter event would give 12 and a doubled view event 21.
        using var b = Shop.StartClickAsObservable.Subscribe(_ => starts += 10);
        ShopPresenter.Show(false, false);
        Host.Step();

        Tap(Shop._bgImage);
        Assert.Equal(11, starts);
        Tap(Shop.Stamina._levelText);
        Assert.Equal(11, starts);
    }

    [Fact]
    public void Dispose_ends_every_subscription_of_the_shop()
    {
        ShopPresenter.Initialize();
        ShopPresenter.Show(false, true);
        Host.Step();
        ShopPresenter.Dispose();

        // With live subscriptions, level 3 would change the Cloth text and hide the hint, and 100
        // coins would pay for Stamina.
        Profile.Coin = 100;
        Profile.ClothLevel = 3;
        Host.Step();
        Tap(Shop.Stamina._buyButton);

        Assert.Equal("lv 1", Shop.Cloth._levelText.Value);
        Assert.Equal(1, Profile.StaminaLevel);
        Assert.True(Shop._tutorial.ActiveSelf);
    }

    [Fact]
    public void The_shop_on_screen_with_its_hint_costs_nothing_per_frame_while_coins_come_in()
    {
        ShopPresenter.Initialize();
        ShopPresenter.Show(false, true);
        // Lets first-time work and its allocations finish before the measurement starts.
        Host.RunFrames(150);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            // 120 additions of 0.01 take the balance from 10 to about 11.2, still under 12, so it
            // changes each frame while no button becomes enabled.
            Profile.AddCoin(0.01f);
            Host.Step();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(Shop._tutorial.ActiveInHierarchy);
    }

    private int PriceAtLevelOne(int item) => item switch
    {
        0 => Master.GetClothPriceAt(1),
        1 => Master.GetStaminaPriceAt(1),
        _ => Master.GetInComePriceAt(1),
    };

    /// <summary>
    /// Writes the level straight into the profile, with no coins taken. The caller does this before
    /// Initialize, so the shop starts from that level.
    /// </summary>
    private void SetLevel(int item, int level)
    {
        if (item == 0) Profile.ClothLevel = level;
        else if (item == 1) Profile.StaminaLevel = level;
        else Profile.IncomeLevel = level;
    }

    private static string LevelField(int item) => item switch { 0 => "_clothLevel", 1 => "_staminaLevel", _ => "_incomeLevel" };
}

/// <summary>Cloth and Stamina priced alike, as a designer could tune them.</summary>
public sealed class ShopEqualPriceTests : ScreensFixture
{
    protected override PlayerMaster CreateMaster() =>
        PlayerMaster.FromJson("""{ "_defaultClothPrice": 20, "_defaultStaminaPrice": 20, "_clothPriceFactor": 1.2, "_staminaPriceFactor": 1.2 }""", "test");

    [Fact]
    public void Two_items_priced_alike_go_disabled_together_when_a_purchase_leaves_too_little()
    {
        Profile.Coin = 39;
        ShopPresenter.Initialize();
        ShopPresenter.Show(false, false);
        Host.Step();
        Assert.True(Shop.Cloth.Enable);
        Assert.True(Shop.Stamina.Enable);

        // Both taps fall before the next frame. 39 - 20 = 19 shows that the Income tap took
        // nothing and Stamina was paid for; 19 is then too little for Cloth at 20 as well.
        Tap(Shop.Income._buyButton);
        Tap(Shop.Stamina._buyButton);
        Host.Step();

        Assert.Equal(19f, Profile.Coin);
        Assert.False(Shop.Cloth.Enable);
        Assert.False(Shop.Stamina.Enable);
    }
}
