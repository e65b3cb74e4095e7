/*
 * Builds the HUD's canvas in code, then keeps it current in two ways. Build creates the panels and
 * texts and hands them to the component it adds to the canvas. From then on LateUpdate polls the
 * repository and the view for the numbers, the progress bar and the save notice, while
 * CourseTestDriver pushes the banner texts through ShowWaiting, ShowRunning and ShowResult as an
 * attempt moves on. The _shown fields remember what the labels last displayed and belong to
 * LateUpdate alone.
 */
using System.Globalization;
using System.Numerics;
using TessaCommon.Domain;
using Windlark.Engine;
using Windlark.Game.Domain;
using Windlark.Game.Presentation;

namespace Windlark.Game.Scenes;

/// <summary>
/// A plain heads-up display for the course test scene: coins, level, distance, a progress bar along the course and a
/// banner for the start and the end of an attempt. Texts are rewritten only when the number they show changes.
/// </summary>
public class CourseTestHud : Behaviour
{
    /// <summary>Shown, small, while saves can't reach the disk; the game goes on regardless.</summary>
    public const string SaveFailingNotice = "Progress is not being saved";

    private static readonly Color Ink = Color.FromHex("#453A62");
    private static readonly Color ProgressGreen = Color.FromHex("#66BB6A");
    private static readonly Color ProgressRed = Color.FromHex("#EF5350");

    [SceneReference] internal GameView _view = null!;
    [SceneReference] internal UserInfoRepository _repository = null!;
    [SceneReference] internal Text _coins = null!;
    [SceneReference] internal Text _level = null!;
    [SceneReference] internal Text _distance = null!;
    [SceneReference] internal Image _progress = null!;
    [SceneReference] internal Text _banner = null!;
    [SceneReference] internal Text _subBanner = null!;
    [SceneReference] internal Text _saveNotice = null!;

    /// <summary>
    /// int.MinValue can't match a real reading (distance is clamped to 0 or more), so the first
    /// LateUpdate fills each number label, which Build leaves empty.
    /// </summary>
    private int _shownCoins = int.MinValue;
    private int _shownDistance = int.MinValue;
    private int _shownLevel = int.MinValue;
    /// <summary>
    /// Starts false to agree with the empty notice Build creates: nothing is written until saving
    /// first fails.
    /// </summary>
    private bool _shownSavesFailing;

    /// <summary>
    /// The component is added before its references exist, so they must all be set here, before the
    /// first LateUpdate reads them. ShowWaiting and its siblings also need the banners made below.
    /// </summary>
    public static CourseTestHud Build(GameView view, UserInfoRepository repository)
    {
        var canvas = UiFactory.CreateCanvas("Hud", sortingOrder: 10);
        var root = canvas.Transform;
        var hud = canvas.GameObject.AddComponent<CourseTestHud>();
        hud._view = view;
        hud._repository = repository;

        // In each panel here the last argument is half the height (60 of 120, 43 of 86, 17 of 34);
        // change the two together to keep the ends round.
        var coinPanel = UiFactory.CreatePanel(root, "CoinPanel", new Vector2(0, 1), new Vector2(40, -150), new Vector2(400, 120), new Color(1, 1, 1, 0.9f), 60);
        var coin = UiFactory.CreatePanel(coinPanel.Transform, "Coin", new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(86, 86), Color.FromHex("#FFB300"), 43);
        UiFactory.CreatePanel(coin.Transform, "CoinFace", new Vector2(0.5f), Vector2.Zero, new Vector2(62, 62), Color.FromHex("#FFD54F"), 31);
        // The coin ends 20 + 86 = 106 from the panel's left edge; the text's left offset of 128
        // leaves a gap of 22 after it.
        hud._coins = UiFactory.CreateText(coinPanel.Transform, "Coins", "", 64, TextAnchor.MiddleLeft);
        hud._coins.Color = Ink;
        ((RectTransform)hud._coins.Transform).OffsetMin = new Vector2(128, 0);

        var distancePanel = UiFactory.CreatePanel(root, "DistancePanel", new Vector2(1, 1), new Vector2(-40, -150), new Vector2(300, 120), new Color(0.27f, 0.23f, 0.38f, 0.5f), 60);
        hud._distance = UiFactory.CreateText(distancePanel.Transform, "Distance", "", 68);
        hud._distance.Color = Color.White;

        var levelPanel = UiFactory.CreatePanel(root, "LevelPanel", new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(360, 90), Color.FromHex("#7E57C2"), 45);
        hud._level = UiFactory.CreateText(levelPanel.Transform, "Level", "", 56);
        hud._level.Color = Color.White;

        var track = UiFactory.CreatePanel(root, "ProgressTrack", new Vector2(0.5f, 1), new Vector2(0, -300), new Vector2(900, 34), new Color(1, 1, 1, 0.55f), 17);
        // Same size as the track, so a fill amount of 1 covers it exactly; progress changes the
        // fill amount and never the width.
        hud._progress = UiFactory.CreatePanel(track.Transform, "ProgressFill", new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(900, 34), ProgressGreen, 17);
        hud._progress.Type = ImageType.Filled;
        hud._progress.FillAmount = 0;

        hud._banner = UiFactory.CreateText(root, "Banner", "", 120, TextAnchor.MiddleCenter);
        // Heights are counted from the bottom edge and must not overlap: the notice takes 40 to
        // 100, the sub-banner 360 to 510, the banner 520 to 700.
        Place((RectTransform)hud._banner.Transform, 520, 180);
        hud._banner.Color = Color.White;
        hud._banner.OutlineColor = Color.FromHex("#5C4B8A");
        hud._subBanner = UiFactory.CreateText(root, "SubBanner", "", 56, TextAnchor.MiddleCenter);
        Place((RectTransform)hud._subBanner.Transform, 360, 150);
        hud._subBanner.Color = Color.FromHex("#FFF59D");
        hud._subBanner.OutlineColor = Color.FromHex("#5C4B8A");
        hud._saveNotice = UiFactory.CreateText(root, "SaveNotice", "", 40, TextAnchor.MiddleCenter);
        Place((RectTransform)hud._saveNotice.Transform, 40, 60);
        hud._saveNotice.Color = new Color(1, 1, 1, 0.85f);
        hud._saveNotice.OutlineColor = Color.FromHex("#5C4B8A");
        return hud;
    }

