using System.Collections;
using System.Numerics;
using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// A customer: walks to its standing point at its counter, shows its order above its head, accepts the
/// ordered items, and once everything has arrived cheers, pays one money object onto the counter and
/// walks out. It accepts nothing before it first reaches its point.
/// </summary>
public partial class Customer : Component, IStorable
{
    [Setting] private CustomerSkin[] skins = [];
    [Setting] private float moveSpeed = 3f;
    [Setting] private bool isVip;
    [Setting] private ArrivalAgent? pathAgent;
    [Setting] private Transform? canvasTransform;
    [Setting] private Transform? ordersContainer;
    [Setting] private Template? orderElementTemplate;
    [Setting] private DropInfo? moneyDropInfo;
    [Setting] private float cheerAnimationDelay = 1f;
    [Setting] private Transform? createMoneyPoint;
    [Setting] private int moneyModifier = 1;
    [Setting] private bool isSuperCustomer;

    [Inject] private LevelController? levelController;

    private const float TurnRate = 8f;

    private Animator? animator;
    private Camera? camera;
    private int moneyPrice;
    private bool isLeaving;
    private bool isPaid;
    private PositionCache pointPosition;
    private bool wasRunning, isFacingCounter;
    private Quaternion lastCameraTurn, lastOwnTurn;

    /// <summary>Workers never take this customer's orders.</summary>
    public bool IsSuperCustomer => isSuperCustomer;

    /// <summary>A VIP customer; the HUD colours its order card.</summary>
    public bool IsVip => isVip;

    /// <summary>The order; an entry's count is what is still missing, 0 or below once served.</summary>
    public List<DropCount> OrderList { get; } = new();

    /// <summary>One element per ordered unit no worker has claimed yet.</summary>
    public List<DropInfo> FreeOrders { get; } = new();

    /// <summary>True from the first arrival at its standing point on.</summary>
    public bool IsCanAcceptDrop { get; private set; }

    /// <summary>Index of its standing point at its counter.</summary>
    public int OrderNumber { get; private set; }

    public GiveOrderTrigger? GiveOrderTrigger { get; private set; }

    /// <summary>Every entry has arrived (also for an empty order).</summary>
    public bool IsOrdersDone
    {
        get
        {
            foreach (var entry in OrderList)
                if (entry.Count > 0) return false;
            return true;
        }
    }

    /// <summary>Payment collected so far.</summary>
    public int MoneyPrice => moneyPrice;

    public bool IsLeaving => isLeaving;

    public ArrivalAgent? PathAgent => pathAgent;

    /// <summary>The skin's animator, chosen when the customer was made.</summary>
    public Animator? Animator => animator;

    /// <summary>Reached its standing point for the first time.</summary>
    public event Action<Customer>? OnReadyForOrder;

    /// <summary>An item was accepted.</summary>
    public event Action<Customer>? OnChangeOrder;

    /// <summary>Finished cheering and starts to walk away.</summary>
    public event Action<Customer>? OnLeave;

    protected override void Awake()
    {
        if (pathAgent != null) pathAgent.MaxSpeed = moveSpeed;
        camera = Camera.Main(World);
        canvasTransform?.GameObject.SetActive(false);
        ChooseSkin();
        animator?.SetFloat("Idle", World.Random.Range(0f, 2f));
        animator?.SetFloat("Offset", World.Random.Range(0f, 1f));
    }

    protected override void FixedUpdate()
    {
        if (pathAgent == null) return;
        bool isRun = pathAgent.Speed > 0.1f;
        if (isRun != wasRunning)
        {
            wasRunning = isRun;
            animator?.SetBool("IsRun", isRun);
            isFacingCounter = false;
        }
        FaceCanvasToCamera();
        if (isLeaving || GiveOrderTrigger == null) return;
        var points = GiveOrderTrigger.CustomerPoints;
        // Beyond the last point (a booster's extra customer) it keeps its way until the queue moves up.
        if (OrderNumber < points.Count) pathAgent.Destination = pointPosition.Of(points[OrderNumber]);
        if (pathAgent.HasArrived && !isFacingCounter) TurnTowards(GiveOrderTrigger.GameObject.Transform.Position);
    }

    public void SetOrderTrigger(GiveOrderTrigger trigger) => GiveOrderTrigger = trigger;

    /// <summary>Its first point: arriving there makes it ready to order.</summary>
    public void SetFirstOrderPoint(int number)
    {
        OrderNumber = number;
        if (pathAgent != null) pathAgent.OnTargetComplete += OnCompletePath;
    }

    /// <summary>A new point when the queue moves up; it walks on there by itself.</summary>
    public void SetOrderPoint(int number) => OrderNumber = number;

    public void AddToOrderList(List<DropCount> newOrders)
    {
        foreach (var entry in newOrders)
        {
            OrderList.Add(entry);
            for (int i = 0; i < entry.Count; i++) FreeOrders.Add(entry.Drop);
        }
    }

