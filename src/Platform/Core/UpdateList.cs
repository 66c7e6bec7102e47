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

    private static readonly ConcurrentDictionary<(Type, Kind), bool> overrides = new();
    private readonly Kind kind;
    private readonly List<Component?> items = new();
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
    }

    public void Remove(Component c)
    {
        ref int slot = ref SlotOf(c);
        if (slot < 0) return;
        items[slot] = null;
        slot = -1;
        holes = true;
    }

    public void Run(string what, Action<Component> call)
    {
        int n = items.Count;
        for (int i = 0; i < n; i++)
        {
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
            SlotOf(c) = w;
            w++;
        }
        items.RemoveRange(w, items.Count - w);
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

    // The hook the component's own class resolves to, read off a delegate of it (no search by name).
    private static bool Overrides(Component c, Kind kind)
    {
        var key = (c.GetType(), kind);
        if (overrides.TryGetValue(key, out bool yes)) return yes;
        Action hook = kind switch { Kind.Update => c.Update, Kind.Fixed => c.FixedUpdate, _ => c.LateUpdate };
        return overrides[key] = hook.Method.DeclaringType != typeof(Component);
    }
}
