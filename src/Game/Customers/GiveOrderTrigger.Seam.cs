using SnackStack.Platform;

namespace SnackStack.Game;

// Seam: the order counter's owner implements it in its own file of this partial class.
public partial class GiveOrderTrigger : Component
{
    /// <summary>The queue; a customer's index is its standing point.</summary>
    public List<Customer> Customers { get; } = new();

    /// <summary>Sends the money lying on the counter to <paramref name="target"/>; there is none until counters lay it.</summary>
    public void ReleaseMoney(IStorable target) { }
}
