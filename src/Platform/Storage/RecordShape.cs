using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json.Serialization;

namespace SnackStack.Platform;

/// <summary>
/// How the serializer sees a type of the save's plain records: an integer, a string, a list, or a record
/// of public fields and public auto-properties in the order declared. None for any other shape, or when an
/// attribute of the serializer changes what it would do: such types are left to the serializer.
/// </summary>
internal sealed class RecordShape
{
    public enum Kinds { Int, Long, Bool, String, List, Record }

    /// <summary>One member as the serializer names it, read and written through its field.</summary>
    public sealed record Member(string Name, FieldInfo Field, RecordShape Shape, bool Settable);

    private static readonly ConcurrentDictionary<Type, RecordShape?> shapes = new();
    private static readonly RecordShape IntShape = new(Kinds.Int, typeof(int)), LongShape = new(Kinds.Long, typeof(long)),
        BoolShape = new(Kinds.Bool, typeof(bool)), StringShape = new(Kinds.String, typeof(string));

    private RecordShape(Kinds kind, Type type)
    {
        Kind = kind;
        Type = type;
    }

    public Kinds Kind { get; }
    public Type Type { get; }
    public RecordShape? Element { get; private init; }
    public Member[] Members { get; private init; } = [];
    private Dictionary<string, Member> byName = new(StringComparer.Ordinal);

    /// <summary>A record made with its public constructor without arguments, as the serializer makes it; none when it has no such constructor.</summary>
    public ConstructorInfo? Constructor { get; private init; }

    /// <summary>The member of a record written under <paramref name="name"/> (names are compared exactly, as the serializer does).</summary>
    public Member? Find(string name) => byName.GetValueOrDefault(name);

    public static RecordShape? Of(Type type) => shapes.TryGetValue(type, out var s) ? s : shapes.GetOrAdd(type, Build(type, new HashSet<Type>()));

    private static RecordShape? Build(Type t, HashSet<Type> seen)
    {
        if (shapes.TryGetValue(t, out var known)) return known;
        if (t == typeof(int)) return IntShape;
        if (t == typeof(long)) return LongShape;
        if (t == typeof(bool)) return BoolShape;
        if (t == typeof(string)) return StringShape;
        if (t.IsArray && t.GetArrayRank() == 1 || t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var e = Build(t.IsArray ? t.GetElementType()! : t.GetGenericArguments()[0], seen);
            return e == null ? null : new RecordShape(Kinds.List, t) { Element = e };
        }
        if (!IsPlainRecord(t) || !seen.Add(t)) return null; // a record that holds itself is left to the serializer
        var chain = new List<Type>();
        for (var c = t; c != null && c != typeof(object); c = c.BaseType) chain.Insert(0, c);
        const BindingFlags declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // A getter that a derived type may replace is read by the serializer, not from its field.
        foreach (var c in chain)
            foreach (var p in c.GetProperties(declared))
                if (p.GetMethod is { IsPublic: true, IsVirtual: true }) return null;
        var members = new List<Member>();
        var byName = new Dictionary<string, Member>(StringComparer.Ordinal);
        foreach (var c in chain)
        {
            foreach (var field in DeclaredFields.Of(c, declared))
            {
                if (!Serialized(c, field, out var name, out bool settable)) return null;
                if (name == null) continue;
                if (byName.ContainsKey(name)) return null;
                var shape = Build(field.FieldType, seen);
                if (shape == null) return null;
                members.Add(new Member(name, field, shape, settable));
                byName[name] = members[^1];
            }
        }
        seen.Remove(t);
        var constructor = t.GetConstructor(Type.EmptyTypes);
        foreach (var c in t.GetConstructors(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (HasSerializerAttributes(c)) constructor = null; // the serializer would take that one
        return new RecordShape(Kinds.Record, t) { Members = members.ToArray(), byName = byName, Constructor = constructor };
    }

    private static bool IsPlainRecord(Type t) =>
        t.IsClass && !t.IsAbstract && t != typeof(object) && t.Namespace?.StartsWith("System", StringComparison.Ordinal) != true
        && !typeof(IEnumerable).IsAssignableFrom(t) && !HasSerializerAttributes(t);

    /// <summary>
    /// The name the serializer gives a field: its own when public, its property's when it backs a public
    /// auto-property, none for the rest; and whether reading sets it. False when an attribute of the
    /// serializer changes what it would do.
    /// </summary>
    private static bool Serialized(Type declaring, FieldInfo field, out string? name, out bool settable)
    {
        name = null;
        settable = false;
        if (HasSerializerAttributes(field)) return false;
        const string suffix = ">k__BackingField";
        if (!field.Name.StartsWith('<') || !field.Name.EndsWith(suffix, StringComparison.Ordinal))
        {
            if (!field.IsPublic) return true;
            name = field.Name;
            settable = !field.IsInitOnly;
            return true;
        }
        var property = declaring.GetProperty(field.Name[1..^suffix.Length], BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
        if (property == null) return true;
        if (HasSerializerAttributes(property)) return false;
        if (property.GetMethod is not { IsPublic: true }) return true;
        name = property.Name;
        settable = property.SetMethod is { IsPublic: true };
        return true;
    }

    private static bool HasSerializerAttributes(MemberInfo m) => m.IsDefined(typeof(JsonAttribute), inherit: false);
}