    public void ShowWaiting()
    {
        _banner.Value = "TAP TO RUN";
        _subBanner.Value = "press at the green end of the board\nhold to glide, let go to dive";
    }

    public void ShowRunning()
    {
        _banner.Value = "";
        _subBanner.Value = "";
    }

    /// <summary>
    /// The driver calls this after closing the ledger, since the bonus is read from there. A bonus
    /// of 1 multiplies nothing and leaves the sub-banner empty.
    /// </summary>
    public void ShowResult(ResultKind result, int bonus)
    {
        // A goal has the course's own celebration and banner.
        _banner.Value = result == ResultKind.Success ? "" : "TRY AGAIN";
        _subBanner.Value = bonus > 1 ? "bonus x" + bonus.ToString(CultureInfo.InvariantCulture) : "";
    }

    protected override void LateUpdate()
    {
        var info = _repository.UserInfo;
        // Rounded down, so the label never promises a coin not yet earned: 12.9 shows as 12.
        // Comparing whole coins also keeps fractions from causing a rewrite.
        int coins = (int)MathF.Floor(info.Coin);
        if (coins != _shownCoins)
        {
            _shownCoins = coins;
            SetNumber(_coins, coins, "N0", "");
        }
        if (info.DisplayLevel != _shownLevel)
        {
            _shownLevel = info.DisplayLevel;
            _level.Value = "LEVEL " + _shownLevel.ToString(CultureInfo.InvariantCulture);
        }
        // The cast drops the fraction (146.3 gives 146), and a position behind the start shows as
        // 0 instead of a negative distance.
        int distance = Math.Max(0, (int)_view.PlayerDistance);
        if (distance != _shownDistance)
        {
            _shownDistance = distance;
            SetNumber(_distance, distance, "D", " m");
        }
        if (_repository.SavesFailing != _shownSavesFailing)
        {
            _shownSavesFailing = _repository.SavesFailing;
            _saveNotice.Value = _shownSavesFailing ? SaveFailingNotice : "";
        }
        _progress.FillAmount = Math.Clamp(_view.Progress, 0f, 1f);
        _progress.Color = _view.IsRedZone ? ProgressRed : ProgressGreen;
    }

    // The labels change every frame of a flight: written from the stack, not as new strings.
    private static void SetNumber(Text text, int value, string format, string unit)
    {
        // 32 characters hold the longest case with room to spare: an int in "N0" takes at most 14
        // with sign and separators, and the longest unit passed adds 2. A longer unit or format
        // needs this checked again.
        Span<char> chars = stackalloc char[32];
        value.TryFormat(chars, out int n, format, CultureInfo.InvariantCulture);
        // The unit goes right behind the n characters written: 146 with " m" gives n = 3, and the
        // slice of 3 + 2 characters reads "146 m".
        unit.AsSpan().CopyTo(chars[n..]);
        text.SetText(chars[..(n + unit.Length)]);
    }

    /// <summary>
    /// Anchors a text to its parent's bottom edge over the full width: with the anchors at 0 and 1,
    /// a width delta of 0 means as wide as the parent, and y is the gap below the text.
    /// </summary>
    private static void Place(RectTransform rect, float y, float height)
    {
        rect.AnchorMin = new Vector2(0, 0);
        rect.AnchorMax = new Vector2(1, 0);
        rect.Pivot = new Vector2(0.5f, 0);
        rect.AnchoredPosition = new Vector2(0, y);
        rect.SizeDelta = new Vector2(0, height);
    }
}
