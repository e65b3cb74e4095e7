using TessaCommon.Extensions;
using Windlark.Engine;

namespace TessaCommon;

/// <summary>Stage colours handed out at random, never the same colour twice in a row while the palette has another.</summary>
public sealed class ColorPalette
{
    // Two colours closer than this (sum of squared channel differences) count as the same.
    private const float SameColorThreshold = 9.9999994e-11f;

    private Color[] _stageColors;
    [NonSerialized] private Color? _lastStageColor;

    public ColorPalette() => _stageColors = Array.Empty<Color>();

    public ColorPalette(params Color[] stageColors) => _stageColors = stageColors ?? throw new ArgumentNullException(nameof(stageColors));

    public IReadOnlyList<Color> StageColors => _stageColors;

    /// <summary>
    /// A random colour that differs from the one returned last. A palette whose colours are all the same returns that
    /// colour again instead of drawing for ever.
    /// </summary>
    /// <exception cref="IndexOutOfRangeException">The palette is empty.</exception>
    public Color StageColor()
    {
        var c = _stageColors.Random();
        if (_lastStageColor is { } last && HasColorOtherThan(last))
        {
            while (IsSame(c, last)) c = _stageColors.Random();
        }
        _lastStageColor = c;
        return c;
    }

    private bool HasColorOtherThan(Color color)
    {
        foreach (var c in _stageColors)
            if (!IsSame(c, color)) return true;
        return false;
    }

    private static bool IsSame(Color a, Color b)
    {
        float r = a.R - b.R, g = a.G - b.G, bl = a.B - b.B, al = a.A - b.A;
        return r * r + g * g + bl * bl + al * al < SameColorThreshold;
    }
}
