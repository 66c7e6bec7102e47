using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// Playing a tutorial level the way a new player would: while a step is shown and its arrow is up, the
/// next errand is at the building the arrow points at, whatever the orders would suggest.
/// </summary>
public sealed partial class Autoplayer
{
    private TutorialController? tutorial;
    private LevelController? tutorialOf;

    private readonly List<int> tutorialStepsFollowed = new();

    /// <summary>Errands chosen by following the tutorial's arrow.</summary>
    public int TutorialErrands { get; private set; }

    /// <summary>The tutorial steps (by index, in order) during which it went where the arrow pointed.</summary>
    public IReadOnlyList<int> TutorialStepsFollowed => tutorialStepsFollowed;

    /// <summary>The errand at the building under the tutorial's arrow, when a step shows one.</summary>
    private bool PlanTutorial()
    {
        var guide = FindTutorial();
        if (guide is not { IsStepShown: true, IsArrowShown: true }) return false;
        var building = BuildingUnder(guide.Arrow!.Position);
        switch (building)
        {
            case DropProcessingBuildOutput output when player!.Store.TotalCount < player.BackpackLimit:
                errand = Errand.Fetch;
                wantRaw = Math.Max(1, RawCarried() + 1);
                break;
            case DropConvertorBuild station when !station.IsUsed && CarriesInputOf(station):
                errand = Errand.Cook;
                break;
            case GiveOrderTrigger counter when CarriesWantedAt(counter):
                errand = Errand.Serve;
                break;
            case GiveOrderTrigger counter when counter.MoneyDrops.Count > 0:
                errand = Errand.Collect;
                break;
            case OpenBuild zone when zone.IsOffered && !zone.IsOpen && zone.NeedDrop != null && (zone.IsRewarded || player!.Save.Money > 0):
                errand = Errand.Buy;
                paidAtStart = zone.PaidOf(zone.NeedDrop);
                break;
            default:
                return false;
        }
        target = building;
        TutorialErrands++;
        NoteFollowed(guide);
        return true;
    }

    /// <summary>
    /// Whether the errand under way goes somewhere else than the arrow now shows, before it reached its
    /// building: a step that has just begun changes the plan, as it would a player's.
    /// </summary>
    private bool IsOffTutorial()
    {
        var guide = FindTutorial();
        if (guide is not { IsStepShown: true, IsArrowShown: true }) return false;
        var building = BuildingUnder(guide.Arrow!.Position);
        if (building == null) return false;
        if (ReferenceEquals(building, target))
        {
            NoteFollowed(guide);
            return false;
        }
        // Once at its building the errand is finished first, as a player finishes a hand-over.
        return !interacted && !wasInZone;
    }

    private void NoteFollowed(TutorialController guide)
    {
        if (!tutorialStepsFollowed.Contains(guide.CurrentStepIndex)) tutorialStepsFollowed.Add(guide.CurrentStepIndex);
    }

    /// <summary>The level's tutorial, looked up once per level; none on levels without one.</summary>
    private TutorialController? FindTutorial()
    {
        if (!ReferenceEquals(tutorialOf, level))
        {
            tutorialOf = level;
            tutorial = level?.GameObject.Scene?.FindComponent<TutorialController>();
        }
        return tutorial != null && tutorial.IsAlive ? tutorial : null;
    }

    /// <summary>The producer output, station, counter or zone on offer whose trigger lies nearest to the point on the floor.</summary>
    private Component? BuildingUnder(System.Numerics.Vector3 point)
    {
        Component? best = null;
        float bestDistance = float.MaxValue;
        void Consider(Component building)
        {
            var z = ZoneOf(building);
            if (z == null || !z.IsActiveAndEnabled) return;
            float d = Flat(ZoneCenter(z) - point).Length();
            if (d < bestDistance) { bestDistance = d; best = building; }
        }
        foreach (var output in level!.OutputBuilds) Consider(output);
        foreach (var station in level.ConvertorBuilds) Consider(station);
        foreach (var counter in level.GiveOrderTriggers) Consider(counter);
        foreach (var zone in level.OpenBuildTriggers) if (zone.IsOffered) Consider(zone);
        return best;
    }

    private bool CarriesInputOf(DropConvertorBuild station)
    {
        foreach (var (item, _) in player!.Store)
            if (station.NeedDropCount(item) > 0) return true;
        return false;
    }
}
