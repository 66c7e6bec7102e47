using System.Collections;
using System.Numerics;
using System.Reflection;

namespace SnackStack.Platform;

/// <summary>
/// What the loader did to make one object of a file, kept so that a template can be made again without
/// its JSON: the steps in the order the loader took them, with every value already converted. Values that
/// an object could change (lists, arrays, records, events) are made fresh for every copy; only values
/// nothing changes (numbers, strings, vectors, colours, sprites, shared data assets, templates) are shared.
/// </summary>
internal sealed class ObjectPlan
{
    /// <summary>The template this object starts as a copy of ("template"), if any.</summary>
    public string? BaseTemplate;
    public string? Name;
    public string? Tag;
    public Vector3? Position;
    public Quaternion? Rotation;
    public Vector3? Scale;
    public bool? Active;
    public readonly List<ComponentPlan> Components = new();
    public readonly List<ObjectPlan> Children = new();

    public GameObject Build(ContentLibrary library, World world, IPlanRun run, bool inPlay)
    {
        var go = BaseTemplate != null ? library.BuildTemplateObject(BaseTemplate, world, inPlay) : new GameObject("GameObject", world);
        if (Name != null) go.Name = Name;
        if (Tag != null) go.Tag = Tag;
        if (Position is { } p) go.Transform.LocalPosition = p;
        if (Rotation is { } r) go.Transform.LocalRotation = r;
        if (Scale is { } s) go.Transform.LocalScale = s;
        if (Active is { } a) go.SetActive(a);
        foreach (var c in Components) c.Build(go, run);
        foreach (var child in Children) child.Build(library, world, run, inPlay).Transform.SetParent(go.Transform, false);
        return go;
    }

    /// <summary>Compiles every constructor and setter the plan calls, so that replaying it uses no reflection.</summary>
    public void Compile()
    {
        foreach (var c in Components) c.Compile();
        foreach (var child in Children) child.Compile();
    }
}

internal sealed class ComponentPlan(Type type, int reuseIndex, List<MemberOp> members)
{
    private Func<object>? make;

    public void Build(GameObject go, IPlanRun run)
    {
        Component c;
        if (reuseIndex >= 0) c = go.components[reuseIndex];
        else
        {
            c = (Component)(make != null ? make() : Activator.CreateInstance(type)!);
            go.AttachComponent(c);
        }
        MemberOp.ApplyAll(c, members, run);
    }

    public void Compile()
    {
        if (reuseIndex < 0) make ??= CompiledAccess.Constructor(type);
        MemberOp.CompileAll(members);
    }
}

/// <summary>One setting written on a component, a data asset or a record.</summary>
internal abstract class MemberOp(SettableMember member)
{
    public SettableMember Member { get; } = member;

    public abstract void Apply(object target, IPlanRun run);

    public virtual void Compile() => Member.Compile();

    public static void ApplyAll(object target, List<MemberOp> ops, IPlanRun run)
    {
        foreach (var op in ops) op.Apply(target, run);
    }

    public static void CompileAll(List<MemberOp> ops)
    {
        foreach (var op in ops) op.Compile();
    }
}

internal sealed class SetMember(SettableMember member, ValuePlan value) : MemberOp(member)
{
    public override void Apply(object target, IPlanRun run)
    {
        var v = value.Make(run, new Slot(target, Member));
        if (v != Deferred.Value) Member.Set(target, v);
    }

    public override void Compile()
    {
        base.Compile();
        value.Compile();
    }
}

/// <summary>A bindable event: the component's own (or a new one), with listeners bound once every object exists.</summary>
internal sealed class BindEvent(SettableMember member, List<BindPlan> listeners) : MemberOp(member)
{
    private Func<object>? makeEvent;

    public override void Apply(object target, IPlanRun run)
    {
        var ev = Member.Get(target) ?? (makeEvent != null ? makeEvent() : Activator.CreateInstance(Member.Type)!);
        Member.Set(target, ev);
        foreach (var l in listeners) run.DeferBind(l, ev);
    }

    public override void Compile()
    {
        base.Compile();
        makeEvent ??= CompiledAccess.Constructor(Member.Type);
    }
}

/// <summary>A converted value, made afresh for each object that takes it.</summary>
internal abstract class ValuePlan
{
    /// <summary>The value, or <see cref="Deferred.Value"/> when a reference is written into the slot later.</summary>
    public abstract object? Make(IPlanRun run, Slot slot);

