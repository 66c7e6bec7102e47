using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace SnackStack.Platform;

/// <summary>
/// JSON text of plain records, as the save stores its lists: public fields and auto-properties, in the
/// order they are declared (a base type's before its own), no spaces, e.g. {"Count":3,"DropName":"juice"}.
/// Computed properties are not written. Reading text that does not fit answers false. Records of the
/// save's plain shapes are written and read without the serializer (see <see cref="RecordWriter"/>), to
/// the same text; the serializer takes every other type.
/// </summary>
public static class JsonRecord
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { InDeclarationOrder } },
    };

    public static string Write<T>(T value) =>
        RecordWriter.TryWrite(typeof(T), value, out var text) ? text : JsonSerializer.Serialize(value, Options);

    public static bool TryRead<T>(string? text, [MaybeNullWhen(false)] out T value)
    {
        value = default;
        if (string.IsNullOrEmpty(text)) return false;
        try
        {
            value = ReadShape<T>.Ours ? (T?)RecordReader.Read(typeof(T), text) : JsonSerializer.Deserialize<T>(text, Options);
            return value != null;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            value = default;
            return false;
        }
    }

    private static class ReadShape<T>
    {
        public static readonly bool Ours = RecordReader.Reads(typeof(T));
    }

    // The serializer lists properties before fields and gives no order guarantee; the field table of a
    // type, which also holds the backing fields of auto-properties, is in declaration order.
    private static void InDeclarationOrder(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        var order = DeclarationOrder(info.Type);
        for (int i = info.Properties.Count - 1; i >= 0; i--)
        {
            var property = info.Properties[i];
            var member = property.AttributeProvider as MemberInfo;
            if (member == null || !order.TryGetValue(member.Name, out int rank))
                info.Properties.RemoveAt(i); // computed: nothing stored behind it
            else
                property.Order = rank;
        }
    }

    private static Dictionary<string, int> DeclarationOrder(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType) chain.Insert(0, t);
        var order = new Dictionary<string, int>();
        const BindingFlags declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var t in chain)
        {
            foreach (var field in DeclaredFields.Of(t, declared))
            {
                string name = BackedPropertyName(field.Name) ?? field.Name;
                order.TryAdd(name, order.Count);
            }
        }
        return order;
    }

    private static string? BackedPropertyName(string fieldName)
    {
        const string suffix = ">k__BackingField";
        return fieldName.StartsWith('<') && fieldName.EndsWith(suffix, StringComparison.Ordinal)
            ? fieldName[1..^suffix.Length]
            : null;
    }
}
