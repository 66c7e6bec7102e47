using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// The shop that grows: the autoplayer buys the zones on offer with the money it earns (the rewarded ones
/// through their advertisement), keeps the showcase stocked with dishes, throws away what it carries for
/// nothing, fetches money at the cash machine when a zone is out of reach, deals with the screens that
/// buying brings up, and leaves the level only once every zone of it is open.
/// </summary>
public sealed partial class Autoplayer
{
    /// <summary>Money it pays into a zone at one visit even when it cannot buy the whole zone yet.</summary>
    private const int PartPayment = 25;

    /// <summary>How many dishes it keeps on the shelf, at most.</summary>
    private const int StockTarget = 4;

    /// <summary>Seconds a screen stays up before the autoplayer closes it, so a watcher can read it.</summary>
    private const float ReadScreen = 1f;

    /// <summary>Longest it waits for an advertisement to end.</summary>
    private const float AdTimeout = 30f;

    private const float CashMachineEvery = 60f;

    /// <summary>Seconds of standing idle with useless items in its hands before it throws them away.</summary>
    private const float IdleBeforeTrash = 10f;

    /// <summary>Seconds the level may stay ready to leave while zones it cannot buy hold it back.</summary>
    private const float LeaveAnywayAfter = 180f;

    private readonly HashSet<OpenBuild> givenUp = new();
    private float screenSeenAt = -1f, adAskedAt = -1f, lastCashAt = -CashMachineEvery, readySince = -1f;
    private float idleSince, lastIdleAt = -10f;
    private bool tidied;
    private int paidAtStart;

    /// <summary>Dishes put on a showcase, trips to a trash can and cash machine ads, over every level.</summary>
    public int Shelved { get; private set; }
    public int TrashTrips { get; private set; }
    public int CashAds { get; private set; }

    /// <summary>Zones of the level playing now that opened, with the game second of the opening, in order.</summary>
    public List<(string Zone, float Seconds)> ZonesOpened { get; } = new();

    private void WatchZones()
    {
        ZonesOpened.Clear();
        givenUp.Clear();
        tidied = false;
        readySince = -1f;
        lastCashAt = Now - CashMachineEvery;
        foreach (var zone in level!.OpenBuildTriggers)
        {
            var z = zone;
            z.OnInitBuild.AddListener(() => NoteOpened(z));
        }
    }

    private void NoteOpened(OpenBuild zone)
    {
        // A zone opens again whenever its previous zone opens; the first time is the one that counts.
        if (ZonesOpened.Exists(z => z.Zone == zone.Id) || !ReferenceEquals(zone.World, world)) return;
        ZonesOpened.Add((zone.Id, world.Time));
        world.Log.Info($"Autoplayer: zone {zone.Id} open at {world.Time:0} s");
    }

    /// <summary>The screens buying brings up; true while the autoplayer stands still for one.</summary>
    private bool HandleZoneScreens()
    {
        if (hud == null) return false;
        bool reward = hud.IsRewardOpenOpen;
        bool full = hud.IsNewEquipOpen || hud.IsNewRecipeOpen || hud.IsHiringScreenOpen;
        if (!reward && !full)
        {
            screenSeenAt = adAskedAt = -1f;
            // It earns its money itself: the only advertisement for money it watches is the cash machine's it
            // went to, not the offer a zone makes when it walks over one with empty pockets on the way there.
            bool atMachine = IsCashErrand && hud.IsNeedMoneyOpen && hud.CurrentATM != null;
            if (hud.IsNeedMoneyOpen && !atMachine && adAskedAt < 0) hud.HideNeedMoney();
            return atMachine && WatchCashAd();
        }
        if (screenSeenAt < 0) screenSeenAt = Now;
        if (Now - screenSeenAt < ReadScreen) return true;
        if (hud.IsNewEquipOpen) hud.HideNewEquip();
        else if (hud.IsNewRecipeOpen) hud.CloseNewRecipeScreen();
        else if (hud.IsHiringScreenOpen) hud.HideHiringScreen();
        else if (reward) return WatchRewardAd();
        screenSeenAt = -1f;
        return true;
    }

    private bool WatchRewardAd()
    {
        if (adAskedAt < 0)
        {
            adAskedAt = Now;
            hud!.GetRewardOpen();
            return true;
        }
        if (Now - adAskedAt < AdTimeout) return true;
        // No advertisement to be had: this zone is left for a player who can watch one.
        if (hud!.CurrentRewardOpenTrigger is { } zone) givenUp.Add(zone);
        hud.HideRewardOpen();
        adAskedAt = -1f;
        return false;
    }

