using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// Base of the building-side receivers of items (input spots, stations, the showcase, the trash can,
/// order counters). On its own it takes nothing; being handed items only raises <see cref="OnChangeStore"/>.
/// </summary>
public abstract class DropStoreChangesObserver : TutorialCallback, IStorable
{
    /// <summary>Where item objects fly to; the object itself when scene data names no point.</summary>
    [Setting] protected Transform? storeTransform;

    /// <summary>Raised whenever the observer is handed items; scene data may bind listeners.</summary>
    [Setting] public SceneEvent<DropStoreChangesObserver> OnChangeStore { get; private set; } = new();

    /// <summary>The point flying items head for; the object's own transform stays its own.</summary>
    public virtual Transform ReceivePoint => storeTransform ?? GameObject.Transform;

    Transform IStorable.Transform => ReceivePoint;

    public virtual void AddToStore(DropInfo dropInfo, int count, IStorable? owner) => OnChangeStore.Invoke(this);

    public virtual int NeedDropCount(DropInfo dropInfo) => 0;
}
