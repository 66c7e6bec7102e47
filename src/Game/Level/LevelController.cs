using System.Collections;
using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// The hub of a level scene: its settings, the registries of counters, zones, stations and outputs,
/// the order count with recipe unlocking, the level-wide events, the camera focus on a new zone,
/// and the reset of the per-level saved state when the player moves on.
/// Registries and events exist from construction on, so objects may register in any order.
/// </summary>
public sealed partial class LevelController : Component
{
    [Setting] private DropInfo moneyDrop = null!;
    [Setting] private int weightLimit;
    [Setting] private int singleItemLimit;
    [Setting] private Recipe[] alreadyOpenRecipes = [];
    [Setting] private RecipeOpen[] openRecipes = [];
    [Setting] private int nextLevelPrice;
    [Setting] private Sprite? nextLevelIcon;
    [Setting] private int ordersToShowNextLevelButton;
    [Setting] private float needMoneyCoefficient;
    [Setting] private bool isNeedBoosters = true;
    [Setting] private Transform? idlePointsContainer;
    [Setting] private GameObject? gameCameraObject;
    [Setting] private FollowCamera? newTriggerCamera;
    [Setting] private float showTriggerCameraDelay = 0.5f;
    [Setting] private float returnCameraDelay = 1.5f;
    [Setting] private GameVaultManager? vaultManager;

    [Inject] private PlayerMoveController? player;
    [Inject(Optional = true)] private AudioManager? audioManager;
    [Inject(Optional = true)] private LevelUIController? levelUIController;
    [Inject] private SaveDataManager saveData = null!;

    private readonly List<OpenBuild> openBuildTriggers = new();
    private int? currentCompleteOrders;
    private bool isLevelLeft;

    public DropInfo MoneyDrop => moneyDrop;
    public int WeightLimit => weightLimit;
    public int SingleItemLimit => singleItemLimit;
    public IReadOnlyList<Recipe> AlreadyOpenRecipes => alreadyOpenRecipes;
    public IReadOnlyList<RecipeOpen> OpenRecipes => openRecipes;
    public int NextLevelPrice => nextLevelPrice;
    public Sprite? NextLevelIcon => nextLevelIcon;
    public int OrdersToShowNextLevelButton => ordersToShowNextLevelButton;
    public float NeedMoneyCoefficient => needMoneyCoefficient;
    public bool IsNeedBoosters => isNeedBoosters;

    /// <summary>The level has ended and is being left: what it still does behind the cover belongs to no level.</summary>
    public bool IsLevelLeft => isLevelLeft;
    public GameVaultManager? VaultManager => vaultManager;

    /// <summary>The hiring screen shows these; hiring itself is each worker's own business.</summary>
    public int NextHiringWorkerPrice => 0;
    public int HiringLimit => 0;

    public List<GiveOrderTrigger> GiveOrderTriggers { get; } = new();
    public IReadOnlyList<OpenBuild> OpenBuildTriggers => openBuildTriggers;
    public SellShowcase? CurrentShowcase { get; set; }
    public TrashCan? CurrentTrashCan { get; set; }

    /// <summary>Orders completed in this level; continues from the saved count after a restart.</summary>
    public int CurrentCompleteOrders
    {
        // Read lazily too, so an object that asks in its own creation step sees the saved count.
        get => currentCompleteOrders ??= Save.CompleteOrdersCount;
        private set => currentCompleteOrders = value;
    }

    /// <summary>A customer has reached its standing point for the first time.</summary>
    public event Action<Customer>? OnOrderReady;

    /// <summary>An order is completed; the second argument is the new completed-order count.</summary>
    public event Action<Customer, int>? OnCompleteOrder;

    /// <summary>A registered build zone has opened.</summary>
    public event Action? OnNewBuild;

    protected override void Awake()
    {
        CurrentCompleteOrders = Save.CompleteOrdersCount;
        CollectIdlePoints();
        AnalyticsController.LevelStart(World, Save.LastLevel);
        newTriggerCamera?.GameObject.SetActive(false);
        gameCameraObject?.SetActive(true);
    }

    public void AddGiveOrderTrigger(GiveOrderTrigger trigger) => GiveOrderTriggers.Add(trigger);

    public void AddOpenBuildTrigger(OpenBuild trigger)
    {
        openBuildTriggers.Add(trigger);
        trigger.OnInitBuild.AddListener(() => OnNewBuild?.Invoke());
    }

    /// <summary>A new list of every counter's customers: counters in registration order, each in its own queue order.</summary>
    public List<Customer> AllCustomers
    {
        get
        {
            var all = new List<Customer>();
            foreach (var t in GiveOrderTriggers) all.AddRange(t.Customers);
            return all;
        }
    }

    public void OnReadyOrder(Customer customer) => OnOrderReady?.Invoke(customer);

