using System.Numerics;
using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// The path agent of customers and workers: walks to its destination at its maximum speed and raises
/// <see cref="OnTargetComplete"/> each time it gets there. Dropping its listeners when destroyed keeps a
/// gone customer from being called back.
/// </summary>
public sealed class ArrivalAgent : Component
{
    private Vector3 destination;
    private bool hasDestination, arrived;

    // Seam: until the navigation grid's agent is in, this walks straight; it then derives from that agent.
    [Setting("maxSpeed")] public float MaxSpeed { get; set; } = 3.5f;
    [Setting("arrivalTolerance")] public float ArrivalTolerance { get; set; } = 0.05f;

    /// <summary>Raised on every arrival at a destination.</summary>
    public event Action? OnTargetComplete;

    /// <summary>Where to walk; setting the destination it already has changes nothing.</summary>
    public Vector3 Destination
    {
        get => destination;
        set
        {
            if (hasDestination && Vector3.DistanceSquared(value, destination) < 1e-6f) return;
            destination = value;
            hasDestination = true;
            arrived = false;
        }
    }

    public Vector3 Velocity { get; private set; }

    public float Speed => Velocity.Length();

    public bool HasArrived => arrived;

    protected override void FixedUpdate()
    {
        Velocity = Vector3.Zero;
        if (!hasDestination || arrived) return;
        float dt = World.DeltaTime;
        var pos = Transform.Position;
        var target = new Vector3(destination.X, pos.Y, destination.Z);
        var next = MathUtil.MoveTowards(pos, target, MaxSpeed * dt);
        Transform.Position = next;
        Velocity = dt > 0f ? (next - pos) / dt : Vector3.Zero;
        if (Vector3.Distance(next, target) <= ArrivalTolerance)
        {
            arrived = true;
            OnTargetComplete?.Invoke();
        }
    }

    protected override void OnDestroy() => OnTargetComplete = null;
}
