using System.Numerics;
using Windlark.Engine;
using Windlark.Game.Presentation;
using Windlark.Game.Presentation.UI;
using static Windlark.Game.Scenes.ScreenStyle;

namespace Windlark.Game.Scenes;

/// <summary>
/// The in-game HUD's canvas: the balance at the top left, the distance at the top right, the progress bar from start
/// to goal with the best landing pinned on it, the perfect take-off message, the low-stamina warning, the tap-to-jump
/// prompt and the glide tutorial over a half-black backdrop. Built hidden; it never takes the pointer.
/// </summary>
public static class HudScreen
{
    public const int SortingOrder = 10;

    public static GameUIView Build(GameView gameView)
    {
        var canvas = UiFactory.CreateCanvas("HudCanvas", SortingOrder);
        var root = canvas.Transform;
        var view = canvas.GameObject.AddComponent<GameUIView>();
        view._canvas = canvas;

        // Behind everything else on the HUD, so the tutorial's words stand out over it.
        var halfBlack = UiFactory.CreatePanel(root, "HalfBlackBg", Centre, Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 0.5f));
        halfBlack.Rect().StretchToParent();
        view._halfBlackBg = halfBlack.GameObject;

        // Everything that sits at an edge stays clear of notches and rounded corners.
        var safe = SafeArea(root);
        view._coinText = CoinPill(safe);

        var distancePanel = ShadowedPanel(safe, "DistancePanel", TopRight, new Vector2(-36, -52), new Vector2(330, 112), Purple.WithAlpha(0.9f), 56);
        view._distanceText = Label(distancePanel.Transform, "Distance", "", 60, Color.White, Centre, Vector2.Zero, new Vector2(310, 100));
        // First written as the attempt starts, in its frame: the room for the figure is made here.
        view._distanceText.ReserveText(ScreenFormats.FigureRoom);

        BuildProgress(safe, view, gameView);

        var message = Group(safe, "Message");
        view._messageText = Label(message, "MessageText", "PERFECT!", 150, Gold, new Vector2(0.5f, 0.7f), Vector2.Zero, new Vector2(1000, 200), outline: Ink);
        // The HUD's pulsing and blinking words first show in the first attempt: their tweens are made with the screen.
        var messagePulse = view._messageText.GameObject.AddComponent<Pulse>();
        messagePulse._scale = 1.12f;
        messagePulse.Prepare();
        view._messageParent = message.GameObject;

        var danger = UiFactory.CreatePanel(safe, "Danger", Top, new Vector2(0, -330), new Vector2(640, 104), Red.WithAlpha(0.92f), 52);
        Icon(danger.Transform, "Warning", UiIcons.Warning, Left, new Vector2(22, 0), 76);
        Label(danger.Transform, "DangerText", "LOW STAMINA!", 54, Color.White, Centre, new Vector2(40, 0), new Vector2(520, 100));
        var blink = danger.GameObject.AddComponent<Blink>();
        blink._group = danger.GameObject.AddComponent<CanvasGroup>();
        blink.Prepare();
        view._danger = danger.GameObject;

        var tapToJump = Label(safe, "TapToJump", "TAP TO JUMP!", 96, Color.White, new Vector2(0.5f, 0.24f), Vector2.Zero, new Vector2(1000, 140), outline: Purple);
        tapToJump.GameObject.AddComponent<Pulse>().Prepare();
        view._tapToJumpMessage = tapToJump.GameObject;

        BuildTutorial(safe, view);

