using System.Numerics;
using TessaCommon;
using Tutorial.Presentation.UI;
using Windlark.Engine;
using Windlark.Game.Presentation;
using Windlark.Game.Presentation.UI;
using static Windlark.Game.Scenes.ScreenStyle;

namespace Windlark.Game.Scenes;

/// <summary>
/// The upgrade shop's canvas: a tap-anywhere background with a pulsing "TAP TO START" and the controls under it,
/// three upgrade cards along the bottom and a hint hand that slides to the first card until an upgrade has been
/// bought. Built hidden.
/// </summary>
public static class ShopScreen
{
    public const int SortingOrder = 20;

    private const float CardWidth = 320f;
    private const float CardHeight = 500f;
    private const float CardGap = 30f;
    private static readonly Vector2 CardsPosition = new(0, 220);

    /// <summary>The whole run in four moves, in the order a player meets them.</summary>
    private static readonly (string Move, string What)[] s_controls =
        [("TAP", "to run"), ("PRESS", "at the board's end"), ("HOLD", "to glide"), ("LET GO", "to dive")];

    public static ShopUIView Build()
    {
        UseFocusStyle();
        var canvas = UiFactory.CreateCanvas("ShopCanvas", SortingOrder);
        var root = canvas.Transform;

        // The whole screen is the start button; cards sit on top and take their own presses.
        var background = UiFactory.CreateImage(root, "Background", new Color(0.2f, 0.14f, 0.4f, 0.12f));
        background.Rect().StretchToParent();

        var safe = SafeArea(root);
        var level = Label(safe, "Level", "", 64, Color.White, new Vector2(0.5f, 0.7f), Vector2.Zero, new Vector2(700, 90), outline: Ink);
        level.GameObject.AddComponent<LevelBadge>()._text = level;
        var start = Label(safe, "TapToStart", "TAP TO START", 104, Color.White, new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(1000, 150), outline: Purple);
        start.GameObject.AddComponent<Pulse>();
        // The keyboard reaches the tap-anywhere start through its caption.
        background.GameObject.AddComponent<Selectable>().FocusFrame = start;
        Controls(safe);

        var cards = UiFactory.CreateUiObject("Cards", safe).Place(Bottom, CardsPosition, new Vector2(CardWidth * 3 + CardGap * 2, CardHeight));
        var cloth = Card(cards, "Cloth", "CLOTH", UiIcons.Cloth, Color.FromHex("#E1F5FE"), -1, Key.One);
        var stamina = Card(cards, "Stamina", "STAMINA", UiIcons.Stamina, Color.FromHex("#FFF8E1"), 0, Key.Two);
        var income = Card(cards, "Income", "INCOME", UiIcons.Income, Color.FromHex("#E8F5E9"), 1, Key.Three);

        var tutorial = Group(safe, "Tutorial");
        var bubble = ShadowedPanel(tutorial, "HintBubble", Bottom, CardsPosition + new Vector2(0, CardHeight + 40), new Vector2(700, 100), Color.White, 50);
        Label(bubble.Transform, "Hint", "UPGRADE YOUR GLIDER!", 50, Purple, Centre, Vector2.Zero, new Vector2(680, 90));
        var hand = BuildHand(tutorial);
        var driver = tutorial.GameObject.AddComponent<TutorialHandDriver>();
        driver._hand = hand;
        // From below the middle card up to the Cloth card's buy button, the cheapest first purchase.
        driver._start = new Vector2(140, -260);
        driver._dest = new Vector2(-CardWidth - CardGap + 60, -20);
        driver.Prepare();
        tutorial.GameObject.AddComponent<TutorialView>();

        var view = canvas.GameObject.AddComponent<ShopUIView>();
        view._canvas = canvas;
        view._bgImage = background;
        view._cloth = cloth;
        view._stamina = stamina;
        view._income = income;
        view._tutorial = tutorial.GameObject;
        ScreenSounds.AddTo(canvas.GameObject);
        canvas.GameObject.SetActive(false);
        return view;
    }