    /// <summary>Compiles what making the value calls; a value made of constants has nothing to compile.</summary>
    public virtual void Compile() { }
}

/// <summary>A value nothing changes, shared by every copy.</summary>
internal sealed class ConstantValue(object? value) : ValuePlan
{
    public static readonly ConstantValue Null = new(null);
    public object? Value { get; } = value;
    public override object? Make(IPlanRun run, Slot slot) => Value;
}

internal sealed class ListValue : ValuePlan
{
    private readonly Type element;
    private readonly Type? listType;
    private readonly object? emptyElement;
    private readonly ValuePlan[] items;
    private Func<object>? makeList;

    public ListValue(Type element, bool asArray, ValuePlan[] items)
    {
        this.element = element;
        this.items = items;
        listType = asArray ? null : typeof(List<>).MakeGenericType(element);
        emptyElement = element.IsValueType ? Activator.CreateInstance(element) : null;
    }

    public override void Compile()
    {
        if (listType != null) makeList ??= CompiledAccess.Constructor(listType);
        foreach (var item in items) item.Compile();
    }

    public override object? Make(IPlanRun run, Slot slot)
    {
        IList list = listType == null ? Array.CreateInstance(element, items.Length)
            : (IList)(makeList != null ? makeList() : Activator.CreateInstance(listType)!);
        for (int i = 0; i < items.Length; i++)
        {
            if (listType != null) list.Add(emptyElement);
            var v = items[i].Make(run, new Slot(list, i));
            if (v != Deferred.Value) list[i] = v;
        }
        return list;
    }
}

/// <summary>An object of plain settings (a class or struct written as a JSON object).</summary>
internal sealed class RecordValue(Type type, List<MemberOp> members) : ValuePlan
{
    private Func<object>? make;

    public override object? Make(IPlanRun run, Slot slot)
    {
        var record = make != null ? make() : Activator.CreateInstance(type)!;
        MemberOp.ApplyAll(record, members, run);
        return record;
    }

    public override void Compile()
    {
        make ??= CompiledAccess.Constructor(type);
        MemberOp.CompileAll(members);
    }
}

/// <summary>A "#path" reference. A template's copies find the object where the first build found it.</summary>
internal sealed class ReferenceValue(Type type, string text, string path) : ValuePlan
{
    public Type Type { get; } = type;
    public string Text { get; } = text;
    public string Path { get; } = path;
    public PlanLocation? Found { get; set; }

    public override object? Make(IPlanRun run, Slot slot)
    {
        run.DeferReference(this, slot);
        return Deferred.Value;
    }
}

/// <summary>A listener of a bindable event: "#path/Type" and a method name, resolved once every object exists.</summary>
internal sealed class BindPlan(Type? argument, string target, string method, string path)
{
    public Type? Argument { get; } = argument;
    public string Target { get; } = target;
    public string Method { get; } = method;
    public string Path { get; } = path;

    // Where the first build found the listener, and the method it bound.
    public PlanLocation? Found { get; set; }
    public MethodInfo? FoundMethod { get; set; }

    // How a copy adds the listener the first build found: made once for the argument's type and the method.
    private Action<object, Component, MethodInfo, bool>? add;
    private MethodInfo? takesArgumentOf;
    private bool takesArgument;

    /// <summary>Adds <paramref name="m"/> on <paramref name="c"/> as a listener of <paramref name="ev"/>.</summary>
    public void AddListener(object ev, Component c, MethodInfo m)
    {
        add ??= Argument == null
            ? Listener.Add
            : typeof(Listener<>).MakeGenericType(Argument).GetMethod(nameof(Listener<int>.Add))!
                .CreateDelegate<Action<object, Component, MethodInfo, bool>>();
        if (!ReferenceEquals(takesArgumentOf, m))
        {
            takesArgument = m.GetParameters().Length == 1;
            takesArgumentOf = m;
        }
        add(ev, c, m, takesArgument);
    }

    private static class Listener
    {
        public static void Add(object ev, Component c, MethodInfo m, bool _) => ((SceneEvent)ev).AddListener(m.CreateDelegate<Action>(c));
    }

    private static class Listener<T>
    {
        public static void Add(object ev, Component c, MethodInfo m, bool takesArgument)
        {
            if (takesArgument) ((SceneEvent<T>)ev).AddListener(m.CreateDelegate<Action<T>>(c));
            else
            {
                var call = m.CreateDelegate<Action>(c);
                ((SceneEvent<T>)ev).AddListener(_ => call());
            }
        }
    }
}

