using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// The level's boosters: the configured list, the pool of those that can be offered now, the timed
/// offers that slide in at the side of the screen, and what each booster does to the player while it runs.
/// A booster is always in one place: in the pool, or held by one offer on screen.
/// </summary>
public sealed class BoostersController : Component
{
    public enum BoosterType
    {
        /// <summary>Every payment the player receives is multiplied.</summary>
        Money = 0,
        /// <summary>The player walks faster.</summary>
        MoveSpeed = 1,
        /// <summary>The first VIP counter brings one extra customer at once.</summary>
        VIP = 2,
    }

    /// <summary>One configured booster, as the level's scene data gives it.</summary>
    public sealed class Booster
    {
        public BoosterType Type;
        /// <summary>Whether the offer shows its countdown while the booster runs.</summary>
        public bool IsNeedTimer;
        public Sprite? Icon;
        /// <summary>Seconds the booster stays active.</summary>
        public float Time;
        /// <summary>The placement of the booster's rewarded ad.</summary>
        public string Name = "";
        /// <summary>Shown on the offer and as the popup's title.</summary>
        public string Label = "";
        /// <summary>Whether it enters the pool at the level's start.</summary>
        public bool IsCanShow;
        /// <summary>Shown on the popup's get button.</summary>
        public string GetText = "";

        public override string ToString() => $"{Type} '{Label}'";
    }

    [Setting] private Transform? containerTimedBooster;
    [Setting] private float hideDelayTimedBooster = 10f;
    [Setting] private float nextDelayTimedBooster = 60f;
    [Setting] private Template? boosterTemplate;
    [Setting] private Booster[] boosters = [];
    [Setting] private int moneyMultiplicationBooster = 2;
    [Setting] private float speedMultiplicationBooster = 1.5f;

    [Inject] private PlayerMoveController? player;
    [Inject] private LevelController? levelController;

    private readonly List<BoosterUIElement> currentBoosters = new();
    private float lastTimeShowTimedBooster;

    /// <summary>The boosters that can be offered now, in the order they entered the pool.</summary>
    public List<Booster> AvailableBoostersType { get; } = new();

    public IReadOnlyList<Booster> Boosters => boosters;

    /// <summary>Raised after a booster's effect has been applied.</summary>
    public event Action<Booster>? OnBoosterActivated;

    /// <summary>The offers the timer placed that are still on screen.</summary>
    public IReadOnlyList<BoosterUIElement> CurrentBoosters => currentBoosters;

    protected override void Awake()
    {
        lastTimeShowTimedBooster = World.Time;
        if (containerTimedBooster != null)
            for (int i = containerTimedBooster.ChildCount - 1; i >= 0; i--)
                World.Destroy(containerTimedBooster.GetChild(i).GameObject);
        foreach (var booster in boosters)
            if (booster != null && booster.IsCanShow) AvailableBoostersType.Add(booster);
    }

    protected override void Update()
    {
        if (levelController is not { IsNeedBoosters: true }) return;
        float now = World.Time;
        if (now > lastTimeShowTimedBooster + nextDelayTimedBooster)
        {
            // The interval counts from one offer's start to the next, also when there was nothing to offer.
            lastTimeShowTimedBooster = now;
            if (AvailableBoostersType.Count == 0) return;
            int at = World.Random.Range(0, AvailableBoostersType.Count);
            var booster = AvailableBoostersType[at];
            AvailableBoostersType.RemoveAt(at);
            var element = CreateOffer(booster);
            if (element != null) currentBoosters.Add(element);
            else AvailableBoostersType.Add(booster);
        }
        else if (World.Input.WasKeyPressed(Key.B) && boosters.Length > 1)
        {
            // A debug aid: the second booster on demand, while it also stays in the pool.
            CreateOffer(boosters[1]);
        }
    }

    /// <summary>
    /// Activates a booster of that kind at once, without an ad of its own (the caller has shown one). A waiting
    /// or running offer of that kind ends first, so its booster comes back to the pool and is offered anew.
    /// </summary>
    public void ExternalActiveBooster(BoosterType type)
    {
        var booster = FirstInPool(type);
        if (booster == null)
        {
            var onScreen = currentBoosters.Find(e => e.CurrentBooster?.Type == type);
            onScreen?.ForceRemove();
            booster = FirstInPool(type);
        }
        // Neither in the pool nor on screen: there is no booster of that kind to give.
        if (booster == null)
        {
            World.Log.Info($"Boosters: no {type} booster to activate");
            return;
        }
        AvailableBoostersType.Remove(booster);
        var element = CreateOffer(booster);
        if (element == null)
        {
            AvailableBoostersType.Add(booster);
            return;
        }
        element.ForceActivatedBooster();
    }

    /// <summary>Applies a booster's effect; each offer raises it when its booster becomes active.</summary>
    public void ActivateBooster(Booster booster)
    {
        switch (booster.Type)
        {
            case BoosterType.VIP:
                var vip = levelController?.GiveOrderTriggers.Find(t => t.IsVip);
                vip?.CreateCustomer();
                break;
            case BoosterType.MoveSpeed:
                player?.ApplySpeedCoefficient(speedMultiplicationBooster);
                break;
            case BoosterType.Money:
                player?.ApplyIncomeCoefficient(moneyMultiplicationBooster);
                break;
        }
        World.Log.Info($"Boosters: {booster.Label} ({booster.Type}) active for {(int)booster.Time} s");
        OnBoosterActivated?.Invoke(booster);
    }

    /// <summary>Takes a booster's effect away and puts it back in the pool; each offer raises it when it ends, taken or not.</summary>
    public void DeactivateBooster(BoosterUIElement element, Booster booster)
    {
        switch (booster.Type)
        {
            case BoosterType.MoveSpeed:
                player?.ApplySpeedCoefficient(1);
                break;
            case BoosterType.Money:
                player?.ApplyIncomeCoefficient(1);
                break;
        }
        AvailableBoostersType.Add(booster);
        currentBoosters.Remove(element);
    }

    private Booster? FirstInPool(BoosterType type) => AvailableBoostersType.Find(b => b.Type == type);

    private BoosterUIElement? CreateOffer(Booster booster)
    {
        // A level without the offer's template or its screen area is a scene data fault: say so every time.
        if (boosterTemplate == null || containerTimedBooster == null)
        {
            World.Log.Error($"{Name}/BoostersController: an offer needs boosterTemplate and containerTimedBooster in the scene data");
            return null;
        }
        var element = World.Instantiate<BoosterUIElement>(boosterTemplate, containerTimedBooster);
        if (element == null)
        {
            World.Log.Error($"{Name}/BoostersController: the offer template '{boosterTemplate.Name}' has no BoosterUIElement");
            return null;
        }
        element.Show(hideDelayTimedBooster, booster);
        element.OnActivated += ActivateBooster;
        element.OnEnd += DeactivateBooster;
        return element;
    }
}
