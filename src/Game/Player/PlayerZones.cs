using System.Numerics;
using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// The zones the player stands in, and interacting with them. A zone interacts only after the player
/// walked into it and then stood still for the delay in total; walking pauses the countdown.
/// </summary>
public sealed class PlayerZones
{
    private const float FaceStationTime = 0.2f;

    private readonly PlayerMoveController player;
    private readonly Dictionary<Collider, TriggerStay> currentTriggersStay = new();
    private readonly List<KeyValuePair<Collider, TriggerStay>> zoneSnapshot = new();

    public PlayerZones(PlayerMoveController player) => this.player = player;

    public float TriggerInteractDelay { get; init; }

    /// <summary>The zones the player stands in.</summary>
    public IReadOnlyDictionary<Collider, TriggerStay> CurrentTriggersStay => currentTriggersStay;

    public void Enter(Collider other)
    {
        currentTriggersStay[other] = new TriggerStay
        {
            Delay = TriggerInteractDelay,
            IsPlayerMoving = player.IsMoving,
            IsOpenBuild = other.GetComponent<OpenBuild>() != null,
        };
    }

    public void Exit(Collider other) => currentTriggersStay.Remove(other);

    /// <summary>Counts down the zones stood in and interacts with those whose delay ran out.</summary>
    public void Update(float dt)
    {
        if (currentTriggersStay.Count == 0) return;
        zoneSnapshot.Clear();
        zoneSnapshot.AddRange(currentTriggersStay);
        foreach (var (zone, stay) in zoneSnapshot)
        {
            if (player.IsMoving)
            {
                if (stay.Delay <= 0 && !IsZoneOn(zone)) currentTriggersStay.Remove(zone);
                continue;
            }
            stay.Delay -= dt;
            if (stay.Delay > 0) continue;
            if (stay.IsPlayerMoving && IsZoneOn(zone)) InteractWith(zone, stay);
            else if (!IsZoneOn(zone)) currentTriggersStay.Remove(zone);
        }
    }

    private static bool IsZoneOn(Collider zone) => zone.IsAlive && zone.IsActiveAndEnabled;

    private void InteractWith(Collider zone, TriggerStay stay)
    {
        if (stay.IsUsed || IsInsideReadyBuildZone(zone)) return;
        var target = zone.GameObject;

        var interactable = target.GetComponent<IInteractable>();
        if (interactable != null && interactable.Interact())
        {
            currentTriggersStay.Remove(zone);
            var station = target.GetComponent<DropConvertorBuild>();
            if (station != null) FaceTowards(station.ReceivePoint.Position);
        }

        var storable = target.GetComponent<IStorable>();
        if (storable != null)
        {
            if (currentTriggersStay.TryGetValue(zone, out var entry)) entry.IsUsed = true;
            player.MarkGiveDrop(storable, true);
        }

        var counter = target.GetComponent<GiveOrderTrigger>();
        if (counter != null)
        {
            counter.ReleaseMoney(player);
            currentTriggersStay.Remove(zone);
        }

        var output = target.GetComponent<DropProcessingBuildOutput>();
        if (output != null)
        {
            output.ReleaseItem(player);
            currentTriggersStay.Remove(zone);
        }
    }

    /// <summary>While the player stands in a build zone whose delay has run out, no other zone interacts.</summary>
    private bool IsInsideReadyBuildZone(Collider except)
    {
        foreach (var (zone, stay) in currentTriggersStay)
            if (zone != except && stay.IsOpenBuild && stay.Delay <= 0) return true;
        return false;
    }

    private void FaceTowards(Vector3 point)
    {
        var transform = player.Transform;
        var d = MathUtil.Flat(point - transform.Position);
        if (d.LengthSquared() < 1e-8f) return;
        float yaw = MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg;
        transform.DoRotate(new Vector3(0, yaw, 0), FaceStationTime);
    }
}
