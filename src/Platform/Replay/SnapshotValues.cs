/*
 * Turns values read from components by reflection into JSON on a caller's Utf8JsonWriter.
 * StateSnapshot uses Shown to choose which properties to list, then calls WriteMember for settings
 * and state, and the vector and quaternion writers for an object's placement. WriteMember hands
 * the value to WriteValue, which writes simple values and references to game objects directly and
 * recurses through dictionaries, lists, tuples and records, one depth level at a time. The class
 * keeps no state of its own, but the writer's position matters: the methods that take a name need
 * a JSON object open.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace SnackStack.Platform;

/// <summary>
/// How one value reads in a state snapshot: numbers exactly (shortest text that reads back the same float),
/// vectors as arrays, objects and components by their path, assets by theirs, lists as arrays and small
/// records as objects of their public members. What could not be read is left out rather than guessed.
/// </summary>
internal static class SnapshotValues
{
    /// <summary>
    /// Nesting starts at 0 in WriteMember and grows by one per container. This limit is also what
    /// ends the recursion when a record's property leads back to the record itself or to another of
    /// its own kind.
    /// </summary>
    private const int MaxDepth = 3;
    /// <summary>
    /// Applies to each dictionary or list separately; entries past the first 1000 are dropped
    /// without a mark in the output.
    /// </summary>
    private const int MaxItems = 1000;

    /// <summary>Whether a property of this type belongs in a snapshot: events, the world and services do not.</summary>
    public static bool Shown(Type type) =>
        !typeof(Delegate).IsAssignableFrom(type) && type != typeof(World) && !typeof(WorldSystem).IsAssignableFrom(type) &&
        type != typeof(Injector) && type != typeof(ILog) && !type.IsPointer && !type.IsByRefLike &&
        type.Namespace?.StartsWith("System.Reflection", StringComparison.Ordinal) != true;

    /// <summary>
    /// Reads the value before the name is written, so a getter that throws leaves no property name
    /// without a value, which would break the JSON. Only the read is guarded: an exception raised
    /// while writing the value, say by a list that fails as it is enumerated, reaches the caller.
    /// </summary>
    public static void WriteMember(Utf8JsonWriter w, string name, Func<object?> read)
    {
        object? value;
        try
        {
            value = read();
        }
        catch (Exception)
        {
            // A property that cannot answer now (an object not yet in a world) has nothing to show.
            return;
        }
        w.WritePropertyName(name);
        WriteValue(w, value, 0);
    }

    public static void WriteVector(Utf8JsonWriter w, string name, Vector3 v)
    {
        w.WriteStartArray(name);
        Number(w, v.X); Number(w, v.Y); Number(w, v.Z);
        w.WriteEndArray();
    }

    public static void WriteQuaternion(Utf8JsonWriter w, string name, Quaternion q)
    {
        w.WriteStartArray(name);
        Number(w, q.X); Number(w, q.Y); Number(w, q.Z); Number(w, q.W);
        w.WriteEndArray();
    }

    /// <summary>
    /// JSON has no NaN or infinity and WriteNumberValue throws on them, so they go out as strings
    /// such as "NaN".
    /// </summary>
    private static void Number(Utf8JsonWriter w, double d)
    {
        if (double.IsFinite(d)) w.WriteNumberValue(d);
        else w.WriteStringValue(d.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Kept apart from the double overload because widening changes the text: 0.1f would come out
    /// as 0.10000000149011612 instead of 0.1.
    /// </summary>
    private static void Number(Utf8JsonWriter w, float f)
    {
        if (float.IsFinite(f)) w.WriteNumberValue(f);
        else w.WriteStringValue(f.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private static void WriteValue(Utf8JsonWriter w, object? value, int depth)
    {
        // These cases come before the depth check and the container checks, so such values are
        // written in full at any depth. String has to be caught here, since it is also IEnumerable
        // and would otherwise become an array of characters.
        switch (value)
        {
            case null: w.WriteNullValue(); return;
            case bool b: w.WriteBooleanValue(b); return;
            case string s: w.WriteStringValue(s); return;
            case float f: Number(w, f); return;
            case double d: Number(w, d); return;
            // Every type in this case fits in a long; ulong has its own case because its upper
            // half would overflow the conversion.
            case int or long or short or byte or sbyte or ushort or uint:
                w.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture)); return;
            case ulong ul: w.WriteNumberValue(ul); return;
            case decimal m: w.WriteNumberValue(m); return;
            case Enum e: w.WriteStringValue(e.ToString()); return;
            case Vector2 v2: w.WriteStartArray(); Number(w, v2.X); Number(w, v2.Y); w.WriteEndArray(); return;
            case Vector3 v3: w.WriteStartArray(); Number(w, v3.X); Number(w, v3.Y); Number(w, v3.Z); w.WriteEndArray(); return;
            case Vector4 v4: w.WriteStartArray(); Number(w, v4.X); Number(w, v4.Y); Number(w, v4.Z); Number(w, v4.W); w.WriteEndArray(); return;
            case Quaternion q: w.WriteStartArray(); Number(w, q.X); Number(w, q.Y); Number(w, q.Z); Number(w, q.W); w.WriteEndArray(); return;
            case Matrix4x4 m:
                w.WriteStartArray();
                // Sixteen numbers in one flat array, row by row.
                for (int r = 0; r < 4; r++) for (int c = 0; c < 4; c++) Number(w, m[r, c]);
                w.WriteEndArray();
                return;
            case GameObject go: w.WriteStringValue(PathOf(go)); return;
            case Transform t: w.WriteStringValue(PathOf(t.GameObject)); return;
            // A component adds "#" and its type name to its object's path, as in
            // "Shop/Counter#Till"; one not attached to an object has only the type name.
            case Component c: w.WriteStringValue(c.GameObject == null ? c.GetType().Name : $"{PathOf(c.GameObject)}#{c.GetType().Name}"); return;
            case DataAsset asset: w.WriteStringValue(asset.AssetPath); return;
            case Template template: w.WriteStringValue(template.Name); return;
            case Type type: w.WriteStringValue(type.Name); return;
            case Delegate: w.WriteNullValue(); return;
        }
        // With a limit of 3, a list inside a list inside a list still shows its numbers, while a
        // fourth list inside those is written as just its type name.
        if (depth >= MaxDepth)
        {
            w.WriteStringValue(value.GetType().Name);
            return;
        }
        // Tested before IEnumerable, which a dictionary also implements; the other way round it
        // would become an array of entries instead of an object with keys.
        if (value is IDictionary dict)
        {
            w.WriteStartObject();
            int n = 0;
            foreach (DictionaryEntry entry in dict)
            {
                if (n++ >= MaxItems) break;
                w.WritePropertyName(KeyText(entry.Key));
                WriteValue(w, entry.Value, depth + 1);
            }
            w.WriteEndObject();
            return;
        }
        if (value is IEnumerable list)
        {
            w.WriteStartArray();
            int n = 0;
            foreach (var item in list)
            {
                if (n++ >= MaxItems) break;
                WriteValue(w, item, depth + 1);
            }
            w.WriteEndArray();
            return;
        }
        // Must precede WriteRecord, which would look for the tuple's members by reflection.
        if (value is ITuple tuple)
        {
            WriteTuple(w, tuple, depth);
            return;
        }
        WriteRecord(w, value, depth);
    }

    /// <summary>A pair or triple of values, as "Item1", "Item2"...: read through the tuple itself, which the
    /// natively compiled game can do without the tuple's fields being kept for reflection.</summary>
    private static void WriteTuple(Utf8JsonWriter w, ITuple tuple, int depth)
    {
        w.WriteStartObject();
        for (int i = 0; i < tuple.Length; i++)
        {
            w.WritePropertyName("Item" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            WriteValue(w, tuple[i], depth + 1);
        }
        w.WriteEndObject();
    }

    /// <summary>A value of the game's own (an item and its count, a colour): its public members, by name.</summary>
    private static void WriteRecord(Utf8JsonWriter w, object value, int depth)
    {
        var type = value.GetType();
        w.WriteStartObject();
        // Reflection promises no order for members, so they are sorted by ordinal name to keep
        // equal states equal in text. Properties come first, then fields, each group sorted on its
        // own.
        foreach (var p in type.GetProperties(BindingFlags.Instance | BindingFlags.Public).OrderBy(p => p.Name, StringComparer.Ordinal))
        {
            // Indexers need an argument and cannot be read here, and a property can be public
            // through its setter alone, so the getter is checked separately.
            if (p.GetIndexParameters().Length > 0 || p.GetMethod is not { IsPublic: true } || !Shown(p.PropertyType)) continue;
            if (p.Name == "EqualityContract") continue;
            object? member;
            // The name is written only after the read succeeds, as in WriteMember, so a throwing
            // getter drops just that member.
            try { member = p.GetValue(value); }
            catch (Exception) { continue; }
            w.WritePropertyName(p.Name);
            WriteValue(w, member, depth + 1);
        }
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public).OrderBy(f => f.Name, StringComparer.Ordinal))
        {
            if (!Shown(f.FieldType)) continue;
            w.WritePropertyName(f.Name);
            WriteValue(w, f.GetValue(value), depth + 1);
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// JSON keys must be strings, so objects use the same path text as WriteValue gives them, and
    /// numbers are formatted with the invariant culture to read the same on every machine.
    /// </summary>
    private static string KeyText(object key) => key switch
    {
        DataAsset a => a.AssetPath,
        GameObject go => PathOf(go),
        Component c => c.GameObject == null ? c.GetType().Name : $"{PathOf(c.GameObject)}#{c.GetType().Name}",
        IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        _ => key.ToString() ?? "",
    };

    /// <summary>The path of an object as its own entry in the snapshot names it.</summary>
    public static string PathOf(GameObject go)
    {
        // Climbs from the object to its root, collecting one name per level, so the parts are
        // gathered leaf first and reversed before joining.
        var parts = new List<string>();
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            // A root has no parent, so its siblings are the scene's roots. A root outside any
            // scene has no sibling list and gets its plain name without an index.
            var siblings = t.Parent != null ? t.Parent.Children : t.GameObject.Scene?.Roots.Select(r => r.Transform).ToList();
            int n = 0;
            if (siblings != null)
                foreach (var s in siblings)
                {
                    if (ReferenceEquals(s, t)) break;
                    // Counts living siblings of the same name that come earlier, so three called
                    // Cup become Cup, Cup[1] and Cup[2]. StateSnapshot.WriteChildren numbers
                    // objects by the same rule while walking down; change both together, or
                    // references will stop matching the "path" entries.
                    if (s.GameObject.IsAlive && s.GameObject.Name == t.GameObject.Name) n++;
                }
            parts.Add(n == 0 ? t.GameObject.Name : $"{t.GameObject.Name}[{n}]");
        }
        parts.Reverse();
        return string.Join('/', parts);
    }
}
