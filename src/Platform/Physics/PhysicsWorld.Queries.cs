using System.Numerics;

namespace SnackStack.Platform;

/// <summary>Ray casts, overlap queries and walking against solid shapes.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Solids lower than this above a walker's feet (floor plates, rugs) do not stop it.</summary>
    public float CharacterStepHeight { get; set; } = 0.2f;

    /// <summary>
    /// The nearest collider along the ray within <paramref name="maxDistance"/>. Colliders the ray starts inside
    /// are not hit; one it starts on the surface of is hit at distance 0. Like every query here it sees shapes
    /// where the last physics step (or <see cref="SyncTransforms"/>) found them; a collider enabled or reshaped
    /// since is seen at once.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, bool includeTriggers = false)
    {
        hit = default;
        float len = direction.Length();
        if (len < 1e-9f || !(maxDistance >= 0f)) return false;
        var dir = direction / len;
        var inverse = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        Collider? best = null;
        float bestDistance = float.PositiveInfinity;
        Vector3 bestNormal = default;
        foreach (ref var s in States)
        {
            if (s.Changed) s.Refresh(bodiesVersion);
            if (s.IsTrigger && !includeTriggers) continue;
            float reach = bestDistance < maxDistance ? bestDistance : maxDistance;
            if (!s.Shape.RayMayHit(origin, inverse, reach)) continue;
            if (!s.Shape.Ray(origin, dir, reach, out float d, out var n)) continue;
            if (d >= bestDistance) continue;
            best = s.Collider;
            bestDistance = d;
            bestNormal = n;
        }
        if (best == null) return false;
        hit = new RaycastHit(best, origin + dir * bestDistance, bestNormal, bestDistance);
        return true;
    }

    /// <summary>Fills <paramref name="results"/> with the colliders overlapping a ball; answers how many.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, bool includeTriggers = true) =>
        Overlap(Footprint.Circle(Footprint.Flat(center), radius, center.Y - radius, center.Y + radius), results, includeTriggers);

    /// <summary>Fills <paramref name="results"/> with the colliders overlapping a box turned by <paramref name="yawDegrees"/>.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, float yawDegrees, List<Collider> results, bool includeTriggers = true)
    {
        float yaw = yawDegrees * MathUtil.Deg2Rad;
        var axisX = new Vector2(MathF.Cos(yaw), -MathF.Sin(yaw));
        var box = Footprint.Box(Footprint.Flat(center), axisX, new Vector2(halfExtents.X, halfExtents.Z),
            center.Y - halfExtents.Y, center.Y + halfExtents.Y);
        return Overlap(box, results, includeTriggers);
    }

    private int Overlap(in Footprint shape, List<Collider> results, bool includeTriggers)
    {
        results.Clear();
        foreach (ref var s in States)
        {
            if (s.Changed) s.Refresh(bodiesVersion);
            if (s.IsTrigger && !includeTriggers) continue;
            if (Footprint.Overlaps(shape, s.Shape)) results.Add(s.Collider);
        }
        return results.Count;
    }

    /// <summary>Moves a walker by <paramref name="delta"/> (x and z), sliding along solid shapes; answers where it ends.</summary>
    public Vector3 MoveCharacter(Transform body, Vector3 delta, float radius, float height = 1.8f)
    {
        var end = ResolveCharacterMove(body, delta, radius, height);
        body.Position = end;
        return end;
    }

    /// <summary>
    /// Where a walker standing at its position would end after <paramref name="delta"/>, without moving it, so a
    /// caller can still refuse the spot (ground tagged "Death"). Solid, non-trigger colliders without a rigid
    /// body stop it: walls, counters, machines; other characters and items do not, so a queue never traps the
    /// player. The walker's own colliders are ignored, and so is anything below its feet plus the step height.
    /// </summary>
    public Vector3 ResolveCharacterMove(Transform body, Vector3 delta, float radius, float height = 1.8f)
    {
        var start = body.Position;
        var p = new Vector2(start.X, start.Z);
        var move = new Vector2(delta.X, delta.Z);
        float bottom = start.Y + CharacterStepHeight, top = start.Y + MathF.Max(height, CharacterStepHeight + 1e-3f);
        // Short steps, so a fast walker cannot pass through a thin wall.
        int steps = Math.Clamp((int)MathF.Ceiling(move.Length() / MathF.Max(radius * 0.5f, 1e-3f)), 1, 32);
        for (int i = 0; i < steps; i++)
        {
            p += move / steps;
            for (int pass = 0; pass < 4; pass++)
            {
                bool pushed = false;
                foreach (ref var s in States)
                {
                    if (s.Changed) s.Refresh(bodiesVersion);
                    ref readonly var f = ref s.Shape;
                    if (s.IsTrigger || s.Body != null || !f.OverlapsY(bottom, top)) continue;
                    if (p.X + radius <= f.Min.X || p.X - radius >= f.Max.X || p.Y + radius <= f.Min.Y || p.Y - radius >= f.Max.Y) continue;
                    var push = f.PushOut(p, radius);
                    if (push == Vector2.Zero || IsOwnedBy(s.Transform, body)) continue;
                    p += push;
                    pushed = true;
                }
                if (!pushed) break;
            }
        }
        return new Vector3(p.X, start.Y + delta.Y, p.Y);
    }
}
