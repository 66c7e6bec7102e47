using System.Globalization;

namespace SnackStack.Game;

/// <summary>
/// Dates in the save as Spain writes them: day/month/year and 24-hour time, "05/03/2026 7:08:09". Fixed
/// patterns with invariant digits give the same text es-ES does without needing the machine's culture data.
/// Reading also takes the culture's own general form without leading zeros ("5/3/2026 7:08:09").
/// </summary>
internal static class SaveDate
{
    public const string Pattern = "dd/MM/yyyy H:mm:ss";
    private static readonly string[] readPatterns = [Pattern, "d/M/yyyy H:mm:ss"];

    public static string Format(DateTime value) => value.ToString(Pattern, CultureInfo.InvariantCulture);

    public static bool TryParse(string text, out DateTime value) =>
        DateTime.TryParseExact(text.Trim(), readPatterns, CultureInfo.InvariantCulture, DateTimeStyles.None, out value);
}
