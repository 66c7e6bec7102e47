using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>The trash can: takes any amount of anything not on its ignore list, and what goes in is gone.</summary>
public sealed class TrashCan : DropStoreChangesObserver
{
    [Setting] private DropInfo[] ignoreDrops = [];
    [Setting] private Transform? triggerPoint;

    [Inject] private LevelController levelController = null!;

    /// <summary>Where a worker stands to throw items in.</summary>
    public Transform TriggerPoint => triggerPoint ?? GameObject.Transform;

    protected override void Start()
    {
        levelController.CurrentTrashCan = this;
    }

    public override int NeedDropCount(DropInfo dropInfo) => Array.IndexOf(ignoreDrops, dropInfo) >= 0 ? 0 : int.MaxValue;

    public override void AddToStore(DropInfo dropInfo, int count, IStorable? owner)
    {
        base.AddToStore(dropInfo, count, owner);
        // Clearing the hands is one of the showcase lessons of the tutorial.
        if (owner is PlayerMoveController && levelController.CurrentShowcase is { } showcase) showcase.CallTutorial();
    }
}
