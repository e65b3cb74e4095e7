using System.Numerics;
using TessaCommon.Presentation;
using Windlark.Engine;
using Windlark.Game.Presentation;

namespace Windlark.Game.Scenes;

/// <summary>The course's world-anchored labels as an editor would lay them out: a text, optionally after the game's coin.</summary>
internal static class WorldLabels
{
    /// <summary>The HUD band at the top of the screen (reference units) that labels keep off: level, coins, distance, progress.</summary>
    public const float HudBand = 360f;

    public readonly record struct Parts(RectTransform Root, Text Text, WorldAnchor Anchor, WorldLabel Label);

    public static Parts Create(Transform canvas, string name, float fontSize, Color color, Color outline, bool coin, Transform? target, Vector3 offset)
    {
        var root = UiFactory.CreateUiObject(name, canvas);
        root.SizeDelta = new Vector2(coin ? 340 : 320, fontSize * 1.4f);
        var group = root.GameObject.AddComponent<CanvasGroup>();
        var text = UiFactory.CreateText(root, "Text", "", fontSize, coin ? TextAnchor.MiddleLeft : TextAnchor.MiddleCenter);
        text.Color = color;
        text.OutlineColor = outline;
        if (coin)
        {
            // The HUD's coin, at the label's height: the amount reads as coins, not as a currency sign.
            float d = fontSize * 0.9f;
            var rim = UiFactory.CreatePanel(root, "Coin", new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(d, d), Color.FromHex("#FFB300"), d / 2);
            UiFactory.CreatePanel(rim.Transform, "CoinFace", new Vector2(0.5f), Vector2.Zero, new Vector2(d * 0.72f, d * 0.72f), Color.FromHex("#FFD54F"), d * 0.36f);
            ((RectTransform)text.Transform).OffsetMin = new Vector2(d + 12f, 0);
        }
        var anchor = root.GameObject.AddComponent<WorldAnchor>();
        anchor._target = target;
        anchor._offset = offset;
        var label = root.GameObject.AddComponent<WorldLabel>();
        label._anchor = anchor;
        label._group = group;
        label._hudBand = HudBand;
        return new Parts(root, text, anchor, label);
    }

    /// <summary>A label that pops a short message and hides until the next; off until then.</summary>
    public static PopLabel Pop(Transform canvas, string name, float fontSize, Color outline, bool coin)
    {
        var parts = Create(canvas, name, fontSize, Color.White, outline, coin, null, Vector3.Zero);
        var pop = parts.Root.GameObject.AddComponent<PopLabel>();
        pop._anchor = parts.Anchor;
        pop._label = parts.Label;
        pop._text = parts.Text;
        parts.Text.ReserveText(PopLabel.MessageRoom);
        parts.Root.GameObject.SetActive(false);
        return pop;
    }

    /// <summary>The stamina bar, standing beside the character's shoulder on the screen.</summary>
    public static StaminaGauge StaminaGauge(Transform canvas, Player player)
    {
        const float width = 38f, height = 220f;
        var root = UiFactory.CreateUiObject("StaminaGauge", canvas);
        root.SizeDelta = new Vector2(width + 12f, height + 12f);
        var group = root.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        UiFactory.CreatePanel(root, "Track", new Vector2(0.5f), Vector2.Zero, new Vector2(width + 12f, height + 12f), new Color(0.27f, 0.23f, 0.38f, 0.55f), (width + 12f) / 2);
        var red = UiFactory.CreatePanel(root, "RedZone", new Vector2(0.5f, 0), new Vector2(0, 6f), new Vector2(width, 0), Color.FromHex("#EF5350").WithAlpha(0.7f), width / 2);
        var fill = UiFactory.CreatePanel(root, "Fill", new Vector2(0.5f, 0), new Vector2(0, 6f), new Vector2(width, height), Color.FromHex("#4DD0E1"), width / 2);
        var anchor = root.GameObject.AddComponent<WorldAnchor>();
        anchor._target = player.Transform;
        anchor._offset = new Vector3(1.15f, 1.1f, 0);
        var gauge = root.GameObject.AddComponent<StaminaGauge>();
        gauge._player = player;
        gauge._group = group;
        gauge._fill = fill;
        gauge._redZone = red;
        gauge._height = height;
        return gauge;
    }
}
