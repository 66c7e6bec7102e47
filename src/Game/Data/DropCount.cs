namespace SnackStack.Game;

/// <summary>An item and how many: a price to pay, an order line, a loot entry.</summary>
public sealed class DropCount
{
    public DropCount() { }

    public DropCount(DropInfo drop, int count)
    {
        Drop = drop;
        Count = count;
    }

    public DropInfo Drop { get; set; } = null!;
    public int Count { get; set; }

    public override string ToString() => $"{Drop} x{Count}";
}
