using System.Collections;
using System.Text.Json;

namespace SnackStack.Platform;

/// <summary>
/// Reads the plain records of the save from JSON as the serializer would, for the same reason as
/// <see cref="RecordWriter"/>: names match exactly, unknown members are skipped, members left out keep
/// what the record's constructor gave them, and text that does not fit fails. A type of another shape
/// (or a record without a constructor that takes nothing) answers false and is left to the serializer.
/// </summary>
internal static class RecordReader
{
    /// <summary>Whether this reader reads <paramref name="type"/>; when it does, <see cref="Read"/> answers.</summary>
    public static bool Reads(Type type) => RecordShape.Of(type) is { } shape && Readable(shape, 0);

    /// <summary>The value of <paramref name="text"/>, or a <see cref="JsonException"/> when it does not fit the type.</summary>
    public static object? Read(Type type, string text)
    {
        var reader = new Utf8JsonReader(System.Text.Encoding.UTF8.GetBytes(text));
        if (!reader.Read()) throw new JsonException("no value");
        var value = Read(ref reader, RecordShape.Of(type)!);
        if (reader.Read()) throw new JsonException("more than one value");
        return value;
    }

    private static bool Readable(RecordShape shape, int depth)
    {
        if (depth > 64) return false;
        return shape.Kind switch
        {
            RecordShape.Kinds.List => Readable(shape.Element!, depth + 1),
            RecordShape.Kinds.Record => shape.Constructor != null && AllReadable(shape.Members, depth + 1),
            _ => true,
        };
    }

    private static bool AllReadable(RecordShape.Member[] members, int depth)
    {
        foreach (var m in members)
            if (!Readable(m.Shape, depth)) return false;
        return true;
    }

    private static object? Read(ref Utf8JsonReader r, RecordShape shape)
    {
        switch (shape.Kind)
        {
            case RecordShape.Kinds.Int:
                return r.TokenType == JsonTokenType.Number && r.TryGetInt32(out int i) ? i : throw Unfit(shape);
            case RecordShape.Kinds.Long:
                return r.TokenType == JsonTokenType.Number && r.TryGetInt64(out long l) ? l : throw Unfit(shape);
            case RecordShape.Kinds.Bool:
                return r.TokenType switch { JsonTokenType.True => true, JsonTokenType.False => false, _ => throw Unfit(shape) };
            case RecordShape.Kinds.String:
                return r.TokenType switch { JsonTokenType.String => r.GetString(), JsonTokenType.Null => null, _ => throw Unfit(shape) };
        }
        if (r.TokenType == JsonTokenType.Null) return null;
        if (shape.Kind == RecordShape.Kinds.List)
        {
            if (r.TokenType != JsonTokenType.StartArray) throw Unfit(shape);
            var items = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(shape.Element!.Type))!;
            while (r.Read() && r.TokenType != JsonTokenType.EndArray) items.Add(Read(ref r, shape.Element));
            if (!shape.Type.IsArray) return items;
            var array = Array.CreateInstance(shape.Element.Type, items.Count);
            items.CopyTo(array, 0);
            return array;
        }
        if (r.TokenType != JsonTokenType.StartObject) throw Unfit(shape);
        var record = Activator.CreateInstance(shape.Type)!;
        while (r.Read() && r.TokenType != JsonTokenType.EndObject)
        {
            var member = shape.Find(r.GetString()!);
            r.Read();
            if (member is not { Settable: true }) { r.Skip(); continue; }
            member.Field.SetValue(record, Read(ref r, member.Shape));
        }
        return record;
    }

    private static JsonException Unfit(RecordShape shape) => new($"not a {shape.Type.Name}");
}
