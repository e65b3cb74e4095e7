/*
 * Builds the fail screen once, hidden, and returns the view that holds its canvas and retry
 * button. Build lays out the card, has Row make the three figure lines, and hands their empty
 * labels to a FailSummary on the canvas. That summary notes the coin balance when the run event
 * fires and writes the figures when the canvas is enabled, so no number is filled in here. The
 * game view must exist before Build is called, since its run event is hooked here.
 */
using System.Numerics;
using TessaCommon;
using Windlark.Engine;
using Windlark.Game.Presentation;
using Windlark.Game.Presentation.UI;
using static Windlark.Game.Scenes.ScreenStyle;

namespace Windlark.Game.Scenes;

/// <summary>
/// The fail screen's canvas: a card with the attempt's distance, the best landing and the coins the attempt earned
/// (bonus included), and a big retry button. Built hidden.
/// </summary>
public static class FailScreen
{
    /// <summary>
    /// Above the HUD's 10 and below the pause overlay's 50.
    /// </summary>
    public const int SortingOrder = 30;

    public static FailUIView Build(GameView gameView)
    {
        UseFocusStyle();
        var canvas = UiFactory.CreateCanvas("FailCanvas", SortingOrder);
        var root = canvas.Transform;
        // Parented to the root, not the safe area, so it stretches to the screen's edges.
        var dim = UiFactory.CreateImage(root, "Dim", new Color(0.12f, 0.08f, 0.25f, 0.4f));
        dim.Rect().StretchToParent();

        var card = ShadowedPanel(SafeArea(root), "Card", Centre, new Vector2(0, 40), new Vector2(860, 940), Color.White, 60);
        var t = card.Transform;
        var header = UiFactory.CreatePanel(t, "Header", Top, new Vector2(0, 70), new Vector2(700, 150), Red, 75);
        Label(header.Transform, "Title", "TRY AGAIN", 88, Color.White, Centre, Vector2.Zero, new Vector2(680, 140), outline: Color.FromHex("#8E1B1B"));

        var distance = Row(t, "Distance", "DISTANCE", -170, null);
        var best = Row(t, "Best", "BEST", -330, UiIcons.Star);
        var coins = Row(t, "Coins", "COINS", -490, UiIcons.Coin);

        var retry = UiFactory.CreateButton(t, "Retry", Color.White, 85);
        retry.NormalColor = Green;
        retry.PressedColor = Color.FromHex("#2E7D32");
        retry.Rect().Place(Bottom, new Vector2(0, 70), new Vector2(600, 170));
        retry.GameObject.AddComponent<HapticButton>();
        Icon(retry.Transform, "RetryIcon", UiIcons.Retry, Left, new Vector2(60, 0), 100);
        // The box is 380 wide and shifted 50 right, so it spans 160 to 540 of the button's 600 and
        // leaves the left end to the icon.
        Label(retry.Transform, "RetryLabel", "RETRY", 84, Color.White, Centre, new Vector2(50, 0), new Vector2(380, 150), outline: new Color(0, 0, 0, 0.25f));

        var summary = canvas.GameObject.AddComponent<FailSummary>();
        summary._gameView = gameView;
        summary._distanceText = distance;
        summary._bestText = best;
        summary._coinsText = coins;
        // The figures are first written as the screen shows, in the landing's frame: their room is made here.
        distance.ReserveText(ScreenFormats.FigureRoom);
        best.ReserveText(ScreenFormats.FigureRoom);
        coins.ReserveText(ScreenFormats.FigureRoom);
        // Without this the summary's starting balance stays 0 and the whole balance would show as
        // earned. With 120 coins at the run and 150 at the show, the row gets 30.
        gameView.OnRun.AddListener(summary.AttemptStarted);

        var view = canvas.GameObject.AddComponent<FailUIView>();
        view._canvas = canvas;
        view._retry = retry;
        ScreenSounds.AddTo(canvas.GameObject, ScreenCue.Sting);
        canvas.GameObject.AddComponent<CoveringScreen>();
        canvas.GameObject.SetActive(false);
        return view;
    }

    private static Text Row(Transform card, string name, string caption, float y, Texture? icon)
    {
        var row = UiFactory.CreatePanel(card, name, Top, new Vector2(0, y), new Vector2(740, 130), Lilac, 36);
        Label(row.Transform, "Caption", caption, 46, Ink.WithAlpha(0.75f), Left, new Vector2(36, 0), new Vector2(300, 100), TextAnchor.MiddleLeft);
        // An offset of 300 is the value's margin of 30 plus its width of 270, which puts the icon
        // left of the figure.
        if (icon is not null) Icon(row.Transform, "Icon", icon, Right, new Vector2(-300, 0), 70);
        return Label(row.Transform, "Value", "", 62, Purple, Right, new Vector2(-30, 0), new Vector2(270, 110), TextAnchor.MiddleRight);
    }
}