    private bool WatchCashAd()
    {
        if (adAskedAt < 0)
        {
            adAskedAt = Now;
            CashAds++;
            hud!.GetNeedMoney();
            return true;
        }
        if (Now - adAskedAt < AdTimeout) return true;
        hud!.HideNeedMoney();
        CashAds--; // counted when asked; this one never paid
        adAskedAt = -1f;
        return false;
    }

    private bool IsCashErrand => errand == Errand.Cash;

    // A game without an ad network has no money to give at the cash machine: the autoplayer does not stand at its
    // offer for the half minute a missing ad takes to give up on, every minute. (A rewarded zone it still tries
    // once, and then leaves for good.)
    private bool AdsExist => GameServices.Of(world)?.Ads is { Exists: true };

    /// <summary>The shelf or the can has been handed what the errand was for.</summary>
    private bool IsHandedOver()
    {
        int now = player!.Store.TotalCount;
        if (now >= carriedAtStart || player.IsGivingTo((IStorable)target!)) return false;
        if (errand == Errand.Shelve) Shelved += carriedAtStart - now;
        else TrashTrips++;
        return true;
    }

    /// <summary>The cheapest zone on offer that it can pay for now (or at least pay a good part of), the ad ones first.</summary>
    private bool PlanBuy()
    {
        OpenBuild? best = null;
        int bestNeed = int.MaxValue;
        int money = player!.Save.Money;
        foreach (var zone in level!.OpenBuildTriggers)
        {
            if (zone.IsOpen || !zone.IsOffered || givenUp.Contains(zone) || zone.NeedDrop == null || ZoneOf(zone) == null) continue;
            int need = zone.IsRewarded ? 0 : zone.NeedDropCount(zone.NeedDrop);
            bool paysMoney = ReferenceEquals(zone.NeedDrop, level.MoneyDrop);
            if (!zone.IsRewarded && (!paysMoney || money < Math.Min(need, PartPayment))) continue;
            if (need < bestNeed) (best, bestNeed) = (zone, need);
        }
        if (best == null) return false;
        errand = Errand.Buy;
        target = best;
        paidAtStart = best.PaidOf(best.NeedDrop!);
        return true;
    }

    private bool IsBuyDone()
    {
        var zone = (OpenBuild)target!;
        if (zone.IsOpen || !zone.IsOffered) return true;
        if (zone.IsRewarded) return interacted && !hud!.IsRewardOpenOpen && Now - interactedAt > 0.5f;
        return zone.PaidOf(zone.NeedDrop!) > paidAtStart && !player!.IsGivingTo(zone) || player!.Save.Money <= 0;
    }

    /// <summary>Shelves a dish it carries that no waiting customer wants.</summary>
    private bool PlanShelve()
    {
        var shelf = OpenShowcase();
        if (shelf == null) return false;
        foreach (var (item, n) in spare)
        {
            if (n <= 0 || item.Price <= 0 || shelf.NeedDropCount(item) <= 0) continue;
            errand = Errand.Shelve;
            target = shelf;
            return true;
        }
        return false;
    }

    /// <summary>
    /// The shelf wants dishes too: the places it has free, up to the stock it keeps, count as demand for the
    /// level's first dish, so the autoplayer fetches and cooks a few more than the customers ask for. Carried
    /// dishes no customer wants stay spare, which is what it shelves.
    /// </summary>
    private void AddShelfDemand()
    {
        var shelf = OpenShowcase();
        if (shelf == null || StockDish() is not { } dish) return;
        int wanted = Math.Min(StockTarget, shelf.Capacity) - shelf.Store.Count - spare.GetValueOrDefault(dish);
        if (wanted > 0) demand[dish] = demand.GetValueOrDefault(dish) + wanted;
    }

    /// <summary>The first dish of the level's open recipes, which its stations make from a raw item.</summary>
    private DropInfo? StockDish()
    {
        foreach (var output in level!.OutputBuilds)
            foreach (var station in level.ConvertorBuilds)
                foreach (var recipe in station.Recipes)
                    if (ReferenceEquals(recipe.Input, output.Output) && recipe.Output.Price > 0) return recipe.Output;
        return null;
    }

    /// <summary>Throws away carried items that nothing wants, once they fill its hands or it has stood idle with them a while.</summary>
    private bool PlanTrash()
    {
        var can = level!.CurrentTrashCan;
        if (can == null || !can.IsActiveAndEnabled) return false;
        int useless = 0;
        foreach (var (item, n) in spare)
            if (can.NeedDropCount(item) > 0 && !IsWantedSomewhere(item)) useless += n;
        // Reached only when there is nothing else to do: idle turns follow each other a second apart.
        if (Now - lastIdleAt > 2f) idleSince = Now;
        lastIdleAt = Now;
        if (useless == 0) return false;
        if (player!.Store.TotalCount < player.BackpackLimit && Now - idleSince < IdleBeforeTrash) return false;
        errand = Errand.Trash;
        target = can;
        return true;
    }

