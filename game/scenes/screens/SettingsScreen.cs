/*
 * Builds the settings screen once, hidden, and returns the view that runs it. Build stacks the
 * setting rows and two wide buttons on a dimmed card, then lays a reset question over it as a
 * separate hidden layer. StepperRow and ToggleRow both start from Row and return their controls as
 * tuples, which Build copies into the SettingsView before hooking the buttons. PauseScreen.Build
 * calls this, subscribes to the view's progress-reset event and gives the view to the pause
 * controller.
 */
using System.Numerics;
using Windlark.Engine;
using Windlark.Game.Infrastructure;
using Windlark.Game.Presentation;
using Windlark.Game.Presentation.UI;
using static Windlark.Game.Scenes.ScreenStyle;

namespace Windlark.Game.Scenes;

/// <summary>The settings screen, hidden: a row per setting, "reset progress" with its confirmation, and Back.</summary>
public static class SettingsScreen
{
    /// <summary>
    /// One above the pause overlay's 50, so settings opened from it draw on top, yet below the save
    /// notice's 90.
    /// </summary>
    public const int SortingOrder = 51;

    public static SettingsView Build()
    {
        var canvas = UiFactory.CreateCanvas("SettingsCanvas", SortingOrder);
        var root = canvas.Transform;
        var t = DimmedCard(root, "SETTINGS", new Vector2(900, 1510));

        // Rows are 130 high and step down by 150, leaving gaps of 20. Adding one means moving the
        // note and both buttons below by 150 and making the card taller by as much.
        var (volumeText, volumeDown, volumeUp) = StepperRow(t, "Effects", "EFFECTS", -170);
        var (musicText, musicDown, musicUp) = StepperRow(t, "Music", "MUSIC", -320);
        var (soundText, sound) = ToggleRow(t, "Sound", "SOUND", -470);
        var (fullScreenText, fullScreen) = ToggleRow(t, "FullScreen", "FULL SCREEN", -620);
        var (frameTimeText, frameTime) = ToggleRow(t, "FrameTime", "FRAME TIME", -770);
        var (antialiasingText, antialiasing) = ToggleRow(t, "Antialiasing", "ANTI-ALIASING", -920);
        // The window is made with it; saying so spares a player wondering why nothing changed.
        Label(t, "AntialiasingNote", "Anti-aliasing changes at the next start.", 36, Ink.WithAlpha(0.7f), Top, new Vector2(0, -1058), new Vector2(780, 50));
        var reset = WideButton(t, "Reset", "RESET PROGRESS", Red, Color.FromHex("#B71C1C"), -1130, 640);
        // Its bottom edge is at 1315 + 155 = 1470 below the card's top, 40 short of the card's
        // 1510.
        var back = WideButton(t, "Back", "BACK", Green, Color.FromHex("#2E7D32"), -1315, 480);

        // The question dims the screen under it; hidden as one, with its panel's shadow.
        var confirm = UiFactory.CreateImage(root, "Confirm", new Color(0.12f, 0.08f, 0.25f, 0.45f));
        // Made after the card under the same root, so it draws over the card and covers it whole.
        confirm.Rect().StretchToParent();
        var c = ShadowedPanel(confirm.Transform, "Question", Centre, new Vector2(0, 40), new Vector2(820, 620), Color.White, 60).Transform;
        Label(c, "Question", "RESET ALL PROGRESS?", 64, Ink, Top, new Vector2(0, -90), new Vector2(760, 100));
        Label(c, "Note", "Your old profile is kept as a backup file.", 40, Ink.WithAlpha(0.75f), Top, new Vector2(0, -190), new Vector2(760, 80));
        var yes = WideButton(c, "Yes", "RESET", Red, Color.FromHex("#B71C1C"), -320, 560);
        var no = WideButton(c, "No", "KEEP", Green, Color.FromHex("#2E7D32"), -480, 560);
        // Hidden on its own as well as with the canvas, otherwise the question would already be
        // open when the settings are first shown.
        confirm.GameObject.SetActive(false);

        var view = canvas.GameObject.AddComponent<SettingsView>();
        (view._volumeText, view._volumeDown, view._volumeUp) = (volumeText, volumeDown, volumeUp);
        (view._musicText, view._musicDown, view._musicUp) = (musicText, musicDown, musicUp);
        (view._soundText, view._sound) = (soundText, sound);
        (view._fullScreenText, view._fullScreen) = (fullScreenText, fullScreen);
        (view._frameTimeText, view._frameTime) = (frameTimeText, frameTime);
        (view._antialiasingText, view._antialiasing) = (antialiasingText, antialiasing);
        (view._reset, view._back) = (reset, back);
        (view._confirm, view._confirmYes, view._confirmNo) = (confirm.GameObject, yes, no);
        // Must follow the assignments above, because the view has none of its buttons until then.
        view.HookButtons();

        canvas.GameObject.AddComponent<CanvasCameraBinder>()._canvas = canvas;
        ScreenSounds.AddTo(canvas.GameObject);
        canvas.GameObject.AddComponent<CoveringScreen>();
        canvas.GameObject.SetActive(false);
        return view;
    }

    /// <summary>
    /// A caption with a value between minus and plus buttons. Measured from the row's right edge,
    /// plus covers 30 to 130, the value 135 to 285 and minus 290 to 390, so widening the value
    /// means moving minus too. The value starts empty.
    /// </summary>
    private static (Text Value, Button Down, Button Up) StepperRow(Transform card, string name, string caption, float y)
    {
        var row = Row(card, name, caption, y);
        var down = Small(row, name + "Down", "-", new Vector2(-290, 0));
        var up = Small(row, name + "Up", "+", new Vector2(-30, 0));
        var value = Label(row, "Value", "", 52, Purple, Right, new Vector2(-135, 0), new Vector2(150, 100));
        return (value, down, up);
    }

    /// <summary>
    /// A caption with one button whose own label is the value. The label is returned beside the
    /// button because the view needs both, one to write the setting's state and one to take the
    /// press.
    /// </summary>
    private static (Text Value, Button Toggle) ToggleRow(Transform card, string name, string caption, float y)
    {
        var row = Row(card, name, caption, y);
        var toggle = UiFactory.CreateButton(row, name + "Toggle", Color.White, 40);
        toggle.NormalColor = Purple;
        toggle.PressedColor = Color.FromHex("#5E35B1");
        toggle.Rect().Place(Right, new Vector2(-30, 0), new Vector2(200, 100));
        var value = Label(toggle.Transform, "Value", "", 52, Color.White, Centre, Vector2.Zero, new Vector2(190, 90));
        return (value, toggle);
    }

    /// <summary>
    /// The shared strip and caption of both row kinds. It returns the strip's transform so the
    /// caller can anchor its controls to the right edge.
    /// </summary>
    private static Transform Row(Transform card, string name, string caption, float y)
    {
        var row = UiFactory.CreatePanel(card, name, Top, new Vector2(0, y), new Vector2(780, 130), Lilac, 36);
        Label(row.Transform, "Caption", caption, 46, Ink.WithAlpha(0.8f), Left, new Vector2(36, 0), new Vector2(380, 100), TextAnchor.MiddleLeft);
        return row.Transform;
    }

    private static Button Small(Transform row, string name, string caption, Vector2 at)
    {
        var button = UiFactory.CreateButton(row, name, Color.White, 40);
        button.NormalColor = Purple;
        button.PressedColor = Color.FromHex("#5E35B1");
        button.Rect().Place(Right, at, new Vector2(100, 100));
        Label(button.Transform, "Label", caption, 64, Color.White, Centre, Vector2.Zero, new Vector2(90, 90));
        return button;
    }
}
