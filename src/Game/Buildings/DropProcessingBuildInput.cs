using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>The spot where carriers hand a processing building its input items.</summary>
public sealed class DropProcessingBuildInput : DropStoreChangesObserver, IInteractable
{
    [Setting] private DropProcessingBuild processingBuild = null!;
    [Setting] private Collider? collider;
    [Setting] private Transform? inputTransform;

    public DropProcessingBuild ProcessingBuild => processingBuild;

    public override Transform ReceivePoint => inputTransform ?? base.ReceivePoint;

    protected override void Start()
    {
        if (collider != null) collider.Enabled = true;
        processingBuild.OnChangeStore += RaiseChangeStore;
    }

    protected override void OnDestroy()
    {
        if (processingBuild != null) processingBuild.OnChangeStore -= RaiseChangeStore;
    }

    /// <summary>The free input places, and only for the building's own input item.</summary>
    public override int NeedDropCount(DropInfo dropInfo)
    {
        var wanted = processingBuild.Input;
        return wanted != null && ReferenceEquals(wanted.Drop, dropInfo) ? wanted.Count : 0;
    }

    /// <summary>Callers asked <see cref="NeedDropCount"/> first, so the kind is not checked again.</summary>
    public override void AddToStore(DropInfo dropInfo, int count, IStorable? owner)
    {
        processingBuild.AddInput(count);
        base.AddToStore(dropInfo, count, owner);
    }

    /// <summary>Items come in through the hand-over; standing here opens nothing.</summary>
    public bool Interact() => false;

    public void BotInteract(Worker worker) { }

    private void RaiseChangeStore() => OnChangeStore.Invoke(this);
}
