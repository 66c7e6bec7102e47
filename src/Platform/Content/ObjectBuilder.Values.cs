/*
 * Turns JSON values into plans, and later turns the "#path" texts in them into objects.
 * CompileMembers calls Compile or CompileListeners for each setting; both check the value
 * completely but only record references and listeners, since the objects they name may not exist
 * yet. ResolveDeferred then runs ResolveReference and Bind, which search Roots through FindObject.
 * So Roots must be filled before ResolveDeferred is called. Bad input throws a ContentException
 * with the file and JSON path.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace SnackStack.Platform;

/// <summary>Checking and converting values, and resolving references and listeners by their paths.</summary>
internal sealed partial class ObjectBuilder
{
    // ---- values ----

    private ValuePlan Compile(Type t, JsonElement v, string path, bool canDefer)
    {
        // Only a nullable value type accepts null here; anything else is checked as the underlying
        // type, so an int? follows the rules of int.
        var nullable = Nullable.GetUnderlyingType(t);
        if (nullable != null)
            return v.ValueKind == JsonValueKind.Null ? ConstantValue.Null : Compile(nullable, v, path, canDefer);

        // A fraction or a number out of range fails as well: 2.5 is refused, and 3000000000 is
        // refused here but accepted for a long.
        if (t == typeof(int)) return new ConstantValue(v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : throw Fail(path, $"expected an integer, found {Describe(v)}"));
        if (t == typeof(long)) return new ConstantValue(v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var l) ? l : throw Fail(path, $"expected an integer, found {Describe(v)}"));
        if (t == typeof(float)) return new ConstantValue(Single(v, path));
        if (t == typeof(double)) return new ConstantValue(v.ValueKind == JsonValueKind.Number && double.IsFinite(v.GetDouble()) ? v.GetDouble()
            : throw Fail(path, v.ValueKind == JsonValueKind.Number ? $"{v.GetRawText()} is too large a number" : $"expected a number, found {Describe(v)}"));
        if (t == typeof(bool)) return new ConstantValue(v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw Fail(path, $"expected true or false, found {Describe(v)}"));
        if (t == typeof(string)) return v.ValueKind == JsonValueKind.Null ? ConstantValue.Null : new ConstantValue(String(v, path));
        if (t.IsEnum)
        {
            var s = String(v, path);
            // TryParse also accepts digits, so "7" would parse for an enum with no such value;
            // IsDefined turns that into an error. Names must match in case.
            return Enum.TryParse(t, s, ignoreCase: false, out var ev) && Enum.IsDefined(t, ev!)
                ? new ConstantValue(ev) : throw Fail(path, $"'{s}' is not one of {string.Join(", ", Enum.GetNames(t))}");
        }
        if (t == typeof(Vector2)) { var f = Floats(v, path, 2); return new ConstantValue(new Vector2(f[0], f[1])); }
        if (t == typeof(Vector3)) { var f = Floats(v, path, 3); return new ConstantValue(new Vector3(f[0], f[1], f[2])); }
        // A rotation is written as three angles for FromEuler, not as the four parts of a
        // quaternion.
        if (t == typeof(Quaternion)) { var f = Floats(v, path, 3); return new ConstantValue(MathUtil.FromEuler(f[0], f[1], f[2])); }
        if (t == typeof(Color))
        {
            var s = String(v, path);
            return Color.TryParseHex(s, out var c) ? new ConstantValue(c) : throw Fail(path, $"'{s}' is not a colour like \"#ffcc88\"");
        }

        // Must come before the branches below, which expect a string, array or object: null clears
        // a reference, asset or list. A struct gets no such pass and fails at RequireObject.
        if (v.ValueKind == JsonValueKind.Null && !t.IsValueType) return ConstantValue.Null;

        // A value read from a string (a sprite) names something; nothing changes it, so copies share it.
        if (v.ValueKind == JsonValueKind.String && library.TryParseStringValue(t, v.GetString()!, out var custom, out var err))
            return err == null ? new ConstantValue(custom) : throw Fail(path, err);
        if (typeof(DataAsset).IsAssignableFrom(t)) return new ConstantValue(AssetRef(t, v, path));
        if (t == typeof(Template))
        {
            var s = String(v, path);
            if (!s.StartsWith('$')) throw Fail(path, $"a template is written \"$name\", found \"{s}\"");
            // Loaded without contained, so a template may name itself or one still loading;
            // LoadTemplate then hands back the entry it has already registered.
            return new ConstantValue(library.LoadTemplate(s[1..], file, path));
        }
        // An interface can be met by a data asset or by a component, so the first character
        // decides: '@' loads an asset now, '#' waits for the objects.
        if (t == typeof(GameObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t) || t.IsInterface)
        {
            var s = String(v, path);
            if (t.IsInterface && s.StartsWith('@')) return new ConstantValue(AssetRef(t, v, path));
            if (!s.StartsWith('#')) throw Fail(path, $"a reference to an object is written \"#path\", found \"{s}\"");
            // Constant passes false because it reads the value at once and has no later step in
            // which to fill in a reference.
            if (!canDefer) throw Fail(path, "a reference cannot be written here");
            return new ReferenceValue(t, s, path);
        }
        if (t.IsArray) return CompileList(t.GetElementType()!, v, path, asArray: true);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            return CompileList(t.GetGenericArguments()[0], v, path, asArray: false);
        // A class needs a public parameterless constructor; a struct is let through without
        // declaring one.
        if ((t.IsClass || t.IsValueType) && !t.IsPrimitive && t.GetConstructor(Type.EmptyTypes) != null || t.IsValueType)
        {
            RequireObject(v, file, path);
            // Judged from the type alone, so such a struct is refused even when the JSON leaves
            // its reference members out.
            if (t.IsValueType && HasReferenceMembers(t)) throw Fail(path, $"{t.Name} cannot hold object references");
            return new RecordValue(t, CompileMembers(t, v, path));
        }
        throw Fail(path, $"values of type {t.Name} cannot be written in scene data");
    }

    private static bool HasReferenceMembers(Type t) =>
        SettableMember.Of(t).Values.Any(m => m.Type == typeof(GameObject) || m.Type == typeof(Transform) || typeof(Component).IsAssignableFrom(m.Type));

    private object AssetRef(Type t, JsonElement v, string path)
    {
        var s = String(v, path);
        if (!s.StartsWith('@')) throw Fail(path, $"a data asset is written \"@folder/name\", found \"{s}\"");
        var asset = library.LoadAsset(s[1..], file, path);
        return t.IsInstanceOfType(asset) ? asset : throw Fail(path, $"'{s}' is a {asset.GetType().Name}, not a {t.Name}");
    }

    /// <summary>
    /// An empty array gives a list plan with no items. Each element is compiled by the full rules,
    /// so lists of records, references or further lists work, and an error names its index, as in
    /// "$.items[2]".
    /// </summary>
    private ListValue CompileList(Type elem, JsonElement v, string path, bool asArray)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Fail(path, $"expected an array, found {Describe(v)}");
        var items = new ValuePlan[v.GetArrayLength()];
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            items[i] = Compile(elem, item, $"{path}[{i}]", canDefer: true);
            i++;
        }
        return new ListValue(elem, asArray, items);
    }

    // 1e400 reads as infinity: a number too large for the game is a mistake, not a value.
    private float Single(JsonElement v, string path) =>
        v.ValueKind == JsonValueKind.Number && float.IsFinite(v.GetSingle()) ? v.GetSingle()
            : throw Fail(path, v.ValueKind == JsonValueKind.Number ? $"{v.GetRawText()} is too large a number" : $"expected a number, found {Describe(v)}");

    /// <summary>
    /// Null is refused here; a setting of type string has its null handled in Compile before this
    /// is called.
    /// </summary>
    private string String(JsonElement v, string path) =>
        v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Fail(path, $"expected a string, found {Describe(v)}");

    /// <summary>
    /// The length must match exactly: [1, 2] for a Vector3 fails at the array's path, while a bad
    /// second number fails at "[1]".
    /// </summary>
    private float[] Floats(JsonElement v, string path, int n)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != n)
            throw Fail(path, $"expected an array of {n} numbers, found {Describe(v)}");
        var f = new float[n];
        int i = 0;
        foreach (var x in v.EnumerateArray())
        {
            f[i] = Single(x, $"{path}[{i}]");
            i++;
        }
        return f;
    }

    // ---- references ----

    private object ResolveReference(Type t, string text, string path)
    {
        // When the text ends in a component type, that component is the answer and must fit t.
        // Otherwise t picks what to take from the object: itself, its Transform, or its component
        // of that type.
        var (go, explicitType) = FindObject(text, path);
        if (explicitType != null)
        {
            var c = go.GetComponent(explicitType) ?? throw Fail(path, $"'{text}': the object has no {explicitType.Name}");
            return t.IsInstanceOfType(c) ? c : throw Fail(path, $"'{text}' is a {c.GetType().Name}, not a {t.Name}");
        }
        if (t == typeof(GameObject)) return go;
        if (t == typeof(Transform)) return go.Transform;
        return go.GetComponent(t) ?? throw Fail(path, $"'{text}' has no {t.Name}");
    }

    /// <summary>
    /// Walks "#Shop/Counter/Door" from the root named Shop to its child Counter, then looks for a
    /// child Door, and only if there is none tries Door as a component type. A child therefore
    /// hides a component type of the same name. Repeated slashes are ignored, and "#" alone is an
    /// error.
    /// </summary>
    private (GameObject go, Type? component) FindObject(string text, string path)
    {
        var parts = text[1..].Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) throw Fail(path, "an empty reference");
        // With two roots of the same name the first one added wins. This part is matched against
        // root names only, not component types.
        GameObject? cur = Roots.FirstOrDefault(r => r.Name == parts[0]);
        if (cur == null) throw Fail(path, $"'{text}': no object named '{parts[0]}' at the top of this file");
        for (int i = 1; i < parts.Length; i++)
        {
            var next = cur.Transform.Find(parts[i]);
            if (next != null) { cur = next.GameObject; continue; }
            // A component type is accepted only as the last part, since nothing can be looked up
            // beneath it.
            if (i == parts.Length - 1 && library.Types.Find(parts[i]) is { } ct && typeof(Component).IsAssignableFrom(ct))
                return (cur, ct);
            throw Fail(path, $"'{text}': '{cur.Name}' has no child '{parts[i]}'");
        }
        return (cur, null);
    }

    // ---- bindable events ----

    private static bool IsEvent(Type t) => t == typeof(SceneEvent) || t.IsGenericType && t.GetGenericTypeDefinition() == typeof(SceneEvent<>);

    /// <summary>
    /// Checks the shape of each entry only; whether the target and method exist is found out in
    /// Bind. For a SceneEvent&lt;T&gt;, arg is T; for a plain SceneEvent it is null, which limits
    /// listeners to methods without parameters.
    /// </summary>
    private List<BindPlan> CompileListeners(Type evType, JsonElement v, string path)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Fail(path, "expected an array of { \"target\": \"#path/Type\", \"method\": \"Name\" }");
        var arg = evType.IsGenericType ? evType.GetGenericArguments()[0] : null;
        var listeners = new List<BindPlan>();
        int i = 0;
        foreach (var entry in v.EnumerateArray())
        {
            string epath = $"{path}[{i++}]";
            RequireObject(entry, file, epath);
            CheckKeys(entry, file, epath, "target", "method");
            if (!entry.TryGetProperty("target", out var targetEl)) throw Fail(epath, "a listener needs a \"target\"");
            if (!entry.TryGetProperty("method", out var methodEl)) throw Fail(epath, "a listener needs a \"method\"");
            string target = String(targetEl, $"{epath}.target"), method = String(methodEl, $"{epath}.method");
            if (!target.StartsWith('#')) throw Fail($"{epath}.target", "a listener's target is written \"#path/Type\"");
            listeners.Add(new BindPlan(arg, target, method, epath));
        }
        return listeners;
    }

    /// <summary>
    /// Without a type in the target, the object's components are tried in order and the first with
    /// a fitting method is bound, so reordering components can change which one is called.
    /// </summary>
    private void Bind(object ev, BindPlan listener)
    {
        var (go, explicitType) = FindObject(listener.Target, $"{listener.Path}.target");
        var candidates = explicitType != null ? go.Components.Where(explicitType.IsInstanceOfType) : go.Components;
        foreach (var c in candidates)
        {
            var m = FindMethod(c.GetType(), listener.Method, listener.Argument);
            if (m == null) continue;
            listener.AddListener(ev, c, m);
            // Kept on the listener's plan so that a template's copies can find the same component
            // and method; Locate gives null when this builder keeps no plans.
            listener.Found = Locate(c);
            listener.FoundMethod = m;
            return;
        }
        throw Fail($"{listener.Path}.method", $"'{listener.Target}' has no public method '{listener.Method}' that this event can call");
    }

    /// <summary>
    /// Accepts a public void method with no parameters, or with one that can take the event's
    /// argument, such as a base class of it. Among fitting overloads, the first that reflection
    /// lists is used, so overloads of a listener method are best avoided.
    /// </summary>
    private static MethodInfo? FindMethod(Type t, string name, Type? arg)
    {
        foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != name || m.ReturnType != typeof(void) && m.ReturnType != typeof(bool)) continue;
            var ps = m.GetParameters();
            if (m.ReturnType != typeof(void)) continue;
            if (ps.Length == 0) return m;
            if (ps.Length == 1 && arg != null && ps[0].ParameterType.IsAssignableFrom(arg)) return m;
        }
        return null;
    }
}
