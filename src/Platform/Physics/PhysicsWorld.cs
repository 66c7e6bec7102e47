using System.Runtime.InteropServices;

namespace SnackStack.Platform;

/// <summary>
/// Colliders on the floor plane, trigger contacts and ray casts. The world steps it once per fixed step,
/// after every FixedUpdate; contacts found in that step are reported before the step returns.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly World world;
    private readonly List<Collider> colliders = new();
    private readonly List<Rigidbody> bodies = new();
    private int bodiesVersion;
    private int nextColliderId;

    internal PhysicsWorld(World world) => this.world = world;

    /// <summary>The colliders taking part now (enabled, on active objects).</summary>
    public int ColliderCount => colliders.Count;

    internal IReadOnlyList<Collider> Colliders => colliders;

    internal void Register(Collider c)
    {
        if (c.registeredIn == this) return;
        if (c.physicsId == 0) c.physicsId = ++nextColliderId;
        c.registeredIn = this;
        c.ForgetCache();
        colliders.Add(c);
        sweep.Add(c);
    }

    /// <summary>Takes a collider out and silently forgets its contacts: no leave is reported.</summary>
    internal void Unregister(Collider c)
    {
        if (c.registeredIn != this) return;
        c.registeredIn = null;
        colliders.Remove(c);
        sweep.Remove(c);
        ForgetContactsOf(c);
    }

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

    internal void Refresh(Collider c) => c.Refresh(bodiesVersion);

    internal void Step(float dt)
    {
        MoveFreeBodies(dt);
        FindContacts();
        ReportContacts();
    }

    private void MoveFreeBodies(float dt)
    {
        var span = CollectionsMarshal.AsSpan(bodies);
        for (int i = 0; i < span.Length; i++)
        {
            var rb = span[i];
            if (rb.IsKinematic || rb.Velocity == System.Numerics.Vector3.Zero) continue;
            rb.Transform.Position += rb.Velocity * dt;
        }
    }

    private static bool IsOwnedBy(Collider c, Transform owner)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
            if (t == owner) return true;
        return false;
    }
}
