using System.Collections;
using System.Globalization;
using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// The two advertisement screens over the shop: need-money (an ad pays what a build zone still needs,
/// with a bonus, or a cash machine's fixed sum) and reward-open (an ad pays one unit of a zone that is
/// bought with ads). Both leave the HUD up, show their close control only after a delay, and close as
/// soon as the player walks.
/// </summary>
public sealed partial class LevelUIController
{
    public const string NeedMoneyPlacement = "need_money";
    public const string RewardOpenPlacement = "reward_open";

    [Setting] private GameObject? needMoneyContainer;
    [Setting] private Text? needMoneyText;
    [Setting] private GameObject? closeNeedMoneyButtonObject;
    [Setting] private float delayCloseButtonNeedMoney = 1.5f;

    [Setting] private GameObject? rewardOpenContainer;
    [Setting] private Text? rewardOpenTitleText;
    [Setting] private Image? rewardOpenIcon;
    [Setting] private GameObject? closeRewardOpenButtonObject;
    [Setting] private float delayCloseRewardOpen = 1.5f;

    private OpenBuild? currentNeedMoneyTrigger;
    private ATM? currentATM;
    private OpenBuild? currentRewardOpenTrigger;
    private SequenceHandle? delayCloseButton;
    private GameVaultManager? watchedMoves;

    public bool IsNeedMoneyOpen => needMoneyContainer != null && needMoneyContainer.ActiveSelf;
    public bool IsRewardOpenOpen => rewardOpenContainer != null && rewardOpenContainer.ActiveSelf;
    public OpenBuild? CurrentNeedMoneyTrigger => currentNeedMoneyTrigger;
    public ATM? CurrentATM => currentATM;
    public OpenBuild? CurrentRewardOpenTrigger => currentRewardOpenTrigger;

    /// <summary>The need-money screen for a build zone: what it still needs, times the level's coefficient.</summary>
    public void ShowNeedMoneyScreen(OpenBuild needMoneyTrigger)
    {
        OpenNeedMoney();
        currentATM = null;
        currentNeedMoneyTrigger = needMoneyTrigger;
        SetText(needMoneyText, NeedMoneyTotal(needMoneyTrigger));
        StartNeedMoneyWatch();
    }

    /// <summary>The need-money screen for a cash machine: its fixed sum.</summary>
    public void ShowNeedMoneyScreen(ATM atm)
    {
        OpenNeedMoney();
        currentNeedMoneyTrigger = null;
        currentATM = atm;
        SetText(needMoneyText, atm.GiveMoneyCount);
        StartNeedMoneyWatch();
    }

    /// <summary>The screen's advertisement button.</summary>
    public void GetNeedMoney()
    {
        AnalyticsController.RewardAdAvailable(World, NeedMoneyPlacement);
        AnalyticsController.RewardAdStarted(World, NeedMoneyPlacement);
        AdsService.ShowRewarded(GameObject, NeedMoneyPlacement, () =>
        {
            levelController?.ResetInterTimeIfNeed();
            AnalyticsController.RewardAdWatch(World, NeedMoneyPlacement);
            if (currentATM != null)
            {
                if (levelController != null) player?.AddToStore(levelController.MoneyDrop, currentATM.GiveMoneyCount, null);
            }
            else if (currentNeedMoneyTrigger is { NeedDrop: { } drop } zone)
            {
                int needed = zone.NeedDropCount(drop);
                int total = NeedMoneyTotal(zone);
                player?.AddToStore(drop, total - needed, null);
                zone.AddToStore(drop, needed, null);
            }
            HideNeedMoney();
        });
    }

    public void HideNeedMoney()
    {
        StopSequence(delayCloseButton);
        delayCloseButton = null;
        currentNeedMoneyTrigger = null;
        currentATM = null;
        UnwatchMoves();
        needMoneyContainer?.SetActive(false);
    }

    public void ShowRewardOpenScreen(Sprite? icon, string title, OpenBuild rewardOpenTrigger)
    {
        if (rewardOpenContainer != null) AnimateOpenScreen(rewardOpenContainer);
        closeRewardOpenButtonObject?.SetActive(false);
        currentRewardOpenTrigger = rewardOpenTrigger;
        if (rewardOpenIcon != null) rewardOpenIcon.Sprite = icon;
        if (rewardOpenTitleText != null) rewardOpenTitleText.Content = title;
        WatchMoves(HideRewardOpen);
        StopSequence(delayCloseButton);
        delayCloseButton = StartSequence(CloseDelay(delayCloseRewardOpen, closeRewardOpenButtonObject));
    }

    /// <summary>The screen's advertisement button: one watched ad pays the zone one of its ad item.</summary>
    public void GetRewardOpen()
    {
        AnalyticsController.RewardAdAvailable(World, RewardOpenPlacement);
        AnalyticsController.RewardAdStarted(World, RewardOpenPlacement);
        AdsService.ShowRewarded(GameObject, RewardOpenPlacement, () =>
        {
            AnalyticsController.RewardAdWatch(World, RewardOpenPlacement);
            levelController?.ResetInterTimeIfNeed();
            if (currentRewardOpenTrigger is { NeedDrop: { } drop } zone) zone.AddToStore(drop, 1, null);
            HideRewardOpen();
        });
    }

    public void HideRewardOpen()
    {
        StopSequence(delayCloseButton);
        delayCloseButton = null;
        UnwatchMoves();
        currentRewardOpenTrigger = null;
        rewardOpenContainer?.SetActive(false);
    }

    /// <summary>Shows a screen's close control after a delay, so that the player looks at the offer first.</summary>
    public IEnumerator CloseDelay(float delay, GameObject? buttonObject)
    {
        yield return Wait.Seconds(delay);
        buttonObject?.SetActive(true);
    }

    private void OpenNeedMoney()
    {
        if (needMoneyContainer != null) AnimateOpenScreen(needMoneyContainer);
        closeNeedMoneyButtonObject?.SetActive(false);
    }

    private void StartNeedMoneyWatch()
    {
        WatchMoves(HideNeedMoney);
        StopSequence(delayCloseButton);
        delayCloseButton = StartSequence(CloseDelay(delayCloseButtonNeedMoney, closeNeedMoneyButtonObject));
    }

    private int NeedMoneyTotal(OpenBuild zone)
    {
        int needed = zone.NeedDrop == null ? 0 : zone.NeedDropCount(zone.NeedDrop);
        return (int)((levelController?.NeedMoneyCoefficient ?? 1f) * needed);
    }

    // One walking listener at a time: the screen open last is the one a step closes.
    private Action? moveListener;

    private void WatchMoves(Action hide)
    {
        UnwatchMoves();
        watchedMoves = levelController?.VaultManager;
        if (watchedMoves == null) return;
        moveListener = hide;
        watchedMoves.OnPlayerMove += moveListener;
    }

    private void UnwatchMoves()
    {
        if (watchedMoves != null && moveListener != null) watchedMoves.OnPlayerMove -= moveListener;
        watchedMoves = null;
        moveListener = null;
    }

    private static void SetText(Text? text, int value)
    {
        if (text != null) text.Content = value.ToString(CultureInfo.InvariantCulture);
    }
}