    public void CompleteOrder(Customer customer)
    {
        // A customer who finishes cheering while the next level loads belongs to the level already left:
        // counting it would write into the next level's fresh order count.
        if (isLevelLeft) return;
        CurrentCompleteOrders += 1;
        Save.CompleteOrdersCount = CurrentCompleteOrders;
        OnCompleteOrder?.Invoke(customer, CurrentCompleteOrders);
        PlaySound("order_complete");

        // At most one recipe unlocks per order: the first one due at exactly this count.
        foreach (var open in openRecipes)
        {
            if (open.OpenCount != CurrentCompleteOrders || !IsSellable(open)) continue;
            var saved = Save.OpenRecipes;
            saved.Add(open.Recipe.Output.Name);
            Save.OpenRecipes = saved;
            levelUIController?.ShowNewRecipe(open.Recipe);
            PlaySound("new_recipe");
            break;
        }
    }

    /// <summary>
    /// Whether a station may offer this recipe now: it is open from the level's start, or it unlocks
    /// with the order count and that count has been reached.
    /// </summary>
    public bool IsRecipeAvailable(Recipe recipe)
    {
        foreach (var r in alreadyOpenRecipes)
            if (ReferenceEquals(r, recipe)) return true;
        foreach (var open in openRecipes)
            if (ReferenceEquals(open.Recipe, recipe) && CurrentCompleteOrders >= open.OpenCount) return true;
        return false;
    }

    /// <summary>True when every sellable recipe that this level unlocks is in the saved unlocked list.</summary>
    public bool IsAllRecipesOpen()
    {
        List<string>? saved = null;
        foreach (var open in openRecipes)
        {
            if (!IsSellable(open)) continue;
            saved ??= Save.OpenRecipes;
            if (!saved.Contains(open.Recipe.Output.Name)) return false;
        }
        return true;
    }

    /// <summary>Zones bought with money that open a station: these count for the next level.</summary>
    public int TotalNeedBuildTriggers
    {
        get
        {
            int n = 0;
            foreach (var z in openBuildTriggers) if (IsNeedBuildTrigger(z)) n++;
            return n;
        }
    }

    public int CurrentCountNeedBuildTriggers
    {
        get
        {
            int n = 0;
            foreach (var z in openBuildTriggers) if (IsNeedBuildTrigger(z) && z.IsPreComplete) n++;
            return n;
        }
    }

    public bool IsCanOpenNextLevel() => CurrentCountNeedBuildTriggers == TotalNeedBuildTriggers;

    /// <summary>Stops the player and shows the new zone with the second camera for a moment.</summary>
    public void ShowNewTrigger(OpenBuild trigger)
    {
        player?.Stop();
        StartSequence(ShowTriggerSequence(trigger));
    }

    private IEnumerator ShowTriggerSequence(OpenBuild trigger)
    {
        yield return Wait.Seconds(showTriggerCameraDelay);
        if (newTriggerCamera != null && trigger.IsAlive)
        {
            newTriggerCamera.Follow = trigger.Transform;
            newTriggerCamera.LookAt = trigger.Transform;
        }
        gameCameraObject?.SetActive(false);
        newTriggerCamera?.GameObject.SetActive(true);
        yield return Wait.Seconds(returnCameraDelay);
        newTriggerCamera?.GameObject.SetActive(false);
        gameCameraObject?.SetActive(true);
        if (player != null) player.IsCanMove = true;
    }

    /// <summary>Restarts the interstitial countdown after a rewarded ad or a booster.</summary>
    public void ResetInterTimeIfNeed()
    {
        if (!isNeedBoosters) return;
        levelUIController?.InterProgressBar?.ResetTimer();
    }

    /// <summary>Leaves the level: the next level number, and a clean slate for everything per level.</summary>
    public void ResetToNextLevel()
    {
        FinishLevelSave(resetMoney: true);
        var saved = Save.OpenRecipes;
        foreach (var open in openRecipes)
            if (IsSellable(open) && !saved.Contains(open.Recipe.Output.Name)) saved.Add(open.Recipe.Output.Name);
        Save.OpenRecipes = saved;
    }

    /// <summary>Ends the level without taking the money away (for controls and animations of scene data).</summary>
    public void LevelFinish()
    {
        FinishLevelSave(resetMoney: false);
        PlaySound("level_finish_1");
        PlaySound("level_finish_2");
        levelUIController?.ShowLevelFinish();
    }

    private void FinishLevelSave(bool resetMoney)
    {
        isLevelLeft = true;
        int level = Save.LastLevel;
        AnalyticsController.LevelFinish(World, level);
        Save.LastLevel = level + 1;
        if (resetMoney) Save.Money = 0;
        Save.CompleteOrdersCount = 0;
        Save.PlayerStore = new List<StoreData>();
        Save.LevelDropObjects = new List<LevelDrops>();
        Save.LastTutorialStep = 0;
    }

    private bool IsNeedBuildTrigger(OpenBuild zone) =>
        ReferenceEquals(zone.NeedDrop, moneyDrop) && zone.ConvertorInfo != null;

    private static bool IsSellable(RecipeOpen open) => open.Recipe?.Output != null && open.Recipe.Output.Price > 0;

    private void PlaySound(string name) => audioManager?.Play(name);

    private SaveDataManager Save => saveData;
}
