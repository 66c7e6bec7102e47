using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// Base of the level objects that report finished actions to the tutorial (processing buildings,
/// building-side receivers, build zones).
/// </summary>
public abstract class TutorialCallback : Component
{
    [Setting] protected Transform? tutorialPlace;

    /// <summary>Where the tutorial arrow points for this object.</summary>
    public Transform? TutorialPlace => tutorialPlace;

    /// <summary>Listeners receive the reporting object.</summary>
    public event Action<TutorialCallback>? OnCompleteAction;

    /// <summary>Whether the action is already done (a bought zone, for one). False unless a derived class says otherwise.</summary>
    public virtual bool IsPreComplete => false;

    public void CallTutorialCallback() => OnCompleteAction?.Invoke(this);
}
