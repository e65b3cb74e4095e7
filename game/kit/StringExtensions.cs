using System.Globalization;

namespace TessaCommon.Extensions;

public static class StringExtensions
{
    /// <summary>A decimal number as whole units grouped by thousands in the current culture ("1000" → "1,000", "12.7" → "13" in English).</summary>
    /// <exception cref="ArgumentException"><paramref name="value"/> is not a decimal number.</exception>
    public static string? FormatCurrency(this string? value)
    {
        if (string.IsNullOrEmpty(value)) return value;
        if (!decimal.TryParse(value, NumberStyles.Number, CultureInfo.CurrentCulture, out var number))
            throw new ArgumentException("Input string is not a valid decimal value.", nameof(value));
        return number.ToString("#,##0", CultureInfo.CurrentCulture);
    }
}
