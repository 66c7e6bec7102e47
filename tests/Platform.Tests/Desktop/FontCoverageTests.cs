/*
 * Checks that the font atlases cover the text in the content's JSON files. Every file is parsed,
 * Strings walks it for text, and each code point without a glyph is collected with its file and
 * string, so one failure lists all the gaps.
 */
using System.Text.Json;
using SnackStack.Platform.Raylib;
using SnackStack.Platform.Tests.Window;

namespace SnackStack.Platform.Tests.Desktop;

public class FontCoverageTests
{
    [Fact]
    public void Every_letter_of_the_contents_texts_has_a_glyph_in_the_font_atlases()
    {
        var glyphs = FontLibrary.Codepoints.ToHashSet();
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(WindowSmokeTests.ContentFolder(), "*.json", SearchOption.AllDirectories))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            // Runes rather than chars keep a surrogate pair as one code point. Values below 32,
            // such as line breaks, need no glyph.
            foreach (var text in Strings(doc.RootElement))
                foreach (var rune in text.EnumerateRunes())
                    if (rune.Value >= 32 && !glyphs.Contains(rune.Value))
                        missing.Add($"U+{rune.Value:X4} in {Path.GetFileName(file)}: \"{text}\"");
        }
        Assert.Empty(missing);
    }

    /// <summary>
    /// Property names count as text too: {"a": ["b", 3]} gives "b" and then "a", while numbers,
    /// booleans and null give nothing.
    /// </summary>
    private static IEnumerable<string> Strings(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => [e.GetString()!],
        JsonValueKind.Array => e.EnumerateArray().SelectMany(Strings),
        JsonValueKind.Object => e.EnumerateObject().SelectMany(p => Strings(p.Value).Append(p.Name)),
        _ => [],
    };
}
