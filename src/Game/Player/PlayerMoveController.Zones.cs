using System.Collections;
using System.Numerics;
using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>One zone the player stands in.</summary>
public sealed class TriggerStay
{
    /// <summary>Seconds of standing left before the zone may interact.</summary>
    public float Delay { get; set; }

    /// <summary>The zone is a build zone.</summary>
    public bool IsOpenBuild { get; set; }

    /// <summary>The zone was handed items and waits for the player to leave.</summary>
    public bool IsUsed { get; set; }

    /// <summary>The player was walking when it entered.</summary>
    public bool IsPlayerMoving { get; set; }
}

/// <summary>
/// Standing in zones and interacting with them, and handing items over in timed batches.
/// A zone interacts only after the player walked into it and then stood still for the delay in total.
/// </summary>
public sealed partial class PlayerMoveController
{
    private const float FaceStationTime = 0.2f;
    private const float HandOverTail = 0.1f;

    [Setting] private float triggerInteractDelay = 0.5f;
    [Setting] private float giveDropDelay = 0.1f;
    [Setting] private float deltaDropCreate = 0.3f;

    private readonly Dictionary<Collider, TriggerStay> currentTriggersStay = new();
    private readonly Dictionary<IStorable, SequenceHandle> currentGiveDrop = new();
    private readonly List<KeyValuePair<Collider, TriggerStay>> zoneSnapshot = new();

    /// <summary>The zones the player stands in.</summary>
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

    protected override void OnDisable()
    {
        // Hand-over sequences stop with the object; none may keep blocking its receiver.
        currentGiveDrop.Clear();
    }

    private void UpdateZones(float dt)
    {
        if (currentTriggersStay.Count == 0) return;
        zoneSnapshot.Clear();
        zoneSnapshot.AddRange(currentTriggersStay);
        foreach (var (zone, stay) in zoneSnapshot)
        {
            if (IsMoving)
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
            MarkGiveDrop(storable, true);
        }

        var counter = target.GetComponent<GiveOrderTrigger>();
        if (counter != null)
        {
            counter.ReleaseMoney(this);
            currentTriggersStay.Remove(zone);
        }

        var output = target.GetComponent<DropProcessingBuildOutput>();
        if (output != null)
        {
            output.ReleaseItem(this);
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
        var d = MathUtil.Flat(point - Transform.Position);
        if (d.LengthSquared() < 1e-8f) return;
        float yaw = MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg;
        Transform.DoRotate(new Vector3(0, yaw, 0), FaceStationTime);
    }

    /// <summary>
    /// Hands over to <paramref name="buildTower"/> what it needs of the carried items and the money:
    /// taken out of the store at once, then thrown in batches.
    /// </summary>
    public void MarkGiveDrop(IStorable buildTower, bool isInvoke)
    {
        // An inactive player could not run the throws; nothing is taken out then.
        if (currentGiveDrop.ContainsKey(buildTower) || !IsActiveAndEnabled) return;
        int balance = Save.Money;
        var offer = Store.ToList();
        if (moneyDropInfo != null) offer.Add(new(moneyDropInfo, balance));

        var given = new List<(DropInfo Drop, int Remaining)>();
        bool asksMoney = false;
        foreach (var (item, count) in offer)
        {
            int need = buildTower.NeedDropCount(item);
            if (need <= 0) continue;
            int give = Math.Min(need, count);
            RemoveFromStore(item, give, isInvoke);
            given.Add((item, give));
            if (ReferenceEquals(item, moneyDropInfo)) asksMoney = true;
        }

        currentGiveDrop[buildTower] = StartSequence(HandOver(buildTower, given));

        if (balance <= 0 && asksMoney && buildTower is OpenBuild)
        {
            // Seam: the need-money screen for this zone (ShowNeedMoneyScreen) opens here once the level screens exist.
        }
    }

    private IEnumerator HandOver(IStorable receiver, List<(DropInfo Drop, int Remaining)> records)
    {
        int left = 0;
        foreach (var r in records) left += r.Remaining;
        while (left > 0)
        {
            int pick = PickRecord(records);
            var (drop, remaining) = records[pick];
            int batch = World.Random.Range(1, remaining + 1);
            records[pick] = (drop, remaining - batch);
            left -= batch;
            Throw(receiver, drop, batch);
            yield return Wait.Seconds(giveDropDelay);
        }
        yield return Wait.Seconds(HandOverTail);
        currentGiveDrop.Remove(receiver);
    }

    /// <summary>One of the records that still has items, each equally likely.</summary>
    private int PickRecord(List<(DropInfo Drop, int Remaining)> records)
    {
        int candidates = 0;
        foreach (var r in records) if (r.Remaining > 0) candidates++;
        int n = World.Random.Range(0, candidates);
        for (int i = 0; i < records.Count; i++)
        {
            if (records[i].Remaining <= 0) continue;
            if (n-- == 0) return i;
        }
        return 0;
    }

    private void Throw(IStorable receiver, DropInfo drop, int count)
    {
        var template = vaultManager?.GetDropByInfo(drop);
        var at = Transform.Position + RandomInsideSphere() * deltaDropCreate;
        var thrown = template == null ? null : World.Instantiate(template, at, Quaternion.Identity);
        if (thrown?.GetComponent<DropObject>() is { } flying)
        {
            flying.SetTarget(receiver, count, false, this);
            return;
        }
        // An item without a flying picture: the receiver still gets what was taken out of the store.
        World.Destroy(thrown);
        receiver.AddToStore(drop, count, this);
    }

    private Vector3 RandomInsideSphere()
    {
        var r = World.Random;
        while (true)
        {
            var p = new Vector3(r.Range(-1f, 1f), r.Range(-1f, 1f), r.Range(-1f, 1f));
            if (p.LengthSquared() <= 1f) return p;
        }
    }
}
