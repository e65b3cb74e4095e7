using System.Numerics;
using Windlark.Engine;
using Windlark.Game.Presentation;
using Windlark.Game.Presentation.UI;
using static Windlark.Game.Scenes.ScreenStyle;

namespace Windlark.Game.Scenes;

/// <summary>
/// The debug overlay's canvas, in development builds only: the eight flight lines in a strip along the bottom edge,
/// shown and hidden with F3.
/// </summary>
public static class DebugScreen
{
    public const int SortingOrder = 100;

    /// <summary>The overlay over <paramref name="player"/>, or null in a release build, which has none.</summary>
    public static DebugView? Build(Player player)
    {
        if (!Windlark.Engine.Application.IsDevelopmentBuild) return null;
        var canvas = UiFactory.CreateCanvas("DebugCanvas", SortingOrder);
        var panel = UiFactory.CreatePanel(canvas.Transform, "DebugPanel", Bottom, new Vector2(0, 12), new Vector2(1040, 190), new Color(0, 0, 0, 0.55f), 20);
        var texts = new Text[DebugView.LineCount];
        for (int i = 0; i < texts.Length; i++)
        {
            // Two columns of four lines: position and speed on the left, the upgrade values on the right.
            float x = i < 4 ? 24 : 540;
            float y = -14 - (i % 4) * 42;
            texts[i] = Label(panel.Transform, "Line" + i, "", 32, Color.FromHex("#B9F6CA"), TopLeft, new Vector2(x, y), new Vector2(500, 42), TextAnchor.MiddleLeft);
        }
        var view = panel.GameObject.AddComponent<DebugView>();
        view._player = player;
        view._texts = texts;
        canvas.GameObject.AddComponent<DebugToggle>()._panel = panel.GameObject;
        return view;
    }
}
