using System.Numerics;
using Windlark.Engine;
using Windlark.Game.Infrastructure;
using Windlark.Game.Presentation;
using Windlark.Game.Presentation.UI;
using static Windlark.Game.Scenes.ScreenStyle;

namespace Windlark.Game.Scenes;

/// <summary>The pause overlay over everything else and its settings screen, hidden, and the controller that shows them.</summary>
public static class PauseScreen
{
    public const int SortingOrder = 50;

    public static PauseController Build()
    {
        var canvas = UiFactory.CreateCanvas("PauseCanvas", SortingOrder);
        var root = canvas.Transform;
        var dim = UiFactory.CreateImage(root, "Dim", new Color(0.12f, 0.08f, 0.25f, 0.55f));
        dim.Rect().StretchToParent();

        var card = ShadowedPanel(root, "Card", Centre, new Vector2(0, 40), new Vector2(760, 780), Color.White, 60);
        var t = card.Transform;
        var header = UiFactory.CreatePanel(t, "Header", Top, new Vector2(0, 70), new Vector2(600, 150), Purple, 75);
        Label(header.Transform, "Title", "PAUSED", 88, Color.White, Centre, Vector2.Zero, new Vector2(580, 140), outline: Color.FromHex("#4A2C8A"));

        var resume = Button(t, "Resume", "RESUME", Green, Color.FromHex("#2E7D32"), -215);
        var settingsButton = Button(t, "Settings", "SETTINGS", Purple, Color.FromHex("#5E35B1"), -400);
        var quit = Button(t, "Quit", "QUIT", Red, Color.FromHex("#B71C1C"), -585);
        canvas.GameObject.AddComponent<ScreenSounds>();
        canvas.GameObject.AddComponent<CanvasCameraBinder>()._canvas = canvas;
        canvas.GameObject.SetActive(false);

        var settings = SettingsScreen.Build();
        // A fresh profile starts where the game starts: the loader makes it and opens the first level.
        settings.OnProgressReset.AddListener(static () => SceneManager.LoadScene(GameScenes.Default));

        var controller = new GameObject("Pause").AddComponent<PauseController>();
        controller._overlay = canvas.GameObject;
        controller._resume = resume;
        controller._quit = quit;
        controller._settingsButton = settingsButton;
        controller._settings = settings;
        return controller;
    }

    private static Button Button(Transform card, string name, string caption, Color normal, Color pressed, float y)
    {
        var button = UiFactory.CreateButton(card, name, Color.White, 80);
        button.NormalColor = normal;
        button.PressedColor = pressed;
        button.Rect().Place(Top, new Vector2(0, y), new Vector2(540, 160));
        Label(button.Transform, name + "Label", caption, 76, Color.White, Centre, Vector2.Zero, new Vector2(500, 140), outline: new Color(0, 0, 0, 0.25f));
        return button;
    }
}
