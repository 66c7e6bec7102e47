using System.Collections;
using System.Numerics;
using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// The player's hand-overs: what a receiver needs is taken out of the carried store at once, then
/// thrown to it in small batches of random size. At most one hand-over runs per receiver.
/// </summary>
public sealed class HandOvers
{
    private const float HandOverTail = 0.1f;

    private readonly PlayerMoveController player;
    private readonly CarriedStore carried;
    private readonly Dictionary<IStorable, SequenceHandle> running = new();

    public HandOvers(PlayerMoveController player, CarriedStore carried)
    {
        this.player = player;
        this.carried = carried;
    }

    public float GiveDropDelay { get; init; }
    public float DeltaDropCreate { get; init; }
    public GameVaultManager? Vault { get; init; }

    private World World => player.World;

    /// <summary>Whether a hand-over to this receiver is running.</summary>
    public bool IsGivingTo(IStorable receiver) => running.ContainsKey(receiver);

    /// <summary>Hand-over sequences stop with the player's object; none may keep blocking its receiver.</summary>
    public void Forget() => running.Clear();

    /// <summary>
    /// Hands over to <paramref name="buildTower"/> what it needs of the carried items and the money:
    /// taken out of the store at once, then thrown in batches.
    /// </summary>
    public void MarkGiveDrop(IStorable buildTower, bool isInvoke)
    {
        // An inactive player could not run the throws; nothing is taken out then.
        if (running.ContainsKey(buildTower) || !player.IsActiveAndEnabled) return;
        var money = carried.MoneyDropInfo;
        int balance = player.Save.Money;
        var offer = carried.Store.ToList();
        if (money != null) offer.Add(new(money, balance));

        var given = new List<(DropInfo Drop, int Remaining)>();
        bool asksMoney = false;
        foreach (var (item, count) in offer)
        {
            int need = buildTower.NeedDropCount(item);
            if (need <= 0) continue;
            // A balance below 0 gives nothing: taking a negative amount would raise it.
            int give = Math.Max(0, Math.Min(need, count));
            carried.RemoveFromStore(item, give, isInvoke);
            given.Add((item, give));
            if (ReferenceEquals(item, money)) asksMoney = true;
        }

        running[buildTower] = player.StartSequence(HandOver(buildTower, given));

        if (balance <= 0 && asksMoney && buildTower is OpenBuild zone) player.LevelUIController?.ShowNeedMoneyScreen(zone);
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
            yield return Wait.Seconds(GiveDropDelay);
        }
        yield return Wait.Seconds(HandOverTail);
        running.Remove(receiver);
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
        var template = Vault?.GetDropByInfo(drop);
        var at = player.Transform.Position + RandomInsideSphere() * DeltaDropCreate;
        var thrown = template == null ? null : World.Instantiate(template, at, Quaternion.Identity);
        if (thrown?.GetComponent<DropObject>() is { } flying)
        {
            flying.SetTarget(receiver, count, false, player);
            return;
        }
        // An item without a flying picture: the receiver still gets what was taken out of the store.
        World.Destroy(thrown);
        receiver.AddToStore(drop, count, player);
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
