using System.Globalization;
using Windlark.Engine;

namespace Windlark.Game.Presentation.UI;

/// <summary>
/// How the screens write numbers, in the device's number format: the balance with exactly one decimal and no
/// grouping, the distance in whole miles. Written straight into the label, so a number shown every frame costs no string.
/// </summary>
internal static class ScreenFormats
{
    private const int MaxChars = 64;

    /// <summary>Characters of room for a written figure ("+123456789.0", "99999 mi."), for labels to keep ahead.</summary>
    public const int FigureRoom = 24;

    /// <param name="signed">Writes a plus before a gain, as a tally of earnings does.</param>
    public static void WriteBalance(Text text, float value, bool signed = false)
    {
        Span<char> chars = stackalloc char[MaxChars];
        int start = 0;
        if (signed && !(value < 0)) chars[start++] = '+';
        if (!value.TryFormat(chars[start..], out int n, "0.0", CultureInfo.CurrentCulture)) n = 0;
        text.SetText(chars[..(start + n)]);
    }

    public static void WriteDistance(Text text, float value)
    {
        Span<char> chars = stackalloc char[MaxChars];
        if (!value.TryFormat(chars, out int n, "0", CultureInfo.CurrentCulture)) n = 0;
        " mi.".CopyTo(chars[n..]);
        text.SetText(chars[..(n + 4)]);
    }
}
