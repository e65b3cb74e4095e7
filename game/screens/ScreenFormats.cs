using System.Globalization;

namespace Windlark.Game.Presentation.UI;

/// <summary>How the screens write numbers: the balance with one decimal, the distance in whole miles.</summary>
internal static class ScreenFormats
{
    public static string Balance(float value) => value.ToString("0.0", CultureInfo.CurrentCulture);

    public static string Distance(float value) => value.ToString("0", CultureInfo.CurrentCulture) + " mi.";
}
