/*
 * Builds the canvas shown after a cleared level and the one clip that animates it. Build makes the
 * objects first, then an Animator holding the clip under ShowState, then the PlayOnEnable that
 * plays that state when the canvas is activated. The clip finds its targets by path, so the names
 * Content, SafeArea, Banner and Stars have to stay the same in the hierarchy and in Clip. Its last
 * event goes to AnimatorEventTrigger, while the confetti is left to its own component.
 */
using System.Numerics;
using Windlark.Engine;
using Windlark.Game.Infrastructure;
using Windlark.Game.Presentation;
using Windlark.Game.Presentation.UI;
using static Windlark.Game.Scenes.ScreenStyle;

namespace Windlark.Game.Scenes;

/// <summary>
/// The success screen's canvas and its clip: the banner drops in, confetti flies, the screen fades out, and the
/// clip's last event tells the flow the fade-out is complete. Built hidden; the clip starts over each time it shows,
/// once the course's goal celebration (when given) has played.
/// </summary>
public static class SuccessScreen
{
    public const int SortingOrder = 40;
    public const string ShowState = "Show";
    public const float ClipSeconds = 2.8f;
    /// <summary>
    /// The fade lasts ClipSeconds minus this, 2.8 - 2.2 = 0.6 s, so this has to stay below
    /// ClipSeconds to keep the keys in order.
    /// </summary>
    private const float FadeOutStart = 2.2f;

    private static readonly string[] s_confettiColours = ["#FF7043", "#FFCA28", "#66BB6A", "#29B6F6", "#AB47BC", "#EC407A", "#FFFFFF"];

    public static SuccessUIView Build(GoalCelebration? after = null)
    {
        var canvas = UiFactory.CreateCanvas("SuccessCanvas", SortingOrder);
        var go = canvas.GameObject;
        var root = canvas.Transform;

        var content = Group(root, "Content");
        var contentGroup = content.GameObject.AddComponent<CanvasGroup>();
        var dim = UiFactory.CreateImage(content, "Dim", new Color(0.18f, 0.1f, 0.36f, 0.35f));
        dim.Rect().StretchToParent();

        // The dim covers the whole window; what the player reads stays clear of notches and rounded corners.
        var safe = SafeArea(content);
        var confetti = Group(safe, "Confetti");
        // The fixed seed gives the pieces the same sizes on each build.
        var random = new SeededRandom(11);
        var pieces = new RectTransform[44];
        for (int i = 0; i < pieces.Length; i++)
        {
            var colour = Color.FromHex(s_confettiColours[i % s_confettiColours.Length]);
            var size = new Vector2(22 + random.Next(18), 34 + random.Next(22));
            pieces[i] = UiFactory.CreatePanel(confetti, "Piece", Centre, Vector2.Zero, size, colour, 6).Rect();
        }
        confetti.GameObject.AddComponent<Confetti>()._pieces = pieces;

        var banner = UiFactory.CreateUiObject("Banner", safe).Place(new Vector2(0.5f, 0.66f), Vector2.Zero, new Vector2(960, 420));
        ShadowedPanel(banner, "Ribbon", Centre, Vector2.Zero, new Vector2(940, 220), Gold, 60);
        UiFactory.CreatePanel(banner, "RibbonEdge", Centre, new Vector2(0, -78), new Vector2(940, 20), Color.FromHex("#F59F00"), 10);
        Label(banner, "Title", "LEVEL CLEAR!", 104, Color.White, Centre, new Vector2(0, 8), new Vector2(920, 150), outline: Color.FromHex("#B26A00"));
        var stars = UiFactory.CreateUiObject("Stars", banner).Place(Top, Vector2.Zero, new Vector2(520, 150));
        // The stars stand at x = -170, 0 and 170; the middle one is larger (150 against 120) and
        // sits 20 higher.
        for (int i = -1; i <= 1; i++)
            Icon(stars, "Star", UiIcons.Star, Bottom, new Vector2(i * 170, i == 0 ? 20 : 0), i == 0 ? 150 : 120);
        Label(banner, "Subtitle", "GREAT FLIGHT!", 60, Color.White, Bottom, new Vector2(0, -10), new Vector2(900, 90), outline: Purple);

        var animator = go.AddComponent<Animator>();
        var controller = new AnimatorController("SuccessScreen");
        controller.AddState(ShowState, Clip());
        animator.Controller = controller;
        go.AddComponent<AnimatorEventTrigger>();
        var replay = go.AddComponent<PlayOnEnable>();
        replay._animator = animator;
        replay._state = ShowState;
        replay._after = after;
        replay._hidden = contentGroup;

        // Added last: it picks up the canvas and the trigger on its own object, as it does when added in an editor.
        var view = go.AddComponent<SuccessUIView>();
        if (view._canvas is null) view._canvas = canvas;
        if (view._animatorEventTrigger is null) view._animatorEventTrigger = go.GetComponent<AnimatorEventTrigger>()!;
        ScreenSounds.AddTo(go, ScreenCue.Fanfare);
        go.AddComponent<CoveringScreen>();
        go.SetActive(false);
        return view;
    }

