using System.Numerics;
using System.Runtime.CompilerServices;

namespace SnackStack.Platform;

internal enum FootprintKind : byte { Box, Circle }

/// <summary>
/// A collider as the floor-plane physics sees it: a rectangle turned about the vertical axis, or a circle,
/// on the XZ plane, standing over a vertical range. Spheres and capsules are upright cylinders here; for
/// a shop floor seen from above that is all the shape the game needs.
/// </summary>
internal struct Footprint
{
    public FootprintKind Kind;
    public Vector2 Center;
    public Vector2 AxisX, AxisZ; // the box's own axes on the floor
    public Vector2 Half;         // box half extents along AxisX and AxisZ
    public float Radius;
    public float MinY, MaxY;
    public Vector2 Min, Max;     // bounds on the floor

    public static Footprint Box(Vector2 center, Vector2 axisX, Vector2 half, float minY, float maxY)
    {
        var axisZ = new Vector2(-axisX.Y, axisX.X);
        float ex = MathF.Abs(axisX.X) * half.X + MathF.Abs(axisZ.X) * half.Y;
        float ez = MathF.Abs(axisX.Y) * half.X + MathF.Abs(axisZ.Y) * half.Y;
        return new Footprint
        {
            Kind = FootprintKind.Box, Center = center, AxisX = axisX, AxisZ = axisZ, Half = half,
            MinY = minY, MaxY = maxY, Min = center - new Vector2(ex, ez), Max = center + new Vector2(ex, ez),
        };
    }

    public static Footprint Circle(Vector2 center, float radius, float minY, float maxY) => new()
    {
        Kind = FootprintKind.Circle, Center = center, Radius = radius, AxisX = Vector2.UnitX, AxisZ = Vector2.UnitY,
        MinY = minY, MaxY = maxY, Min = center - new Vector2(radius), Max = center + new Vector2(radius),
    };

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private readonly Vector2 ToLocal(Vector2 p)
    {
        var d = p - Center;
        return new Vector2(Vector2.Dot(d, AxisX), Vector2.Dot(d, AxisZ));
    }

    private readonly Vector2 ToWorldDirection(Vector2 local) => local.X * AxisX + local.Y * AxisZ;

    public readonly bool OverlapsY(float minY, float maxY) => MinY < maxY && minY < MaxY;

    /// <summary>Touching shapes do not overlap: a body standing on a plate is not inside it.</summary>
    public static bool Overlaps(in Footprint a, in Footprint b)
    {
        if (!a.OverlapsY(b.MinY, b.MaxY)) return false;
        if (a.Min.X >= b.Max.X || b.Min.X >= a.Max.X || a.Min.Y >= b.Max.Y || b.Min.Y >= a.Max.Y) return false;
        if (a.Kind == FootprintKind.Circle) return b.DistanceTo(a.Center) < a.Radius;
        if (b.Kind == FootprintKind.Circle) return a.DistanceTo(b.Center) < b.Radius;
        return BoxesOverlap(a, b);
    }

    private static bool BoxesOverlap(in Footprint a, in Footprint b)
    {
        var between = b.Center - a.Center;
        return !Separates(a, b, a.AxisX, between) && !Separates(a, b, a.AxisZ, between)
            && !Separates(a, b, b.AxisX, between) && !Separates(a, b, b.AxisZ, between);
    }

    private static bool Separates(in Footprint a, in Footprint b, Vector2 axis, Vector2 between)
    {
        float ra = a.Half.X * MathF.Abs(Vector2.Dot(a.AxisX, axis)) + a.Half.Y * MathF.Abs(Vector2.Dot(a.AxisZ, axis));
        float rb = b.Half.X * MathF.Abs(Vector2.Dot(b.AxisX, axis)) + b.Half.Y * MathF.Abs(Vector2.Dot(b.AxisZ, axis));
        return MathF.Abs(Vector2.Dot(between, axis)) >= ra + rb;
    }

