using System.Globalization;
using System.Numerics;
using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// The level's screen layer. This file: the HUD's main container, the shared screen-opening animation,
/// the money counter with its counting animation and the order tips. The next-level button, the
/// next-level and level-finish screens and the debug buttons are in the second file.
/// </summary>
public sealed partial class LevelUIController : Component
{
    private const int MoneyCountSteps = 50;
    private const float OpenScreenTime = 0.5f;

    [Setting] private Text? moneyText;
    [Setting] private Joystick? joystick;
    [Setting] private GameObject? containerScreen;
    [Setting] private Transform? createFromHandTipContainer;
    [Setting] private Transform? ordersTipContainer;
    [Setting] private Template? orderTipTemplate;
    [Setting] private Template? orderElementTemplate;
    [Setting] private InterProgressBar? interProgressBar;
    [Setting] private GameObject? settingsScreen;
    [Setting] private GameObject? recipeBook;
    [Setting] private Button? recipeBookButton;
    [Setting] private GameObject[] disableWithoutBoosters = [];

    [Inject] private LevelController? levelController;
    [Inject] private PlayerMoveController? player;
    [Inject(Optional = true)] private ProduceUIController? produceUIController;
    [Inject] private SaveDataManager saveData = null!;

    // The counting animation runs at the end of each frame (LateUpdate) while it is set.
    private bool isMoneyCounting;
    private int countingValue, countingTarget, countingStep;
    private int shownMoney;
    private bool subscribedToStore;
    private readonly List<(object? What, int Count)> shownTips = new();

    public Joystick? Joystick => joystick;
    public InterProgressBar? InterProgressBar => interProgressBar;
    public Transform? CreateFromHandTipContainer => createFromHandTipContainer;

    /// <summary>Whether the money counter is still counting towards the balance.</summary>
    public bool IsMoneyCounting => isMoneyCounting;

    public bool IsContainerShown => containerScreen == null || containerScreen.ActiveSelf;

    protected override void Awake()
    {
        ChangeContainerScreenState(true);
        settingsScreen?.SetActive(false);
        recipeBook?.SetActive(false);
        levelFinishScreen?.SetActive(false);
        nextLevelContainer?.SetActive(false);
        recipeBookButton?.OnClick.AddListener(OpenRecipeBook);
        if (levelController is { IsNeedBoosters: false })
            foreach (var go in disableWithoutBoosters) go?.SetActive(false);
        ShowDebugButtons();
    }

    protected override void Start()
    {
        FillMoney(false);
        ClearChildren(ordersTipContainer);
        ordersTipContainer?.GameObject.SetActive(AnyCustomerHasOrder());
        if (levelController != null)
        {
            levelController.OnOrderReady += WatchCustomer;
            StartNextLevelButtonRules();
        }
        if (player != null)
        {
            player.OnChangeStore += RefreshOrders;
            subscribedToStore = true;
        }
    }

    protected override void OnDestroy()
    {
        if (subscribedToStore && player != null) player.OnChangeStore -= RefreshOrders;
        subscribedToStore = false;
    }

    /// <summary>Shows or hides the HUD's main container; a full screen hides it while it is open.</summary>
    public void ChangeContainerScreenState(bool state)
    {
        containerScreen?.SetActive(state);
        if (state && levelController is { IsNeedBoosters: true }) interProgressBar?.TryStartTimer();
        player?.FreezeMove();
    }

    /// <summary>Opens any screen with the shared animation: it pops from nothing to full size.</summary>
    public static void AnimateOpenScreen(GameObject screen)
    {
        var t = screen.Transform;
        // A screen opened again while it still pops finishes the first pop, so it keeps its own scale.
        t.DoKill(complete: true);
        screen.SetActive(true);
        var scale = t.LocalScale;
        t.LocalScale = Vector3.Zero;
        t.DoScale(Vector3.One, OpenScreenTime).SetEase(Ease.OutBack).SetUnscaled().OnKill(() => t.LocalScale = scale);
    }

