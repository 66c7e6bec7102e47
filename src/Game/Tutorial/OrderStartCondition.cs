/*
 * Holds a tutorial step back until a wanted drop is ordered and enough money is saved. Track tests
 * both at once and otherwise listens for new orders and store changes; either event leads to
 * FinalCheckStop, which unsubscribes and reports ready when both hold.
 */
using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// Ready once some customer's order names one of <see cref="targetOrderVariants"/> and the saved money
/// reaches <see cref="needMoney"/>. An order entry counts while the customer holds it, served or not.
/// </summary>
public sealed class OrderStartCondition : TutorialStartCondition
{
    [Setting] private DropInfo[] targetOrderVariants = [];
    [Setting] private int needMoney;

    [Inject] private SaveDataManager saveData = null!;

    private PlayerMoveController? player;
    private LevelController? level;
    /// <summary>
    /// Holds the latest order scan, taken in Track and at OnOrderReady; a store change rereads the
    /// money but not the orders.
    /// </summary>
    private bool isOrderDone;

    public override void Track(Transform arrow, PlayerMoveController player)
    {
        this.player = player;
        level = player.LevelController ?? throw new InvalidOperationException($"OrderStartCondition on '{Name}': the player has no level");
        isOrderDone = IsOrdered();
        if (Balance < needMoney || !isOrderDone)
        {
            level.OnOrderReady += OnNewOrder;
            player.OnChangeStore += OnChangeStore;
        }
        else Ready();
    }

    public override void ForceStop()
    {
        if (level != null) level.OnOrderReady -= OnNewOrder;
        if (player != null) player.OnChangeStore -= OnChangeStore;
    }

    private void OnNewOrder(Customer customer)
    {
        isOrderDone = IsOrdered();
        FinalCheckStop();
    }

    private void OnChangeStore() => FinalCheckStop();

    private void FinalCheckStop()
    {
        // With needMoney 50, a matching order at 30 saved keeps it waiting; a later store change
        // at exactly 50 passes, since only a smaller balance fails.
        if (Balance < needMoney || !isOrderDone) return;
        ForceStop();
        Ready();
    }

    private bool IsOrdered()
    {
        foreach (var customer in level!.AllCustomers)
            foreach (var entry in customer.OrderList)
                if (Array.Exists(targetOrderVariants, d => ReferenceEquals(d, entry.Drop))) return true;
        return false;
    }

    private int Balance => saveData.Money;
}
