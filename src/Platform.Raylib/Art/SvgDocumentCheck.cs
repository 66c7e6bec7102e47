using System.Globalization;
using System.Xml;

namespace SnackStack.Platform.Raylib;

/// <summary>
/// Whether a file is an SVG picture the art library can draw: well-formed XML whose root is an svg element
/// with a size (a viewBox, or a width and a height). Read with no DTDs and no outside entities, as any file
/// from outside is.
/// </summary>
internal static class SvgDocumentCheck
{
    private static readonly XmlReaderSettings Settings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreComments = true,
        IgnoreWhitespace = true,
    };

    /// <summary>What is wrong with the file, or none.</summary>
    public static string? Problem(string file)
    {
        try
        {
            using var reader = XmlReader.Create(file, Settings);
            if (reader.MoveToContent() != XmlNodeType.Element || reader.LocalName != "svg") return "not an SVG picture (its root is not <svg>)";
            bool sized = HasSize(reader.GetAttribute("viewBox"), 4) || HasSize(reader.GetAttribute("width"), 1) && HasSize(reader.GetAttribute("height"), 1);
            while (reader.Read()) { } // the whole document must be well-formed, not only its start
            return sized ? null : "not a drawable SVG picture (no viewBox, width or height)";
        }
        catch (Exception e) when (e is XmlException or IOException or UnauthorizedAccessException)
        {
            return $"not a valid SVG: {e.Message}";
        }
    }

    // A viewBox is four numbers with a positive width and height; width and height one positive length each.
    private static bool HasSize(string? text, int numbers)
    {
        if (string.IsNullOrWhiteSpace(text)) return false;
        var parts = text.Split([' ', ',', '\t', '\n'], StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != numbers) return false;
        var sizes = numbers == 4 ? parts[2..] : parts;
        foreach (var p in sizes)
        {
            string digits = p.TrimEnd('x', 'p', 't', 'm', 'c', 'i', 'n', '%', 'e');
            if (!double.TryParse(digits, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) || !(v > 0) || !double.IsFinite(v)) return false;
        }
        return true;
    }
}
