using System.Numerics;
using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// An item in the world: resting in a spot, flying to a receiver, or sitting in a carrier's stack.
/// Handing over is immediate in the data; the flight only shows it.
/// </summary>
public sealed class DropObject : Drop
{
    private const float GrowTime = 0.3f;

    [Setting] private float removeDistance = 0.2f;
    [Setting] private float moveSpeed = 10f;
    [Setting] private Collider? collider;
    [Setting] private Rigidbody? rigidbody;
    [Setting] private float freezeFlyTime = 0.3f;
    [Setting] private int presetDropCount = 1;

    private Sequence? freezeSequence;
    private IStorable? targetPlayer;
    private IStorable? currentOwner;

    /// <summary>How many items this object stands for.</summary>
    public int DropCount { get; private set; } = 1;

    /// <summary>True while it grows and moves into a resting spot; it cannot be taken then.</summary>
    public bool IsFreeze { get; private set; }

    /// <summary>The receiver it flies to, once sent.</summary>
    public IStorable? TargetPlayer => targetPlayer;

    /// <summary>The holder it belongs to; handed to the receiver as the giver.</summary>
    public IStorable? CurrentOwner => currentOwner;

    /// <summary>Raised when the object is sent to a receiver.</summary>
    public event Action? OnCollect;

    protected override void Awake()
    {
        DropCount = presetDropCount;
        // Only a flying object has anything to do in a frame; a coin pile holds hundreds at rest.
        UpdateRests = targetPlayer == null;
    }

    /// <summary>Puts the object at rest in a spot: it appears at <paramref name="startPos"/>, grows in and glides to <paramref name="pos"/>.</summary>
    public void Freeze(Vector3 startPos, Vector3 pos)
    {
        IsFreeze = true;
        RemovePhysics();
        var scale = Transform.LocalScale;
        Transform.Position = startPos;
        Transform.LocalScale = Vector3.Zero;
        freezeSequence?.Kill();
        var sequence = World.Tweens.Sequence(Transform);
        sequence.Append(Transform.DoScale(scale, GrowTime).SetEase(Ease.OutBack))
            .Append(Transform.DoMove(pos, freezeFlyTime).SetEase(Ease.OutBack));
        // Completing or being cut short, the object keeps its own size.
        sequence.OnKill(() => { if (IsAlive) Transform.LocalScale = scale; });
        freezeSequence = sequence;
    }

    /// <summary>Makes a resting object takeable, standing for <paramref name="dropCount"/> items.</summary>
    public void CollectedFreeze(int dropCount, IStorable? owner = null)
    {
        IsFreeze = false;
        SetKinematic(true);
        if (collider != null) collider.Enabled = true;
        DropCount = dropCount;
        if (owner != null) currentOwner = owner;
    }

    /// <summary>Frees a stacked object so it can be handed over.</summary>
    public void UnFreeze()
    {
        IsFreeze = false;
        ReturnPhysics();
        KillTweens();
    }

    public void RemovePhysics()
    {
        SetKinematic(true);
        if (collider != null) collider.Enabled = false;
    }

    public void ReturnPhysics()
    {
        SetKinematic(false);
        if (collider != null) collider.Enabled = true;
    }

    /// <summary>Sends the object: the receiver gets the items now, the flight that follows is only shown.</summary>
    public override void SetTarget(IStorable newTarget, int count, bool isBuild, IStorable? owner)
    {
        if (IsFreeze) return; // still moving into its spot
        RemovePhysics();
        KillTweens();
        OnCollect?.Invoke();
        DropCount = count;
        if (owner != null) currentOwner = owner;
        newTarget.AddToStore(DropInfo, count, currentOwner);
        targetPlayer = newTarget;
        UpdateRests = false;
    }

    protected override void Update()
    {
        if (targetPlayer == null) return;
        if (targetPlayer is Component { IsAlive: false })
        {
            // The receiver has its items already; with nobody to fly to, the object just goes.
            targetPlayer = null;
            UpdateRests = true;
            World.Destroy(GameObject);
            return;
        }
        var target = targetPlayer.Transform.Position;
        var position = Transform.Position;
        if (Vector3.Distance(position, target) <= removeDistance)
        {
            targetPlayer = null;
            UpdateRests = true;
            World.Destroy(GameObject);
            return;
        }
        Transform.Position = MathUtil.MoveTowards(position, target, moveSpeed * World.DeltaTime);
    }

    private void KillTweens()
    {
        Transform.DoKill();
        freezeSequence?.Kill();
        freezeSequence = null;
    }

    private void SetKinematic(bool kinematic)
    {
        if (rigidbody != null) rigidbody.IsKinematic = kinematic;
    }
}