    /// <summary>Refreshes the money counter from the saved balance, at once or counting.</summary>
    public void FillMoney(bool isAnimated)
    {
        // A counting animation still on its way would end on a balance that is no longer true.
        isMoneyCounting = false;
        int money = SavedMoney;
        if (!isAnimated || shownMoney == money)
        {
            WriteMoney(money);
            return;
        }
        countingValue = shownMoney;
        countingTarget = money;
        countingStep = Math.Max(1, Math.Abs(money - shownMoney) / MoneyCountSteps);
        isMoneyCounting = true;
    }

    protected override void LateUpdate()
    {
        if (!isMoneyCounting) return;
        WriteMoney(countingValue);
        bool up = countingTarget > countingValue;
        countingValue += up ? countingStep : -countingStep;
        if (up ? countingValue >= countingTarget : countingValue <= countingTarget)
        {
            WriteMoney(countingTarget);
            isMoneyCounting = false;
        }
    }

    /// <summary>Rebuilds the order tips: one card per waiting customer, the carried dish's cells pulsing.</summary>
    public void RefreshOrders()
    {
        if (ordersTipContainer == null || levelController == null) return;
        var carried = player?.Store.First;
        // Most store changes (one more orange picked) change nothing the tips show: keep the cards then.
        if (!TipsChanged(carried)) return;
        ClearChildren(ordersTipContainer);
        bool anyOrder = false;
        foreach (var customer in levelController.AllCustomers)
        {
            if (customer.OrderList.Count > 0) anyOrder = true;
            if (!HasMissingItems(customer) || orderTipTemplate == null) continue;
            var tip = World.Instantiate(orderTipTemplate, ordersTipContainer).GetComponent<OrderTipContainer>();
            if (tip == null) continue;
            if (customer.IsVip) tip.MarkVip();
            if (orderElementTemplate == null) continue;
            foreach (var entry in customer.OrderList)
            {
                var cell = World.Instantiate(orderElementTemplate, tip.Container).GetComponent<OrderUIElement>();
                if (cell == null) continue;
                cell.Fill(entry);
                if (carried != null && ReferenceEquals(entry.Drop, carried)) cell.DoneAnimation();
            }
        }
        ordersTipContainer.GameObject.SetActive(anyOrder);
    }

    /// <summary>Compares what the tips would show with what they show, and remembers it.</summary>
    private bool TipsChanged(DropInfo? carried)
    {
        int i = 0;
        bool changed = false;
        void Note(object? what, int count)
        {
            if (i < shownTips.Count && ReferenceEquals(shownTips[i].What, what) && shownTips[i].Count == count) { i++; return; }
            if (i < shownTips.Count) shownTips[i] = (what, count);
            else shownTips.Add((what, count));
            i++;
            changed = true;
        }
        Note(carried, 0);
        foreach (var customer in levelController!.AllCustomers)
        {
            Note(customer, customer.IsVip ? 1 : 0);
            foreach (var entry in customer.OrderList) Note(entry.Drop, entry.Count);
        }
        if (i != shownTips.Count)
        {
            shownTips.RemoveRange(i, shownTips.Count - i);
            changed = true;
        }
        return changed;
    }

    private void WatchCustomer(Customer customer)
    {
        RefreshOrders();
        customer.OnChangeOrder += _ => RefreshOrders();
    }

    private SaveDataManager? Save => saveData;

    private int SavedMoney => Save?.Money ?? 0;

    private void WriteMoney(int value)
    {
        shownMoney = value;
        if (moneyText != null) moneyText.Content = value.ToString(CultureInfo.InvariantCulture);
    }

    private bool AnyCustomerHasOrder()
    {
        if (levelController == null) return false;
        foreach (var c in levelController.AllCustomers)
            if (c.OrderList.Count > 0) return true;
        return false;
    }

    private static bool HasMissingItems(Customer customer)
    {
        foreach (var entry in customer.OrderList)
            if (entry.Count > 0) return true;
        return false;
    }

    /// <summary>Empties a container at once for the eye and the layout; the objects go at the end of the frame.</summary>
    internal static void ClearChildren(Transform? container)
    {
        if (container == null) return;
        var world = container.GameObject.World;
        for (int i = container.ChildCount - 1; i >= 0; i--)
        {
            var child = container.GetChild(i).GameObject;
            child.SetActive(false);
            child.Transform.SetParent(null, false);
            world?.Destroy(child);
        }
    }
}
