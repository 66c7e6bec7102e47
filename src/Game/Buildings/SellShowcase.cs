using System.Globalization;
using System.Numerics;
using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// The showcase: a shelf with a fixed number of places for any dish that sells. Whenever a waiting
/// customer wants a dish on the shelf and can take it, the shelf sends it over at once. The shelf is not
/// saved; it starts empty with every level load.
/// </summary>
public sealed class SellShowcase : DropStoreChangesObserver
{
    [Setting] private int capacity = 6;
    [Setting] private GameVaultManager? vaultManager;
    [Setting] private GameObject? storeNotEmptyIndicator;
    [Setting] private Transform? triggerPoint;
    [Setting] private Text? counterText;

    [Inject] private LevelController levelController = null!;

    /// <summary>The dishes on the shelf, one element each, in order of arrival.</summary>
    private readonly List<DropInfo> store = new();
    private readonly List<DropInfo> walk = new();
    private bool watchesOrders;

    public Transform TriggerPoint => triggerPoint ?? GameObject.Transform;
    public int Capacity => capacity;
    public IReadOnlyList<DropInfo> Store => store;

    protected override void Start()
    {
        levelController.OnOrderReady += TryToGiveOrder;
        watchesOrders = true;
        levelController.CurrentShowcase = this;
        storeNotEmptyIndicator?.SetActive(false);
        RefreshCounter();
    }

    protected override void OnDestroy()
    {
        if (watchesOrders) levelController.OnOrderReady -= TryToGiveOrder;
        watchesOrders = false;
    }

    public override int NeedDropCount(DropInfo dropInfo) => dropInfo.Price <= 0 ? 0 : capacity - store.Count;

    public override void AddToStore(DropInfo dropInfo, int count, IStorable? owner)
    {
        for (int i = 0; i < count; i++) store.Add(dropInfo);
        RefreshCounter();
        TryToGiveOrder();
        base.AddToStore(dropInfo, count, owner);
        if (owner is PlayerMoveController) CallTutorialCallback();
    }

    /// <summary>The order counter calls this once the player has served a counter.</summary>
    public void CallTutorial() => CallTutorialCallback();

    private void TryToGiveOrder(Customer customer) => TryToGiveOrder();

    /// <summary>Sends every shelf dish that a ready customer wants to the first such customer.</summary>
    public void TryToGiveOrder()
    {
        if (store.Count > 0)
        {
            walk.Clear();
            walk.AddRange(store);
            foreach (var drop in walk)
            {
                var customer = FindCustomerFor(drop);
                if (customer == null) continue;
                Send(drop, customer);
                store.Remove(drop);
                RefreshCounter();
            }
        }
        storeNotEmptyIndicator?.SetActive(store.Count > 0);
    }

    private Customer? FindCustomerFor(DropInfo drop)
    {
        foreach (var customer in levelController.AllCustomers)
        {
            if (!customer.IsCanAcceptDrop) continue;
            foreach (var entry in customer.OrderList)
                if (ReferenceEquals(entry.Drop, drop) && entry.Count > 0) return customer;
        }
        return null;
    }

    private void Send(DropInfo drop, Customer customer)
    {
        var template = vaultManager?.GetDropByInfo(drop);
        var flying = template == null ? null : World.Instantiate(template, GameObject.Transform.Position, Quaternion.Identity);
        if (flying?.GetComponent<DropObject>() is { } item)
        {
            item.SetTarget(customer, 1, false, this);
            return;
        }
        // A dish without a flying picture still reaches the customer.
        World.Destroy(flying);
        customer.AddToStore(drop, 1, this);
    }

    private void RefreshCounter()
    {
        if (counterText != null)
            counterText.Content = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", store.Count, capacity);
    }
}
