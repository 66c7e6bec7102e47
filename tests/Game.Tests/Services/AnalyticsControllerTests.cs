using SnackStack.Platform;

namespace SnackStack.Game.Tests;

public class AnalyticsControllerTests
{
    private readonly MemoryAnalyticsReporter reporter = new();

    // The services belong to the thread a test runs on, so each test installs them itself.
    private void Install() => GameServices.Current = new GameServices { Analytics = reporter };

    public static TheoryData<Action, string, string, bool> Events => new()
    {
        { () => AnalyticsController.TutorialStartTrack("walk_to_grill"), "tutorial", "step_name=walk_to_grill", true },
        { () => AnalyticsController.LevelStart(2), "level_start", "level_number=2", true },
        { () => AnalyticsController.LevelFinish(1), "level_finish", "level_number=1", true },
        { () => AnalyticsController.AdAvailable("rewarded", "booster"), "video_ads_available", "ad_type=rewarded placement=booster", false },
        { () => AnalyticsController.AdsStarted("interstitial", "level_timer"), "video_ads_started", "ad_type=interstitial placement=level_timer", false },
        { () => AnalyticsController.AdWatch("rewarded", "reward_open"), "video_ads_watch", "ad_type=rewarded placement=reward_open", false },
        { () => AnalyticsController.RewardAdAvailable("need_money"), "video_ads_available", "ad_type=rewarded placement=need_money", false },
        { () => AnalyticsController.RewardAdStarted("booster"), "video_ads_started", "ad_type=rewarded placement=booster", false },
        { () => AnalyticsController.RewardAdWatch("level_timer_booster"), "video_ads_watch", "ad_type=rewarded placement=level_timer_booster", false },
        { () => AnalyticsController.InterAdAvailable("rate_us"), "video_ads_available", "ad_type=interstitial placement=rate_us", false },
        { () => AnalyticsController.InterAdStarted("level_timer"), "video_ads_started", "ad_type=interstitial placement=level_timer", false },
        { () => AnalyticsController.InterAdWatch("rate_us"), "video_ads_watch", "ad_type=interstitial placement=rate_us", false },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void Each_moment_reports_its_event_with_its_parameters_in_order(Action report, string name, string parameters, bool sentAtOnce)
    {
        Install();
        report();
        var e = Assert.Single(reporter.All);
        Assert.Equal(name, e.Name);
        Assert.Equal(parameters, string.Join(' ', e.Parameters.Select(p => $"{p.Key}={p.Value}")));
        Assert.Equal(sentAtOnce ? 1 : 0, reporter.Sent.Count);
        Assert.Equal(sentAtOnce ? 0 : 1, reporter.Queued.Count);
    }

    [Fact]
    public void Level_numbers_are_integers_and_names_are_strings_in_the_sent_line()
    {
        Install();
        AnalyticsController.LevelStart(3);
        AnalyticsController.TutorialStartTrack("cook");
        Assert.IsType<int>(reporter.Sent[0].Parameters[0].Value);
        Assert.StartsWith("""{"name": "tutorial", "params": {"step_name": "cook"}, "time": """, reporter.Sent[1].ToJsonLine());
        Assert.StartsWith("""{"name": "level_start", "params": {"level_number": 3}""", reporter.Sent[0].ToJsonLine());
    }

    [Fact]
    public void Queued_ad_events_go_out_with_the_next_level_event()
    {
        Install();
        AnalyticsController.RewardAdAvailable("booster");
        AnalyticsController.RewardAdStarted("booster");
        Assert.Empty(reporter.Sent);
        AnalyticsController.LevelFinish(1);
        Assert.Equal(["video_ads_available", "video_ads_started", "level_finish"], reporter.Sent.Select(e => e.Name));
    }

    [Fact]
    public void Without_a_reporter_events_are_dropped_quietly()
    {
        Install();
        GameServices.Current = new GameServices();
        AnalyticsController.LevelStart(1);
        Assert.Empty(reporter.All);
    }
}
