/*
 * Walks two JSON snapshots side by side, depth first, and returns a text naming the first place
 * they part, or null when they agree. FirstDifference parses the files and Compare recurses,
 * passing along the path from "$" and the type to skip.
 */
using System.Text.Json;

namespace SnackStack.Game.Tests;

/// <summary>Compares two state snapshots field by field and names the first field where they differ.</summary>
public static class SnapshotDiff
{
    /// <param name="ignoredType">A component type whose values are not compared (its place in the object still is).</param>
    public static string? FirstDifference(string fileA, string fileB, string? ignoredType = null)
    {
        using var a = JsonDocument.Parse(File.ReadAllBytes(fileA));
        using var b = JsonDocument.Parse(File.ReadAllBytes(fileB));
        return Compare(a.RootElement, b.RootElement, "$", ignoredType);
    }

    private static string? Compare(JsonElement a, JsonElement b, string path, string? ignored)
    {
        // Skipping needs the type on both sides. If only one has it, the comparison goes on and
        // reports the change, so a replaced component is still noticed.
        if (ignored != null && a.ValueKind == JsonValueKind.Object && a.TryGetProperty("type", out var type) && type.GetString() == ignored &&
            b.ValueKind == JsonValueKind.Object && b.TryGetProperty("type", out var other) && other.GetString() == ignored)
            return null;
        if (a.ValueKind != b.ValueKind) return $"{path}: {a.ValueKind} against {b.ValueKind}";
        switch (a.ValueKind)
        {
            case JsonValueKind.Object:
                var namesA = a.EnumerateObject().Select(p => p.Name).ToList();
                var namesB = b.EnumerateObject().Select(p => p.Name).ToList();
                // Names are compared in order, so {a, b} against {b, a} counts as a difference.
                // Passing this check also means that GetProperty below finds its field.
                if (!namesA.SequenceEqual(namesB)) return $"{path}: fields [{string.Join(",", namesA)}] against [{string.Join(",", namesB)}]";
                foreach (var p in a.EnumerateObject())
                    if (Compare(p.Value, b.GetProperty(p.Name), $"{path}.{p.Name}", ignored) is { } d) return d;
                return null;
            case JsonValueKind.Array:
                if (a.GetArrayLength() != b.GetArrayLength()) return $"{path}: {a.GetArrayLength()} items against {b.GetArrayLength()}";
                for (int i = 0; i < a.GetArrayLength(); i++)
                {
                    // Items are matched by index; a "path" field only makes the label readable, as
                    // in $.objects[shop] instead of $.objects[4].
                    string at = a[i].ValueKind == JsonValueKind.Object && a[i].TryGetProperty("path", out var name) ? $"{path}[{name}]" : $"{path}[{i}]";
                    if (Compare(a[i], b[i], at, ignored) is { } d) return d;
                }
                return null;
            default:
                // Raw text is stricter than value: 1 and 1.0 differ. True against false was caught
                // above, as they are separate kinds.
                return a.GetRawText() == b.GetRawText() ? null : $"{path}: {a.GetRawText()} against {b.GetRawText()}";
        }
    }
}
