using System.Numerics;

namespace SnackStack.Platform;

/// <summary>
/// Walks its object along paths of the scene's <see cref="NavGrid"/> at <see cref="MaxSpeed"/>, one move per
/// physics step, turning to face where it goes, and tells <see cref="OnArrived"/> once for each destination.
/// Without a grid it walks straight.
/// </summary>
public class NavAgent : Component
{
    private readonly List<Vector3> path = new();
    private int corner;
    private Vector3 destination;
    private bool hasDestination, arrived;
    private NavGrid? grid;
    private int pathGridVersion;

    [Setting("maxSpeed")] public float MaxSpeed { get; set; } = 3.5f;

    /// <summary>Within this distance of the destination the agent counts as arrived.</summary>
    [Setting("arrivalTolerance")] public float ArrivalTolerance { get; set; } = 0.05f;

    /// <summary>Turning speed in degrees per second; 0 or less turns at once.</summary>
    [Setting("angularSpeed")] public float AngularSpeed { get; set; } = 720f;

    [Setting("updateRotation")] public bool UpdateRotation { get; set; } = true;

    /// <summary>Raised when the agent reaches its destination, once per destination.</summary>
    public event Action? OnArrived;

    /// <summary>
    /// Where to walk. Setting it plans a path at once; setting the destination it already has (within a
    /// millimetre) changes nothing, so a caller may set it every step without re-planning or a second arrival.
    /// </summary>
    public Vector3 Destination
    {
        get => destination;
        set
        {
            if (hasDestination && Vector3.DistanceSquared(value, destination) < 1e-6f) return;
            destination = value;
            hasDestination = true;
            arrived = false;
            Replan();
        }
    }

    /// <summary>The move of the last physics step, per second.</summary>
    public Vector3 Velocity { get; private set; }

    public float Speed => Velocity.Length();

    /// <summary>Holds the agent where it is; its path is kept for when it goes on.</summary>
    public bool IsStopped { get; set; }

    public bool HasPath => corner < path.Count;

    /// <summary>True from reaching the destination until a new one is set.</summary>
    public bool HasArrived => arrived;

    /// <summary>Length of the rest of the path; 0 without one.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath) return 0f;
            var p = Flat(Transform.Position);
            float sum = 0f;
            for (int i = corner; i < path.Count; i++)
            {
                var c = Flat(path[i]);
                sum += Vector2.Distance(p, c);
                p = c;
            }
            return sum;
        }
    }

    /// <summary>Copies the corners still ahead into <paramref name="into"/>, the last one being the destination.</summary>
    public void GetCorners(List<Vector3> into)
    {
        into.Clear();
        for (int i = corner; i < path.Count; i++) into.Add(path[i]);
    }

    /// <summary>Puts the agent somewhere at once; a destination not yet reached is planned again from there.</summary>
    public void Warp(Vector3 position)
    {
        Transform.Position = position;
        Velocity = Vector3.Zero;
        if (hasDestination && !arrived) Replan();
    }

    /// <summary>Forgets the destination and the path; the agent stands.</summary>
    public void ResetPath()
    {
        path.Clear();
        corner = 0;
        hasDestination = false;
        arrived = false;
        Velocity = Vector3.Zero;
    }

    /// <summary>Called on arrival, before <see cref="OnArrived"/>.</summary>
    protected virtual void Arrived() { }

    protected internal override void OnDestroy() => OnArrived = null;

    private NavGrid? Grid
    {
        get
        {
            if (grid == null || !grid.IsAlive || !grid.IsActiveAndEnabled) grid = World.Navigation.FindNavGrid(GameObject.Scene);
            return grid;
        }
    }

    private void Replan()
    {
        path.Clear();
        corner = 1; // the first corner is where the agent stands
        pathGridVersion = -1; // not planned yet: the next step plans
        if (GameObject.World == null) return;
        var g = Grid;
        var from = Transform.Position;
        if (g == null) { path.Add(from); path.Add(destination); }
        else if (!g.FindPath(from, destination, path)) corner = 0;
        pathGridVersion = g?.Version ?? 0;
    }

    protected internal override void FixedUpdate()
    {
        Velocity = Vector3.Zero;
        if (!hasDestination || arrived) return;
        var g = Grid;
        if ((g?.Version ?? 0) != pathGridVersion) Replan(); // the floor changed: a way may have opened or closed
        if (!HasPath || IsStopped) return;

        float dt = World.DeltaTime;
        var start = Transform.Position;
        var pos = start;
        float budget = MaxSpeed * dt;
        while (corner < path.Count)
        {
            var target = new Vector3(path[corner].X, pos.Y, path[corner].Z);
            float left = Vector3.Distance(pos, target);
            if (left > budget) { pos += (target - pos) / left * budget; break; }
            pos = target;
            budget -= left;
            corner++;
        }
        Transform.Position = pos;
        Velocity = dt > 0f ? (pos - start) / dt : Vector3.Zero;
        if (UpdateRotation) Face(pos - start, dt);

        var end = path[^1];
        if (corner >= path.Count || (corner == path.Count - 1 && Vector2.Distance(Flat(pos), Flat(end)) <= ArrivalTolerance))
            Arrive();
    }

    private void Arrive()
    {
        path.Clear();
        corner = 0;
        arrived = true;
        Arrived();
        OnArrived?.Invoke();
    }

    private void Face(Vector3 move, float dt)
    {
        if (move.X * move.X + move.Z * move.Z < 1e-10f) return;
        var want = MathUtil.LookRotation(new Vector3(move.X, 0f, move.Z), Vector3.UnitY);
        var have = Transform.Rotation;
        float angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(have, want)), 0f, 1f)) * MathUtil.Rad2Deg;
        float maxTurn = AngularSpeed * dt;
        Transform.Rotation = AngularSpeed <= 0f || angle <= maxTurn ? want : Quaternion.Slerp(have, want, maxTurn / angle);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
