using System.Numerics;

namespace SnackStack.Platform;

/// <summary>
/// Colliders on the floor plane, trigger contacts and ray casts. The world steps it once per fixed step,
/// after every FixedUpdate; contacts found in that step are reported before the step returns.
/// </summary>
public sealed partial class PhysicsWorld : WorldSystem
{
    private readonly List<Rigidbody> bodies = new();
    private ColliderState[] states = new ColliderState[64];
    private int count;
    private int bodiesVersion;
    private int nextColliderId;

    internal PhysicsWorld(World world) : base(world) { }

    protected internal override void FixedStep() => Step(World.FixedDeltaTime);

    /// <summary>The colliders taking part now (enabled, on active objects).</summary>
    public int ColliderCount => count;

    internal Span<ColliderState> States => states.AsSpan(0, count);

    internal void Register(Collider c)
    {
        if (c.registeredIn == this) return;
        if (c.physicsId == 0) c.physicsId = ++nextColliderId;
        if (count == states.Length) Array.Resize(ref states, count * 2);
        c.registeredIn = this;
        c.slot = count;
        states[count] = new ColliderState(c);
        AddToSweep(count);
        count++;
    }

    /// <summary>Takes a collider out and silently forgets its contacts: no leave is reported.</summary>
    internal void Unregister(Collider c)
    {
        if (c.registeredIn != this) return;
        int slot = c.slot, last = count - 1;
        c.registeredIn = null;
        c.slot = -1;
        RemoveFromSweep(slot, last);
        if (slot != last)
        {
            states[slot] = states[last];
            states[slot].Collider.slot = slot;
        }
        states[last] = default;
        count--;
        ForgetContactsOf(c);
    }

    internal void MarkChanged(Collider c) => states[c.slot].Changed = true;

    /// <summary>One collider's state, brought up to date.</summary>
    internal ref ColliderState Synced(Collider c)
    {
        ref var s = ref states[c.slot];
        s.Refresh(bodiesVersion);
        return ref s;
    }

    /// <summary>Every collider's state, brought up to date.</summary>
    internal Span<ColliderState> SyncAll()
    {
        var span = States;
        for (int i = 0; i < span.Length; i++) span[i].Refresh(bodiesVersion);
        return span;
    }

    /// <summary>Brings every collider up to where its object is now, for a query right after moving things.</summary>
    public void SyncTransforms() => SyncAll();

    internal void AddBody(Rigidbody rb)
    {
        if (!bodies.Contains(rb)) bodies.Add(rb);
        bodiesVersion++;
    }

    internal void RemoveBody(Rigidbody rb)
    {
        bodies.Remove(rb);
        bodiesVersion++;
    }

    internal void Step(float dt)
    {
        MoveFreeBodies(dt);
        FindContacts();
        ReportContacts();
    }

    private void MoveFreeBodies(float dt)
    {
        foreach (var rb in bodies)
            if (!rb.IsKinematic && rb.Velocity != Vector3.Zero) rb.Transform.Position += rb.Velocity * dt;
    }

    private static bool IsOwnedBy(Transform t, Transform owner)
    {
        for (; t != null; t = t.Parent!)
            if (t == owner) return true;
        return false;
    }
}
