using System.Runtime.InteropServices;

namespace SnackStack.Platform;

/// <summary>Trigger contacts: which pairs touch now, which began and which ended at this step.</summary>
public sealed partial class PhysicsWorld
{
    private struct Contact
    {
        public Collider A, B;
        public long Step;
    }

    /// <summary>A collider's place in the sweep: its bounds on the floor and what kind of pair it can make.</summary>
    private struct SweepItem
    {
        public float MinX, MaxX, MinZ, MaxZ;
        public int Slot;
        public bool Trigger, Body;
    }

    // Kept sorted by the left edge of each shape, so a sweep along x meets only neighbours; between steps
    // the order barely changes and the insertion sort is close to one pass.
    private readonly List<SweepItem> sweep = new();
    private readonly Dictionary<long, Contact> contacts = new();
    private readonly List<long> endedKeys = new();
    private readonly List<(Collider A, Collider B, bool Enter)> pending = new();
    private readonly List<Component> receivers = new();
    private long stepIndex;

    /// <summary>Pairs in touch as of the last physics step.</summary>
    public int ContactCount => contacts.Count;

    private void FindContacts()
    {
        stepIndex++;
        var all = SyncAll();
        var items = CollectionsMarshal.AsSpan(sweep);
        int triggerBodies = 0;
        foreach (ref var item in items)
        {
            ref readonly var s = ref all[item.Slot];
            item.MinX = s.Shape.Min.X; item.MaxX = s.Shape.Max.X;
            item.MinZ = s.Shape.Min.Y; item.MaxZ = s.Shape.Max.Y;
            item.Trigger = s.IsTrigger;
            item.Body = s.Body != null;
            if (item.Trigger && item.Body) triggerBodies++;
        }
        SortByLeftEdge(items);

        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var a = ref items[i];
            // A plain solid with no body meets only triggers that move with a body.
            if (!a.Trigger && !a.Body && triggerBodies == 0) continue;
            for (int j = i + 1; j < items.Length; j++)
            {
                ref readonly var b = ref items[j];
                if (b.MinX >= a.MaxX) break;
                if (!(a.Trigger || b.Trigger) || !(a.Body || b.Body)) continue;
                if (b.MinZ >= a.MaxZ || a.MinZ >= b.MaxZ) continue;
                ref readonly var sa = ref all[a.Slot];
                ref readonly var sb = ref all[b.Slot];
                if (a.Body && sa.Body == sb.Body) continue;
                if (sa.Collider.GameObject == sb.Collider.GameObject) continue;
                if (!Footprint.Overlaps(sa.Shape, sb.Shape)) continue;
                Touch(sa.Collider, sb.Collider);
            }
        }

        foreach (var kv in contacts)
            if (kv.Value.Step != stepIndex) endedKeys.Add(kv.Key);
        foreach (var key in endedKeys)
        {
            var ended = contacts[key];
            contacts.Remove(key);
            pending.Add((ended.A, ended.B, false));
        }
        endedKeys.Clear();
    }

    private static void SortByLeftEdge(Span<SweepItem> items)
    {
        for (int i = 1; i < items.Length; i++)
        {
            var item = items[i];
            int j = i - 1;
            while (j >= 0 && items[j].MinX > item.MinX)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }

    private void AddToSweep(int slot) => sweep.Add(new SweepItem { Slot = slot, MinX = float.NegativeInfinity });

    /// <summary>Drops a slot from the sweep and renames the slot that moved into its place.</summary>
    private void RemoveFromSweep(int slot, int movedFrom)
    {
        var items = CollectionsMarshal.AsSpan(sweep);
        int at = -1;
        for (int i = 0; i < items.Length; i++)
        {
            if (items[i].Slot == slot) at = i;
            else if (items[i].Slot == movedFrom) items[i].Slot = slot;
        }
        if (at >= 0) sweep.RemoveAt(at);
    }

    private static long KeyOf(Collider a, Collider b)
    {
        int lo = Math.Min(a.physicsId, b.physicsId), hi = Math.Max(a.physicsId, b.physicsId);
        return (long)lo << 32 | (uint)hi;
    }

    private void Touch(Collider a, Collider b)
    {
        ref var contact = ref CollectionsMarshal.GetValueRefOrAddDefault(contacts, KeyOf(a, b), out bool existed);
        contact.Step = stepIndex;
        if (existed) return;
        contact.A = a;
        contact.B = b;
        pending.Add((a, b, true));
    }

    private void ForgetContactsOf(Collider c)
    {
        foreach (var kv in contacts)
            if (kv.Value.A == c || kv.Value.B == c) endedKeys.Add(kv.Key);
        foreach (var key in endedKeys) contacts.Remove(key);
        endedKeys.Clear();
    }

    /// <summary>
    /// Leaves first, then enters. A collider switched off by an earlier callback of this step has no contacts
    /// any more, so its remaining reports are dropped.
    /// </summary>
    private void ReportContacts()
    {
        if (pending.Count == 0) return;
        for (int pass = 0; pass < 2; pass++)
        {
            bool enter = pass == 1;
            for (int i = 0; i < pending.Count; i++)
            {
                var (a, b, isEnter) = pending[i];
                if (isEnter != enter || a.registeredIn != this || b.registeredIn != this) continue;
                if (enter && !contacts.ContainsKey(KeyOf(a, b))) continue;
                Notify(a, b, enter);
                if (b.registeredIn == this && a.registeredIn == this) Notify(b, a, enter);
            }
        }
        pending.Clear();
    }

    /// <summary>Tells the collider's object, and its body's object when that is another one.</summary>
    private void Notify(Collider self, Collider other, bool enter)
    {
        var go = self.GameObject;
        var bodyObject = states[self.slot].Body?.GameObject;
        NotifyObject(go, other, enter);
        if (bodyObject != null && bodyObject != go && self.registeredIn == this) NotifyObject(bodyObject, other, enter);
    }

    private void NotifyObject(GameObject go, Collider other, bool enter)
    {
        receivers.Clear();
        receivers.AddRange(go.components);
        foreach (var c in receivers)
        {
            if (!c.lifeEnabled || c.Removed) continue;
            try
            {
                if (enter) c.OnTriggerEnter(other);
                else c.OnTriggerExit(other);
            }
            catch (Exception e)
            {
                World.ReportError($"{c}.{(enter ? "OnTriggerEnter" : "OnTriggerExit")}", e);
            }
        }
        receivers.Clear();
    }
}