    /// <summary>Distance on the floor from a point to the shape; 0 inside.</summary>
    public readonly float DistanceTo(Vector2 p)
    {
        if (Kind == FootprintKind.Circle)
        {
            float gap = Vector2.Distance(p, Center) - Radius;
            return gap > 0f ? gap : 0f;
        }
        var l = ToLocal(p);
        float dx = MathF.Abs(l.X) - Half.X, dz = MathF.Abs(l.Y) - Half.Y;
        if (dx < 0f) dx = 0f;
        if (dz < 0f) dz = 0f;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>
    /// The shortest move on the floor that takes a circle out of this shape; zero when they do not overlap.
    /// Pushing out along the surface normal keeps the tangential part of a walk, which is what sliding is.
    /// </summary>
    public readonly Vector2 PushOut(Vector2 p, float radius)
    {
        if (Kind == FootprintKind.Circle)
        {
            var d = p - Center;
            float dist = d.Length(), reach = radius + Radius;
            if (dist >= reach) return Vector2.Zero;
            return dist < 1e-6f ? new Vector2(reach, 0f) : d / dist * (reach - dist);
        }
        var l = ToLocal(p);
        if (MathF.Abs(l.X) < Half.X && MathF.Abs(l.Y) < Half.Y)
        {
            // Centre inside the box: leave through the nearest side.
            float px = Half.X - MathF.Abs(l.X), pz = Half.Y - MathF.Abs(l.Y);
            var local = px < pz
                ? new Vector2(MathF.CopySign(px + radius, l.X), 0f)
                : new Vector2(0f, MathF.CopySign(pz + radius, l.Y));
            return ToWorldDirection(local);
        }
        var nearest = new Vector2(Math.Clamp(l.X, -Half.X, Half.X), Math.Clamp(l.Y, -Half.Y, Half.Y));
        var away = l - nearest;
        float gap = away.Length();
        if (gap >= radius || gap < 1e-7f) return Vector2.Zero;
        return ToWorldDirection(away / gap * (radius - gap));
    }

    /// <summary>Whether a ray can meet the shape's bounds at all; <paramref name="inverse"/> is 1 / direction.</summary>
    public readonly bool RayMayHit(Vector3 origin, Vector3 inverse, float maxDistance)
    {
        // Plain comparisons: this runs for every collider, and exact IEEE min/max cost more than the test.
        float enter = 0f, exit = maxDistance;
        return Clip(Min.X - origin.X, Max.X - origin.X, inverse.X, ref enter, ref exit)
            && Clip(Min.Y - origin.Z, Max.Y - origin.Z, inverse.Z, ref enter, ref exit)
            && Clip(MinY - origin.Y, MaxY - origin.Y, inverse.Y, ref enter, ref exit);
    }

    private static bool Clip(float lo, float hi, float inverse, ref float enter, ref float exit)
    {
        float t0 = lo * inverse, t1 = hi * inverse;
        if (t0 > t1) (t0, t1) = (t1, t0);
        if (t0 > enter) enter = t0;
        if (t1 < exit) exit = t1;
        // A ray lying in the plane of a face gives NaN; the comparison lets it through to the exact test.
        return !(enter > exit + 1e-4f);
    }

    /// <summary>
    /// Ray against the shape. A ray that starts inside misses it (a body's own shape does not stop its rays),
    /// but one that starts on the surface, like a walker's feet on a plate, hits at distance 0.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)] // rarely reached; inlined, it slows the loop that calls it
    public readonly bool Ray(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        const float surface = 1e-3f;
        distance = 0f;
        normal = Vector3.Zero;
        float enter = float.NegativeInfinity, exit = float.PositiveInfinity;
        Vector3 enterNormal = Vector3.Zero;
        if (!Slab(origin.Y, dir.Y, MinY, MaxY, Vector3.UnitY, ref enter, ref exit, ref enterNormal)) return false;
        var o = ToLocal(Flat(origin));
        var d = new Vector2(Vector2.Dot(Flat(dir), AxisX), Vector2.Dot(Flat(dir), AxisZ));
        if (Kind == FootprintKind.Box)
        {
            var ax = new Vector3(AxisX.X, 0, AxisX.Y);
            var az = new Vector3(AxisZ.X, 0, AxisZ.Y);
            if (!Slab(o.X, d.X, -Half.X, Half.X, ax, ref enter, ref exit, ref enterNormal)) return false;
            if (!Slab(o.Y, d.Y, -Half.Y, Half.Y, az, ref enter, ref exit, ref enterNormal)) return false;
        }
        else if (!Cylinder(o, d, Radius, ref enter, ref exit, ref enterNormal)) return false;
        if (enter > exit || exit < 0f || enter < -surface || enter > maxDistance) return false;
        distance = MathF.Max(enter, 0f);
        normal = enterNormal;
        return true;
    }

    private static bool Slab(float o, float d, float min, float max, Vector3 axis, ref float enter, ref float exit, ref Vector3 enterNormal)
    {
        if (MathF.Abs(d) < 1e-9f) return o >= min && o <= max;
        float t0 = (min - o) / d, t1 = (max - o) / d;
        var n = -axis;
        if (t0 > t1) { (t0, t1) = (t1, t0); n = axis; }
        if (t0 > enter) { enter = t0; enterNormal = n; }
        if (t1 < exit) exit = t1;
        return true;
    }

    private static bool Cylinder(Vector2 o, Vector2 d, float r, ref float enter, ref float exit, ref Vector3 enterNormal)
    {
        float a = d.LengthSquared();
        if (a < 1e-12f) return o.LengthSquared() <= r * r;
        float b = Vector2.Dot(o, d), c = o.LengthSquared() - r * r;
        float disc = b * b - a * c;
        if (disc < 0f) return false;
        float sq = MathF.Sqrt(disc);
        float t0 = (-b - sq) / a, t1 = (-b + sq) / a;
        if (t0 > enter)
        {
            enter = t0;
            var side = Vector2.Normalize(o + d * t0); // in the circle's frame, whose axes are the world's
            enterNormal = new Vector3(side.X, 0, side.Y);
        }
        if (t1 < exit) exit = t1;
        return true;
    }
}
