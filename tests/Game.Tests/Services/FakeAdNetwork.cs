using SnackStack.Platform;

namespace SnackStack.Game.Tests;

/// <summary>An advertising service whose loaded ads and answers a test sets, and whose open ad a test closes.</summary>
internal sealed class FakeAdNetwork : IAdNetwork
{
    public bool Exists { get; set; } = true;
    public bool IsReady { get; set; } = true;
    public bool RewardedLoaded { get; set; }
    public bool InterstitialLoaded { get; set; }
    public AdShowResult InterstitialResult { get; set; } = AdShowResult.Shown;
    public float InterstitialCooldownLeft { get; set; }

    /// <summary>What was asked of the service, in order: "rewarded:placement", "interstitial:placement".</summary>
    public List<string> Requests { get; } = new();
    public Action<bool>? OpenRewardedCallback { get; private set; }
    public Action<bool>? OpenInterstitialCallback { get; private set; }
    public (bool show, BannerPosition position)? Banner { get; private set; }

    public bool HasLoadedAd(AdKind kind) => kind == AdKind.Rewarded ? RewardedLoaded : InterstitialLoaded;

    public AdShowResult ShowRewarded(GameObject? requester, Action<bool> onFinished, string placement)
    {
        Requests.Add("rewarded:" + placement);
        if (!RewardedLoaded) return AdShowResult.NotLoaded;
        OpenRewardedCallback = onFinished;
        return AdShowResult.Shown;
    }

    public AdShowResult ShowInterstitial(GameObject? requester, Action<bool> onDismissed, string placement)
    {
        Requests.Add("interstitial:" + placement);
        if (!InterstitialLoaded) return AdShowResult.NotLoaded;
        if (InterstitialResult == AdShowResult.Shown) OpenInterstitialCallback = onDismissed;
        return InterstitialResult;
    }

    /// <summary>The open rewarded ad closes, watched to the end or not.</summary>
    public void FinishRewarded(bool watchedToEnd) => OpenRewardedCallback!(watchedToEnd);

    public void ToggleBanner(bool show, BannerPosition position) => Banner = (show, position);

    public void ShowMediationDebugger() { }
}
