using System.Globalization;
using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// The game's one door to advertisements. It stands one kind of ad in for the other when only the other
/// is loaded, decides when the caller's completion runs, and says what happened in the log.
/// Every rewarded request replaces the single pending reward, which a rewarded ad watched to the end runs.
/// The services and the pending reward are those of the requesting object's world.
/// </summary>
public static class AdsService
{
    public const string LogPrefix = "[Velmora] ";

    /// <summary>The completion that the next rewarded ad watched to the end runs in this world.</summary>
    internal static Action? RewardAction(World world) => GameServices.Of(world)?.RewardAction;

    /// <summary>Asks for a rewarded ad; <paramref name="onCompleted"/> runs when it is watched to the end
    /// (or at once, when an interstitial stands in for it).</summary>
    public static void ShowRewarded(GameObject requester, string placement, Action? onCompleted)
    {
        var world = WorldOf(requester);
        var services = GameServices.Of(world);
        if (services != null) services.RewardAction = onCompleted;
        var ads = services?.Ads;
        if (ads != null && !ads.HasLoadedAd(AdKind.Rewarded) && ads.HasLoadedAd(AdKind.Interstitial))
        {
            ShowInter(requester, placement, onCompleted);
            return;
        }
        var result = ads?.ShowRewarded(requester, services!.FinishAds ??= ok => OnFinishAds(world, ok), placement) ?? AdShowResult.NotLoaded;
        if (result != AdShowResult.Shown) Log(world, "Ad has not been loaded yet");
    }

    /// <summary>Asks for an interstitial; <paramref name="onCompleted"/> runs right after the request whatever
    /// came of it (or on watched-to-end, when a rewarded ad stands in for it).</summary>
    public static void ShowInter(GameObject requester, string placement, Action? onCompleted)
    {
        var world = WorldOf(requester);
        var services = GameServices.Of(world);
        var ads = services?.Ads;
        if (ads != null && !ads.HasLoadedAd(AdKind.Interstitial) && ads.HasLoadedAd(AdKind.Rewarded))
        {
            ShowRewarded(requester, placement, onCompleted);
            return;
        }
        var result = ads?.ShowInterstitial(requester, services!.InterDismissed ??= ok => OnInterDismissed(world, ok), placement)
            ?? AdShowResult.NotLoaded;
        switch (result)
        {
            case AdShowResult.Shown:
                Log(world, "Inter was shown");
                break;
            case AdShowResult.NotLoaded:
                Log(world, "Ad has not been loaded yet");
                break;
            case AdShowResult.OnCooldown:
                Log(world, string.Format(CultureInfo.InvariantCulture, "Cooldown for ad has not finished! Can show inter in {0} seconds",
                    ads!.InterstitialCooldownLeft));
                break;
        }
        // The game goes on at once; it does not wait for the interstitial to close.
        onCompleted?.Invoke();
    }

    /// <summary>Shows or hides the banner at the bottom of the screen, when the world has an advertising service.</summary>
    public static void ToggleBanner(World world, bool isActive)
    {
        var ads = GameServices.Of(world)?.Ads;
        if (ads == null || !ads.Exists) return;
        ads.ToggleBanner(isActive, BannerPosition.BottomCenter);
    }

    /// <summary>Called by the advertising service when an interstitial closes.</summary>
    public static void OnInterDismissed(World? world, bool bSuccess) => Log(world, "User dismissed the interstitial ad");

    /// <summary>Called by the advertising service when a rewarded ad closes; true when it was watched to the end.</summary>
    public static void OnFinishAds(World? world, bool Success)
    {
        if (!Success)
        {
            Log(world, "User closed rewarded ad before it was finished");
            return;
        }
        Log(world, "Give reward to user!");
        GameServices.Of(world)?.RewardAction?.Invoke();
    }

    // An object not yet placed in a world (a blueprint) has no services: its request finds no ad.
    private static World? WorldOf(GameObject requester) => requester.World;

    private static void Log(World? world, string message) => world?.Log.Info(LogPrefix + message);
}
