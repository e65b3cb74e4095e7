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

    public static void WriteBalance(Text text, float value)
    {
        Span<char> chars = stackalloc char[MaxChars];
        text.SetText(value.TryFormat(chars, out int n, "0.0", CultureInfo.CurrentCulture) ? chars[..n] : "");
    }

    public static void WriteDistance(Text text, float value)
    {
        Span<char> chars = stackalloc char[MaxChars];
        if (!value.TryFormat(chars, out int n, "0", CultureInfo.CurrentCulture)) n = 0;
        " mi.".CopyTo(chars[n..]);
        text.SetText(chars[..(n + 4)]);
    }
}
