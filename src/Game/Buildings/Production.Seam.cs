using SnackStack.Platform;

namespace SnackStack.Game;

// Seam: what the stations and the produce screen read of items, recipes, workers and the saved stacks
// before their owners' real types land. Each owner replaces its part; this file then goes.

public partial class DropInfo
{
    public Sprite? Icon { get; set; }
}

public partial class Recipe
{
    public float WorkerProcessingTime { get; set; }
    public Sprite? GroupOutputIcon { get; set; }
    public Sprite? Icon { get; set; }
    public Sprite? DarkIcon { get; set; }
    public int MoneyReward { get; set; }
    public float CookingTime { get; set; } = 5f;
    public float DecreaseTimePerTap { get; set; } = 1f;
}

/// <summary>An item and a count.</summary>
public partial class DropCount
{
    public DropInfo Drop { get; set; } = null!;
    public int Count { get; set; }
}

/// <summary>The stacks of one processing building as saved.</summary>
public partial class LastProcessing
{
    public string Id { get; set; } = "";
    public int Input { get; set; }
    public int Output { get; set; }
}

public static partial class SaveDataManager
{
    public const string LAST_PROCESSING_DROP = "last_processing_drop";

    public static List<LastProcessing> LastProcessingDrop
    {
        get => GetList<LastProcessing>(LAST_PROCESSING_DROP);
        set => SaveList(LAST_PROCESSING_DROP, value);
    }
}

/// <summary>The kind of work a station does, which is also the pose of whoever cooks there.</summary>
public enum WorkAnimation
{
    Work = 0,
    Press = 1,
    Mixer = 2,
    Bake = 3,
    Cold = 4,
    Topping = 5,
}

public partial class Worker : IStorable
{
    /// <summary>The item the worker is to receive next.</summary>
    public DropInfo? CurrentNeedDrop { get; set; }

    public bool IsWorking { get; private set; }
    public WorkAnimation WorkPose { get; private set; }

    public void SetWorkState(bool state, WorkAnimation workAnimation)
    {
        IsWorking = state;
        WorkPose = workAnimation;
    }

    /// <summary>What the worker carries.</summary>
    public DropStore Store { get; } = new();

    public void AddToStore(DropInfo dropInfo, int count, IStorable? owner) => Store.Add(dropInfo, count);

    public int NeedDropCount(DropInfo dropInfo) =>
        Store.Count == 0 && ReferenceEquals(dropInfo, CurrentNeedDrop) ? 1 : 0;
}
