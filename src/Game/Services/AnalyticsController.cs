/*
 * Turns calls from game code into analytics events and keeps no state between them. The public
 * methods only choose an event name and its parameters; the ad shorthands fix the ad type and pass
 * through the general ad methods to ReportAd. Every path ends in Report, which looks up the
 * reporter afresh on each call.
 */
using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// The game's analytics vocabulary: each moment becomes one named event with its parameters in a fixed
/// order. Tutorial and level events are sent at once; ad events wait for the reporter's own send.
/// Each goes to the reporter of the world it happens in.
/// </summary>
public static class AnalyticsController
{
    /// <summary>
    /// Goes out as the "ad_type" value, so changing the text changes the reported data.
    /// </summary>
    public const string Rewarded = "rewarded";
    public const string Interstitial = "interstitial";

    public static void TutorialStartTrack(World world, string stepName) =>
        Report(world, "tutorial", sendNow: true, [new("step_name", stepName)]);

    public static void LevelStart(World world, int levelNumber) =>
        Report(world, "level_start", sendNow: true, [new("level_number", levelNumber)]);

    public static void LevelFinish(World world, int levelNumber) =>
        Report(world, "level_finish", sendNow: true, [new("level_number", levelNumber)]);

    /// <summary>
    /// The ad type is passed on unchecked; the shorthands below keep it to the two constants.
    /// </summary>
    public static void AdsStarted(World world, string adType, string placement) => ReportAd(world, "video_ads_started", adType, placement);

    public static void AdWatch(World world, string adType, string placement) => ReportAd(world, "video_ads_watch", adType, placement);

    public static void AdAvailable(World world, string adType, string placement) => ReportAd(world, "video_ads_available", adType, placement);

    public static void RewardAdAvailable(World world, string placement) => AdAvailable(world, Rewarded, placement);
    /// <summary>
    /// With placement "shop" this reports "video_ads_started" with ad_type "rewarded" and placement
    /// "shop".
    /// </summary>
    public static void RewardAdStarted(World world, string placement) => AdsStarted(world, Rewarded, placement);
    public static void RewardAdWatch(World world, string placement) => AdWatch(world, Rewarded, placement);

    public static void InterAdAvailable(World world, string placement) => AdAvailable(world, Interstitial, placement);
    public static void InterAdStarted(World world, string placement) => AdsStarted(world, Interstitial, placement);
    public static void InterAdWatch(World world, string placement) => AdWatch(world, Interstitial, placement);

    private static void ReportAd(World world, string eventName, string adType, string placement) =>
        Report(world, eventName, sendNow: false, [new("ad_type", adType), new("placement", placement)]);

    private static void Report(World world, string eventName, bool sendNow, KeyValuePair<string, object>[] parameters)
    {
        // Null when the world has no services or they hold no reporter; the event is then dropped,
        // not kept for later.
        var reporter = GameServices.Of(world)?.Analytics;
        if (reporter == null) return;
        reporter.Report(eventName, parameters);
        // Must follow Report, so that the event just handed over is there to be sent.
        if (sendNow) reporter.Send();
    }
}
