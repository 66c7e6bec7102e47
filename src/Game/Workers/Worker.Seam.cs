using SnackStack.Platform;

namespace SnackStack.Game;

// Seam: workers come with a later step; only what the level's worker bookkeeping calls is declared.
public partial class Worker : Component
{
    /// <summary>The worker's place among the waiting workers.</summary>
    public int WorkerIndex { get; set; }

    /// <summary>The waiting spot number handed out by the level.</summary>
    public int NonWorkerPointIndex { get; private set; } = -1;

    public void SetNonWorkerPoint(int point) => NonWorkerPointIndex = point;
}
