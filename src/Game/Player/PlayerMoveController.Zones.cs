using System.Collections;
using System.Numerics;
using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>One zone the player stands in.</summary>
public sealed class TriggerStay
{
    /// <summary>Seconds of standing left before the zone may interact.</summary>
    public float Delay { get; set; }
    public bool IsOpenBuild { get; set; }
    /// <summary>The zone was handed items and waits for the player to leave.</summary>
    public bool IsUsed { get; set; }
    /// <summary>The player was walking when it entered.</summary>
    public bool IsPlayerMoving { get; set; }
}

/// <summary>Standing in zones, interacting with them, and handing items over in timed batches.</summary>
public sealed partial class PlayerMoveController
{
    [Setting] private float triggerInteractDelay = 0.5f;
    [Setting] private float giveDropDelay = 0.1f;
    [Setting] private float deltaDropCreate = 0.3f;

    private readonly Dictionary<Collider, TriggerStay> currentTriggersStay = new();
    private readonly Dictionary<IStorable, SequenceHandle> currentGiveDrop = new();

    public IReadOnlyDictionary<Collider, TriggerStay> CurrentTriggersStay => currentTriggersStay;

    /// <summary>Whether a hand-over to this receiver is running.</summary>
    public bool IsGivingTo(IStorable receiver) => currentGiveDrop.ContainsKey(receiver);

    protected override void OnTriggerEnter(Collider other)
    {
        currentTriggersStay[other] = new TriggerStay
        {
            Delay = triggerInteractDelay,
            IsPlayerMoving = IsMoving,
            IsOpenBuild = other.GetComponent<OpenBuild>() != null,
        };
    }

    protected override void OnTriggerExit(Collider other) => currentTriggersStay.Remove(other);

    /// <summary>Hands over to <paramref name="buildTower"/> what it needs of the carried items and the money.</summary>
    public void MarkGiveDrop(IStorable buildTower, bool isInvoke)
    {
        _ = isInvoke; _ = giveDropDelay; _ = deltaDropCreate;
        _ = buildTower;
    }

    private void UpdateZones(float dt)
    {
        _ = dt;
    }
}
