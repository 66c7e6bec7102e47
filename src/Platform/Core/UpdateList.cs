using System.Collections.Concurrent;

namespace SnackStack.Platform;

/// <summary>
/// The components that override one frame hook. Removal leaves a hole that is closed after the pass,
/// so a component may disable or destroy anything while the pass runs; components added during a pass
/// wait for the next one.
/// </summary>
internal sealed class UpdateList
{
    public enum Kind { Update, Fixed, Late }

    // Which hooks each component class overrides, found once per class; every copy made in play asks for
    // each of its components, so the lookup is by the type alone, compared by reference.
    private static readonly ConcurrentDictionary<Type, Hooks> overrides = new(ReferenceEqualityComparer.Instance);
    private readonly Kind kind;
    private readonly List<Component?> items = new();
    // Beside each item, whether it rests (its Update has nothing to do): the pass steps over it without
    // touching the component, and it keeps its place in the order.
    private readonly List<bool> resting = new();
    private bool holes;

    public UpdateList(Kind kind) => this.kind = kind;

    public int Count => items.Count;

    public void Add(Component c)
    {
        if (!Overrides(c, kind)) return;
        ref int slot = ref SlotOf(c);
        if (slot >= 0) return;
        slot = items.Count;
        items.Add(c);
        resting.Add(kind == Kind.Update && c.updateResting);
    }

    /// <summary>Takes up whether the component's Update rests now (<see cref="Component.UpdateRests"/>).</summary>
    public void RestingChanged(Component c)
    {
        int slot = SlotOf(c);
        if (slot >= 0) resting[slot] = c.updateResting;
    }

    public void Remove(Component c)
    {
        ref int slot = ref SlotOf(c);
        if (slot < 0) return;
        items[slot] = null;
        resting[slot] = false;
        slot = -1;
        holes = true;
    }

    public void Run(string what, Action<Component> call)
    {
        int n = items.Count;
        for (int i = 0; i < n; i++)
        {
            if (resting[i]) continue;
            var c = items[i];
            if (c == null) continue;
            try { call(c); }
            catch (Exception e) { c.GameObject.World?.ReportError($"{c}.{what}", e); }
        }
        if (holes) Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < items.Count; r++)
        {
            var c = items[r];
            if (c == null) continue;
            items[w] = c;
            resting[w] = resting[r];
            SlotOf(c) = w;
            w++;
        }
        items.RemoveRange(w, items.Count - w);
        resting.RemoveRange(w, resting.Count - w);
        holes = false;
    }

    private ref int SlotOf(Component c)
    {
        switch (kind)
        {
            case Kind.Update: return ref c.updateSlot;
            case Kind.Fixed: return ref c.fixedSlot;
            default: return ref c.lateSlot;
        }
    }

    private static bool Overrides(Component c, Kind kind)
    {
        // Kept on the component too: the three lists of one component ask one after another.
        if (c.hooks == Hooks.None) c.hooks = overrides.GetOrAdd(c.GetType(), static (_, c) => HooksOf(c), c);
        return (c.hooks & (Hooks)(1 << (int)kind)) != 0;
    }

    // The hook the component's own class resolves to, read off a delegate of it (no search by name).
    private static Hooks HooksOf(Component c)
    {
        var hooks = Hooks.Known;
        if (Declared(c.Update)) hooks |= Hooks.Update;
        if (Declared(c.FixedUpdate)) hooks |= Hooks.Fixed;
        if (Declared(c.LateUpdate)) hooks |= Hooks.Late;
        return hooks;

        static bool Declared(Action hook) => hook.Method.DeclaringType != typeof(Component);
    }
}

/// <summary>The frame hooks a component class overrides (<see cref="Known"/> once they have been looked up).</summary>
[Flags]
internal enum Hooks : byte
{
    None = 0,
    Update = 1 << (int)UpdateList.Kind.Update,
    Fixed = 1 << (int)UpdateList.Kind.Fixed,
    Late = 1 << (int)UpdateList.Kind.Late,
    Known = 1 << 3,
}
