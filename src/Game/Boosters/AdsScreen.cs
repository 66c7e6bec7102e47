using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// Ties the countdown bar to the booster popup: the popup opens when the countdown ends, and the
/// countdown goes on when the popup closes. It also turns the ad banner on for the level.
/// </summary>
public sealed class AdsScreen : Component
{
    [Setting] private GameObject? container;
    [Setting] private BoosterPopup? boosterPopup;
    [Setting] private InterProgressBar? interProgressBar;
    [Setting] private float interCooldown = 60f;

    private bool subscribed;

    protected override void Awake()
    {
        AdsService.ToggleBanner(World, true);
        if (interProgressBar != null) interProgressBar.Finished += OnFinished;
        if (boosterPopup != null) boosterPopup.PopupClosed += RestartTimer;
        subscribed = true;
        boosterPopup?.GameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        if (interProgressBar == null) return;
        interProgressBar.SetCooldown(interCooldown);
        interProgressBar.TryStartTimer();
    }

    protected override void OnDestroy()
    {
        if (!subscribed) return;
        subscribed = false;
        if (interProgressBar != null) interProgressBar.Finished -= OnFinished;
        if (boosterPopup != null) boosterPopup.PopupClosed -= RestartTimer;
    }

    /// <summary>Goes on counting from the seconds left.</summary>
    public void RestartTimer()
    {
        if (interProgressBar == null) return;
        interProgressBar.StopTimer();
        interProgressBar.TryStartTimer();
    }

    /// <summary>Shows or hides the countdown's part of the screen; showing it starts the countdown.</summary>
    public void SwitchState(bool state)
    {
        container?.SetActive(state);
        if (state) interProgressBar?.TryStartTimer();
    }

    /// <summary>The countdown is over: the popup opens, or, when every booster is out on an offer already, the countdown starts over.</summary>
    public void OnFinished()
    {
        if (boosterPopup == null) return;
        if (!boosterPopup.HasBoosterToOffer)
        {
            interProgressBar?.ResetTimer();
            return;
        }
        LevelUIController.AnimateOpenScreen(boosterPopup.GameObject);
    }
}
