using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>The scene object of an item. Every item template of the catalog has one on its root.</summary>
public partial class Drop : Component
{
    [Setting] protected DropInfo dropInfo = null!;

    /// <summary>The item this object stands for; fixtures built in code set it directly.</summary>
    public DropInfo DropInfo
    {
        get => dropInfo;
        internal set => dropInfo = value;
    }
}
