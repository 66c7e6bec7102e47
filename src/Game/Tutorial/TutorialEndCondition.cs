using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// What ends a running tutorial step, with success or failure. It reports once, possibly from inside
/// <see cref="Track"/>, and stops its own watching (and hides the arrow where it uses it) just before.
/// </summary>
public abstract class TutorialEndCondition : Component
{
    public event Action<bool>? OnComplete;

    /// <summary>Starts watching; <paramref name="arrow"/> is the tutorial's arrow marker.</summary>
    public virtual void Track(Transform arrow, PlayerMoveController player) { }

    /// <summary>Stops watching without reporting.</summary>
    public virtual void ForceStop() { }

    protected void Complete(bool isSuccess) => OnComplete?.Invoke(isSuccess);

    // A level left halfway through a step must not leave this condition listening to what outlives it.
    protected override void OnDestroy() => ForceStop();
}
