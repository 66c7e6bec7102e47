namespace SnackStack.Game;

// Seam: the item catalog's owner replaces this with the real item-and-count record.
public partial class DropCount
{
    public DropInfo Drop { get; set; } = null!;
    public int Count { get; set; }
}
