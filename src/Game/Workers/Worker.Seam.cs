using SnackStack.Platform;

namespace SnackStack.Game;

// Seam: workers come with a later step; only what the level, the player and the stations use is declared.
public partial class Worker : Component
{
    /// <summary>The kind of work at a station, as the figures' "WorkIndex" reads it.</summary>
    public enum WorkAnimation { Work = 0, Press = 1, Mixer = 2, Bake = 3, Cold = 4, Topping = 5 }

    /// <summary>The worker's place among the waiting workers.</summary>
    public int WorkerIndex { get; set; }

    /// <summary>The waiting spot number handed out by the level.</summary>
    public int NonWorkerPointIndex { get; private set; } = -1;

    public void SetNonWorkerPoint(int point) => NonWorkerPointIndex = point;
}