        foreach (var go in new[] { view._halfBlackBg, view._messageParent, view._danger, view._tapToJumpMessage, view._tutorial, view._tapCircleAnimation })
            go.SetActive(false);
        canvas.GameObject.SetActive(false);
        return view;
    }

    private static void BuildProgress(Transform root, GameUIView view, GameView gameView)
    {
        var parent = UiFactory.CreateUiObject("Progress", root).Place(Top, new Vector2(0, -200), new Vector2(860, 100));
        view._progressParent = parent.GameObject;

        var track = UiFactory.CreatePanel(parent, "Track", Centre, Vector2.Zero, new Vector2(760, 34), Color.White.WithAlpha(0.7f), 17);
        var handle = UiFactory.CreatePanel(track.Transform, "Fill", Centre, Vector2.Zero, Vector2.Zero, Green, 17);
        var bar = track.GameObject.AddComponent<Scrollbar>();
        bar.HandleRect = handle.Rect();
        bar.Size = 0f;
        view._progress = bar;

        var startDot = UiFactory.CreatePanel(parent, "Start", Left, new Vector2(8, 0), new Vector2(56, 56), Purple, 28);
        UiFactory.CreatePanel(startDot.Transform, "Inner", Centre, Vector2.Zero, new Vector2(26, 26), Color.White, 13);
        Icon(parent, "Goal", UiIcons.Flag, Right, new Vector2(0, 14), 84);

        var pin = Icon(track.Transform, "BestLanding", UiIcons.Star, new Vector2(0, 1), Vector2.Zero, 60);
        pin.Rect().Pivot = new Vector2(0.5f, 0.25f);
        var marker = track.GameObject.AddComponent<BestLandingMarker>();
        marker._gameView = gameView;
        marker._marker = pin.Rect();
    }

    private static void BuildTutorial(Transform root, GameUIView view)
    {
        var tutorial = Group(root, "Tutorial");
        view._tutorial = tutorial.GameObject;
        Label(tutorial, "Title", "HOLD TO GLIDE", 118, Color.White, new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(1040, 160), outline: Purple);
        Label(tutorial, "Hint", "keep your finger on the screen", 50, Color.FromHex("#FFF59D"), new Vector2(0.5f, 0.62f), new Vector2(0, -120), new Vector2(1000, 80), outline: Ink);

        var circle = UiFactory.CreateUiObject("TapCircle", tutorial).Place(new Vector2(0.5f, 0.34f), Vector2.Zero, new Vector2(320, 320));
        Icon(circle, "Ring", UiIcons.Ring, Centre, Vector2.Zero, 300);
        UiFactory.CreatePanel(circle, "Dot", Centre, Vector2.Zero, new Vector2(110, 110), Color.White.WithAlpha(0.9f), 55);
        var hand = Icon(circle, "Hand", UiIcons.Hand, Centre, Vector2.Zero, 200);
        hand.Rect().Pivot = new Vector2(0.28f, 0.93f);

        var animator = circle.GameObject.AddComponent<Animator>();
        // The first-attempt tutorial runs while the game clock stands still.
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        var controller = new AnimatorController("TapCircle");
        controller.AddState(GameUIView.TapStateName, TapClip());
        animator.Controller = controller;
        view._tapCircleAnimation = circle.GameObject;
        view._tapCircleAnimator = animator;
    }

    /// <summary>
    /// One second, looping: the hand hovers, presses at 40 % (where the HUD restarts the state on every held check),
    /// and a ring bursts out from the press.
    /// </summary>
    private static AnimationClip TapClip()
    {
        var clip = new AnimationClip("Tap", 1f, AnimationWrapMode.Loop);
        var ringScale = new AnimationCurve(CurveInterpolation.Linear, new Keyframe(0, 0.45f), new Keyframe(0.4f, 0.45f), new Keyframe(1f, 1.25f));
        clip.SetCurve("Ring", AnimatedProperty.LocalScaleX, ringScale);
        clip.SetCurve("Ring", AnimatedProperty.LocalScaleY, ringScale);
        clip.SetCustomCurve("Ring", "alpha", Alpha, new AnimationCurve(CurveInterpolation.Linear,
            new Keyframe(0, 0f), new Keyframe(0.4f, 0f), new Keyframe(0.45f, 0.95f), new Keyframe(1f, 0f)));
        var dotScale = new AnimationCurve(new Keyframe(0, 1f), new Keyframe(0.3f, 1f), new Keyframe(0.4f, 0.75f), new Keyframe(0.6f, 1f), new Keyframe(1f, 1f));
        clip.SetCurve("Dot", AnimatedProperty.LocalScaleX, dotScale);
        clip.SetCurve("Dot", AnimatedProperty.LocalScaleY, dotScale);
        var handY = new AnimationCurve(new Keyframe(0, 40f), new Keyframe(0.3f, 40f), new Keyframe(0.4f, 0f), new Keyframe(0.65f, 0f), new Keyframe(1f, 40f));
        clip.SetCurve("Hand", AnimatedProperty.LocalPositionY, handY);
        return clip;
    }

    private static Action<float>? Alpha(GameObject go) =>
        go.GetComponent<Graphic>() is { } graphic ? a => graphic.Color = graphic.Color with { A = a } : null;
}
