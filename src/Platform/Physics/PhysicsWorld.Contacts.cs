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

    // Kept sorted by the left edge of each shape, so a sweep along x meets only neighbours; between steps
    // the order barely changes and the insertion sort is close to one pass.
    private readonly List<Collider> sweep = new();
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
        var span = CollectionsMarshal.AsSpan(sweep);
        int triggerBodies = 0;
        for (int i = 0; i < span.Length; i++)
        {
            var c = span[i];
            c.Refresh(bodiesVersion);
            if (c.IsTrigger && c.body != null) triggerBodies++;
        }
        SortByLeftEdge(span);

        for (int i = 0; i < span.Length; i++)
        {
            var a = span[i];
            bool aTrigger = a.IsTrigger, aBody = a.body != null;
            // A plain solid with no body meets only triggers that move with a body.
            if (!aTrigger && !aBody && triggerBodies == 0) continue;
            float right = a.footprint.Max.X;
            for (int j = i + 1; j < span.Length; j++)
            {
                var b = span[j];
                if (b.footprint.Min.X >= right) break;
                bool bBody = b.body != null;
                if (!(aTrigger || b.IsTrigger) || !(aBody || bBody)) continue;
                if (aBody && a.body == b.body) continue;
                if (a.GameObject == b.GameObject) continue;
                if (!Footprint.Overlaps(a.footprint, b.footprint)) continue;
                Touch(a, b);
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

    private static void SortByLeftEdge(Span<Collider> span)
    {
        for (int i = 1; i < span.Length; i++)
        {
            var c = span[i];
            float x = c.footprint.Min.X;
            int j = i - 1;
            while (j >= 0 && span[j].footprint.Min.X > x)
            {
                span[j + 1] = span[j];
                j--;
            }
            span[j + 1] = c;
        }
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
        NotifyObject(go, other, enter);
        var bodyObject = self.body?.GameObject;
        if (bodyObject != null && bodyObject != go) NotifyObject(bodyObject, other, enter);
    }

    private void NotifyObject(GameObject go, Collider other, bool enter)
    {
        receivers.Clear();
        receivers.AddRange(go.components);
        foreach (var c in receivers)
        {
            if (!c.EnabledCalled || c.Removed) continue;
            try
            {
                if (enter) c.OnTriggerEnter(other);
                else c.OnTriggerExit(other);
            }
            catch (Exception e)
            {
                world.ReportError($"{c}.{(enter ? "OnTriggerEnter" : "OnTriggerExit")}", e);
            }
        }
        receivers.Clear();
    }
}
