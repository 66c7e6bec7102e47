using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// What a tutorial step waits for before it shows itself. It reports readiness once, possibly from
/// inside <see cref="Track"/>, and stops its own watching just before it does.
/// </summary>
public abstract class TutorialStartCondition : Component
{
    public event Action? OnReady;

    /// <summary>Starts watching; <paramref name="arrow"/> is the tutorial's arrow marker.</summary>
    public virtual void Track(Transform arrow, PlayerMoveController player) { }

    /// <summary>Stops watching without reporting.</summary>
    public virtual void ForceStop() { }

    protected void Ready() => OnReady?.Invoke();

    // A level left halfway through a step must not leave this condition listening to what outlives it.
    protected override void OnDestroy() => ForceStop();
}
