using System.Numerics;
using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// Walking with the joystick: a path over the level's navigation grid, followed corner by corner by
/// pushing the stick the way that, seen through the camera, leads to the next corner.
/// </summary>
public sealed partial class Autoplayer
{
    private const float CornerReached = 0.3f;
    private const float RepathEvery = 1f;
    private const float StuckAfter = 2f;

    /// <summary>How far beyond a zone's edge the player's centre must be for its body to be out of it.</summary>
    private const float ClearOfZone = 0.6f;

    private readonly List<Vector3> path = new();
    private int corner;
    private Vector3 pathGoal;
    private float repathAt, progressCheckAt;
    private Vector3 progressFrom;
    private Collider? leaveZone;
    private Vector3 leaveTo;

    private void WalkTo(Vector3 goal)
    {
        var at = player!.Transform.Position;
        if (path.Count == 0 || Flat(goal - pathGoal).Length() > 0.3f || Now >= repathAt) Repath(at, goal);
        while (corner < path.Count - 1 && Flat(path[corner] - at).Length() < CornerReached) corner++;
        var to = Flat(path[corner] - at);
        if (to.Length() < 0.05f)
        {
            StandStill();
            return;
        }
        world.Input.JoystickOverride = StickFor(to);
        WatchForStuck(at);
    }

    private void Repath(Vector3 from, Vector3 goal)
    {
        pathGoal = goal;
        repathAt = Now + RepathEvery;
        var grid = world.Navigation.NavGrid;
        if (grid == null || !grid.FindPath(from, goal, path) || path.Count < 2)
        {
            path.Clear();
            path.Add(from);
            path.Add(goal);
        }
        corner = 1;
    }

    private void ClearPath()
    {
        path.Clear();
        corner = 0;
    }

    /// <summary>Whether the walk has come to its last corner (the goal itself may lie in an obstacle's margin).</summary>
    private bool IsPathEnd() =>
        path.Count > 0 && corner >= path.Count - 1 && Flat(path[^1] - player!.Transform.Position).Length() < CornerReached;

    private void StandStill() => world.Input.JoystickOverride = Vector2.Zero;

    /// <summary>The stick deflection that the player turns, through the camera, into this walking direction.</summary>
    private Vector2 StickFor(Vector3 direction)
    {
        var camera = Camera.Main(world);
        var right = camera == null ? Vector3.UnitX : Flat(Vector3.Transform(Vector3.UnitX, camera.Transform.Rotation));
        var forward = camera == null ? Vector3.UnitZ : Flat(Vector3.Transform(Vector3.UnitZ, camera.Transform.Rotation));
        float det = right.X * forward.Z - right.Z * forward.X;
        var stick = MathF.Abs(det) < 1e-5f
            ? new Vector2(direction.X, direction.Z)
            : new Vector2((direction.X * forward.Z - direction.Z * forward.X) / det, (right.X * direction.Z - right.Z * direction.X) / det);
        float length = stick.Length();
        return length < 1e-6f ? Vector2.Zero : stick / length;
    }

    /// <summary>A walk that makes no headway for a while gives up its errand, so the next one starts afresh.</summary>
    private void WatchForStuck(Vector3 at)
    {
        if (Flat(at - progressFrom).Length() > 0.2f)
        {
            progressFrom = at;
            progressCheckAt = Now + StuckAfter;
            return;
        }
        if (Now < progressCheckAt) return;
        progressFrom = at;
        progressCheckAt = Now + StuckAfter;
        errand = Errand.None;
        // A way out of a zone that runs into the counter or a wall is given up too: the player is out of the
        // zone's trigger already, or the next errand finds another way out.
        leaveZone = null;
        ClearPath();
    }

    private void StartLeaving(Collider from)
    {
        leaveZone = from;
        leaveTo = OutsidePoint(from, player!.Transform.Position);
        ClearPath();
    }

    /// <summary>Walks out of the zone just used; true while still at it.</summary>
    private bool LeaveFirst()
    {
        var at = player!.Transform.Position;
        // Out means the body is clear of the zone, not only its centre: only then does the game see it leave.
        if (leaveZone != null && (player.CurrentTriggersStay.ContainsKey(leaveZone) || Contains(leaveZone, at, ClearOfZone))
            && Flat(leaveTo - at).Length() > 0.2f)
        {
            WalkTo(leaveTo);
            return true;
        }
        leaveZone = null;
        ClearPath();
        return false;
    }

    /// <summary>A point just beyond the zone's edge on the side of <paramref name="towards"/>, on walkable floor.</summary>
    private Vector3 OutsidePoint(Collider zone, Vector3 towards)
    {
        var (min, max) = zone.Bounds;
        var center = ZoneCenter(zone);
        var away = Flat(towards - center);
        if (away.Length() < 0.1f) away = -Vector3.UnitZ; // towards the camera: the front of the shop
        away = Vector3.Normalize(away);
        float reach = MathF.Max(max.X - min.X, max.Z - min.Z) * 0.5f + 1f;
        var point = center + away * reach;
        return world.Navigation.NavGrid?.NearestWalkable(point) ?? point;
    }

    private static Vector3 ZoneCenter(Collider zone)
    {
        var (min, max) = zone.Bounds;
        return new Vector3((min.X + max.X) * 0.5f, min.Y, (min.Z + max.Z) * 0.5f);
    }

    private static bool Contains(Collider zone, Vector3 p, float margin = 0f)
    {
        var (min, max) = zone.Bounds;
        return p.X >= min.X - margin && p.X <= max.X + margin && p.Z >= min.Z - margin && p.Z <= max.Z + margin;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
