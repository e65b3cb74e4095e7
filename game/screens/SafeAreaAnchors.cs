using System.Numerics;
using Windlark.Engine;

namespace TessaCommon.Presentation;

/// <summary>What both safe-area fitters share: the safe area counted from the bottom left, and anchors over it.</summary>
internal static class SafeAreaAnchors
{
    /// <summary>The screen's safe area in pixels with the origin at the bottom left, the way anchors count.</summary>
    public static Rect Current()
    {
        var (x, y, w, h) = Screen.SafeArea;
        return new Rect(x, Screen.Height - (y + h), w, h);
    }

    /// <summary>Anchors <paramref name="content"/> over <paramref name="area"/>; its offsets stay, so zero offsets fill the area exactly.</summary>
    public static void Apply(RectTransform content, Rect area)
    {
        float width = Screen.Width, height = Screen.Height;
        content.AnchorMin = new Vector2(area.X / width, area.Y / height);
        content.AnchorMax = new Vector2((area.X + area.Width) / width, (area.Y + area.Height) / height);
    }
}
