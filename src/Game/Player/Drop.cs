namespace SnackStack.Game;

/// <summary>The scene object of an item; the flying kind is <see cref="DropObject"/>.</summary>
public partial class Drop
{
    /// <summary>Sends the object to a receiver; a plain item picture does nothing.</summary>
    public virtual void SetTarget(IStorable newTarget, int count, bool isBuild, IStorable? owner) { }
}
