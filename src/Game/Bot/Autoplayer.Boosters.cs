using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// The autoplayer and the boosters: it taps every booster offer once as it slides in, and at the booster
/// popup it asks for the booster; when no booster comes of that (no ad, or one closed early) it closes
/// the popup, which plays the interstitial.
/// </summary>
public sealed partial class Autoplayer
{
    /// <summary>Seconds of play after the get button without the popup closing: the booster is not coming.</summary>
    private const float GiveUpOnPopupAfter = 0.5f;

    private readonly HashSet<BoosterUIElement> tappedOffers = new();
    private BoosterPopup? popup;
    private float popupGetAt = -1;
    private BoostersController? watchedBoosters;

    /// <summary>
    /// Whether it asks for boosters at all. Left alone, offers slide out untouched and the popup is refused
    /// at once, so a run plays at the shop's own pace.
    /// </summary>
    public bool TakesBoosters { get; set; } = true;

    /// <summary>Boosters that became active while the autoplayer played.</summary>
    public int BoostersActivated { get; private set; }

    /// <summary>Booster popups it closed with the close button.</summary>
    public int PopupsRefused { get; private set; }

    /// <summary>Answers the popup while it is open (true: stand still meanwhile); taps new offers.</summary>
    private bool TakeBoosters()
    {
        // While an ad holds the clock still (or the game is paused) a player taps nothing: a second request
        // would take the pending reward away from the ad on show.
        if (world.TimeScale == 0) return false;
        TapOffers();
        popup ??= level?.GameObject.Scene?.FindComponent<BoosterPopup>(includeInactive: true);
        if (popup == null || !popup.IsAlive || !popup.GameObject.ActiveInHierarchy)
        {
            popupGetAt = -1;
            return false;
        }
        if (popupGetAt < 0)
        {
            popupGetAt = world.Time;
            if (TakesBoosters && popup.GetButton is { } get && get.IsInteractable && popup.OfferedBooster != null)
            {
                get.Click();
                return true;
            }
        }
        // An ad on show holds the game's clock still, so this waits out the ad and then a moment of play.
        if ((!TakesBoosters || world.Time - popupGetAt > GiveUpOnPopupAfter) && popup.CloseButton is { } close && close.IsInteractable)
        {
            if (close.Click()) PopupsRefused++;
        }
        return true;
    }

    private void TapOffers()
    {
        var boosters = watchedBoosters;
        if (!TakesBoosters || boosters == null || !boosters.IsAlive) return;
        tappedOffers.RemoveWhere(o => !o.IsAlive);
        foreach (var offer in boosters.CurrentBoosters)
        {
            if (offer.IsActivated || offer.IsLeaving || !tappedOffers.Add(offer)) continue;
            offer.ActivatedBooster();
            // One ad at a time: the next offer waits for the next frame.
            return;
        }
    }

    private void WatchBoosters()
    {
        watchedBoosters = world.Injector.Get<BoostersController>();
        if (watchedBoosters != null) watchedBoosters.OnBoosterActivated += CountBooster;
    }

    private void UnwatchBoosters()
    {
        if (watchedBoosters != null) watchedBoosters.OnBoosterActivated -= CountBooster;
        watchedBoosters = null;
        tappedOffers.Clear();
        popup = null;
        popupGetAt = -1;
    }

    private void CountBooster(BoostersController.Booster booster) => BoostersActivated++;
}
