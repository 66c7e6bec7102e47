using System.Numerics;
using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// Choosing what to do next and doing it. An errand is a walk into one building's zone, a stand until the
/// game has interacted with it, and a short wait for its result: fetch raw items at a producer, cook at a
/// station, serve at a counter, pick up the money lying there, or wait beside the counter.
/// </summary>
public sealed partial class Autoplayer
{
    private enum Errand { None, Fetch, Cook, Serve, Collect, Wait, Buy, Shelve, Trash, Cash }

    /// <summary>Longest any errand may take before the autoplayer thinks again.</summary>
    private const float ErrandTimeout = 25f;

    /// <summary>Extra standing time beyond the zone's own delay before it tries the zone again.</summary>
    private const float InteractGrace = 1.5f;

    /// <summary>Longest recipe chain followed; the recipe data has no loops, this only guards against them.</summary>
    private const int MaxChain = 8;

    private readonly Dictionary<DropInfo, int> demand = new();
    private readonly Dictionary<DropInfo, int> spare = new();
    private readonly Dictionary<Component, Collider?> zones = new();

    private Errand errand;
    private Component? target;
    private Collider? zone;
    private DropInfo? cookFor;
    private int wantRaw;
    private bool cookedThisErrand, wasInZone, interacted;
    private float errandStartedAt, interactedAt, standingSince;
    private int carriedAtStart;
    private Vector3 waitSpot;

    private float Now => world.Time;

    private void ResetErrand()
    {
        errand = Errand.None;
        target = null;
        zone = null;
        leaveZone = null;
        zones.Clear();
        ClearPath();
    }

    private void RunErrand()
    {
        if (errand == Errand.None || IsErrandDone() || IsOffTutorial()) Plan();
        if (leaveZone != null && LeaveFirst()) return;
        switch (errand)
        {
            case Errand.None:
                StandStill();
                return;
            case Errand.Wait:
                if (Flat(waitSpot - player!.Transform.Position).Length() > 0.3f) WalkTo(waitSpot);
                else StandStill();
                return;
        }
        VisitZone();
    }

    /// <summary>Walks into the zone and stands in it until the game has interacted with it.</summary>
    private void VisitZone()
    {
        if (zone == null) { errand = Errand.None; return; }
        bool inZone = player!.CurrentTriggersStay.ContainsKey(zone);
        if (interacted)
        {
            StandStill();
            return;
        }
        if (inZone)
        {
            wasInZone = true;
            var center = ZoneCenter(zone);
            if (Flat(center - player.Transform.Position).Length() > 0.3f && !IsPathEnd()) { WalkTo(center); standingSince = Now; return; }
            StandStill();
            // Entered while standing, or blocked by another zone: walk out and in again.
            if (player.CurrentTriggersStay[zone].Delay < -InteractGrace) LeaveAndRetry();
            return;
        }
        if (wasInZone && Contains(zone, player.Transform.Position))
        {
            // The game forgets a zone once it has interacted with it: the entry is gone while we still stand in it.
            interacted = true;
            interactedAt = Now;
            StandStill();
            return;
        }
        wasInZone = false;
        standingSince = Now;
        WalkTo(ZoneCenter(zone));
    }

    private bool IsErrandDone()
    {
        if (Now - errandStartedAt > ErrandTimeout) return true;
        float since = Now - interactedAt;
        switch (errand)
        {
            case Errand.Fetch:
                if (!interacted) return false;
                int carried = player!.Store.TotalCount;
                return carried >= player.BackpackLimit || RawCarried() >= wantRaw && since > 0.2f || since > 4f && carried > 0 || since > 8f;
            case Errand.Cook:
                return interacted && produce is not { IsOpen: true } && (cookedThisErrand || since > 0.5f);
            case Errand.Serve:
                return interacted && (since > 0.5f && !CarriesWantedAt((GiveOrderTrigger)target!) || since > 3f);
            case Errand.Collect:
                return interacted && (((GiveOrderTrigger)target!).MoneyDrops.Count == 0 || since > 2f);
            case Errand.Wait:
                return Now - errandStartedAt > 1f;
            case Errand.Buy:
                return IsBuyDone();
            case Errand.Shelve:
            case Errand.Trash:
                return IsHandedOver() || Now - errandStartedAt > 8f;
            case Errand.Cash:
                return interacted && since > 0.5f;
            default:
                return true;
        }
    }

    /// <summary>Picks the next errand from the waiting customers' orders and what the player carries.</summary>
    private void Plan()
    {
        var previous = zone;
        errand = Errand.None;
        target = null;
        zone = null;
        cookFor = null;
        CountDemand();
        if (!PlanTutorial() && !PlanCook() && !PlanServe() && !PlanHire() && !PlanBuy() && !PlanShelve() && !PlanFetch() && !PlanCollect()
            && !PlanCash() && !PlanTrash()) PlanWait();
        carriedAtStart = player!.Store.TotalCount;
        errandStartedAt = Now;
        interactedAt = Now;
        standingSince = Now;
        cookedThisErrand = wasInZone = interacted = false;
        zone = target == null ? null : ZoneOf(target);
        // Going back into the zone just used means walking out of it first, or the game will not notice.
        if (zone != null && ReferenceEquals(zone, previous) && Contains(zone, player!.Transform.Position)) StartLeaving(zone);
    }

