/*
 * Walks the UI draw list once, in list order, so later items cover earlier ones, and turns each
 * item into raylib calls. Draw picks a path by item kind; rectangles and textures go out in one
 * call, while text is measured, anchored inside its box and drawn up to ten times to build
 * outline, shadow and fill. The optional recorder is told the same values right after each raylib
 * call. Text relies on a zero-terminated buffer, either the item's own or the scratch array kept
 * between calls.
 */
using System.Numerics;
using RL = Raylib_cs.Raylib;
using RlRectangle = Raylib_cs.Rectangle;

namespace Windlark.Engine.Raylib;

/// <summary>Draws the UI draw list: rounded rectangles, tinted textures and outlined text, back to front.</summary>
internal sealed unsafe class RaylibUiRenderer
{
    /// <summary>
    /// Unit steps to the eight neighbouring pixels; DrawText scales them by the outline width.
    /// </summary>
    private static readonly Vector2[] s_outline =
    {
        new(-1, -1), new(0, -1), new(1, -1), new(-1, 0), new(1, 0), new(-1, 1), new(0, 1), new(1, 1),
    };

    private readonly RaylibFont _font;
    private readonly RaylibResources _resources;
    /// <summary>
    /// Holds one unterminated text at a time; it grows when needed and never shrinks.
    /// </summary>
    private byte[] _scratch = new byte[256];

    /// <summary>When set, hears every text drawn.</summary>
    public IDrawRecorder? Recorder { get; set; }

    public RaylibUiRenderer(RaylibFont font, RaylibResources resources)
    {
        _font = font;
        _resources = resources;
    }

    public void Draw(UiDrawList list)
    {
        var items = list.Items;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            // Text passes even with a transparent fill, because its outline has a colour of its
            // own.
            if (item.Color.A <= 0f && item.Kind != UiDrawKind.Text) continue;
            switch (item.Kind)
            {
                case UiDrawKind.Rect:
                    DrawRect(in item);
                    break;
                case UiDrawKind.Texture:
                    DrawTexture(in item);
                    break;
                case UiDrawKind.Text:
                    DrawText(in item);
                    break;
            }
        }
    }

    private void DrawRect(in UiDrawItem item)
    {
        var rect = new RlRectangle(item.Position.X, item.Position.Y, item.Size.X, item.Size.Y);
        var color = RaylibColors.ToRaylib(item.Color);
        float shortest = MathF.Min(item.Size.X, item.Size.Y);
        // Tiny corners are drawn square. The test on the shorter side also keeps zero and negative
        // sizes out of the division below.
        if (item.CornerRadius <= 0.5f || shortest <= 1f)
        {
            RL.DrawRectangleRec(rect, color);
            Recorder?.Rect(item.Position, item.Size, 0f, 0, color);
            return;
        }
        // Raylib's roundness is the corner radius over half the shorter side.
        float roundness = Math.Clamp(item.CornerRadius * 2f / shortest, 0f, 1f);
        // A radius of 8 on a 100 by 40 box gives roundness 16 / 40 = 0.4 and, since 8 / 2 = 4 is
        // under the minimum, 6 segments. Radii of 48 and up stay at 24.
        int segments = Math.Clamp((int)(item.CornerRadius / 2f), 6, 24);
        RL.DrawRectangleRounded(rect, roundness, segments, color);
        Recorder?.Rect(item.Position, item.Size, roundness, segments, color);
    }

    private void DrawTexture(in UiDrawItem item)
    {
        // Without a texture the white one stands in, so the item shows as a plain block of its
        // colour.
        var image = item.Texture ?? Texture.White;
        var texture = _resources.GetTexture(image);
        var source = new RlRectangle(0, 0, texture.Width, texture.Height);
        var dest = new RlRectangle(item.Position.X, item.Position.Y, item.Size.X, item.Size.Y);
        var color = RaylibColors.ToRaylib(item.Color);
        RL.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, color);
        Recorder?.Image(image, item.Position, item.Size, color);
    }

    private void DrawText(in UiDrawItem item)
    {
        // A leading zero byte means an empty string to raylib, so it is skipped like an empty
        // array.
        if (item.Utf8 is not { Length: > 0 } utf8 || utf8[0] == 0 || item.FontSize <= 0) return;
        byte[] text = utf8;
        if (utf8[^1] != 0)
        {
            // Not terminated as promised: copy once into a terminated scratch buffer.
            if (_scratch.Length < utf8.Length + 1) _scratch = new byte[utf8.Length + 1];
            utf8.CopyTo(_scratch, 0);
            _scratch[utf8.Length] = 0;
            text = _scratch;
        }
        float size = item.FontSize;
        float spacing = RaylibFont.Spacing(size);
        var font = _font.Font;
        // Raylib reads through the raw pointer, so the array stays pinned until the last copy is
        // drawn.
        fixed (byte* p = text)
        {
            var measured = RL.MeasureTextEx(font, (sbyte*)p, size, spacing);
            var (ax, ay) = Anchor(item.Alignment);
            // The anchor fraction shares out the free space: text 80 wide in a box 200 wide,
            // centred, starts 120 * 0.5 = 60 in. Rounding puts it on whole pixels.
            var at = new Vector2(
                MathF.Round(item.Position.X + (item.Size.X - measured.X) * ax),
                MathF.Round(item.Position.Y + (item.Size.Y - measured.Y) * ay));
            if (item.OutlineColor.A > 0f)
            {
                var outline = RaylibColors.ToRaylib(item.OutlineColor);
                // The outline is 5% of the font size but at least one pixel: size 40 gives 2, size
                // 20 or less gives 1.
                float o = MathF.Max(1f, size * 0.05f);
                for (int i = 0; i < s_outline.Length; i++) Text(font, p, text, at + s_outline[i] * o, size, spacing, outline);
                // A soft drop shadow under the outline lifts the text off busy backgrounds.
                Text(font, p, text, at + new Vector2(0, o * 2f), size, spacing, outline);
            }
            // The fill comes last so that it covers the middle of the outline copies.
            if (item.Color.A > 0f) Text(font, p, text, at, size, spacing, RaylibColors.ToRaylib(item.Color));
        }
    }

    /// <summary>
    /// Pointer and array must be the same buffer: raylib draws from p, and the recorder gets the
    /// bytes before the first zero, which DrawText guarantees exists.
    /// </summary>
    private void Text(Raylib_cs.Font font, byte* p, byte[] text, Vector2 at, float size, float spacing, Raylib_cs.Color color)
    {
        RL.DrawTextEx(font, (sbyte*)p, at, size, spacing, color);
        Recorder?.Text(text.AsSpan(0, Array.IndexOf(text, (byte)0)), at, size, spacing, color);
    }

    /// <summary>
    /// Fractions of the free space to put left of and above the text; a value not listed falls to
    /// the lower right.
    /// </summary>
    private static (float X, float Y) Anchor(TextAnchor a) => a switch
    {
        TextAnchor.UpperLeft => (0f, 0f),
        TextAnchor.UpperCenter => (0.5f, 0f),
        TextAnchor.UpperRight => (1f, 0f),
        TextAnchor.MiddleLeft => (0f, 0.5f),
        TextAnchor.MiddleCenter => (0.5f, 0.5f),
        TextAnchor.MiddleRight => (1f, 0.5f),
        TextAnchor.LowerLeft => (0f, 1f),
        TextAnchor.LowerCenter => (0.5f, 1f),
        _ => (1f, 1f),
    };
}