    public int NeedDropCount(DropInfo dropInfo)
    {
        if (!IsCanAcceptDrop) return 0;
        return FindEntry(dropInfo)?.Count ?? 0;
    }

    /// <summary>Takes the items into its order and adds them to its payment; more than needed is paid for too.</summary>
    public void AddToStore(DropInfo dropInfo, int count, IStorable? owner)
    {
        var entry = FindEntry(dropInfo);
        if (entry == null) return;
        entry.Count -= count;
        moneyPrice += count * dropInfo.Price * moneyModifier;
        if (entry.Count <= 0 && IsOrdersDone) LeaveLevel();
        RefreshOrderCanvas();
        OnChangeOrder?.Invoke(this);
    }

    /// <summary>Rebuilds the entries above its head; the canvas shows while something is missing.</summary>
    public void RefreshOrderCanvas()
    {
        if (ordersContainer != null)
        {
            foreach (var child in ordersContainer.Children)
            {
                // Hidden at once, so the layout never counts an entry that is on its way out.
                child.GameObject.SetActive(false);
                World.Destroy(child.GameObject);
            }
            if (orderElementTemplate != null)
                foreach (var entry in OrderList)
                    World.Instantiate<OrderUIElement>(orderElementTemplate, ordersContainer)?.Fill(entry);
        }
        canvasTransform?.GameObject.SetActive(!IsOrdersDone);
    }

    /// <summary>Cheers, pays the whole order as one money object, and walks out after the cheer.</summary>
    public void LeaveLevel()
    {
        // Paid once: late items must not bring a second payment or a second completed order.
        if (isPaid) return;
        isPaid = true;
        animator?.SetFloat("Cheer", World.Random.Range(0f, 1f));
        animator?.SetTrigger("StartCheer");
        animator?.SetBool("IsStack", true);
        // A template that names no money item pays in the level's money.
        var money = moneyDropInfo ?? levelController?.MoneyDrop;
        if (GiveOrderTrigger != null && money != null)
            GiveOrderTrigger.AddMoneyGrid(money, moneyPrice, (createMoneyPoint ?? Transform).Position);
        StartSequence(WaitCheerAnimation(cheerAnimationDelay));
    }

    public IEnumerator WaitCheerAnimation(float delay)
    {
        yield return Wait.Seconds(delay);
        isLeaving = true;
        OnLeave?.Invoke(this);
        if (pathAgent == null || GiveOrderTrigger == null)
        {
            World.Destroy(GameObject);
            yield break;
        }
        pathAgent.Destination = GiveOrderTrigger.CustomerLeavePoint.Position;
        pathAgent.OnTargetComplete += () => World.Destroy(GameObject);
    }

    private void OnCompletePath()
    {
        if (pathAgent != null) pathAgent.OnTargetComplete -= OnCompletePath;
        RefreshOrderCanvas();
        IsCanAcceptDrop = true;
        OnReadyForOrder?.Invoke(this);
        canvasTransform?.GameObject.SetActive(true);
    }

    private DropCount? FindEntry(DropInfo dropInfo)
    {
        foreach (var entry in OrderList)
            if (ReferenceEquals(entry.Drop, dropInfo)) return entry;
        return null;
    }

    private void ChooseSkin()
    {
        if (skins.Length == 0)
        {
            animator = GetComponentInChildren<Animator>(true);
            return;
        }
        foreach (var s in skins) s.skin?.SetActive(false);
        var chosen = skins[World.Random.Range(0, skins.Length)];
        chosen.skin?.SetActive(true);
        animator = chosen.animator;
    }

    /// <summary>A waiting customer looks at its counter, not the way it happened to walk in.</summary>
    private void TurnTowards(Vector3 point)
    {
        var d = MathUtil.Flat(point - Transform.Position);
        if (d.LengthSquared() < 1e-4f) return;
        var want = MathUtil.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
        var have = Transform.Rotation;
        if (MathF.Abs(Quaternion.Dot(have, want)) > 0.99999f)
        {
            isFacingCounter = true; // until it walks again
            return;
        }
        Transform.Rotation = Quaternion.Slerp(have, want, MathF.Min(1f, TurnRate * World.DeltaTime));
    }

    private void FaceCanvasToCamera()
    {
        if (canvasTransform == null) return;
        if (camera == null || !camera.IsAlive) camera = Camera.Main(World);
        if (camera == null) return;
        var cameraTurn = camera.Transform.Rotation;
        var ownTurn = Transform.Rotation;
        if (cameraTurn == lastCameraTurn && ownTurn == lastOwnTurn) return;
        lastCameraTurn = cameraTurn;
        lastOwnTurn = ownTurn;
        // Panels are seen from their local back, so the canvas takes the camera's own turn to read upright.
        canvasTransform.Rotation = cameraTurn;
    }
}
