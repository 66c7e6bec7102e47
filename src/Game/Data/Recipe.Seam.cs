using SnackStack.Platform;

namespace SnackStack.Game;

// Seam: the item catalog's owner replaces this with the real recipe asset.
public partial class Recipe : DataAsset
{
    public DropInfo Input { get; set; } = null!;
    public DropInfo Output { get; set; } = null!;
}
