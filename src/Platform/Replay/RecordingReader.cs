using System.Globalization;
using System.IO.Compression;
using System.Text;

namespace SnackStack.Platform;

/// <summary>A recording read whole: its header, every frame's input, the scene changes it saw, and how it ended.</summary>
public sealed class Recording
{
    public required RecordingHeader Header { get; init; }
    public required IReadOnlyList<FrameInput> Frames { get; init; }

    /// <summary>The frame (counting from 1) after which each scene became active, in order.</summary>
    public required IReadOnlyList<(long Frame, string Scene)> Activations { get; init; }

    /// <summary>How the session ended ("quit", "signal", "crash", "end"), or none when the file was cut off.</summary>
    public string? EndedBy { get; init; }
}

/// <summary>
/// Reads a recording, which is outside input: every line is checked, a file that is not a recording is refused
/// with one message, and a file cut off by a crash or a kill is read up to its last whole frame.
/// </summary>
public static class RecordingReader
{
    /// <summary>Decompressed text beyond this is no recording of ours (an hour is a few MB).</summary>
    public const long MaxTextBytes = 512L * 1024 * 1024;

    public static Recording? Read(string path, out string? problem)
    {
        problem = null;
        byte[] text;
        try
        {
            text = Decompress(path, out problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"it cannot be read: {e.Message}";
            return null;
        }
        if (problem != null) return null;
        return Parse(text, out problem);
    }

    /// <summary>
    /// Every byte that decodes: the whole gzip members, then what a member cut short still gives. A file that
    /// is not gzip at all is refused.
    /// </summary>
    private static byte[] Decompress(string path, out string? problem)
    {
        problem = null;
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        Span<byte> magic = stackalloc byte[2];
        if (file.Read(magic) < 2 || magic[0] != 0x1f || magic[1] != 0x8b)
        {
            problem = "it is not a recording (not gzip)";
            return [];
        }
        file.Position = 0;
        using var gzip = new GZipStream(file, CompressionMode.Decompress);
        using var output = new MemoryStream();
        var buffer = new byte[64 * 1024];
        while (true)
        {
            int n;
            try
            {
                n = gzip.Read(buffer);
            }
            catch (InvalidDataException)
            {
                break; // the member the file was cut in: what came before it stands
            }
            catch (EndOfStreamException)
            {
                break;
            }
            if (n == 0) break;
            output.Write(buffer, 0, n);
            if (output.Length > MaxTextBytes)
            {
                problem = "it unpacks to more than a recording can hold";
                return [];
            }
        }
        return output.ToArray();
    }

    private static Recording? Parse(byte[] text, out string? problem)
    {
        problem = null;
        // Only whole lines count: whatever follows the last line break was cut off mid-line.
        int end = Array.LastIndexOf(text, (byte)'\n');
        if (end < 0)
        {
            problem = "it holds no header line";
            return null;
        }
        string all;
        try
        {
            all = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(text, 0, end);
        }
        catch (DecoderFallbackException)
        {
            problem = "it is not text";
            return null;
        }
        var lines = all.Split('\n');
        var header = RecordingHeader.Parse(lines[0], out problem);
        if (header == null) return null;

        var frames = new List<FrameInput>();
        var activations = new List<(long, string)>();
        // The writer describes its first frame as a change from nothing at all.
        FrameInput current = default;
        string? endedBy = null;
        for (int i = 1; i < lines.Length; i++)
        {
            string line = lines[i];
            if (endedBy != null) return Bad(i, "a line after the end", out problem);
            if (line.StartsWith("r ", StringComparison.Ordinal))
            {
                if (!int.TryParse(line.AsSpan(2), NumberStyles.None, CultureInfo.InvariantCulture, out int run) || run < 1 || current.Delta <= 0 ||
                    frames.Count + (long)run > CommandLimits.MaxFrames)
                    return Bad(i, "a bad count of frames", out problem);
                var same = current with { AdClosed = false };
                for (int k = 0; k < run; k++) frames.Add(same);
            }
            else if (line.StartsWith("a ", StringComparison.Ordinal))
            {
                if (line.Length > 202) return Bad(i, "a scene name too long", out problem);
                activations.Add((frames.Count, line[2..]));
            }
            else if (line.StartsWith("end ", StringComparison.Ordinal))
            {
                var parts = line.Split(' ');
                if (parts.Length != 3 || !long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out long total) || total != frames.Count)
                    return Bad(i, "an end that does not match its frames", out problem);
                endedBy = parts[2];
            }
            else
            {
                if (line.Length == 0 || line.Length > 4096 || !FrameInput.TryApply(line, current, out var next) || next.Delta <= 0)
                    return Bad(i, "a frame this game does not write", out problem);
                if (frames.Count >= CommandLimits.MaxFrames) return Bad(i, "more frames than a run may have", out problem);
                frames.Add(next);
                current = next;
            }
        }
        return new Recording { Header = header, Frames = frames, Activations = activations, EndedBy = endedBy };
    }

    private static Recording? Bad(int line, string what, out string problem)
    {
        problem = string.Create(CultureInfo.InvariantCulture, $"line {line + 1} holds {what}");
        return null;
    }
}

/// <summary>The longest run the command line allows, which a recording may not exceed either.</summary>
public static class CommandLimits
{
    public const int MaxFrames = 10_000_000;
}
