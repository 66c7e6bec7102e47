using SnackStack.Platform;

namespace SnackStack.Game;

// Seam: the item catalog's owner replaces this with the real item type.
public partial class DropInfo : DataAsset
{
    public string Name { get; set; } = "";
    public int Price { get; set; }
    public int Weight { get; set; }
}
