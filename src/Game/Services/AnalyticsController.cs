using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// The game's analytics vocabulary: each moment becomes one named event with its parameters in a fixed
/// order. Tutorial and level events are sent at once; ad events wait for the reporter's own send.
/// </summary>
public static class AnalyticsController
{
    public const string Rewarded = "rewarded";
    public const string Interstitial = "interstitial";

    public static void TutorialStartTrack(string stepName) =>
        Report("tutorial", sendNow: true, [new("step_name", stepName)]);

    public static void LevelStart(int levelNumber) =>
        Report("level_start", sendNow: true, [new("level_number", levelNumber)]);

    public static void LevelFinish(int levelNumber) =>
        Report("level_finish", sendNow: true, [new("level_number", levelNumber)]);

    public static void AdsStarted(string adType, string placement) => ReportAd("video_ads_started", adType, placement);

    public static void AdWatch(string adType, string placement) => ReportAd("video_ads_watch", adType, placement);

    public static void AdAvailable(string adType, string placement) => ReportAd("video_ads_available", adType, placement);

    public static void RewardAdAvailable(string placement) => AdAvailable(Rewarded, placement);
    public static void RewardAdStarted(string placement) => AdsStarted(Rewarded, placement);
    public static void RewardAdWatch(string placement) => AdWatch(Rewarded, placement);

    public static void InterAdAvailable(string placement) => AdAvailable(Interstitial, placement);
    public static void InterAdStarted(string placement) => AdsStarted(Interstitial, placement);
    public static void InterAdWatch(string placement) => AdWatch(Interstitial, placement);

    private static void ReportAd(string eventName, string adType, string placement) =>
        Report(eventName, sendNow: false, [new("ad_type", adType), new("placement", placement)]);

    private static void Report(string eventName, bool sendNow, KeyValuePair<string, object>[] parameters)
    {
        var reporter = GameServices.Current.Analytics;
        if (reporter == null) return;
        reporter.Report(eventName, parameters);
        if (sendNow) reporter.Send();
    }
}
