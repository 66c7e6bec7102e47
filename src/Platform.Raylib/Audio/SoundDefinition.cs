/*
 * Reads a clip's JSON into checked, immutable records. Parse turns the text into a document, Read
 * walks the top-level fields and ReadPart each layer, with TryWave and TryNumber checking single
 * values. The first problem ends the reading: the result is null and the error carries the file
 * and JSON path. Unknown fields are errors too, so a misspelt name is not silently ignored. The
 * ranges enforced here are what the synthesis relies on, such as frequencies above zero.
 */
using System.Text.Json;

namespace SnackStack.Platform.Raylib;

/// <summary>
/// The member names are also the words accepted in JSON, so renaming one changes the file format.
/// </summary>
public enum Waveform { Sine, Square, Triangle, Saw, Noise }

/// <summary>One layer of a clip: a tone or noise burst, optionally sweeping, shaped by an attack and release.</summary>
public sealed record SoundPart(Waveform Wave, float From, float To, float Start, float Seconds,
    float Volume, float Attack, float Release, float Duty);

/// <summary>
/// A short clip described in content/audio/NAME.json, synthesised at load, e.g.
/// {"name":"money","parts":[{"wave":"sine","from":880,"to":1320,"seconds":0.08,"volume":0.5,"attack":0.005,"release":0.05}]}.
/// A part starts where the previous one ended unless it gives "at" (seconds from the clip's start).
/// For noise, "from" and "to" are the cut-off of its low-pass filter.
/// </summary>
public sealed record SoundDefinition(string Name, float Volume, IReadOnlyList<SoundPart> Parts)
{
    public const float MaxSeconds = 10f;

    /// <summary>A clip of more layers than this is a broken file: each layer is synthesised over the whole clip.</summary>
    public const int MaxParts = 256;

    /// <summary>
    /// The latest end among the parts, not the sum of their lengths: parts at 0 to 0.5 s and 0.2 to
    /// 0.4 s last 0.5 s. Worked out anew on each read.
    /// </summary>
    public float Duration
    {
        get
        {
            float end = 0;
            foreach (var p in Parts) end = MathF.Max(end, p.Start + p.Seconds);
            return end;
        }
    }

    /// <summary>Reads a definition; bad data answers none and an error naming the file and the JSON path.</summary>
    public static SoundDefinition? Parse(string json, string file, out ContentError? error)
    {
        error = null;
        try
        {
            // Comments and trailing commas are allowed, as these files are written by hand. The
            // records copy what they need, so the document can be disposed on return.
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return Read(doc.RootElement, file, out error);
        }
        catch (JsonException e)
        {
            error = new ContentError(file, "$", $"not valid JSON: {e.Message}");
            return null;
        }
    }

    private static SoundDefinition? Read(JsonElement root, string file, out ContentError? error)
    {
        error = null;
        ContentError Fail(string path, string message) => new(file, path, message);
        if (root.ValueKind != JsonValueKind.Object) { error = Fail("$", "expected an object"); return null; }
        // The name when the JSON gives none: audio/money.json becomes "money".
        string fallbackName = Path.GetFileNameWithoutExtension(file);
        string name = fallbackName;
        float volume = 1f;
        var parts = new List<SoundPart>();
        foreach (var prop in root.EnumerateObject())
        {
            switch (prop.Name)
            {
                case "name":
                    if (prop.Value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(prop.Value.GetString()))
                    { error = Fail("$.name", "expected a non-empty string"); return null; }
                    name = prop.Value.GetString()!;
                    break;
                case "volume":
                    // May go up to 4, unlike a part's volume, to lift quiet layers; the synthesis
                    // soft-clips the result.
                    if (!TryNumber(prop.Value, 0, 4, out volume)) { error = Fail("$.volume", "expected a number from 0 to 4"); return null; }
                    break;
                case "parts":
                    if (prop.Value.ValueKind != JsonValueKind.Array) { error = Fail("$.parts", "expected an array"); return null; }
                    // Checked before any part is read, so an oversized array is refused cheaply.
                    if (prop.Value.GetArrayLength() > MaxParts) { error = Fail("$.parts", $"more than {MaxParts} parts"); return null; }
                    float cursor = 0;
                    int i = 0;
                    foreach (var el in prop.Value.EnumerateArray())
                    {
                        var part = ReadPart(el, cursor, $"$.parts[{i}]", file, out error);
                        if (part == null) return null;
                        parts.Add(part);
                        // The next part follows the one listed before it, not the latest end so
                        // far. After a part of 0 to 0.5 s and one with "at" 0 lasting 0.2 s, a
                        // third without "at" starts at 0.2 s.
                        cursor = part.Start + part.Seconds;
                        i++;
                    }
                    break;
                default:
                    error = Fail($"$.{prop.Name}", "unknown field (expected name, volume, parts)");
                    return null;
            }
        }
        // Catches both a missing "parts" and an empty array.
        if (parts.Count == 0) { error = Fail("$.parts", "a sound needs at least one part"); return null; }
        var def = new SoundDefinition(name, volume, parts);
        // Needed besides the limits on single fields: "at" 8 and "seconds" 5 each pass, yet the
        // clip would last 13 s.
        if (def.Duration > MaxSeconds) { error = Fail("$.parts", $"the clip lasts {def.Duration:0.##} s, more than {MaxSeconds} s"); return null; }
        return def;
    }

