using System.Globalization;
using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// The way out of a level: the next-level button (hidden until enough orders are served, pulsing once the
/// level can be left), the next-level screen, the level-finish screen, the settings popup and the debug
/// buttons of development builds.
/// </summary>
public sealed partial class LevelUIController
{
    private const float PulseScale = 1.2f;
    private const float PulseTime = 0.5f;
    private const int CheatMoney = 1000;

    [Setting] private GameObject? levelFinishScreen;
    [Setting] private GameObject? nextLevelButton;
    [Setting] private GameObject? nextLevelContainer;
    [Setting] private Image? nextLevelIcon;
    [Setting] private Text? nextLevelPriceText;
    [Setting] private Image? nextLevelProgress;
    [Setting] private Text? nextLevelProgressText;
    [Setting] private GameObject[] nextLevelAvailableObjects = [];
    [Setting] private GameObject[] nextLevelNotAvailableObjects = [];
    [Setting] private Button? nextLevelBuyButton;
    [Setting] private Image[] nextLevelButtonImages = [];
    [Setting] private Material? grayscaleMaterial;
    [Setting] private LoadLevelManager? levelManager;
    [Setting] private GameObject[] debugButtons = [];

    [Inject] private IAppInfo? appInfo;

    private bool isNextLevelReady;
    private bool isLeavingLevel;
    private Sequence? nextLevelPulse;

    /// <summary>Raised when the next-level screen opens.</summary>
    public event Action? OnOpenNextLevelScreen;

    /// <summary>The next-level button has started pulsing: the level can be left.</summary>
    public bool IsNextLevelReady => isNextLevelReady;

    public bool IsNextLevelButtonShown => nextLevelButton != null && nextLevelButton.ActiveSelf;
    public bool IsNextLevelScreenOpen => nextLevelContainer != null && nextLevelContainer.ActiveInHierarchy;
    public Button? NextLevelBuyButton => nextLevelBuyButton;

    private bool IsDevelopmentBuild => appInfo?.IsDevelopmentBuild == true;

    private void StartNextLevelButtonRules()
    {
        var level = levelController!;
        if (level.CurrentCompleteOrders < level.OrdersToShowNextLevelButton)
        {
            nextLevelButton?.SetActive(false);
            level.OnCompleteOrder += (_, count) =>
            {
                if (count >= level.OrdersToShowNextLevelButton) nextLevelButton?.SetActive(true);
            };
        }
        if (level.IsCanOpenNextLevel())
        {
            isNextLevelReady = true;
            StartNextLevelAnimationButton();
        }
        else
        {
            level.OnNewBuild += () =>
            {
                if (isNextLevelReady || !level.IsCanOpenNextLevel()) return;
                StartNextLevelAnimationButton();
                isNextLevelReady = true;
            };
        }
    }

    /// <summary>The next-level button breathes in and out for as long as the level lasts.</summary>
    public void StartNextLevelAnimationButton()
    {
        if (nextLevelButton == null || nextLevelPulse is { IsActive: true }) return;
        var t = nextLevelButton.Transform;
        nextLevelPulse = World.Tweens.Sequence(t);
        nextLevelPulse.Append(t.DoScale(PulseScale, PulseTime).SetEase(Ease.OutBack))
            .Append(t.DoScale(1f, PulseTime).SetEase(Ease.OutBack))
            .SetLoops(-1);
    }

    /// <summary>Opens the next-level screen: price, the zones still to open, and whether the money is enough.</summary>
    public void ShowNextLevelScreen()
    {
        OnOpenNextLevelScreen?.Invoke();
        if (levelController == null) return;
        var level = levelController;
        if (nextLevelIcon != null) nextLevelIcon.Sprite = level.NextLevelIcon;
        if (nextLevelPriceText != null) nextLevelPriceText.Content = Format(level.NextLevelPrice);
        int done = level.CurrentCountNeedBuildTriggers, total = level.TotalNeedBuildTriggers;
        // No zone to open means nothing is missing: the bar reads full rather than dividing by zero.
        if (nextLevelProgress != null) nextLevelProgress.FillAmount = total == 0 ? 1f : done / (float)total;
        if (nextLevelProgressText != null)
            nextLevelProgressText.Content = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", done, total);
        if (nextLevelContainer != null) AnimateOpenScreen(nextLevelContainer);

        bool available = level.IsCanOpenNextLevel();
        foreach (var go in nextLevelAvailableObjects) go?.SetActive(available);
        foreach (var go in nextLevelNotAvailableObjects) go?.SetActive(!available);
        bool affordable = SavedMoney >= level.NextLevelPrice && !isLeavingLevel;
        if (nextLevelBuyButton != null) nextLevelBuyButton.Interactable = affordable;
        foreach (var image in nextLevelButtonImages)
            if (image != null) image.Material = affordable ? null : grayscaleMaterial;
    }

    public void HideNextLevelScreen() => nextLevelContainer?.SetActive(false);

    /// <summary>Leaves the level: its progress is reset and the next level loads behind the cover.</summary>
    public void StartNextLevel()
    {
        // Once only: a second tap while the cover comes down would skip a level.
        if (isLeavingLevel) return;
        isLeavingLevel = true;
        if (nextLevelBuyButton != null) nextLevelBuyButton.Interactable = false;
        levelController?.ResetToNextLevel();
        if (Save != null) levelManager?.LoadLevel(World, Save.LastLevel);
    }

    /// <summary>Closes the cooking overlay and the HUD, and pops the level-finish screen up.</summary>
    public void ShowLevelFinish()
    {
        produceUIController?.CloseSelectedItemScreen();
        produceUIController?.CloseProduceScreen();
        ChangeContainerScreenState(false);
        if (levelFinishScreen != null) AnimateOpenScreen(levelFinishScreen);
    }

    /// <summary>The level-finish screen's way on: the finish has already moved the saved level on, so only load it.</summary>
    public void ContinueAfterLevelFinish()
    {
        if (isLeavingLevel) return;
        isLeavingLevel = true;
        levelFinishScreen?.SetActive(false);
        if (Save != null) levelManager?.LoadLevel(World, Save.LastLevel);
    }

    public void ShowSettings()
    {
        if (settingsScreen != null) AnimateOpenScreen(settingsScreen);
    }

    public void HideSettings() => settingsScreen?.SetActive(false);

    /// <summary>Development builds only: a pile of money at once.</summary>
    public void CheatGiveMoney()
    {
        if (!IsDevelopmentBuild) return;
        if (Save == null) return;
        Save.Money += CheatMoney;
        FillMoney(true);
    }

    /// <summary>Development builds only: straight to the next level.</summary>
    public void CheatNextLevel()
    {
        if (!IsDevelopmentBuild) return;
        StartNextLevel();
    }

    private void ShowDebugButtons()
    {
        foreach (var go in debugButtons) go?.SetActive(IsDevelopmentBuild);
    }

    private static string Format(int value) => value.ToString(CultureInfo.InvariantCulture);
}