/// <summary>Marks a reference filled in later, when every object of the file exists.</summary>
internal sealed class Deferred
{
    public static readonly Deferred Value = new();
}

/// <summary>Where a value goes: a member of an object, or an element of a list or array.</summary>
internal readonly struct Slot
{
    private readonly object owner;
    private readonly SettableMember? member;
    private readonly int index;

    public Slot(object owner, SettableMember member) { this.owner = owner; this.member = member; index = -1; }
    public Slot(IList list, int index) { owner = list; member = null; this.index = index; }

    public void Assign(object? value)
    {
        if (member != null) member.Set(owner, value);
        else ((IList)owner)[index] = value;
    }
}

/// <summary>The running build a plan reports its references and listeners to.</summary>
internal interface IPlanRun
{
    void DeferReference(ReferenceValue reference, Slot slot);
    void DeferBind(BindPlan listener, object ev);
}

/// <summary>An object of a template's hierarchy by the child indices from the root, and which of its parts.</summary>
internal sealed class PlanLocation(int[] childPath, int component)
{
    public const int TheObject = -1, ItsTransform = -2;

    /// <summary>Where <paramref name="found"/> (an object, a transform or a component) sits under <paramref name="root"/>; none outside it.</summary>
    public static PlanLocation? Of(GameObject root, object found)
    {
        var go = found switch { GameObject g => g, Transform t => t.GameObject, Component c => c.GameObject, _ => null };
        if (go == null) return null;
        int component = found switch { GameObject => TheObject, Transform => ItsTransform, _ => go.components.IndexOf((Component)found) };
        var path = new List<int>();
        for (var t = go.Transform; t != root.Transform; t = t.Parent)
        {
            if (t.Parent == null) return null;
            path.Add(t.GetSiblingIndex());
        }
        path.Reverse();
        return new PlanLocation(path.ToArray(), component);
    }

    public object Find(GameObject root)
    {
        var t = root.Transform;
        foreach (int i in childPath) t = t.GetChild(i);
        return component switch
        {
            TheObject => t.GameObject,
            ItsTransform => t,
            _ => t.GameObject.components[component],
        };
    }
}

/// <summary>A template compiled from its first build: making a copy replays the steps, with no JSON and no lookups by name.</summary>
internal sealed class TemplatePlan
{
    private readonly ContentLibrary library;
    private readonly ObjectPlan root;
    private int loadBuilds, playBuilds, compiled;

    public TemplatePlan(ContentLibrary library, ObjectPlan root)
    {
        this.library = library;
        this.root = root;
    }

    /// <summary>
    /// Copies a scene's build may make through reflection before the plan is compiled. A compiled setter costs
    /// the JIT a tenth of a millisecond or more, which a level's floor tiles and signs, copied a few times each
    /// while the level is built behind its cover, never pay back; a template copied again during play (an order
    /// note, a customer, a food item) is compiled at its second copy there, so play makes copies without reflection.
    /// </summary>
    public const int CompileAfterBuilds = 1000;

    /// <summary>The plan's constructors and setters are compiled (from its second copy made in play).</summary>
    public bool IsCompiled => Volatile.Read(ref compiled) != 0;

    /// <summary>A copy: <paramref name="inPlay"/> when the game makes it (World.Instantiate), not a scene's build.</summary>
    public GameObject Build(World world, bool inPlay)
    {
        bool due = inPlay ? Interlocked.Increment(ref playBuilds) == 2 : Interlocked.Increment(ref loadBuilds) == CompileAfterBuilds;
        if (due && Interlocked.Exchange(ref compiled, 1) == 0) root.Compile();
        var run = new Replay();
        var go = root.Build(library, world, run, inPlay);
        run.Finish(go);
        return go;
    }

    private sealed class Replay : IPlanRun
    {
        private List<(ReferenceValue? Reference, Slot Slot, BindPlan? Listener, object? Event)>? later;

        public void DeferReference(ReferenceValue reference, Slot slot) =>
            (later ??= new()).Add((reference, slot, null, null));

        public void DeferBind(BindPlan listener, object ev) =>
            (later ??= new()).Add((null, default, listener, ev));

        public void Finish(GameObject root)
        {
            if (later == null) return;
            foreach (var (reference, slot, listener, ev) in later)
            {
                if (reference != null) slot.Assign(reference.Found!.Find(root));
                else listener!.AddListener(ev!, (Component)listener.Found!.Find(root), listener.FoundMethod!);
            }
        }
    }
}
