using System.Numerics;

namespace SnackStack.Platform;

/// <summary>
/// Base of every collider; a trigger reports contacts, a solid one stops walkers. A collider takes part in
/// physics while it is enabled on an active object; switching it off forgets its contacts without a leave.
/// </summary>
public abstract class Collider : Component
{
    private Vector3 center;
    private bool isTrigger;
    internal PhysicsWorld? registeredIn;
    internal int slot = -1;
    internal int physicsId;

    [Setting]
    public bool IsTrigger { get => isTrigger; set { isTrigger = value; ShapeChanged(); } }

    /// <summary>Offset of the shape in the object's own space.</summary>
    [Setting("center")]
    public Vector3 Center { get => center; set { center = value; ShapeChanged(); } }

    /// <summary>The rigid body this collider moves with: on its object or an ancestor.</summary>
    public Rigidbody? AttachedRigidbody => registeredIn != null ? registeredIn.Synced(this).Body : FindBody();

    /// <summary>The world-space bounds: x and z on the floor, y in height.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            var f = registeredIn != null ? registeredIn.Synced(this).Shape : ComputeFootprint();
            return (new Vector3(f.Min.X, f.MinY, f.Min.Y), new Vector3(f.Max.X, f.MaxY, f.Max.Y));
        }
    }

    protected void ShapeChanged() => registeredIn?.MarkChanged(this);

    protected internal sealed override void OnEnable() => World.Physics.Register(this);

    protected internal sealed override void OnDisable() => World.Physics.Unregister(this);

    /// <summary>The shape in world space, from the transform as it is now.</summary>
    internal abstract Footprint ComputeFootprint();

    internal Rigidbody? FindBody()
    {
        for (var t = Transform; t != null; t = t.Parent)
            foreach (var c in t.GameObject.components)
                if (c is Rigidbody rb && !rb.Removed) return rb;
        return null;
    }

    /// <summary>The object's yaw as unit axes on the floor; tilts are ignored on the floor plane.</summary>
    private protected Vector2 FloorAxisX()
    {
        var right = Transform.Right;
        var flat = new Vector2(right.X, right.Z);
        float len = flat.Length();
        return len < 1e-5f ? Vector2.UnitX : flat / len;
    }

    private protected Vector3 WorldCenter() => Transform.TransformPoint(center);

    private protected static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
