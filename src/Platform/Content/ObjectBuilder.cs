using System.Numerics;
using System.Text.Json;

namespace SnackStack.Platform;

/// <summary>
/// Builds the objects of one file (a scene or a template) from JSON, fills settings, and resolves
/// "#path" references and bindable events once every object of the file exists. Each object is built
/// from a plan that the JSON is checked and converted into first; a template keeps its plans, so that
/// its copies are made without reading JSON again.
/// </summary>
internal sealed partial class ObjectBuilder : IPlanRun
{
    private static readonly string[] objectKeys = ["name", "tag", "active", "position", "rotation", "scale", "template", "components", "children"];
    private readonly ContentLibrary library;
    private readonly World? world;
    private readonly string file;
    private readonly List<Action> deferred = new();
    private readonly bool keepsPlan;
    private readonly Dictionary<GameObject, string> objectPaths = new();
    private readonly Dictionary<Component, string> componentPaths = new();

    public ObjectBuilder(ContentLibrary library, World? world, string file, bool keepsPlan = false)
    {
        this.library = library;
        this.world = world;
        this.file = file;
        this.keepsPlan = keepsPlan;
    }

    public List<GameObject> Roots { get; } = new();

    /// <summary>False once a reference of a template was found outside its hierarchy: its copies are then read from JSON.</summary>
    public bool Replayable { get; private set; } = true;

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

    public GameObject BuildObject(JsonElement e, string path) => BuildObject(e, path, out _);

    /// <summary>
    /// Reads the template an object is made from, when it has one not read yet, with the same checks and in the
    /// same order as <see cref="BuildObject(JsonElement, string)"/> would; true when it read one.
    /// </summary>
    public bool ReadTemplateOf(JsonElement e, string path)
    {
        RequireObject(e, file, path);
        CheckKeys(e, file, path, objectKeys);
        if (!e.TryGetProperty("template", out var tpl) || tpl.ValueKind != JsonValueKind.String) return false;
        if (library.IsTemplateLoaded(tpl.GetString()!)) return false;
        library.LoadTemplate(tpl.GetString()!, file, $"{path}.template", contained: true);
        return true;
    }

    /// <summary>Whether the object names a template not read yet; a malformed one answers false, for its build to report.</summary>
    public bool NeedsTemplateRead(JsonElement e) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty("template", out var tpl) && tpl.ValueKind == JsonValueKind.String
        && !library.IsTemplateLoaded(tpl.GetString()!);

    public GameObject BuildObject(JsonElement e, string path, out ObjectPlan plan)
    {
        RequireObject(e, file, path);
        CheckKeys(e, file, path, objectKeys);
        plan = new ObjectPlan();
        GameObject go;
        if (e.TryGetProperty("template", out var tpl))
        {
            if (tpl.ValueKind != JsonValueKind.String) throw Fail($"{path}.template", "expected a template name");
            library.LoadTemplate(tpl.GetString()!, file, $"{path}.template", contained: true);
            plan.BaseTemplate = tpl.GetString()!;
            go = library.BuildTemplateObject(plan.BaseTemplate, world ?? new World());
        }
        else go = new GameObject("GameObject", world);
        objectPaths[go] = path;

        if (e.TryGetProperty("name", out var name)) go.Name = plan.Name = String(name, $"{path}.name");
        if (e.TryGetProperty("tag", out var tag)) go.Tag = plan.Tag = String(tag, $"{path}.tag");
        if (e.TryGetProperty("position", out var pos)) go.Transform.LocalPosition = Constant(ref plan.Position, pos, $"{path}.position");
        if (e.TryGetProperty("rotation", out var rot)) go.Transform.LocalRotation = Constant(ref plan.Rotation, rot, $"{path}.rotation");
        if (e.TryGetProperty("scale", out var scale)) go.Transform.LocalScale = Constant(ref plan.Scale, scale, $"{path}.scale");
        if (e.TryGetProperty("active", out var active))
        {
            if (active.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Fail($"{path}.active", "expected true or false");
            plan.Active = active.GetBoolean();
            go.SetActive(plan.Active.Value);
        }
        if (e.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array) throw Fail($"{path}.components", "expected an array");
            int i = 0;
            foreach (var c in comps.EnumerateArray()) plan.Components.Add(BuildComponent(go, c, $"{path}.components[{i++}]"));
        }
        if (e.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw Fail($"{path}.children", "expected an array");
            int i = 0;
            foreach (var c in children.EnumerateArray())
            {
                BuildObject(c, $"{path}.children[{i++}]", out var childPlan).Transform.SetParent(go.Transform, false);
                plan.Children.Add(childPlan);
            }
        }
        return go;
    }

