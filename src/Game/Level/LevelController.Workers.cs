namespace SnackStack.Game;

/// <summary>The level's workers, waiting or hired, so that each can see where the others walk.</summary>
public sealed partial class LevelController
{
    private readonly List<Worker> workers = new();

    public IReadOnlyList<Worker> Workers => workers;

    public void AddWorker(Worker worker)
    {
        if (!workers.Contains(worker)) workers.Add(worker);
    }

    public void RemoveWorker(Worker worker) => workers.Remove(worker);
}
