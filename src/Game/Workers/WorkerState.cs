namespace SnackStack.Game;

/// <summary>What a worker is busy with.</summary>
public enum WorkerState
{
    /// <summary>Not hired: stands in the waiting row.</summary>
    NoWorker = 0,
    /// <summary>Hired with no job, or carrying an item while every station it needs is taken: wanders.</summary>
    Idle = 1,
    /// <summary>Walking to a producer to fetch the raw item.</summary>
    TakeStore = 2,
    /// <summary>Walking to, or working at, a kitchen station.</summary>
    Convert = 3,
    /// <summary>Walking to the order counter with the finished dish.</summary>
    Sell = 4,
    /// <summary>Bringing a dish nobody waits for to the showcase.</summary>
    Showcase = 5,
    /// <summary>Bringing an unwanted item to the trash can.</summary>
    Trash = 6,
}