    private ComponentPlan BuildComponent(GameObject go, JsonElement e, string path)
    {
        RequireObject(e, file, path);
        if (!e.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
            throw Fail($"{path}.type", "a component needs a \"type\"");
        var type = library.Types.Find(typeEl.GetString()!);
        if (type == null || !typeof(Component).IsAssignableFrom(type))
            throw Fail($"{path}.type", $"unknown component type '{typeEl.GetString()}'");
        var c = go.GetComponent(type);
        int reuse = -1;
        if (c == null || c.GetType() != type)
        {
            c = (Component)Activator.CreateInstance(type)!;
            go.AttachComponent(c);
        }
        else reuse = go.components.IndexOf(c);
        if (c is IContentCheck) componentPaths[c] = path;
        var members = CompileMembers(type, e, path, skip: "type");
        MemberOp.ApplyAll(c, members, this);
        return new ComponentPlan(type, reuse, members);
    }

    // ---- members ----

    public void FillMembers(object target, JsonElement e, string path, string? skip = null) =>
        MemberOp.ApplyAll(target, CompileMembers(target.GetType(), e, path, skip), this);

    /// <summary>Checks and converts the settings written on an object of <paramref name="type"/>, in the order written.</summary>
    private List<MemberOp> CompileMembers(Type type, JsonElement e, string path, string? skip = null)
    {
        var members = SettableMember.Of(type);
        var ops = new List<MemberOp>();
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name == skip) continue;
            string mpath = $"{path}.{p.Name}";
            if (!members.TryGetValue(p.Name, out var m))
                throw Fail(mpath, $"{type.Name} has no setting '{p.Name}'");
            if (IsEvent(m.Type)) ops.Add(new BindEvent(m, CompileListeners(m.Type, p.Value, mpath)));
            else ops.Add(new SetMember(m, Compile(m.Type, p.Value, mpath, canDefer: true)));
        }
        return ops;
    }

    /// <summary>A placement value, kept in the plan and answered for the object being built.</summary>
    private T Constant<T>(ref T? kept, JsonElement v, string path) where T : struct
    {
        var value = (T)((ConstantValue)Compile(typeof(T), v, path, canDefer: false)).Value!;
        kept = value;
        return value;
    }

    // ---- what a plan asks of the build ----

    public void DeferReference(ReferenceValue reference, Slot slot) => deferred.Add(() =>
    {
        var found = ResolveReference(reference.Type, reference.Text, reference.Path);
        reference.Found = Locate(found);
        slot.Assign(found);
    });

    public void DeferBind(BindPlan listener, object ev) => deferred.Add(() => Bind(ev, listener));

    public void ResolveDeferred()
    {
        // Resolving may not add more, but loop defensively in case a record holds a record.
        for (int i = 0; i < deferred.Count; i++) deferred[i]();
        deferred.Clear();
    }

    /// <summary>
    /// Runs the checks of every component of the built objects that has them, in hierarchy order; the first
    /// fault stops the load at the setting's path (for a component that came with a template, the path of the
    /// nearest object written in this file).
    /// </summary>
    public void RunContentChecks()
    {
        var scope = new ContentCheckScope { SoundClips = library.SoundClips };
        foreach (var root in Roots) Check(root, "$");

        void Check(GameObject go, string near)
        {
            if (objectPaths.TryGetValue(go, out var own)) near = own;
            foreach (var c in go.components)
            {
                if (c is not IContentCheck check || check.CheckContent(scope) is not { } fault) continue;
                string at = componentPaths.TryGetValue(c, out var cp) ? cp : $"{near}.components";
                throw Fail($"{at}.{fault.Setting}", fault.Message);
            }
            for (int i = 0; i < go.Transform.ChildCount; i++) Check(go.Transform.GetChild(i).GameObject, near);
        }
    }

    /// <summary>Where a template's copies find what this build found; a scene keeps no plans and needs none.</summary>
    private PlanLocation? Locate(object found)
    {
        if (!keepsPlan) return null;
        if (Roots.Count != 1) { Replayable = false; return null; }
        var at = PlanLocation.Of(Roots[0], found);
        if (at == null) Replayable = false;
        return at;
    }
}
