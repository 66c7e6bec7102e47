using SnackStack.Platform;

namespace SnackStack.Game;

// Seam: what the stations read of workers before the workers' real type lands. Its owner replaces it; this file then goes.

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
