using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// Asks the player, from a given level on and at most once per waiting period (real UTC time, across runs),
/// to rate the game. Declining plays an interstitial; accepting opens the store page and never asks again.
/// The decision is taken once per level, when the panel is created.
/// </summary>
public sealed class RateUsPanel : Component
{
    public const string Placement = "rate_us";

    [Setting] private GameObject? container;
    [Setting] private Button[] closeButtons = [];
    [Setting] private Button? rateUsButton;
    [Setting] private int levelOpen = 3;
    [Setting] private int secondsDelayOpen = 24 * 60 * 60;
    [Setting] private LinksConfig? linksConfig;

    [Inject] private SaveDataManager? saveData;
    [Inject(Optional = true)] private ILinkOpener? links;

    public GameObject? Container => container;
    public IReadOnlyList<Button> CloseButtons => closeButtons;
    public Button? RateUsButton => rateUsButton;

    public bool IsShown => container != null && container.ActiveInHierarchy;

    protected override void Awake()
    {
        if (saveData == null || saveData.IsRateUsComplete)
        {
            container?.SetActive(false);
            return;
        }
        var now = saveData.UtcNow();
        if (saveData.LastLevel < levelOpen || saveData.RateUsLastShow.AddSeconds(secondsDelayOpen) > now)
            container?.SetActive(false);
        foreach (var b in closeButtons) b?.OnClick.AddListener(Decline);
        rateUsButton?.OnClick.AddListener(Accept);
    }

    /// <summary>Not now: an interstitial plays, and the panel waits out its delay.</summary>
    public void Decline()
    {
        AnalyticsController.InterAdAvailable(World, Placement);
        AnalyticsController.InterAdStarted(World, Placement);
        AdsService.ShowInter(GameObject, Placement, () => AnalyticsController.InterAdWatch(World, Placement));
        if (saveData != null) saveData.RateUsLastShow = saveData.UtcNow();
        container?.SetActive(false);
    }

    /// <summary>Rate: the store page opens and the panel never comes back.</summary>
    public void Accept()
    {
        if (saveData != null) saveData.IsRateUsComplete = true;
        linksConfig?.OpenRateUs(links);
        container?.SetActive(false);
    }
}