    /// <summary>
    /// Takes the running cursor as the default start and returns null with an error at the first
    /// field that fails.
    /// </summary>
    private static SoundPart? ReadPart(JsonElement el, float cursor, string path, string file, out ContentError? error)
    {
        error = null;
        if (el.ValueKind != JsonValueKind.Object) { error = new ContentError(file, path, "expected an object"); return null; }
        Waveform wave = Waveform.Sine;
        // Defaults for fields left out. NaN marks "to" as not given, which no accepted number can
        // be. Attack and release are not checked against the length here; the envelope trims them
        // to fit.
        float from = 440, to = float.NaN, start = cursor, seconds = 0.1f, volume = 0.5f, attack = 0.005f, release = 0.03f, duty = 0.5f;
        foreach (var prop in el.EnumerateObject())
        {
            string at = $"{path}.{prop.Name}";
            // Each helper writes straight into its local through the out argument. A failed one
            // may overwrite the default, which does no harm because the part is then dropped. With
            // two spellings of one field, such as "from" and "freq", the later one wins.
            bool ok = prop.Name switch
            {
                "wave" or "noise" => TryWave(prop, out wave),
                "from" or "freq" => TryNumber(prop.Value, 1, 20000, out from),
                "to" => TryNumber(prop.Value, 1, 20000, out to),
                "at" => TryNumber(prop.Value, 0, MaxSeconds, out start),
                "seconds" => TryNumber(prop.Value, 0.001f, MaxSeconds, out seconds),
                "volume" => TryNumber(prop.Value, 0, 1, out volume),
                "attack" => TryNumber(prop.Value, 0, MaxSeconds, out attack),
                "release" => TryNumber(prop.Value, 0, MaxSeconds, out release),
                "duty" => TryNumber(prop.Value, 0.05f, 0.95f, out duty),
                _ => false,
            };
            if (!ok)
            {
                error = new ContentError(file, at, prop.Name switch
                {
                    "wave" or "noise" => "expected one of sine, square, triangle, saw, noise",
                    "from" or "freq" or "to" => "expected a frequency from 1 to 20000 Hz",
                    "volume" => "expected a number from 0 to 1",
                    "duty" => "expected a number from 0.05 to 0.95",
                    "at" or "seconds" or "attack" or "release" => $"expected seconds from 0 to {MaxSeconds}",
                    _ => "unknown field (expected wave, from, to, at, seconds, volume, attack, release, duty)",
                });
                return null;
            }
        }
        // Done after the loop, since "from" may come after "to" or be absent. Equal ends make a
        // steady tone.
        if (float.IsNaN(to)) to = from;
        return new SoundPart(wave, from, to, start, seconds, volume, attack, release, duty);
    }

    private static bool TryWave(JsonProperty prop, out Waveform wave)
    {
        // Set before the shorthand returns, so {"noise": true} yields Noise; any other value
        // there, even false, is an error.
        wave = Waveform.Noise;
        // {"noise": true} is a shorthand for a noise burst.
        if (prop.Name == "noise") return prop.Value.ValueKind == JsonValueKind.True;
        if (prop.Value.ValueKind != JsonValueKind.String) return false;
        // TryParse also accepts numbers written as text, so "9" would pass as a waveform without
        // the IsDefined check.
        return Enum.TryParse(prop.Value.GetString(), ignoreCase: true, out wave) && Enum.IsDefined(wave);
    }

    /// <summary>
    /// Both bounds are inclusive. The value is meaningful only when the answer is true.
    /// </summary>
    private static bool TryNumber(JsonElement el, float min, float max, out float value)
    {
        value = 0;
        // The kind is tested first because TryGetSingle throws on an element that is not a number;
        // a quoted "440" is therefore refused, not converted.
        if (el.ValueKind != JsonValueKind.Number || !el.TryGetSingle(out value)) return false;
        return value >= min && value <= max && float.IsFinite(value);
    }
}