    private static AnimationClip Clip()
    {
        var clip = new AnimationClip("SuccessShow", ClipSeconds);
        // Linear keys hold alpha at 1 from 0.15 s to 2.2 s and then bring it down evenly: at 2.5 s
        // it is 0.5.
        clip.SetCustomCurve("Content", "alpha", GroupAlpha, new AnimationCurve(CurveInterpolation.Linear,
            new Keyframe(0, 0f), new Keyframe(0.15f, 1f), new Keyframe(FadeOutStart, 1f), new Keyframe(ClipSeconds, 0f)));
        // The banner drops from 1100, overshoots to -40 at 0.42 s and settles at 0 by 0.58 s.
        clip.SetCurve("Content/SafeArea/Banner", AnimatedProperty.LocalPositionY, new AnimationCurve(
            new Keyframe(0, 1100f), new Keyframe(0.42f, -40f), new Keyframe(0.58f, 0f), new Keyframe(ClipSeconds, 0f)));
        // One curve serves both axes, so the banner keeps its proportions; it peaks at 1.08 just
        // as the drop reaches its lowest key.
        var bannerScale = new AnimationCurve(new Keyframe(0, 0.7f), new Keyframe(0.42f, 1.08f), new Keyframe(0.6f, 1f), new Keyframe(ClipSeconds, 1f));
        clip.SetCurve("Content/SafeArea/Banner", AnimatedProperty.LocalScaleX, bannerScale);
        clip.SetCurve("Content/SafeArea/Banner", AnimatedProperty.LocalScaleY, bannerScale);
        // The stars stay at zero size until 0.55 s, when the banner has almost landed. They are
        // children of the banner, so its scale multiplies theirs.
        var starScale = new AnimationCurve(new Keyframe(0, 0f), new Keyframe(0.55f, 0f), new Keyframe(0.8f, 1.25f), new Keyframe(0.95f, 1f), new Keyframe(ClipSeconds, 1f));
        clip.SetCurve("Content/SafeArea/Banner/Stars", AnimatedProperty.LocalScaleX, starScale);
        clip.SetCurve("Content/SafeArea/Banner/Stars", AnimatedProperty.LocalScaleY, starScale);
        // Fires at the moment alpha reaches 0, so the content has gone from view when the fade-out
        // is reported.
        clip.AddEvent(new AnimationEvent(ClipSeconds, nameof(AnimatorEventTrigger.OnEvent))
        {
            IntParameter = (int)AnimatorEventTrigger.AnimationEventKind.FadeOutComplete,
        });
        return clip;
    }

    /// <summary>
    /// Looks the group up once and returns a setter for its alpha, or null when the object has no
    /// CanvasGroup.
    /// </summary>
    private static Action<float>? GroupAlpha(GameObject go) =>
        go.GetComponent<CanvasGroup>() is { } group ? a => group.Alpha = a : null;
}
