using System.Collections;
using System.Numerics;
using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// The player is to fetch <see cref="count"/> of one of <see cref="dropInfos"/>: the arrow points at the
/// closest ready building that makes it, else at a station that cooks it. The first change of the carried
/// items while the player is free to walk ends the step: success when enough is carried, else failure.
/// Carrying nothing a station of the item takes first fails at once.
/// </summary>
public sealed class ResourceEndCondition : TutorialEndCondition
{
    /// <summary>How often the search repeats while nothing in the level makes the item yet.</summary>
    public const float RetryDelay = 0.2f;

    [Setting] private DropInfo[] dropInfos = [];
    [Setting] private int count = 1;

    private PlayerMoveController? player;
    private Transform? arrowTransform;
    private readonly List<DropProcessingBuild> builds = new();
    private DropProcessingBuild? closestBuild;
    private DropConvertorBuild? closestConvertor;
    private SequenceHandle? findTargetDelay;
    private bool isTracking;

    /// <summary>Where the search found the item made, for a look from outside (none while it searches).</summary>
    public DropProcessingBuild? ClosestBuild => closestBuild;
    public DropConvertorBuild? ClosestConvertor => closestConvertor;

    public override void Track(Transform arrow, PlayerMoveController player)
    {
        this.player = player;
        arrowTransform = arrow;
        isTracking = true;
        player.OnChangeStore += OnChangePlayerStore;
        FindTarget();
        // The search may have ended it already; a condition reports once.
        if (isTracking && HoldsEnough())
        {
            ForceStop();
            Complete(true);
        }
    }

    public override void ForceStop()
    {
        isTracking = false;
        player?.StopSequence(findTargetDelay);
        findTargetDelay = null;
        arrowTransform?.GameObject.SetActive(false);
        if (player != null) player.OnChangeStore -= OnChangePlayerStore;
    }

    /// <summary>Gives up: ends the step with failure.</summary>
    public void CancelAction()
    {
        ForceStop();
        Complete(false);
    }

    private void FindTarget()
    {
        var level = player!.LevelController ?? throw new InvalidOperationException($"ResourceEndCondition on '{Name}': the player has no level");
        builds.Clear();
        foreach (var output in level.OutputBuilds)
            if (output.ProcessingBuild is { } build && IsWanted(build.Output) && !builds.Contains(build)) builds.Add(build);

        closestBuild = null;
        float best = float.MaxValue;
        var at = player.Transform.Position;
        foreach (var build in builds)
        {
            if (!build.IsReady) continue;
            float d = Vector3.Distance(build.Transform.Position, at);
            if (d < best) { best = d; closestBuild = build; }
        }

        closestConvertor = null;
        foreach (var station in level.ConvertorBuilds)
            if (station.Recipes.Any(r => IsWanted(r.Output))) { closestConvertor = station; break; }

        if (closestBuild != null) ShowArrow((closestBuild.TutorialPlace ?? closestBuild.Transform).Position);
        else if (closestConvertor != null) ShowArrow(closestConvertor.MoveTargetPoint.Position);
        else
        {
            arrowTransform!.GameObject.SetActive(false);
            findTargetDelay = player.StartSequence(TryFindTarget());
        }

        if (closestConvertor == null) return;
        var first = player.Store.First;
        if (first != null && closestConvertor.Recipes.Any(r => ReferenceEquals(r.Input, first))) return;
        ForceStop();
        Complete(false);
    }

    private IEnumerator TryFindTarget()
    {
        yield return Wait.Seconds(RetryDelay);
        findTargetDelay = null;
        if (isTracking) FindTarget();
    }

    private void OnChangePlayerStore()
    {
        // Standing at the cooking screen hands items over without ending the step.
        if (!player!.IsCanMove) return;
        bool success = HoldsEnough();
        ForceStop();
        Complete(success);
    }

    private bool HoldsEnough()
    {
        foreach (var drop in dropInfos)
            if (player!.Store[drop] >= count) return true;
        return false;
    }

    private bool IsWanted(DropInfo? drop) => drop != null && Array.Exists(dropInfos, d => ReferenceEquals(d, drop));

    private void ShowArrow(Vector3 position)
    {
        arrowTransform!.Position = position;
        arrowTransform.GameObject.SetActive(true);
    }
}
