using System.Numerics;
using System.Text;
using Windlark.Engine;

namespace Windlark.WindowSmoke;

/// <summary>A stand-in heads-up display drawn through the UI overlay hook: a rounded score panel and a hint, at a 1080×1920 reference.</summary>
internal static class SmokeHud
{
    private static readonly byte[] s_score = Utf8("1 250");
    private static readonly byte[] s_distance = Utf8("42 m");
    private static readonly byte[] s_hint = Utf8("HOLD TO GLIDE");

    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s + "\0");

    public static void Draw(UiDrawList list)
    {
        float k = Screen.Width / 1080f;
        float w = Screen.Width;
        list.Add(new UiDrawItem
        {
            Kind = UiDrawKind.Rect, Position = new Vector2(40, 60) * k, Size = new Vector2(420, 130) * k,
            Color = new Color(1f, 1f, 1f, 0.85f), CornerRadius = 56 * k,
        });
        list.Add(new UiDrawItem
        {
            Kind = UiDrawKind.Rect, Position = new Vector2(66, 86) * k, Size = new Vector2(78, 78) * k,
            Color = Color.FromRgb(0xFF, 0xC1, 0x07), CornerRadius = 39 * k,
        });
        list.Add(new UiDrawItem
        {
            Kind = UiDrawKind.Text, Position = new Vector2(170, 60) * k, Size = new Vector2(280, 130) * k,
            Color = Color.FromRgb(0x45, 0x3A, 0x62), Utf8 = s_score, FontSize = 72 * k, Alignment = TextAnchor.MiddleLeft,
        });
        list.Add(new UiDrawItem
        {
            Kind = UiDrawKind.Text, Position = new Vector2(w / k - 460, 60) * k, Size = new Vector2(420, 130) * k,
            Color = Color.White, OutlineColor = Color.FromRgb(0x45, 0x3A, 0x62), Utf8 = s_distance, FontSize = 80 * k,
            Alignment = TextAnchor.MiddleRight,
        });
        list.Add(new UiDrawItem
        {
            Kind = UiDrawKind.Text, Position = new Vector2(0, 1640) * k, Size = new Vector2(1080, 140) * k,
            Color = Color.White, OutlineColor = Color.FromRgb(0x5C, 0x4B, 0x8A), Utf8 = s_hint, FontSize = 84 * k,
            Alignment = TextAnchor.MiddleCenter,
        });
    }
}
