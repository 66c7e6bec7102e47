using System.Numerics;
using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// The level's production graph as workers, counters and the hint panel query it: registered
/// processing outputs make raw items, registered stations turn items into others by their available
/// recipes. Also where waiting and idle workers stand.
/// </summary>
public sealed partial class LevelController
{
    private readonly List<Worker> nonWorkerList = new();
    private readonly Dictionary<int, Vector3> workersPoints = new();
    private Transform[] idlePoints = [];

    public List<DropConvertorBuild> ConvertorBuilds { get; } = new();
    public List<DropProcessingBuildOutput> OutputBuilds { get; } = new();

    /// <summary>For each waiting worker's index, where it stood when it registered.</summary>
    public IReadOnlyDictionary<int, Vector3> WorkersPoints => workersPoints;

    /// <summary>A station was released.</summary>
    public event Action? OnFreeConvertor;

    /// <summary>A station or an output registered.</summary>
    public event Action? OnChangeConvertors;

    public void AddToConvertors(DropConvertorBuild build)
    {
        ConvertorBuilds.Add(build);
        OnChangeConvertors?.Invoke();
    }

    public void AddToOutputBuilds(DropProcessingBuildOutput build)
    {
        OutputBuilds.Add(build);
        OnChangeConvertors?.Invoke();
    }

    public void FreeConvertor(DropConvertorBuild build)
    {
        build.IsUsed = false;
        OnFreeConvertor?.Invoke();
    }

    // The items on the walk's current path: a loop of unpriced recipes (a to b, b to a) is bad data
    // that content checks reject, but a walk must end on it all the same.
    private readonly HashSet<DropInfo> walkPath = new(ReferenceEqualityComparer.Instance);

    /// <summary>Appends the sellable items reachable from <paramref name="drop"/>, depth first; repeats are possible.</summary>
    public void FindSoldDrop(DropInfo drop, List<DropInfo> soldDrops)
    {
        walkPath.Clear();
        CollectSold(drop, soldDrops);
    }

    private void CollectSold(DropInfo drop, List<DropInfo> soldDrops)
    {
        if (!walkPath.Add(drop)) return;
        foreach (var build in ConvertorBuilds)
        {
            var recipes = build.Recipes;
            for (int i = 0; i < recipes.Count; i++)
            {
                var recipe = recipes[i];
                if (!ReferenceEquals(recipe.Input, drop)) continue;
                if (recipe.Output.Price <= 0) CollectSold(recipe.Output, soldDrops);
                else soldDrops.Add(recipe.Output);
            }
        }
        walkPath.Remove(drop);
    }

    /// <summary>
    /// Which station should take <paramref name="input"/> next on the way to <paramref name="output"/>,
    /// and what it makes there; (none, none) when no station makes the wanted item.
    /// Free stations are preferred unless <paramref name="isIgnoreUsed"/>.
    /// </summary>
    public (DropConvertorBuild? Build, DropInfo? Drop) FindNextBuildForConvert(DropInfo input, DropInfo output, bool isIgnoreUsed)
    {
        walkPath.Clear();
        for (var wanted = output; walkPath.Add(wanted);)
        {
            var conv = FirstMaker(wanted, isIgnoreUsed);
            if (conv == null) return (null, null);
            if ((isIgnoreUsed || !conv.IsUsed) && FindRecipe(conv, input, wanted) != null) return (conv, wanted);
            wanted = FindRecipe(conv, null, wanted)!.Input;
        }
        return (null, null);
    }

    /// <summary>True when a chain of available recipes leads to the item from something a processing building makes.</summary>
    public bool CheckCanCreateDrop(DropInfo drop)
    {
        walkPath.Clear();
        return CanCreate(drop);
    }

    private bool CanCreate(DropInfo drop)
    {
        foreach (var output in OutputBuilds)
            if (ReferenceEquals(output.Output, drop)) return true;
        if (!walkPath.Add(drop)) return false;
        bool found = false;
        foreach (var build in ConvertorBuilds)
        {
            var recipes = build.Recipes;
            for (int i = 0; i < recipes.Count && !found; i++)
                found = ReferenceEquals(recipes[i].Output, drop) && CanCreate(recipes[i].Input);
            if (found) break;
        }
        walkPath.Remove(drop);
        return found;
    }

    public void AddNonWorker(Worker worker, int index)
    {
        nonWorkerList.Add(worker);
        // A stable sort, so workers of equal index keep the order they came in.
        var sorted = nonWorkerList.OrderBy(w => w.WorkerIndex).ToList();
        nonWorkerList.Clear();
        nonWorkerList.AddRange(sorted);
        workersPoints.TryAdd(index, worker.Transform.Position);
        NumberNonWorkers();
    }

    public void RemoveNonWorker(Worker worker)
    {
        nonWorkerList.Remove(worker);
        NumberNonWorkers();
    }

    /// <summary>A random idle point; the container itself when it has no children (none without a container).</summary>
    public Transform? RandomIdlePoint =>
        idlePoints.Length > 0 ? idlePoints[World.Random.Range(0, idlePoints.Length)] : idlePointsContainer;

    private void NumberNonWorkers()
    {
        for (int i = 0; i < nonWorkerList.Count; i++) nonWorkerList[i].SetNonWorkerPoint(i);
    }

    private void CollectIdlePoints()
    {
        if (idlePointsContainer == null) { idlePoints = []; return; }
        idlePoints = new Transform[idlePointsContainer.ChildCount];
        for (int i = 0; i < idlePoints.Length; i++) idlePoints[i] = idlePointsContainer.GetChild(i);
    }

    /// <summary>The first station with an available recipe making <paramref name="output"/>; free ones first when used ones count.</summary>
    private DropConvertorBuild? FirstMaker(DropInfo output, bool isIgnoreUsed)
    {
        if (isIgnoreUsed)
        {
            foreach (var b in ConvertorBuilds)
                if (FindRecipe(b, null, output) != null) return b;
            return null;
        }
        foreach (var b in ConvertorBuilds)
            if (!b.IsUsed && FindRecipe(b, null, output) != null) return b;
        foreach (var b in ConvertorBuilds)
            if (b.IsUsed && FindRecipe(b, null, output) != null) return b;
        return null;
    }

    /// <summary>The station's first available recipe making <paramref name="output"/>, from <paramref name="input"/> when given.</summary>
    private static Recipe? FindRecipe(DropConvertorBuild build, DropInfo? input, DropInfo output)
    {
        var recipes = build.Recipes;
        for (int i = 0; i < recipes.Count; i++)
        {
            var r = recipes[i];
            if (ReferenceEquals(r.Output, output) && (input == null || ReferenceEquals(r.Input, input))) return r;
        }
        return null;
    }
}
