using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// The path agent of customers and workers: walks the navigation grid to its destination and raises
/// <see cref="OnTargetComplete"/> each time it gets there. Dropping its listeners when destroyed keeps a
/// gone customer from being called back.
/// </summary>
public sealed class ArrivalAgent : NavAgent
{
    /// <summary>Raised on every arrival at a destination.</summary>
    public event Action? OnTargetComplete;

    protected override void Arrived() => OnTargetComplete?.Invoke();

    protected override void OnDestroy()
    {
        base.OnDestroy();
        OnTargetComplete = null;
    }
}