    /// <summary>
    /// The controls, two moves a row, between "TAP TO START" and the upgrade cards' hint bubble: shown in every mode
    /// of the shop, and like the rest of the background a tap on it starts the attempt.
    /// </summary>
    private static void Controls(RectTransform parent)
    {
        const float rowHeight = 62f, pad = 12f, moveWidth = 150f, gap = 12f;
        // The left column holds the short captions, the right one "at the board's end".
        float[] columns = [pad, 372f];
        var size = new Vector2(880, rowHeight * 2 + pad * 3);
        var panel = ShadowedPanel(parent, "Controls", new Vector2(0.5f, 0.512f), Vector2.Zero, size, Color.White.WithAlpha(0.82f), 34);
        for (int i = 0; i < s_controls.Length; i++)
        {
            var (move, what) = s_controls[i];
            var at = new Vector2(columns[i % 2], -pad - (i / 2) * (rowHeight + pad));
            var key = UiFactory.CreatePanel(panel.Transform, "Move", TopLeft, at, new Vector2(moveWidth, rowHeight), Purple, 20);
            Label(key.Transform, "MoveLabel", move, 36, Color.White, Centre, Vector2.Zero, new Vector2(moveWidth, rowHeight));
            Label(panel.Transform, "What", what, 34, Ink, TopLeft, at + new Vector2(moveWidth + gap, 0), new Vector2(320, rowHeight), TextAnchor.MiddleLeft);
        }
    }

    /// <summary>
    /// Gives the shop the HUD's balance pill, in the same place, for the times the HUD is hidden while the shop sells.
    /// </summary>
    public static ShopBalance AddBalance(ShopUIView shop, GameUIView hud)
    {
        var safe = shop.Transform.Find("SafeArea")!;
        var pill = Group(safe, "Balance");
        var balance = shop.GameObject.AddComponent<ShopBalance>();
        balance._shop = shop;
        balance._hudBalance = hud._coinText;
        balance._pill = pill.GameObject;
        balance._text = CoinPill(pill);
        return balance;
    }

    private static ShopItem Card(RectTransform cards, string name, string title, Texture icon, Color tint, int column, Key hotkey)
    {
        var size = new Vector2(CardWidth, CardHeight);
        var slot = UiFactory.CreateUiObject(name, cards).Place(Bottom, new Vector2(column * (CardWidth + CardGap), 0), size);
        var card = ShadowedPanel(slot, "Card", Bottom, Vector2.Zero, size, ScreenStyle.Card, 44);
        // The card swallows presses that miss its button, so a near miss never starts an attempt.
        card.RaycastTarget = true;
        var t = card.Transform;

        var badge = UiFactory.CreatePanel(t, "IconBadge", Top, new Vector2(0, -28), new Vector2(190, 190), tint, 95);
        Icon(badge.Transform, "Icon", icon, Centre, Vector2.Zero, 150);
        var key = UiFactory.CreatePanel(t, "Key", TopLeft, new Vector2(18, -18), new Vector2(56, 56), Lilac, 16);
        Label(key.Transform, "KeyLabel", KeyName(hotkey), 36, Purple, Centre, Vector2.Zero, new Vector2(56, 56));
        Label(t, "Name", title, 46, Ink, Top, new Vector2(0, -228), new Vector2(CardWidth - 20, 60));
        var level = Label(t, "Level", "", 40, Purple, Top, new Vector2(0, -288), new Vector2(CardWidth - 20, 50));

        var button = UiFactory.CreateButton(t, "Buy", Color.White, 48);
        button.NormalColor = Green;
        button.PressedColor = Color.FromHex("#2E7D32");
        button.DisabledColor = Disabled;
        button.Rect().Place(Bottom, new Vector2(0, 26), new Vector2(CardWidth - 44, 118));
        button.GameObject.AddComponent<HapticButton>();
        Icon(button.Transform, "Coin", UiIcons.Coin, Left, new Vector2(26, 0), 66);
        var price = Label(button.Transform, "Price", "", 58, Color.White, Right, new Vector2(-24, 0), new Vector2(170, 100), TextAnchor.MiddleCenter, outline: new Color(0, 0, 0, 0.25f));

        var item = slot.GameObject.AddComponent<ShopItem>();
        item._levelText = level;
        item._priceText = price;
        item._buyButton = button;
        item._hotkey = hotkey;
        return item;
    }

    private static TweenTutorialUI BuildHand(RectTransform parent)
    {
        // The hand's fingertip is its pivot, so the points it moves between are where it points.
        var hand = UiFactory.CreatePanel(parent, "Hand", Bottom, CardsPosition + new Vector2(0, 130), new Vector2(170, 170), Color.White);
        hand.Texture = UiIcons.Hand;
        hand.Rect().Pivot = new Vector2(0.28f, 0.93f);
        var widget = hand.GameObject.AddComponent<TweenTutorialUI>();
        widget._rectTransform = hand.Rect();
        widget._ease = Ease.InOutQuad;
        return widget;
    }

    private static string KeyName(Key key) => ((int)key - (int)Key.Zero).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
