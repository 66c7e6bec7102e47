/*
 * Turns the starting state of a session into one line of JSON and back. ToJsonLine writes the
 * fields; Parse reads them through the small typed helpers at the end, where null means missing or
 * of the wrong kind, and stops at the first field it refuses. The property names are spelled out
 * separately on the two sides, so renaming one means changing both.
 */
using System.Globalization;
using System.Text.Json;

namespace SnackStack.Platform;

/// <summary>
/// The first line of a recording: what the session started from. The seed, the content's fingerprint, how
/// the ads answered, whether the autoplayer played, whether it ran in the window (passes in load order) or
/// headless (shuffled passes), the screen, the clock at the start, and every key of the save it began with.
/// </summary>
public sealed record RecordingHeader
{
    public const string Format = "snackstack-recording";
    /// <summary>
    /// Parse accepts exactly this number, so raising it makes recordings written with the old one
    /// unreadable.
    /// </summary>
    public const int Version = 1;

    public required int Seed { get; init; }
    public required string Content { get; init; }
    public required string Ads { get; init; }
    public required bool Bot { get; init; }
    public required bool Window { get; init; }
    public required bool ShufflePasses { get; init; }
    public required DateTime StartUtc { get; init; }
    public string Program { get; init; } = "";
    /// <summary>
    /// A list rather than a dictionary, so the keys keep their order through writing and reading.
    /// Record equality compares a plain list by reference, so two headers with equal saves in
    /// separate lists are not equal.
    /// </summary>
    public required IReadOnlyList<KeyValuePair<string, object>> Save { get; init; }

    public string ToJsonLine()
    {
        using var buffer = new MemoryStream();
        // The inner block disposes the writer, which flushes it; reading the buffer before that
        // would lose the end of the text. Unindented output with escaped line breaks keeps the
        // header on one line.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("format", Format);
            w.WriteNumber("version", Version);
            w.WriteNumber("seed", Seed);
            w.WriteString("content", Content);
            w.WriteString("ads", Ads);
            w.WriteBoolean("bot", Bot);
            w.WriteBoolean("window", Window);
            w.WriteBoolean("shufflePasses", ShufflePasses);
            // "O" keeps all seven fractional digits and ends in Z for UTC, so the clock reads back
            // to the same tick.
            w.WriteString("startUtc", StartUtc.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture));
            w.WriteString("program", Program);
            w.WriteStartObject("save");
            foreach (var (key, value) in Save)
            {
                // Only an int stays a number; other types become text and come back as strings, so
                // a long 5 returns as "5", and null as "".
                if (value is int i) w.WriteNumber(key, i);
                else w.WriteString(key, value?.ToString() ?? "");
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Reads the first line of a recording; none, with what is wrong, when it is not one this game wrote.</summary>
    public static RecordingHeader? Parse(string line, out string? problem)
    {
        problem = null;
        try
        {
            using var doc = JsonDocument.Parse(line, new JsonDocumentOptions { MaxDepth = 8 });
            var root = doc.RootElement;
            // The kind is tested first because looking up a property on a non-object throws.
            if (root.ValueKind != JsonValueKind.Object || !Is(root, "format", Format)) return Fail("it is not a Snack Stack recording", out problem);
            if (!root.TryGetProperty("version", out var version) || !version.TryGetInt32(out int v) || v != Version)
                return Fail($"it is a recording of another version (this game reads version {Version})", out problem);
            // The pattern refuses only null, so a seed of 0 passes, as does a false flag below.
            if (Int(root, "seed") is not { } seed) return Fail("its seed is missing", out problem);
            if (Text(root, "content") is not { } content) return Fail("its content fingerprint is missing", out problem);
            if (Text(root, "ads") is not { } ads) return Fail("its ads policy is missing", out problem);
            if (Bool(root, "bot") is not { } bot || Bool(root, "window") is not { } window || Bool(root, "shufflePasses") is not { } shuffle)
                return Fail("it does not say how the session ran", out problem);
            if (Text(root, "startUtc") is not { } start ||
                !DateTime.TryParse(start, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var startUtc))
                return Fail("its start time is missing", out problem);
            if (!root.TryGetProperty("save", out var saveElement) || saveElement.ValueKind != JsonValueKind.Object)
                return Fail("its starting save is missing", out problem);
            var save = new List<KeyValuePair<string, object>>();
            foreach (var p in saveElement.EnumerateObject())
            {
                // An integer beyond 32 bits, such as 3000000000, yields null and refuses the whole
                // header; an empty string is kept.
                object? value = p.Value.ValueKind switch
                {
                    JsonValueKind.Number when p.Value.TryGetInt32(out int i) => i,
                    JsonValueKind.String => p.Value.GetString(),
                    _ => null,
                };
                if (value == null) return Fail($"the save key \"{p.Name}\" holds neither an integer nor a string", out problem);
                save.Add(new(p.Name, value));
            }
            return new RecordingHeader
            {
                Seed = seed, Content = content, Ads = ads, Bot = bot, Window = window, ShufflePasses = shuffle,
                StartUtc = startUtc.ToUniversalTime(), Program = Text(root, "program") ?? "", Save = save,
            };
        }
        catch (JsonException e)
        {
            // An empty line and nesting deeper than 8 also end here.
            return Fail($"its first line is no JSON ({e.Message})", out problem);
        }
    }

    /// <summary>
    /// Sets the reason and returns null together, so a refusal through here carries its
    /// explanation.
    /// </summary>
    private static RecordingHeader? Fail(string why, out string problem)
    {
        problem = why;
        return null;
    }

    private static bool Is(JsonElement o, string name, string value) => Text(o, name) == value;

    private static string? Text(JsonElement o, string name) =>
        o.TryGetProperty(name, out var e) && e.ValueKind == JsonValueKind.String ? e.GetString() : null;

    private static int? Int(JsonElement o, string name) =>
        o.TryGetProperty(name, out var e) && e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int i) ? i : null;

    private static bool? Bool(JsonElement o, string name) =>
        o.TryGetProperty(name, out var e) && e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetBoolean() : null;
}
