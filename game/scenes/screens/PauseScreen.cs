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
        UseFocusStyle();
        var canvas = UiFactory.CreateCanvas("PauseCanvas", SortingOrder);
        var t = DimmedCard(canvas.Transform, "PAUSED", new Vector2(760, 780));
        var resume = WideButton(t, "Resume", "RESUME", Green, Color.FromHex("#2E7D32"), -215, 540);
        var settingsButton = WideButton(t, "Settings", "SETTINGS", Purple, Color.FromHex("#5E35B1"), -400, 540);
        var quit = WideButton(t, "Quit", "QUIT", Red, Color.FromHex("#B71C1C"), -585, 540);
        ScreenSounds.AddTo(canvas.GameObject);
        canvas.GameObject.AddComponent<CoveringScreen>();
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
}
