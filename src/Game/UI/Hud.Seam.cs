using SnackStack.Platform;

namespace SnackStack.Game;

// Seam: what the HUD reads of customers, their order views and the interstitial countdown before their
// owners' real types land. Each owner replaces its part; this file then goes.

public partial class Customer
{
    /// <summary>The order; an entry's count is what is still missing.</summary>
    public List<DropCount> OrderList { get; } = new();

    public bool IsVip { get; set; }

    /// <summary>An item of the order was accepted.</summary>
    public event Action<Customer>? OnChangeOrder;

    internal void RaiseChangeOrderSeam() => OnChangeOrder?.Invoke(this);
}

/// <summary>One customer's card among the HUD's order tips.</summary>
public sealed class OrderTipContainer : Component
{
    [Setting] private Transform? container;

    public Transform Container => container ?? Transform;

    public void MarkVip() { }
}

/// <summary>One ordered item in a card.</summary>
public sealed class OrderUIElement : Component
{
    public void Fill(DropCount order) => _ = order;

    public void DoneAnimation() { }
}

/// <summary>The countdown bar to the next booster popup.</summary>
public partial class InterProgressBar : Component
{
    public bool TryStartTimer() => false;
}
