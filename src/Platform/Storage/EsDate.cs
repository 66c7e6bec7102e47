using System.Globalization;

namespace SnackStack.Platform;

/// <summary>
/// Date-time text as Spain writes it, day/month/year and 24-hour time. Built from fixed patterns with
/// invariant digits and separators (the same characters es-ES uses), so it reads and writes the same
/// text whether or not the machine has the culture data installed. Values pass through unchanged:
/// no conversion between local time and UTC.
/// </summary>
public static class EsDate
{
    /// <summary>The two-digit form this helper writes.</summary>
    public const string Pattern = "dd/MM/yyyy H:mm:ss";

    // The first is ours; the second is the culture's own general form, without leading zeros on
    // day and month ("5/3/2026 7:08:09"), which older saves may hold.
    private static readonly string[] ReadPatterns = [Pattern, "d/M/yyyy H:mm:ss"];

    public static string Format(DateTime value) => value.ToString(Pattern, CultureInfo.InvariantCulture);

    public static bool TryParse(string? text, out DateTime value)
    {
        if (text == null)
        {
            value = default;
            return false;
        }
        return DateTime.TryParseExact(text.Trim(), ReadPatterns, CultureInfo.InvariantCulture, DateTimeStyles.None, out value);
    }
}
