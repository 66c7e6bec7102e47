using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// The worker at the places it walks to: collecting at a producer's output, handing over to the building
/// or counter it was sent to, and taking a dish nobody needs on to the showcase or the trash can.
/// </summary>
public sealed partial class Worker
{
    private readonly List<Collider> stayColliders = new();

    /// <summary>The building or counter the worker walks to and will hand its items to.</summary>
    private DropStoreChangesObserver? currentInput;

    public DropStoreChangesObserver? CurrentInput => currentInput;

    protected override void OnTriggerEnter(Collider other)
    {
        stayColliders.Add(other);
        TriggerInteract(other);
    }

    protected override void OnTriggerExit(Collider other) => stayColliders.Remove(other);

    private void TriggerInteract(Collider other)
    {
        var output = other.GetComponent<DropProcessingBuildOutput>();
        if (output != null && CurrentNeedDrop != null && ReferenceEquals(output.Output, CurrentNeedDrop)) CollectAt(output);

        var receiver = other.GetComponent<DropStoreChangesObserver>();
        if (receiver == null || !ReferenceEquals(receiver, currentInput)) return;
        HandOver(receiver);
    }

    /// <summary>
    /// Joins the carriers waiting at the output (once: a worker listed twice would still be served after
    /// leaving) and takes what it needs of the ready items.
    /// </summary>
    private void CollectAt(DropProcessingBuildOutput output)
    {
        if (output.CurrentCollected.Contains(this)) output.ProcessingBuild.TakeOutput(this);
        else output.ReleaseItem(this);
    }

    /// <summary>Runs the hand-over for every trigger the worker already stands in, so a new target next to it is served at once.</summary>
    private void InteractWithStayed()
    {
        if (stayColliders.Count == 0) return;
        // A copy of its own: a hand-over here can start the next job, which looks at the triggers again.
        foreach (var c in stayColliders.ToArray())
        {
            if (c.IsAlive && c.IsActiveAndEnabled) TriggerInteract(c);
            else stayColliders.Remove(c);
        }
    }

    private void HandOver(DropStoreChangesObserver receiver)
    {
        var given = new List<(DropInfo Drop, int Count)>();
        foreach (var (item, held) in Store.ToList())
        {
            int need = receiver.NeedDropCount(item);
            if (need < 1) continue;
            int give = Math.Min(need, held);
            given.Add((item, give));
        }
        if (given.Count == 0)
        {
            NothingTaken(receiver);
            return;
        }
        // Out of the hands first; then the items fly, each crediting the receiver at once.
        var state = currentState;
        foreach (var (item, give) in given) RemoveFromStore(item, give);
        var thrown = new List<DropInfo>();
        foreach (var (item, give) in given)
            for (int i = 0; i < give; i++) thrown.Add(item);
        World.Random.Shuffle(thrown);
        foreach (var item in thrown) Throw(receiver, item);
        // A dish taken in at the counter, showcase or trash can ends the job: look for the next one.
        if (state is WorkerState.Sell or WorkerState.Showcase or WorkerState.Trash) TryGetNewOrder();
    }

    private void NothingTaken(DropStoreChangesObserver receiver)
    {
        if (currentState == WorkerState.Sell && receiver is GiveOrderTrigger) GoToShowcaseOrTrash();
        else if (currentState == WorkerState.Showcase && receiver is SellShowcase) GoToTrash();
        else if (currentState == WorkerState.Trash && receiver is TrashCan) DropAndRest();
    }

    private void GoToShowcaseOrTrash()
    {
        var showcase = levelController?.CurrentShowcase;
        if (showcase == null || !showcase.IsAlive)
        {
            GoToTrash();
            return;
        }
        currentState = WorkerState.Showcase;
        currentInput = showcase;
        WalkTo(showcase.TriggerPoint.Position);
        InteractWithStayed();
    }

    private void GoToTrash()
    {
        var trash = levelController?.CurrentTrashCan;
        if (trash == null || !trash.IsAlive)
        {
            DropAndRest();
            return;
        }
        currentState = WorkerState.Trash;
        currentInput = trash;
        WalkTo(trash.TriggerPoint.Position);
        InteractWithStayed();
    }

    /// <summary>No place takes the item (no trash can, or one that refuses it): it is let go, and the worker looks for work.</summary>
    private void DropAndRest()
    {
        Store.Clear();
        RefreshStack();
        Idle();
        TryGetNewOrder();
    }

    /// <summary>Takes items out of the hands; a delivery taken in ends the job.</summary>
    private void RemoveFromStore(DropInfo drop, int count)
    {
        if (!Store.TryGetValue(drop, out int held)) return;
        if (count < held) Store.Set(drop, held - count);
        else Store.Remove(drop);
        RefreshStack();
        // At a station the worker stays and waits for its product.
        if (currentState is WorkerState.Sell or WorkerState.Showcase or WorkerState.Trash) Idle();
    }

    private void Throw(IStorable receiver, DropInfo item)
    {
        var template = vaultManager?.GetDropByInfo(item);
        var at = Transform.Position + RandomInsideSphere();
        var flying = template == null ? null : World.Instantiate(template, at, RandomRotation());
        if (flying?.GetComponent<Drop>() is { } drop)
        {
            drop.SetTarget(receiver, 1, false, this);
            return;
        }
        // An item without a flying picture still reaches the receiver.
        if (flying != null) World.Destroy(flying);
        receiver.AddToStore(item, 1, this);
    }
}
