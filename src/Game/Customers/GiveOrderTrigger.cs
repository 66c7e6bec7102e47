using System.Numerics;
using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// An order counter: spawns customers with orders the level can make, queues them on its standing
/// points, passes handed-in items to the first customer that needs them, and lays their payment on its
/// money spots until the player collects it. Order making is in the second file, money in the third.
/// </summary>
public partial class GiveOrderTrigger : DropStoreChangesObserver
{
    [Setting] private HapticPreset playerGiveHapticType = HapticPreset.LightImpact;
    [Setting] private Transform? triggerPoint;
    [Setting] private CustomerType customerType = CustomerType.Normal;
    [Setting] private Transform? customerPointsContainer;
    [Setting] private Template? customerTemplate;
    [Setting] private Template? vipCustomerTemplate;
    [Setting] private float delayCheckPoints = 1f;
    [Setting] private bool isVip;
    [Setting] private int limitSameOrders = 1;
    [Setting] private Transform? customerStartPoint;
    [Setting] private Transform? customerLeavePoint;

    [Inject] private LevelController? levelController;

    private Transform[] customerPoints = [];
    private Customer? lastCheckCustomer;
    private float lastDelayCheckTime;

    /// <summary>Whether the extra-customer booster serves this counter.</summary>
    public bool IsVip => isVip;

    public CustomerType CustomerType => customerType;

    /// <summary>The queue; a customer's index is its standing point.</summary>
    public List<Customer> Customers { get; } = new();

    /// <summary>The standing points; point 0 is the front of the queue.</summary>
    public IReadOnlyList<Transform> CustomerPoints => customerPoints;

    public Transform CustomerLeavePoint => customerLeavePoint ?? GameObject.Transform;

    /// <summary>Where workers walk to hand items in.</summary>
    public Transform TriggerPoint => triggerPoint ?? GameObject.Transform;

    /// <summary>Where handed-in items fly: the customer the giver's last question found, while it exists.</summary>
    public override Transform ReceivePoint =>
        lastCheckCustomer != null && lastCheckCustomer.IsAlive ? lastCheckCustomer.Transform : GameObject.Transform;

    protected override void Awake()
    {
        CollectCustomerPoints();
        lastDelayCheckTime = -delayCheckPoints;
    }

    protected override void Start()
    {
        CollectMoneyGridPoints();
        levelController?.AddGiveOrderTrigger(this);
    }

    protected override void Update()
    {
        float now = World.Time;
        if (now > lastDelayCheckTime + delayCheckPoints && IsCanCreateIfSuperCustomer())
        {
            lastDelayCheckTime = now;
            if (Customers.Count < customerPoints.Length)
            {
                var order = CreateOrderForCustomer(false);
                if (order.Count > 0) CreateCustomer(order);
            }
        }
        // A VIP counter measures its interval from the last frame, so it only spawns by itself when
        // the interval is shorter than a frame; otherwise the booster brings its customers.
        if (customerType == CustomerType.Vip) lastDelayCheckTime = now;
    }

    /// <summary>The 10-in-100 chance that gates a VIP counter's spawning; always true elsewhere.</summary>
    public bool IsCanCreateIfSuperCustomer() =>
        customerType != CustomerType.Vip || World.Random.Range(0, 100) < 10;

    /// <summary>The extra-customer booster: one customer now, ignoring the blacklist and the free points.</summary>
    public void CreateCustomer() => CreateCustomer(CreateOrderForCustomer(true));

    /// <summary>Spawns a customer with that order at the start point and queues it; an empty order spawns nobody.</summary>
    public void CreateCustomer(List<DropCount> newOrder)
    {
        if (newOrder.Count == 0) return;
        var template = customerType == CustomerType.Vip ? vipCustomerTemplate : customerTemplate;
        if (template == null) return;
        var start = customerStartPoint?.Position ?? GameObject.Transform.Position;
        var go = World.Instantiate(template, start, Quaternion.Identity);
        var customer = go.GetComponent<Customer>();
        if (customer == null)
        {
            World.Log.Warning($"{Name}: customer template '{template.Name}' has no Customer");
            World.Destroy(go);
            return;
        }
        customer.SetOrderTrigger(this);
        customer.SetFirstOrderPoint(Customers.Count);
        Customers.Add(customer);
        customer.AddToOrderList(newOrder);
        customer.OnLeave += CompleteOrder;
        customer.OnReadyForOrder += OnCustomerReady;
    }

    /// <summary>A customer has cheered and walks away: the queue moves up and the level counts the order.</summary>
    public void CompleteOrder(Customer customer)
    {
        Customers.Remove(customer);
        for (int i = 0; i < Customers.Count; i++) Customers[i].SetOrderPoint(i);
        levelController?.CompleteOrder(customer);
    }

    public override int NeedDropCount(DropInfo dropInfo)
    {
        var customer = FirstInNeedOf(dropInfo, out int need);
        if (customer == null) return 0;
        lastCheckCustomer = customer;
        return need;
    }

    /// <summary>Passes the items to the first customer that needs them; with nobody in need they are lost.</summary>
    public override void AddToStore(DropInfo dropInfo, int count, IStorable? owner)
    {
        var customer = FirstInNeedOf(dropInfo, out _);
        if (customer == null) return;
        customer.AddToStore(dropInfo, count, owner);
        if (owner is not PlayerMoveController) return;
        if (levelController != null)
            foreach (var counter in levelController.GiveOrderTriggers) counter.CallTutorialCallback();
        levelController?.CurrentShowcase?.CallTutorial();
        VibrationAdapter.Vibrate(World, playerGiveHapticType);
    }

    /// <summary>Fires this counter's own tutorial callback.</summary>
    public void CallTutorial() => CallTutorialCallback();

    private Customer? FirstInNeedOf(DropInfo dropInfo, out int need)
    {
        foreach (var customer in Customers)
        {
            need = customer.NeedDropCount(dropInfo);
            if (need > 0) return customer;
        }
        need = 0;
        return null;
    }

    private void OnCustomerReady(Customer customer) => levelController?.OnReadyOrder(customer);

    private void CollectCustomerPoints()
    {
        var container = customerPointsContainer ?? GameObject.Transform;
        if (container.ChildCount == 0) { customerPoints = [container]; return; }
        customerPoints = new Transform[container.ChildCount];
        for (int i = 0; i < customerPoints.Length; i++) customerPoints[i] = container.GetChild(i);
    }
}