    private bool IsWantedSomewhere(DropInfo item)
    {
        foreach (var (dish, missing) in demand)
            if (missing > 0 && (ReferenceEquals(item, dish) || Leads(item, dish))) return true;
        var shelf = OpenShowcase();
        if (shelf == null || shelf.Store.Count >= Math.Min(StockTarget, shelf.Capacity)) return false;
        return item.Price > 0 ? shelf.NeedDropCount(item) > 0 : StockDish() is { } stock && Leads(item, stock);
    }

    /// <summary>Asks the cash machine for money when the zones on offer, or the next level once the shop is finished, cost more than it has.</summary>
    private bool PlanCash()
    {
        if (Now - lastCashAt < CashMachineEvery || !AdsExist) return false;
        // The zones first: on most idle turns no zone costs more than it has, and the cash machine is
        // looked for over the whole scene only when money is short.
        bool wantsMoney = false, shopDone = true;
        int money = player!.Save.Money;
        foreach (var zone in level!.OpenBuildTriggers)
        {
            if (!zone.IsOpen && !givenUp.Contains(zone)) shopDone = false;
            if (!zone.IsOpen && zone.IsOffered && ReferenceEquals(zone.NeedDrop, level.MoneyDrop) && zone.NeedDropCount(zone.NeedDrop!) > money)
                wantsMoney = true;
        }
        // With the shop finished, the money goes to the way on: saving for it is what the cash machine helps with.
        if (shopDone && money < level.NextLevelPrice && level.IsCanOpenNextLevel()) wantsMoney = true;
        if (!wantsMoney) return false;
        ATM? machine = null;
        foreach (var c in world.Scenes.ActiveScene?.FindComponents<ATM>(includeInactive: false) ?? [])
            if (c.IsActiveAndEnabled && ZoneOf(c) != null) { machine = c; break; }
        if (machine == null) return false;
        lastCashAt = Now;
        errand = Errand.Cash;
        target = machine;
        return true;
    }

    private SellShowcase? OpenShowcase() => level!.CurrentShowcase is { IsActiveAndEnabled: true } shelf ? shelf : null;

    /// <summary>Whether the level may be left: every zone open (or given up), or it has waited long enough for ones it cannot buy.</summary>
    private bool MayLeaveLevel()
    {
        foreach (var zone in level!.OpenBuildTriggers)
            if (!zone.IsOpen && !givenUp.Contains(zone))
            {
                if (readySince < 0) readySince = Now;
                return Now - readySince > LeaveAnywayAfter;
            }
        return true;
    }

    /// <summary>
    /// Before it leaves a level it empties its hands into the trash can, if the level has one; false when
    /// there is nothing to throw away (or nowhere to), so the level can be left now.
    /// </summary>
    private bool TidyUpBeforeLeaving()
    {
        var can = level!.CurrentTrashCan;
        if (tidied || can == null || !can.IsActiveAndEnabled || ZoneOf(can) == null || player!.Store.TotalCount == 0) return false;
        foreach (var (item, _) in player.Store)
            if (can.NeedDropCount(item) <= 0) return false;
        tidied = true;
        errand = Errand.Trash;
        target = can;
        zone = ZoneOf(can);
        errandStartedAt = interactedAt = standingSince = Now;
        wasInZone = interacted = false;
        carriedAtStart = player.Store.TotalCount;
        return true;
    }

    /// <summary>Once the shop is finished and the way on is paid for, it taps the HUD's next-level button itself.</summary>
    private void OfferNextLevelWhenDone()
    {
        if (hud == null || hud.IsNextLevelScreenOpen || !hud.IsNextLevelButtonShown || errand == Errand.Trash) return;
        if (player!.Save.Money < level!.NextLevelPrice || !level.IsAllRecipesOpen() || !level.IsCanOpenNextLevel()) return;
        if (MayLeaveLevel()) hud.ShowNextLevelScreen();
    }

    private void NoteLeaving() =>
        world.Log.Info($"Autoplayer: leaves {world.Scenes.ActiveScene?.Name} at {world.Time:0} s; {ZonesOpened.Count} zones opened in this run, "
            + $"{Shelved} dishes shelved, {TrashTrips} trash trips, {CashAds} cash machine ads so far");
}
