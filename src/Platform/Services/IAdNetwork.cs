namespace SnackStack.Platform;

public enum AdKind { Rewarded, Interstitial, Banner }

/// <summary>What a show request came to.</summary>
public enum AdShowResult { Shown, NotLoaded, OnCooldown, Error }

public enum BannerPosition { BottomCenter, TopCenter }

/// <summary>
/// The advertising service the game's ad facade sits on. Finish and dismiss callbacks are delivered
/// on the game's main loop, once per ad, when it closes.
/// </summary>
public interface IAdNetwork
{
    /// <summary>True when the service is present at all.</summary>
    bool Exists { get; }

    /// <summary>True once the service has finished initialising; start-up waits for it.</summary>
    bool IsReady { get; }

    /// <summary>True when an ad of that kind is loaded and can be shown now.</summary>
    bool HasLoadedAd(AdKind kind);

    /// <summary>Shows a rewarded ad; <paramref name="onFinished"/> gets true when it was watched to the end.</summary>
    AdShowResult ShowRewarded(GameObject? requester, Action<bool> onFinished, string placement);

    /// <summary>Shows an interstitial; <paramref name="onDismissed"/> runs when the player leaves it.</summary>
    AdShowResult ShowInterstitial(GameObject? requester, Action<bool> onDismissed, string placement);

    /// <summary>Seconds until the service allows the next interstitial; 0 when it would show one now.</summary>
    float InterstitialCooldownLeft { get; }

    void ToggleBanner(bool show, BannerPosition position);

    void ShowMediationDebugger();
}
