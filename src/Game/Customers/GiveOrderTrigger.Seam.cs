using SnackStack.Platform;

namespace SnackStack.Game;

// Seam: the order counter's owner implements it in its own file of this partial class.
public partial class GiveOrderTrigger : Component
{
    /// <summary>The queue; a customer's index is its standing point.</summary>
    public List<Customer> Customers { get; } = new();

    public void ReleaseMoney(IStorable target) { }
}
