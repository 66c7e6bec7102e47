using System.Text.Json;

namespace SnackStack.Attack;

/// <summary>One look at prefs.json: its bytes and the time it was written, taken from one open file so they belong together.</summary>
public sealed record SaveSnapshot(byte[] Bytes, DateTime WrittenUtc)
{
    public bool SameAs(SaveSnapshot other) => WrittenUtc == other.WrittenUtc && Bytes.AsSpan().SequenceEqual(other.Bytes);
}

public static class SaveFile
{
    public const string Name = "prefs.json";

    /// <summary>The save as it stands, or none when there is none (or it is being replaced this instant).</summary>
    public static SaveSnapshot? Look(string dataDir)
    {
        try
        {
            using var handle = File.OpenHandle(Path.Combine(dataDir, Name), FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            long length = RandomAccess.GetLength(handle);
            var bytes = new byte[length];
            int read = 0;
            while (read < length)
            {
                int n = RandomAccess.Read(handle, bytes.AsSpan(read), read);
                if (n == 0) break;
                read += n;
            }
            return new SaveSnapshot(bytes[..read], File.GetLastWriteTimeUtc(handle));
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Why these bytes are not a whole save (an object of integers and strings), or none when they are.</summary>
    public static string? Problem(byte[] bytes)
    {
        // The game reads a save that starts with a byte-order mark (an editor may add one), so the attack does too.
        if (bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return "not a JSON object";
            foreach (var p in doc.RootElement.EnumerateObject())
                if (p.Value.ValueKind != JsonValueKind.String && !(p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out _)))
                    return $"\"{p.Name}\" is neither an integer nor a string";
            return null;
        }
        catch (JsonException e)
        {
            return $"does not parse: {e.Message}";
        }
    }

    public static int IntOr(byte[] bytes, string key, int fallback)
    {
        if (bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        using var doc = JsonDocument.Parse(bytes);
        return doc.RootElement.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : fallback;
    }

    /// <summary>The save of a folder after a run: none when it is whole, else what is wrong.</summary>
    public static string? CheckAfterRun(string dataDir)
    {
        string path = Path.Combine(dataDir, Name);
        if (Directory.Exists(path)) return "prefs.json is a folder after the run";
        if (!File.Exists(path)) return null; // a run that changed nothing need not write
        var look = Look(dataDir);
        return look == null ? "prefs.json cannot be read after the run" : Problem(look.Bytes);
    }
}
