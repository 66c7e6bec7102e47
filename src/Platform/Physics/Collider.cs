using System.Numerics;
using System.Runtime.CompilerServices;

namespace SnackStack.Platform;

/// <summary>
/// Base of every collider; a trigger reports contacts, a solid one stops walkers. A collider takes part in
/// physics while it is enabled on an active object; switching it off forgets its contacts without a leave.
/// </summary>
public abstract class Collider : Component
{
    private Vector3 center;
    private int shapeVersion;
    private long cachedStamp = long.MinValue;
    private int cachedBodiesVersion = -1;
    internal Footprint footprint;
    internal Rigidbody? body;
    internal PhysicsWorld? registeredIn;
    internal int physicsId;

    [Setting] public bool IsTrigger { get; set; }

    /// <summary>Offset of the shape in the object's own space.</summary>
    [Setting("center")]
    public Vector3 Center { get => center; set { center = value; ShapeChanged(); } }

    /// <summary>The rigid body this collider moves with: on its object or an ancestor.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            if (registeredIn == null) return FindBody();
            registeredIn.Refresh(this);
            return body;
        }
    }

    /// <summary>The world-space bounds on the floor (x, z) and in height, as the last physics refresh saw them.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            registeredIn?.Refresh(this);
            return (new Vector3(footprint.Min.X, footprint.MinY, footprint.Min.Y), new Vector3(footprint.Max.X, footprint.MaxY, footprint.Max.Y));
        }
    }

    protected void ShapeChanged() => shapeVersion++;

    protected internal sealed override void OnEnable() => World.Physics.Register(this);

    protected internal sealed override void OnDisable() => World.Physics.Unregister(this);

    /// <summary>The shape in world space, from the transform as it is now.</summary>
    internal abstract Footprint ComputeFootprint();

    /// <summary>
    /// Recomputes the world shape only when this transform, an ancestor or a setting changed since the last
    /// look, so the many colliders that never move cost a short walk up their parents.
    /// </summary>
    internal void Refresh(int bodiesVersion)
    {
        long stamp = shapeVersion;
        for (var t = Transform; t != null; t = t.Parent)
            stamp = stamp * 1_000_003 + ((long)t.Version << 32 | (uint)RuntimeHelpers.GetHashCode(t));
        if (stamp != cachedStamp)
        {
            cachedStamp = stamp;
            footprint = ComputeFootprint();
            cachedBodiesVersion = -1; // a new parent may bring a new body
        }
        if (cachedBodiesVersion != bodiesVersion)
        {
            cachedBodiesVersion = bodiesVersion;
            body = FindBody();
        }
    }

    internal void ForgetCache() => cachedStamp = long.MinValue;

    private Rigidbody? FindBody()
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
