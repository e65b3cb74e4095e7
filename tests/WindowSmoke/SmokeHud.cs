using System.Numerics;
using Windlark.Engine;

namespace Windlark.WindowSmoke;

/// <summary>
/// The heads-up display of the test scene on a real canvas at the 1080×1920 reference: a rounded score panel with a
/// coin, a distance label, a hint and a TAP button that turns green and says so when clicked.
/// </summary>
internal sealed class SmokeHud : Behaviour
{
    public static readonly Color ButtonNormalColor = Color.FromHex("#FF7A59");
    public static readonly Color ButtonClickedColor = Color.FromHex("#3CCB8E");
    private static readonly Color s_normalEdge = Color.FromHex("#C9503A");
    private static readonly Color s_clickedEdge = Color.FromHex("#23956A");
    private static readonly Color s_ink = Color.FromHex("#453A62");

    /// <summary>The button's window rect in the last frame, for the window test to aim its click.</summary>
    public static Rect LastButtonRect;

    /// <summary>Clicks the button has taken since the scene was built.</summary>
    public static int Clicks;

    private Button? _button;
    private Image? _buttonEdge;
    private Text? _buttonLabel;

    public static void Build()
    {
        Clicks = 0;
        var canvas = UiFactory.CreateCanvas("Hud");
        var root = canvas.Transform;
        var hud = canvas.GameObject.AddComponent<SmokeHud>();

        var scorePanel = UiFactory.CreatePanel(root, "ScorePanel", new Vector2(0, 1), new Vector2(40, -60), new Vector2(440, 136), new Color(1f, 1f, 1f, 0.9f), 68);
        var coin = UiFactory.CreatePanel(scorePanel.Transform, "Coin", new Vector2(0, 0.5f), new Vector2(22, 0), new Vector2(96, 96), Color.FromHex("#FFB300"), 48);
        var face = UiFactory.CreatePanel(coin.Transform, "CoinFace", new Vector2(0.5f), Vector2.Zero, new Vector2(70, 70), Color.FromHex("#FFD54F"), 35);
        var star = UiFactory.CreateText(face.Transform, "CoinMark", "★", 50);
        star.Color = Color.FromHex("#FFB300");
        var score = UiFactory.CreateText(scorePanel.Transform, "Score", "1 250", 72, TextAnchor.MiddleLeft);
        score.Color = s_ink;
        ((RectTransform)score.Transform).OffsetMin = new Vector2(140, 0);

        var distancePanel = UiFactory.CreatePanel(root, "DistancePanel", new Vector2(1, 1), new Vector2(-40, -60), new Vector2(300, 136), new Color(0.27f, 0.23f, 0.38f, 0.45f), 68);
        var distance = UiFactory.CreateText(distancePanel.Transform, "Distance", "42 m", 80);
        distance.Color = Color.White;

        var hint = UiFactory.CreateText(root, "Hint", "HOLD TO GLIDE", 76, TextAnchor.LowerCenter);
        var hintRect = (RectTransform)hint.Transform;
        hintRect.AnchorMin = new Vector2(0, 0);
        hintRect.AnchorMax = new Vector2(1, 0);
        hintRect.Pivot = new Vector2(0.5f, 0);
        hintRect.AnchoredPosition = new Vector2(0, 360);
        hintRect.SizeDelta = new Vector2(0, 120);
        hint.Color = Color.White;
        hint.OutlineColor = Color.FromHex("#5C4B8A");

        // The darker edge peeking out under the face gives the button its pressable, raised look.
        var edge = UiFactory.CreatePanel(root, "PlayButtonEdge", new Vector2(0.5f, 0), new Vector2(0, 130), new Vector2(600, 160), s_normalEdge, 80);
        var button = UiFactory.CreateButton(root, "PlayButton", ButtonNormalColor, 80);
        var buttonRect = (RectTransform)button.Transform;
        buttonRect.AnchorMin = buttonRect.AnchorMax = new Vector2(0.5f, 0);
        buttonRect.Pivot = new Vector2(0.5f, 0);
        buttonRect.AnchoredPosition = new Vector2(0, 144);
        buttonRect.SizeDelta = new Vector2(600, 160);
        var label = UiFactory.CreateText(button.Transform, "Label", "TAP", 80);
        label.Color = Color.White;
        label.OutlineColor = s_normalEdge;

        hud._button = button;
        hud._buttonEdge = edge;
        hud._buttonLabel = label;
        button.OnClick.AddListener(hud.OnButtonClicked);
    }

    protected override void LateUpdate()
    {
        if (_button?.Transform is RectTransform rt) LastButtonRect = rt.GetScreenRect();
    }

    private void OnButtonClicked()
    {
        Clicks++;
        if (_button?.TargetGraphic is { } face) face.Color = ButtonClickedColor;
        if (_buttonEdge is not null) _buttonEdge.Color = s_clickedEdge;
        if (_buttonLabel is not null)
        {
            _buttonLabel.Value = "CLICKED!";
            _buttonLabel.OutlineColor = s_clickedEdge;
        }
    }

    // Decoration only: the pointer passes through, so a hold over the panels still lifts the glider.
}
