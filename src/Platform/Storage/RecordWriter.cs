using System.Buffers;
using System.Collections;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace SnackStack.Platform;

/// <summary>
/// Writes the plain records of the save straight to JSON, with exactly the text the serializer gives
/// them. The serializer's first use costs tens of milliseconds of setting itself up, in the middle of
/// play where the game saves its first list; this costs next to nothing. A type of another shape answers
/// false and is left to the serializer.
/// </summary>
internal static class RecordWriter
{
    private const int MaxDepth = 64;
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    [ThreadStatic] private static ArrayBufferWriter<byte>? buffer;
    [ThreadStatic] private static Utf8JsonWriter? writer;

    public static bool TryWrite(Type type, object? value, out string text)
    {
        text = "";
        var shape = RecordShape.Of(type);
        if (shape == null) return false;
        var b = buffer ??= new ArrayBufferWriter<byte>(1024);
        b.ResetWrittenCount();
        var w = writer ??= new Utf8JsonWriter(b, WriterOptions);
        w.Reset(b);
        if (!Write(w, shape, value, 0)) return false;
        w.Flush();
        text = Encoding.UTF8.GetString(b.WrittenSpan);
        return true;
    }

    private static bool Write(Utf8JsonWriter w, RecordShape shape, object? value, int depth)
    {
        if (value == null) { w.WriteNullValue(); return true; }
        if (depth > MaxDepth) return false; // deeper than the serializer goes: let it say so
        switch (shape.Kind)
        {
            case RecordShape.Kinds.Int: w.WriteNumberValue((int)value); return true;
            case RecordShape.Kinds.Long: w.WriteNumberValue((long)value); return true;
            case RecordShape.Kinds.Bool: w.WriteBooleanValue((bool)value); return true;
            case RecordShape.Kinds.String: w.WriteStringValue((string)value); return true;
            case RecordShape.Kinds.List:
                w.WriteStartArray();
                foreach (var item in (IList)value)
                    if (!Write(w, shape.Element!, item, depth + 1)) return false;
                w.WriteEndArray();
                return true;
            default:
                w.WriteStartObject();
                foreach (var m in shape.Members)
                {
                    w.WritePropertyName(m.Name);
                    if (!Write(w, m.Shape, m.Field.GetValue(value), depth + 1)) return false;
                }
                w.WriteEndObject();
                return true;
        }
    }
}
