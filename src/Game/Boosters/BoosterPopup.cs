using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// The popup at the end of the countdown: it offers one booster from the pool for a rewarded ad, never the
/// same one twice in a row while there is a choice, and its close button plays an interstitial. Either
/// way it closes and the countdown starts again.
/// </summary>
public sealed class BoosterPopup : Component
{
    [Setting] private Button? closeButton;
    [Setting] private Button? boosterButton;
    [Setting] private Text? boosterNameText;
    [Setting] private Text? getButtonText;
    [Setting] private Image? boosterIcon;
    [Setting] private GameObject? timerObject;
    [Setting] private BoosterButtonsPanel? boosterButtonsPanel;

    [Inject] private BoostersController? boostersController;
    [Inject] private LevelController? levelController;
    [Inject] private LevelUIController? levelUIController;

    private bool isInitialized;
    private BoostersController.Booster? lastBooster;
    private Action? getHandler;

    /// <summary>Raised when the popup has closed, by either button.</summary>
    public event Action? PopupClosed;

    /// <summary>The booster the popup offers now (the last one chosen).</summary>
    public BoostersController.Booster? OfferedBooster => lastBooster;

    /// <summary>Whether the pool holds a booster to offer; an empty popup would be a screen with nothing on it.</summary>
    public bool HasBoosterToOffer => boostersController is { AvailableBoostersType.Count: > 0 };

    public Button? CloseButton => closeButton;
    public Button? GetButton => boosterButton;

    protected override void OnEnable()
    {
        if (boostersController == null) return;
        var booster = ChooseBooster(boostersController.AvailableBoostersType);
        lastBooster = booster;
        if (booster != null) Fill(booster);
        if (!isInitialized) Init();
        boosterButtonsPanel?.GameObject.SetActive(false);
    }

    protected override void OnDisable() => boosterButtonsPanel?.GameObject.SetActive(true);

    /// <summary>Each booster equally likely; the one offered last time only when it is the only one.</summary>
    private BoostersController.Booster? ChooseBooster(List<BoostersController.Booster> pool)
    {
        BoostersController.Booster? chosen = null;
        float best = float.MaxValue;
        foreach (var b in pool)
        {
            float key = World.Random.Value;
            if (key < best) { best = key; chosen = b; }
        }
        if (chosen != null && ReferenceEquals(chosen, lastBooster) && pool.Count > 1)
            chosen = pool.Find(b => !ReferenceEquals(b, lastBooster));
        return chosen;
    }

    private void Fill(BoostersController.Booster booster)
    {
        if (boosterIcon != null) boosterIcon.Sprite = booster.Icon;
        if (boosterNameText != null) boosterNameText.Content = booster.Label;
        if (getButtonText != null) getButtonText.Content = booster.GetText;
        timerObject?.SetActive(booster.IsNeedTimer);
        levelUIController?.ChangeContainerScreenState(false);
        if (boosterButton == null) return;
        if (getHandler != null) boosterButton.OnClick.RemoveListener(getHandler);
        var type = booster.Type;
        getHandler = () => ShowRewarded(booster.Name, () => boostersController?.ExternalActiveBooster(type));
        boosterButton.OnClick.AddListener(getHandler);
    }

    private void Init()
    {
        closeButton?.OnClick.AddListener(ShowInter);
        isInitialized = true;
    }

    /// <summary>The get button: a rewarded ad, then the booster.</summary>
    public void ShowRewarded(string placement, Action? boostAction)
    {
        AnalyticsController.RewardAdAvailable(World, "booster");
        AnalyticsController.RewardAdStarted(World, "booster");
        AdsService.ShowRewarded(GameObject, placement, () =>
        {
            AnalyticsController.RewardAdWatch(World, "level_timer_booster");
            levelController?.ResetInterTimeIfNeed();
            CloseWith(boostAction);
        });
    }

    /// <summary>The close button: an interstitial, and the popup closes whatever came of it.</summary>
    public void ShowInter()
    {
        AnalyticsController.InterAdAvailable(World, "level_timer");
        AnalyticsController.InterAdStarted(World, "level_timer");
        AdsService.ShowInter(GameObject, "inter", () =>
        {
            AnalyticsController.InterAdWatch(World, "level_timer");
            CloseWith(null);
        });
    }

    public void CloseWith(Action? action)
    {
        levelUIController?.ChangeContainerScreenState(true);
        GameObject.SetActive(false);
        PopupClosed?.Invoke();
        action?.Invoke();
    }
}
