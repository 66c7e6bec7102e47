using System.Numerics;
using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// An item in the world: resting in a spot, flying to a receiver, or sitting in a carrier's stack.
/// Handing over is immediate in the data; the flight only shows it.
/// </summary>
public sealed class DropObject : Drop
{
    [Setting] private float removeDistance = 0.2f;
    [Setting] private float moveSpeed = 10f;
    [Setting] private float freezeFlyTime = 0.3f;
    [Setting] private int presetDropCount = 1;

    private IStorable? targetPlayer;
    private IStorable? currentOwner;

    /// <summary>How many items this object stands for.</summary>
    public int DropCount { get; private set; } = 1;

    /// <summary>True while it grows and moves into a resting spot; it cannot be taken then.</summary>
    public bool IsFreeze { get; private set; }

    public IStorable? TargetPlayer => targetPlayer;
    public IStorable? CurrentOwner => currentOwner;

    /// <summary>Raised when the object is sent to a receiver.</summary>
    public event Action? OnCollect;

    protected override void Awake() => DropCount = presetDropCount;

    /// <summary>Puts the object at rest in a spot, growing in and gliding there.</summary>
    public void Freeze(Vector3 startPos, Vector3 pos)
    {
        IsFreeze = true;
        RemovePhysics();
        Transform.Position = startPos;
        // Seam: the grow-and-glide tween comes with the tween library.
        _ = freezeFlyTime;
        Transform.Position = pos;
    }

    /// <summary>Makes a resting object takeable.</summary>
    public void CollectedFreeze(int dropCount, IStorable? owner)
    {
        IsFreeze = false;
        DropCount = dropCount;
        if (owner != null) currentOwner = owner;
    }

    public void UnFreeze()
    {
        IsFreeze = false;
        ReturnPhysics();
    }

    public void RemovePhysics() { }

    public void ReturnPhysics() { }

    /// <summary>Sends the object: the receiver gets the items now, the flight that follows is only shown.</summary>
    public override void SetTarget(IStorable newTarget, int count, bool isBuild, IStorable? owner)
    {
        if (IsFreeze) return;
        RemovePhysics();
        OnCollect?.Invoke();
        DropCount = count;
        if (owner != null) currentOwner = owner;
        newTarget.AddToStore(DropInfo, count, currentOwner);
        targetPlayer = newTarget;
    }

    protected override void Update()
    {
        if (targetPlayer == null) return;
        var target = targetPlayer.Transform.Position;
        if (Vector3.Distance(Transform.Position, target) <= removeDistance)
        {
            targetPlayer = null;
            World.Destroy(GameObject);
            return;
        }
        Transform.Position = MathUtil.MoveTowards(Transform.Position, target, moveSpeed * World.DeltaTime);
    }
}