    /// <summary>What the waiting customers still miss, less the dishes already carried; the rest of the carried items is spare.</summary>
    private void CountDemand()
    {
        demand.Clear();
        spare.Clear();
        foreach (var customer in level!.AllCustomers)
        {
            if (customer.IsLeaving) continue;
            foreach (var entry in customer.OrderList)
            {
                // Units a worker has claimed are on their way: fetching them too would only race the worker.
                int open = Math.Min(entry.Count, Unclaimed(customer, entry.Drop));
                if (open > 0) demand[entry.Drop] = demand.GetValueOrDefault(entry.Drop) + open;
            }
        }
        foreach (var (item, n) in player!.Store)
        {
            int cover = Math.Min(n, demand.GetValueOrDefault(item));
            if (cover > 0) demand[item] -= cover;
            if (n > cover) spare[item] = n - cover;
        }
        AddShelfDemand();
    }

    private static int Unclaimed(Customer customer, DropInfo dish)
    {
        int n = 0;
        foreach (var unit in customer.FreeOrders)
            if (ReferenceEquals(unit, dish)) n++;
        return n;
    }

    private bool PlanCook()
    {
        foreach (var (item, _) in spare)
            foreach (var (dish, missing) in demand)
            {
                if (missing <= 0 || !Leads(item, dish)) continue;
                var (station, _) = level!.FindNextBuildForConvert(item, dish, false);
                if (station == null || station.IsUsed) continue;
                errand = Errand.Cook;
                target = station;
                cookFor = dish;
                return true;
            }
        return false;
    }

    private bool PlanServe()
    {
        foreach (var counter in level!.GiveOrderTriggers)
        {
            if (!CarriesWantedAt(counter)) continue;
            errand = Errand.Serve;
            target = counter;
            return true;
        }
        return false;
    }

    private bool PlanFetch()
    {
        DropProcessingBuildOutput? best = null;
        int missingTotal = 0, bestServes = 0;
        foreach (var (_, missing) in demand)
            if (missing > 0) missingTotal += missing;
        foreach (var output in level!.OutputBuilds)
        {
            int serves = 0;
            foreach (var (dish, missing) in demand)
                if (missing > 0 && (ReferenceEquals(output.Output, dish) || Leads(output.Output, dish))) serves += missing;
            if (serves == 0) continue;
            // A producer with items ready beats one still making them; then the one that serves the most units.
            bool better = best == null
                || output.OutputCount > 0 && best.OutputCount == 0
                || (output.OutputCount > 0) == (best.OutputCount > 0) && serves > bestServes;
            if (better) (best, bestServes) = (output, serves);
        }
        if (best == null || player!.Store.TotalCount >= player.BackpackLimit) return false;
        errand = Errand.Fetch;
        target = best;
        wantRaw = Math.Max(1, Math.Min(missingTotal, player.BackpackLimit - player.Store.TotalCount) + RawCarried());
        return true;
    }

    private bool PlanCollect()
    {
        foreach (var counter in level!.GiveOrderTriggers)
        {
            if (counter.MoneyDrops.Count == 0) continue;
            errand = Errand.Collect;
            target = counter;
            return true;
        }
        return false;
    }

    /// <summary>Nothing to do: stand beside the first counter, out of its zone, ready for the next customer.</summary>
    private void PlanWait()
    {
        var counters = level!.GiveOrderTriggers;
        if (counters.Count == 0) return;
        var counterZone = ZoneOf(counters[0]);
        errand = Errand.Wait;
        waitSpot = counterZone == null ? counters[0].TriggerPoint.Position : OutsidePoint(counterZone, player!.Transform.Position);
    }

    /// <summary>Whether the counter takes, right now, something the player carries.</summary>
    private bool CarriesWantedAt(GiveOrderTrigger counter)
    {
        foreach (var (item, _) in player!.Store)
            if (counter.NeedDropCount(item) > 0) return true;
        return false;
    }

    /// <summary>Carried items that are not dishes anyone waits for: the raw and half-made ones.</summary>
    private int RawCarried()
    {
        int n = 0;
        foreach (var (item, count) in player!.Store)
            if (item.Price <= 0) n += count;
        return n;
    }

    /// <summary>Whether some chain of the recipes open now turns <paramref name="from"/> into <paramref name="dish"/>.</summary>
    private bool Leads(DropInfo? from, DropInfo dish, int depth = 0)
    {
        // A dish can itself be cooked on (juice into slush), so the chain does not stop at the first sellable item.
        if (from == null || depth > MaxChain) return false;
        foreach (var station in level!.ConvertorBuilds)
            foreach (var recipe in station.Recipes)
            {
                if (!ReferenceEquals(recipe.Input, from)) continue;
                if (ReferenceEquals(recipe.Output, dish) || Leads(recipe.Output, dish, depth + 1)) return true;
            }
        return false;
    }

    private void LeaveAndRetry()
    {
        if (zone == null) return;
        StartLeaving(zone);
        wasInZone = false;
        standingSince = Now;
    }

    /// <summary>The trigger zone a building interacts through: its own trigger collider.</summary>
    private Collider? ZoneOf(Component building)
    {
        if (zones.TryGetValue(building, out var known)) return known;
        Collider? found = null;
        foreach (var c in building.GameObject.Components)
            if (c is Collider { IsTrigger: true } trigger) { found = trigger; break; }
        zones[building] = found;
        return found;
    }
}
