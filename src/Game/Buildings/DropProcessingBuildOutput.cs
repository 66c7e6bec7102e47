using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// The spot where carriers collect a processing building's ready items. Carriers standing here are
/// served as items are made, first come first served; workers find it through the level controller.
/// </summary>
public sealed class DropProcessingBuildOutput : Component
{
    [Setting] private DropProcessingBuild processingBuild = null!;
    [Setting] private Collider? collider;

    [Inject] private LevelController? levelController;

    /// <summary>Raised after each item the building makes; scene data may bind listeners.</summary>
    [Setting] public SceneEvent OnChangeStore { get; private set; } = new();

    public DropInfo Output => processingBuild.Output;
    public DropProcessingBuild ProcessingBuild => processingBuild;
    public int OutputCount => processingBuild.OutputCount;

    /// <summary>The carriers standing here, in order of arrival.</summary>
    public List<IStorable> CurrentCollected => processingBuild.StayStores;

    protected override void Start()
    {
        if (collider != null) collider.Enabled = true;
        processingBuild.OnChangeStore += RaiseChangeStore;
        levelController?.AddToOutputBuilds(this);
    }

    protected override void OnDestroy()
    {
        if (processingBuild != null) processingBuild.OnChangeStore -= RaiseChangeStore;
    }

    /// <summary>A carrier settles here: it is served the top items now and, while it stays, new ones as they come.</summary>
    public void ReleaseItem(IStorable storable)
    {
        processingBuild.StayStores.Add(storable);
        processingBuild.TakeOutput(storable);
    }

    protected override void OnTriggerExit(Collider other)
    {
        var storable = other.GetComponent<IStorable>();
        if (storable != null) processingBuild.StayStores.Remove(storable);
    }

    private void RaiseChangeStore() => OnChangeStore.Invoke();
}
