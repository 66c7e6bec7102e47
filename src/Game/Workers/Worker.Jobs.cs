using System.Numerics;
using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// The worker's jobs: claiming an ordered unit, choosing the producer to fetch from, and taking what it
/// carries on through the stations of the recipe chain until it holds the ordered dish.
/// </summary>
public sealed partial class Worker
{
    private readonly List<DropInfo> soldDrops = new();
    private readonly List<DropInfo> soldRoots = new();

    private const float SpotSpread = 0.35f;

    private DropInfo? currentOrder;
    private Customer? currentCustomer;
    private bool isWaitingFreeConvertor;

    /// <summary>What the worker carries.</summary>
    public DropStore Store { get; } = new();

    /// <summary>The item the worker is to receive next; it stays set after a job ends.</summary>
    public DropInfo? CurrentNeedDrop { get; internal set; }

    /// <summary>The ordered dish of the current job.</summary>
    public DropInfo? CurrentOrder => currentOrder;

    /// <summary>The customer whose unit the current job serves.</summary>
    public Customer? CurrentCustomer => currentCustomer;

    /// <summary>One item at a time, and only the one it is waiting for.</summary>
    public int NeedDropCount(DropInfo dropInfo) =>
        Store.Count == 0 && ReferenceEquals(dropInfo, CurrentNeedDrop) ? 1 : 0;

    public void AddToStore(DropInfo dropInfo, int count, IStorable? owner)
    {
        Store.Add(dropInfo, count);
        RefreshStack();
        if (currentOrder == null) return; // never had a job: nothing to take it on to
        if (!ReferenceEquals(dropInfo, currentOrder))
        {
            FindNextConvertor();
            return;
        }
        currentState = WorkerState.Sell;
        var counter = currentCustomer?.GiveOrderTrigger;
        if (counter == null || !counter.IsAlive)
        {
            // The counter is gone; the dish still finds a place.
            GoToShowcaseOrTrash();
            return;
        }
        currentInput = counter;
        WalkTo(counter.TriggerPoint.Position);
        InteractWithStayed();
    }

    private void OnNewOrder(Customer customer) => TryGetNewOrder();

    private void OnChangeConvertors()
    {
        TryGetNewOrder();
        // A station that opens may be the one the carried item waits for.
        if (isWaitingFreeConvertor) WaitFreeConvertor();
    }

    /// <summary>
    /// An idle worker with empty hands claims the first free unit of a waiting customer that the level can
    /// make, and sets off to the producer whose items lead to it. Super customers are never served.
    /// </summary>
    private void TryGetNewOrder()
    {
        if (currentState != WorkerState.Idle || Store.Count > 0 || levelController == null) return;
        foreach (var customer in levelController.AllCustomers)
        {
            if (customer.IsSuperCustomer || !customer.IsAlive) continue;
            foreach (var unit in customer.FreeOrders)
            {
                if (!levelController.CheckCanCreateDrop(unit)) continue;
                // A unit is claimed only with a producer to start from, so it is never claimed for nothing.
                var output = FindOutputFor(unit);
                if (output == null) continue;
                currentOrder = unit;
                customer.FreeOrders.Remove(unit);
                currentCustomer = customer;
                currentState = WorkerState.TakeStore;
                CurrentNeedDrop = output.Output;
                // A little off the spot's middle, so workers fetching together stand side by side.
                var r = RandomInsideSphere() * SpotSpread;
                WalkTo(output.Transform.Position + new Vector3(r.X, 0f, r.Z));
                InteractWithStayed();
                return;
            }
        }
    }

    /// <summary>The first registered producer from whose item the dish can be made within two rounds of sold items.</summary>
    private DropProcessingBuildOutput? FindOutputFor(DropInfo order)
    {
        foreach (var output in levelController!.OutputBuilds)
        {
            if (!output.IsAlive) continue;
            soldDrops.Clear();
            levelController.FindSoldDrop(output.Output, soldDrops);
            if (soldDrops.Contains(order)) return output;
            soldRoots.Clear();
            foreach (var d in soldDrops)
                if (!soldRoots.Contains(d)) soldRoots.Add(d);
            foreach (var d in soldRoots)
            {
                soldDrops.Clear();
                levelController.FindSoldDrop(d, soldDrops);
                if (soldDrops.Contains(order)) return output;
            }
        }
        return null;
    }

    /// <summary>Takes the carried item to the next station of its chain, or wanders with it until one is free.</summary>
    private void FindNextConvertor()
    {
        var input = Store.First;
        if (input == null || currentOrder == null || levelController == null) return;
        var (build, product) = levelController.FindNextBuildForConvert(input, currentOrder, false);
        if (build == null || product == null)
        {
            Idle();
            if (!isWaitingFreeConvertor)
            {
                isWaitingFreeConvertor = true;
                levelController.OnFreeConvertor += WaitFreeConvertor;
            }
            return;
        }
        build.IsUsed = true;
        currentState = WorkerState.Convert;
        CurrentNeedDrop = product;
        currentInput = build;
        WalkTo(build.MoveTargetPoint.Position);
        // Already standing at the chosen station: hand the item over without leaving.
        InteractWithStayed();
    }

    private void WaitFreeConvertor()
    {
        if (levelController != null) levelController.OnFreeConvertor -= WaitFreeConvertor;
        isWaitingFreeConvertor = false;
        if (currentState == WorkerState.Idle && Store.Count > 0) FindNextConvertor();
    }
}
