using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace SnackStack.Platform;

/// <summary>
/// Builds the objects of one file (a scene or a template) from JSON, fills settings, and resolves
/// "#path" references and bindable events once every object of the file exists.
/// </summary>
internal sealed class ObjectBuilder
{
    private static readonly string[] objectKeys = ["name", "tag", "active", "position", "rotation", "scale", "template", "components", "children"];
    private readonly ContentLibrary library;
    private readonly World? world;
    private readonly string file;
    private readonly List<Action> deferred = new();

    public ObjectBuilder(ContentLibrary library, World? world, string file)
    {
        this.library = library;
        this.world = world;
        this.file = file;
    }

    public List<GameObject> Roots { get; } = new();

    private ContentException Fail(string path, string message) => new(file, path, message);

    public static void RequireObject(JsonElement e, string file, string path)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new ContentException(file, path, $"expected an object, found {Describe(e)}");
    }

    public static void CheckKeys(JsonElement e, string file, string path, params string[] allowed)
    {
        foreach (var p in e.EnumerateObject())
            if (Array.IndexOf(allowed, p.Name) < 0)
                throw new ContentException(file, $"{path}.{p.Name}", $"unknown key '{p.Name}'");
    }

    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => $"the string \"{e.GetString()}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => $"the boolean {e.GetRawText()}",
        _ => "null",
    };

    // ---- objects ----

    public GameObject BuildObject(JsonElement e, string path)
    {
        RequireObject(e, file, path);
        CheckKeys(e, file, path, objectKeys);
        GameObject go;
        if (e.TryGetProperty("template", out var tpl))
        {
            if (tpl.ValueKind != JsonValueKind.String) throw Fail($"{path}.template", "expected a template name");
            library.LoadTemplate(tpl.GetString()!, file, $"{path}.template");
            go = library.BuildTemplateObject(tpl.GetString()!, world ?? new World());
        }
        else go = new GameObject("GameObject", world);

        if (e.TryGetProperty("name", out var name)) go.Name = String(name, $"{path}.name");
        if (e.TryGetProperty("tag", out var tag)) go.Tag = String(tag, $"{path}.tag");
        if (e.TryGetProperty("position", out var pos)) go.Transform.LocalPosition = (Vector3)Convert(typeof(Vector3), pos, $"{path}.position", null)!;
        if (e.TryGetProperty("rotation", out var rot)) go.Transform.LocalRotation = (Quaternion)Convert(typeof(Quaternion), rot, $"{path}.rotation", null)!;
        if (e.TryGetProperty("scale", out var scale)) go.Transform.LocalScale = (Vector3)Convert(typeof(Vector3), scale, $"{path}.scale", null)!;
        if (e.TryGetProperty("active", out var active))
        {
            if (active.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Fail($"{path}.active", "expected true or false");
            go.SetActive(active.GetBoolean());
        }
        if (e.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array) throw Fail($"{path}.components", "expected an array");
            int i = 0;
            foreach (var c in comps.EnumerateArray()) BuildComponent(go, c, $"{path}.components[{i++}]");
        }
        if (e.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw Fail($"{path}.children", "expected an array");
            int i = 0;
            foreach (var c in children.EnumerateArray())
                BuildObject(c, $"{path}.children[{i++}]").Transform.SetParent(go.Transform, false);
        }
        return go;
    }

    private void BuildComponent(GameObject go, JsonElement e, string path)
    {
        RequireObject(e, file, path);
        if (!e.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
            throw Fail($"{path}.type", "a component needs a \"type\"");
        var type = library.Types.Find(typeEl.GetString()!);
        if (type == null || !typeof(Component).IsAssignableFrom(type))
            throw Fail($"{path}.type", $"unknown component type '{typeEl.GetString()}'");
        var c = go.GetComponent(type);
        if (c == null || c.GetType() != type)
        {
            c = (Component)Activator.CreateInstance(type)!;
            go.AttachComponent(c);
        }
        FillMembers(c, e, path, skip: "type");
    }

    // ---- members and values ----

    public void FillMembers(object target, JsonElement e, string path, string? skip = null)
    {
        var members = SettableMember.Of(target.GetType());
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name == skip) continue;
            string mpath = $"{path}.{p.Name}";
            if (!members.TryGetValue(p.Name, out var m))
                throw Fail(mpath, $"{target.GetType().Name} has no setting '{p.Name}'");
            if (IsEvent(m.Type))
            {
                var ev = m.Get(target) ?? Activator.CreateInstance(m.Type)!;
                m.Set(target, ev);
                BindEvent(ev, m.Type, p.Value, mpath);
                continue;
            }
            var value = Convert(m.Type, p.Value, mpath, v => m.Set(target, v));
            if (value is not Deferred) m.Set(target, value);
        }
    }

    /// <summary>Marks a reference filled in later, when every object of the file exists.</summary>
    private sealed class Deferred { public static readonly Deferred Value = new(); }

    private object? Convert(Type t, JsonElement v, string path, Action<object?>? assignLater)
    {
        var nullable = Nullable.GetUnderlyingType(t);
        if (nullable != null)
            return v.ValueKind == JsonValueKind.Null ? null : Convert(nullable, v, path, assignLater);

        if (t == typeof(int)) return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : throw Fail(path, $"expected an integer, found {Describe(v)}");
        if (t == typeof(long)) return v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var l) ? l : throw Fail(path, $"expected an integer, found {Describe(v)}");
        if (t == typeof(float)) return v.ValueKind == JsonValueKind.Number ? v.GetSingle() : throw Fail(path, $"expected a number, found {Describe(v)}");
        if (t == typeof(double)) return v.ValueKind == JsonValueKind.Number ? v.GetDouble() : throw Fail(path, $"expected a number, found {Describe(v)}");
        if (t == typeof(bool)) return v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw Fail(path, $"expected true or false, found {Describe(v)}");
        if (t == typeof(string)) return v.ValueKind == JsonValueKind.Null ? null : String(v, path);
        if (t.IsEnum)
        {
            var s = String(v, path);
            return Enum.TryParse(t, s, ignoreCase: false, out var ev) && Enum.IsDefined(t, ev!)
                ? ev : throw Fail(path, $"'{s}' is not one of {string.Join(", ", Enum.GetNames(t))}");
        }
        if (t == typeof(Vector2)) { var f = Floats(v, path, 2); return new Vector2(f[0], f[1]); }
        if (t == typeof(Vector3)) { var f = Floats(v, path, 3); return new Vector3(f[0], f[1], f[2]); }
        if (t == typeof(Quaternion)) { var f = Floats(v, path, 3); return MathUtil.FromEuler(f[0], f[1], f[2]); }
        if (t == typeof(Color))
        {
            var s = String(v, path);
            return Color.TryParseHex(s, out var c) ? c : throw Fail(path, $"'{s}' is not a colour like \"#ffcc88\"");
        }

        if (v.ValueKind == JsonValueKind.Null && !t.IsValueType) return null;

        if (v.ValueKind == JsonValueKind.String && library.TryParseStringValue(t, v.GetString()!, out var custom, out var err))
            return err == null ? custom : throw Fail(path, err);
        if (typeof(DataAsset).IsAssignableFrom(t)) return AssetRef(t, v, path);
        if (t == typeof(Template))
        {
            var s = String(v, path);
            if (!s.StartsWith('$')) throw Fail(path, $"a template is written \"$name\", found \"{s}\"");
            return library.LoadTemplate(s[1..], file, path);
        }
        if (t == typeof(GameObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t) || t.IsInterface)
        {
            var s = String(v, path);
            if (t.IsInterface && s.StartsWith('@')) return AssetRef(t, v, path);
            if (!s.StartsWith('#')) throw Fail(path, $"a reference to an object is written \"#path\", found \"{s}\"");
            if (assignLater == null) throw Fail(path, "a reference cannot be written here");
            deferred.Add(() => assignLater(ResolveReference(t, s, path)));
            return Deferred.Value;
        }
        if (t.IsArray) return ConvertList(t.GetElementType()!, v, path, assignLater, asArray: true);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            return ConvertList(t.GetGenericArguments()[0], v, path, assignLater, asArray: false);
        if ((t.IsClass || t.IsValueType) && !t.IsPrimitive && t.GetConstructor(Type.EmptyTypes) != null || t.IsValueType)
        {
            RequireObject(v, file, path);
            var record = Activator.CreateInstance(t)!;
            if (t.IsValueType && HasReferenceMembers(t)) throw Fail(path, $"{t.Name} cannot hold object references");
            FillMembers(record, v, path);
            return record;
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

    private object ConvertList(Type elem, JsonElement v, string path, Action<object?>? assignLater, bool asArray)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Fail(path, $"expected an array, found {Describe(v)}");
        int n = v.GetArrayLength();
        IList list = asArray ? Array.CreateInstance(elem, n) : (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elem))!;
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            int index = i;
            if (!asArray) list.Add(elem.IsValueType ? Activator.CreateInstance(elem) : null);
            var value = Convert(elem, item, $"{path}[{i}]", x => list[index] = x);
            if (value is not Deferred) list[index] = value;
            i++;
        }
        return list;
    }

    private string String(JsonElement v, string path) =>
        v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Fail(path, $"expected a string, found {Describe(v)}");

    private float[] Floats(JsonElement v, string path, int n)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != n)
            throw Fail(path, $"expected an array of {n} numbers, found {Describe(v)}");
        var f = new float[n];
        int i = 0;
        foreach (var x in v.EnumerateArray())
        {
            if (x.ValueKind != JsonValueKind.Number) throw Fail($"{path}[{i}]", $"expected a number, found {Describe(x)}");
            f[i++] = x.GetSingle();
        }
        return f;
    }

    // ---- references ----

    public void ResolveDeferred()
    {
        // Resolving may not add more, but loop defensively in case a record holds a record.
        for (int i = 0; i < deferred.Count; i++) deferred[i]();
        deferred.Clear();
    }

    private object ResolveReference(Type t, string text, string path)
    {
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

    private (GameObject go, Type? component) FindObject(string text, string path)
    {
        var parts = text[1..].Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) throw Fail(path, "an empty reference");
        GameObject? cur = Roots.FirstOrDefault(r => r.Name == parts[0]);
        if (cur == null) throw Fail(path, $"'{text}': no object named '{parts[0]}' at the top of this file");
        for (int i = 1; i < parts.Length; i++)
        {
            var next = cur.Transform.Find(parts[i]);
            if (next != null) { cur = next.GameObject; continue; }
            if (i == parts.Length - 1 && library.Types.Find(parts[i]) is { } ct && typeof(Component).IsAssignableFrom(ct))
                return (cur, ct);
            throw Fail(path, $"'{text}': '{cur.Name}' has no child '{parts[i]}'");
        }
        return (cur, null);
    }

    // ---- bindable events ----

    private static bool IsEvent(Type t) => t == typeof(SceneEvent) || t.IsGenericType && t.GetGenericTypeDefinition() == typeof(SceneEvent<>);

    private void BindEvent(object ev, Type evType, JsonElement v, string path)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Fail(path, "expected an array of { \"target\": \"#path/Type\", \"method\": \"Name\" }");
        var arg = evType.IsGenericType ? evType.GetGenericArguments()[0] : null;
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
            deferred.Add(() => Bind(ev, arg, target, method, epath));
        }
    }

    private void Bind(object ev, Type? arg, string target, string method, string path)
    {
        var (go, explicitType) = FindObject(target, $"{path}.target");
        var candidates = explicitType != null ? go.Components.Where(explicitType.IsInstanceOfType) : go.Components;
        foreach (var c in candidates)
        {
            var m = FindMethod(c.GetType(), method, arg);
            if (m == null) continue;
            if (arg == null)
            {
                ((SceneEvent)ev).AddListener((Action)m.CreateDelegate(typeof(Action), c));
                return;
            }
            var add = ev.GetType().GetMethod(nameof(SceneEvent<int>.AddListener))!;
            var actionType = typeof(Action<>).MakeGenericType(arg);
            Delegate d = m.GetParameters().Length == 1
                ? m.CreateDelegate(actionType, c)
                : WrapNoArg(arg, (Action)m.CreateDelegate(typeof(Action), c));
            add.Invoke(ev, [d]);
            return;
        }
        throw Fail($"{path}.method", $"'{target}' has no public method '{method}' that this event can call");
    }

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

    private static Delegate WrapNoArg(Type arg, Action a) =>
        (Delegate)typeof(ObjectBuilder).GetMethod(nameof(Wrap), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(arg).Invoke(null, [a])!;

    private static Action<T> Wrap<T>(Action a) => _ => a();
}
