namespace SnackStack.Game;

/// <summary>
/// Hiring: a worker pad on offer that the money in hand pays in full goes before every other zone, since
/// each worker serves customers from then on. Pads are the zones whose opening starts a worker.
/// </summary>
public sealed partial class Autoplayer
{
    private bool PlanHire()
    {
        OpenBuild? best = null;
        int bestNeed = int.MaxValue;
        int money = player!.Save.Money;
        foreach (var pad in level!.OpenBuildTriggers)
        {
            if (pad.IsOpen || !pad.IsOffered || pad.IsRewarded || givenUp.Contains(pad) || pad.NeedDrop == null) continue;
            if (!ReferenceEquals(pad.NeedDrop, level.MoneyDrop) || !HiresWorker(pad) || ZoneOf(pad) == null) continue;
            int need = pad.NeedDropCount(pad.NeedDrop);
            if (need > money || need >= bestNeed) continue;
            (best, bestNeed) = (pad, need);
        }
        if (best == null) return false;
        errand = Errand.Buy;
        target = best;
        paidAtStart = best.PaidOf(best.NeedDrop!);
        return true;
    }

    /// <summary>Whether opening the zone hires a worker still waiting to be hired.</summary>
    private bool HiresWorker(OpenBuild zone)
    {
        foreach (var worker in level!.Workers)
            if (!worker.IsHired && zone.OnInitBuild.HasListenerOn(worker)) return true;
        return false;
    }
}
