using System.Globalization;
using System.Numerics;
using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// One booster offer at the side of the screen: it slides in, waits with a ring that empties, becomes
/// active after a rewarded ad (then counts its time down, one step a little over each second), and
/// slides out again, taken or not, to be destroyed.
/// </summary>
public sealed class BoosterUIElement : Component
{
    public const string TimeMask = @"mm\:ss";
    private const float SlideTime = 0.5f;

    [Setting] private GameObject? activeBoosterObject;
    [Setting] private GameObject? timerBoosterObject;
    [Setting] private GameObject? timerObject;
    [Setting] private Image[] boosterIcons = [];
    [Setting] private Text[] labelTexts = [];
    [Setting] private Image? timeBoosterImage;
    [Setting] private Text? remainedActionTimerText;
    [Setting] private RectTransform? innerBoosterContainer;

    [Inject] private LevelController? levelController;

    private float remainedStartTimer, hideStartTimer;
    private Vector2 showPosition, hidePosition;
    private bool isLeaving, isActivated;
    private float remainedActionTimer;
    private float lastSetRemainedActionTimer;

    /// <summary>Raised with the booster when it becomes active.</summary>
    public event Action<BoostersController.Booster>? OnActivated;

    /// <summary>Raised when the offer starts to leave, taken or not.</summary>
    public event Action<BoosterUIElement, BoostersController.Booster>? OnEnd;

    public BoostersController.Booster? CurrentBooster { get; private set; }

    public bool IsActivated => isActivated;
    public bool IsLeaving => isLeaving;

    /// <summary>Seconds of waiting left before an offer not taken leaves.</summary>
    public float RemainedStartTimer => remainedStartTimer;

    /// <summary>Seconds the running booster has left, stepped once a second.</summary>
    public float RemainedActionTimer => remainedActionTimer;

    protected override void Awake()
    {
        if (innerBoosterContainer == null) return;
        showPosition = innerBoosterContainer.AnchoredPosition;
        // Out past the panel's own side: three times the distance from its pivot to its left edge.
        hidePosition = new Vector2(showPosition.X + innerBoosterContainer.Rect.X * -3f, showPosition.Y);
    }

    /// <summary>Starts the offer: it slides in and waits <paramref name="hideTimer"/> seconds to be taken.</summary>
    public void Show(float hideTimer, BoostersController.Booster booster)
    {
        CurrentBooster = booster;
        remainedStartTimer = hideStartTimer = hideTimer;
        activeBoosterObject?.SetActive(false);
        timerBoosterObject?.SetActive(true);
        foreach (var text in labelTexts) if (text != null) text.Content = booster.Label;
        foreach (var icon in boosterIcons) if (icon != null) icon.Sprite = booster.Icon;
        remainedActionTimer = booster.Time;
        if (innerBoosterContainer == null) return;
        innerBoosterContainer.AnchoredPosition = hidePosition;
        innerBoosterContainer.DoAnchorPos(showPosition, SlideTime);
    }

    /// <summary>The offer's tap: a rewarded ad, and the booster once it has been watched to the end.</summary>
    public void ActivatedBooster()
    {
        if (CurrentBooster == null || isActivated || isLeaving) return;
        AnalyticsController.RewardAdAvailable(World, "booster");
        AnalyticsController.RewardAdStarted(World, "booster");
        AdsService.ShowRewarded(GameObject, CurrentBooster.Name, OnRewardWatched);
    }

    private void OnRewardWatched()
    {
        AnalyticsController.RewardAdWatch(World, "booster");
        // An offer that has already gone has given its booster back to the pool: activating it now would
        // leave the effect on with nobody to take it off.
        if (!IsAlive || isLeaving || isActivated) return;
        ForceActivatedBooster();
    }

    /// <summary>Makes the offer active at once: the booster runs for its time.</summary>
    public void ForceActivatedBooster()
    {
        if (CurrentBooster == null) return;
        levelController?.ResetInterTimeIfNeed();
        isActivated = true;
        remainedActionTimer = CurrentBooster.Time;
        OnActivated?.Invoke(CurrentBooster);
        timerObject?.SetActive(CurrentBooster.IsNeedTimer);
        activeBoosterObject?.SetActive(true);
        timerBoosterObject?.SetActive(false);
    }

    /// <summary>Ends the offer at once, running or waiting.</summary>
    public void ForceRemove()
    {
        isActivated = false;
        remainedActionTimer = 0;
        remainedStartTimer = 0;
        Leave();
    }

    protected override void Update()
    {
        float now = World.Time;
        if (isActivated && remainedActionTimer > 0)
        {
            if (now - lastSetRemainedActionTimer > 1f)
            {
                remainedActionTimer -= 1f;
                lastSetRemainedActionTimer = now;
                if (remainedActionTimerText != null)
                    remainedActionTimerText.Content = GetFormattedSeconds((int)remainedActionTimer, TimeMask);
            }
            return;
        }
        if (isActivated)
        {
            remainedStartTimer = 0;
            isActivated = false;
        }
        if (remainedStartTimer > 0)
        {
            remainedStartTimer -= World.DeltaTime;
            if (timeBoosterImage != null) timeBoosterImage.FillAmount = hideStartTimer > 0 ? remainedStartTimer / hideStartTimer : 0;
            return;
        }
        if (!isLeaving) Leave();
    }

    /// <summary>Slides out and is destroyed; the booster goes back to the pool at once.</summary>
    public void Leave()
    {
        // Once is enough: a second end would put the booster into the pool twice.
        if (isLeaving) return;
        isLeaving = true;
        if (CurrentBooster != null) OnEnd?.Invoke(this, CurrentBooster);
        if (innerBoosterContainer == null)
        {
            World.Destroy(GameObject);
            return;
        }
        innerBoosterContainer.DoAnchorPos(hidePosition, SlideTime).OnComplete(() => World.Destroy(GameObject));
    }

    /// <summary>Whole seconds as text, within the hour ("mm\:ss" gives 00:29).</summary>
    public static string GetFormattedSeconds(int seconds, string mask) =>
        TimeSpan.FromSeconds(Math.Max(0, seconds)).ToString(mask, CultureInfo.InvariantCulture);
}
