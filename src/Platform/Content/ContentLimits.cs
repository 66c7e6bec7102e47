using System.Text.Json;
using System.Text.Unicode;

namespace SnackStack.Platform;

/// <summary>
/// How large content may be. The biggest list the game's own content holds has a few hundred entries; a list of
/// a hundred thousand is a broken or hostile file, and building it would take a gigabyte before anything showed.
/// </summary>
internal static class ContentLimits
{
    public const int MaxArrayLength = 10_000;
    public const long MaxFileBytes = 16 * 1024 * 1024;

    /// <summary>The JSON path of the first array with more than <see cref="MaxArrayLength"/> elements, or none.</summary>
    public static string? FirstOverlongArray(JsonElement root)
    {
        return Walk(root, "$");

        static string? Walk(JsonElement e, string path)
        {
            switch (e.ValueKind)
            {
                case JsonValueKind.Array:
                    if (e.GetArrayLength() > MaxArrayLength) return path;
                    int i = 0;
                    foreach (var item in e.EnumerateArray())
                    {
                        if (item.ValueKind is JsonValueKind.Array or JsonValueKind.Object && Walk(item, $"{path}[{i}]") is { } inner) return inner;
                        i++;
                    }
                    return null;
                case JsonValueKind.Object:
                    foreach (var member in e.EnumerateObject())
                        if (member.Value.ValueKind is JsonValueKind.Array or JsonValueKind.Object && Walk(member.Value, $"{path}.{member.Name}") is { } inner) return inner;
                    return null;
                default:
                    return null;
            }
        }
    }

    /// <summary>The line (from 1) where the first byte sequence that is not UTF-8 stands.</summary>
    public static int LineOfInvalidUtf8(ReadOnlySpan<byte> bytes)
    {
        int valid = 0;
        Span<char> chars = stackalloc char[256];
        while (valid < bytes.Length)
        {
            var status = Utf8.ToUtf16(bytes[valid..], chars, out int read, out _, replaceInvalidSequences: false);
            valid += read;
            if (status == System.Buffers.OperationStatus.InvalidData || read == 0) break;
        }
        return bytes[..valid].Count((byte)'\n') + 1;
    }
}
