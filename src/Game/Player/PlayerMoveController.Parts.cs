using System.Numerics;
using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// The scene data of the player's parts (the carried store and its stack, the zones, the hand-overs,
/// the hint panel), the parts made from it on first use, and the calls other code makes on the player,
/// each passed on to the part that does it.
/// </summary>
public sealed partial class PlayerMoveController
{
    [Setting] private int backpackLimit = 10;
    [Setting] private DropInfo moneyDropInfo = null!;
    [Setting] private GameVaultManager? vaultManager;
    [Setting] private bool isNeedStack = true;
    [Setting] private Transform? stackContainer;
    [Setting] private Vector2 gridSize = new(1, 1);
    [Setting] private float xOffset = 0.45f;
    [Setting] private float yOffset = 0.3f;
    [Setting] private float zOffset = 0.45f;
    [Setting] private HapticPreset pickUpHapticPreset = HapticPreset.LightImpact;
    [Setting] private Template? lootEffectTemplate;
    [Setting] private Template? collectDropParticleTemplate;

    [Setting] private float triggerInteractDelay = 0.5f;
    [Setting] private float giveDropDelay = 0.1f;
    [Setting] private float deltaDropCreate = 0.3f;

    [Setting] private Template? produceUITipTemplate;
    [Setting] private Sprite? soldItemsPlaceIcon;
    // The panel is the HUD's hand-tip area unless scene data names another.
    [Setting] private Transform? createFromHandTipContainer;

    [Inject(Optional = true)] private AudioManager? audioManager;
    [Inject] private SaveDataManager saveData = null!;

    private CarriedStore? carried;
    private CarriedStack? stack;
    private PlayerZones? zones;
    private HandOvers? handOvers;
    private HintPanel? hints;

    // Made on first use, after scene data has set the settings: other objects may subscribe to the
    // store before the player's own creation step has run.
    private CarriedStore Carried { get { if (carried == null) MakeParts(); return carried!; } }
    private CarriedStack Stack { get { if (stack == null) MakeParts(); return stack!; } }
    private PlayerZones Zones { get { if (zones == null) MakeParts(); return zones!; } }
    private HandOvers HandOvers { get { if (handOvers == null) MakeParts(); return handOvers!; } }
    private HintPanel Hints { get { if (hints == null) MakeParts(); return hints!; } }

    /// <summary>Items carried, in slot order.</summary>
    public DropStore Store => Carried.Store;
    public float IncomeCoefficient => Carried.IncomeCoefficient;
    public int BackpackLimit => backpackLimit;
    public DropInfo MoneyDropInfo => moneyDropInfo;

    /// <summary>Raised after the carried items change (money excepted).</summary>
    public event Action? OnChangeStore
    {
        add => Carried.OnChangeStore += value;
        remove => Carried.OnChangeStore -= value;
    }

    public void ApplyIncomeCoefficient(float coefficient) => Carried.ApplyIncomeCoefficient(coefficient);

    public void AddToStore(DropInfo drop, int count, IStorable? owner) => Carried.AddToStore(drop, count);

    public int NeedDropCount(DropInfo dropInfo) => Carried.NeedDropCount(dropInfo);

    public void RemoveFromStore(DropInfo drop, int count, bool isInvoke) => Carried.RemoveFromStore(drop, count, isInvoke);

    /// <summary>Where carried item number <paramref name="k"/> sits in the stack, in the container's space.</summary>
    public Vector3 StackPosition(int k) => Stack.Position(k);

    /// <summary>The zones the player stands in.</summary>
    public IReadOnlyDictionary<Collider, TriggerStay> CurrentTriggersStay => Zones.CurrentTriggersStay;

    /// <summary>Whether a hand-over to this receiver is running.</summary>
    public bool IsGivingTo(IStorable receiver) => HandOvers.IsGivingTo(receiver);

    /// <summary>Hands over to <paramref name="buildTower"/> what it needs of the carried items and the money.</summary>
    public void MarkGiveDrop(IStorable buildTower, bool isInvoke) => HandOvers.MarkGiveDrop(buildTower, isInvoke);

    /// <summary>The container the hints are made in (the HUD's hand-tip area); none builds nothing.</summary>
    public Transform? HintContainer
    {
        get => Hints.Container;
        set => Hints.Container = value;
    }

    protected override void OnTriggerEnter(Collider other) => Zones.Enter(other);

    protected override void OnTriggerExit(Collider other) => Zones.Exit(other);

    protected override void OnDisable() => HandOvers.Forget();

    internal AudioManager? Audio => audioManager;

    /// <summary>The sparkle of a receipt, for fixtures that build a player in code (set before it wakes).</summary>
    internal Template? CollectDropParticleTemplate
    {
        get => collectDropParticleTemplate;
        set => collectDropParticleTemplate = value;
    }

    internal SaveDataManager Save => saveData;

    private void MakeParts()
    {
        stack = new CarriedStack(this)
        {
            IsNeedStack = isNeedStack, Container = stackContainer, Vault = vaultManager,
            GridSize = gridSize, XOffset = xOffset, YOffset = yOffset, ZOffset = zOffset,
        };
        carried = new CarriedStore(this, () => Hints.Rebuild())
        {
            BackpackLimit = backpackLimit, MoneyDropInfo = moneyDropInfo, Stack = stack,
            LootEffectTemplate = lootEffectTemplate, CollectDropParticleTemplate = collectDropParticleTemplate,
            PickUpHapticPreset = pickUpHapticPreset,
        };
        hints = new HintPanel(this, carried.Store, createFromHandTipContainer)
        {
            ProduceUITipTemplate = produceUITipTemplate, SoldItemsPlaceIcon = soldItemsPlaceIcon,
            MoneyDropInfo = moneyDropInfo, Vault = vaultManager,
        };
        zones = new PlayerZones(this) { TriggerInteractDelay = triggerInteractDelay };
        handOvers = new HandOvers(this, carried) { GiveDropDelay = giveDropDelay, DeltaDropCreate = deltaDropCreate, Vault = vaultManager };
    }
}
