using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>The scene object of an item: every catalog item template has one.</summary>
public class Drop : Component
{
    [Setting] protected DropInfo dropInfo = null!;

    public DropInfo DropInfo => dropInfo;

    /// <summary>Sends the object to a receiver; the base object is only a picture and does nothing.</summary>
    public virtual void SetTarget(IStorable newTarget, int count, bool isBuild, IStorable? owner) { }
}
