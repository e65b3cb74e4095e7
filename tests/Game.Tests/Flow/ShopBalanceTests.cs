/*
 * Checks when the shop shows its own coin balance and that the number keeps up with the profile.
 * The balance belongs on the shop only while the HUD, which has one too, is hidden and something
 * is for sale. The tests reach those situations by flying to the goal or to a fail and then using
 * the buttons.
 */
using System.Globalization;
using Windlark.Engine;
using Windlark.Game.Presentation.UI;
using Xunit;

namespace Windlark.Game.Tests.Flow;

public sealed class ShopBalanceTests : GameFlowFixture
{
    private ShopBalance Balance => Scope._shopUIView.GetComponent<ShopBalance>()!;

    private bool BalanceOnShop => Balance._pill.ActiveInHierarchy;

    /// <summary>
    /// Uses the current culture, as the label is expected to: 200 is written 200.0 or 200,0
    /// depending on it.
    /// </summary>
    private static string Written(float coins) => coins.ToString("0.0", CultureInfo.CurrentCulture);

    private void ClearLevel()
    {
        // Taken before the flight, so that the wait is tied to the presenter of the level being
        // cleared.
        var presenter = Presenter;
        FlyToGoal();
        RunUntilReloaded(presenter);
    }

    [Fact]
    public void The_shop_of_a_freshly_loaded_level_shows_the_balance_and_follows_a_purchase()
    {
        ClearLevel();
        Assert.Equal("_initState", State);
        // The HUD is still hidden, as the flow leaves it until the first attempt of the level.
        Assert.False(Shown(Scope._gameUIView));
        Assert.True(BalanceOnShop);
        Assert.Equal(Written(Profile.Coin), Balance._text.Value);

        Profile.AddCoin(200f);
        // The shown number counts towards the new balance over CoinCountSeconds, so the comparison
        // waits slightly longer than that.
        Host.RunSeconds(GameUIView.CoinCountSeconds + 0.1f);
        Assert.Equal(Written(Profile.Coin), Balance._text.Value);

        float before = Profile.Coin;
        Tap((RectTransform)Scope._shopUIView.Cloth._buyButton.Transform);
        // Guards the comparison below, which would also hold if the tap had bought nothing.
        Assert.True(Profile.Coin < before, "the purchase did not go through");
        Host.RunSeconds(GameUIView.CoinCountSeconds + 0.1f);
        Assert.Equal(Written(Profile.Coin), Balance._text.Value);
        Assert.Equal(Scope._gameUIView._coinText.Value, Balance._text.Value);
    }

    [Fact]
    public void The_shop_shows_no_second_balance_where_the_hud_shows_one_or_nothing_is_sold()
    {
        // The very first shop sells nothing yet.
        Assert.False(BalanceOnShop);

        FlyToFail();
        Tap((RectTransform)Scope._failUIView._retry.Transform);
        Assert.Equal("_prepareState", State);
        Assert.True(Shown(Scope._gameUIView));
        Assert.False(BalanceOnShop);

        // A retry keeps the HUD up, whereas a newly loaded level hides it again, so the shop's
        // balance has to return here.
        ClearLevel();
        Assert.True(BalanceOnShop);
        TapStart();
        Assert.Equal("_gameState", State);
        Assert.True(Shown(Scope._gameUIView));
        Assert.False(Shown(Scope._shopUIView));
    }
}
