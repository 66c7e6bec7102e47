/*
 * Checks which event each call on AnalyticsController produces, and whether it leaves at once or
 * waits in a queue. Every test passes its World to the controller, which finds the reporter
 * through the GameServices bound to that world's injector, so a binding has to come before the
 * first call. The in-memory reporter then shows the result in three lists: All, Sent and Queued.
 * Tutorial and level events are sent at once, while ad events are queued until a level event takes
 * them along.
 */
using SnackStack.Platform;

namespace SnackStack.Game.Tests;

public class AnalyticsControllerTests
{
    private readonly MemoryAnalyticsReporter reporter = new();
    private readonly World world = new();

    // The services belong to the world the moments happen in; each test makes its own.
    private World Install()
    {
        // The same reporter instance stays in the field, so a test can read back what the
        // controller reported through the injector.
        world.Injector.Bind(new GameServices { Analytics = reporter });
        return world;
    }

    /// <summary>
    /// Each row holds the call, the expected event name, its parameters as one string and whether
    /// it is sent at once. The Reward and Inter calls take only a placement and must fill in
    /// ad_type themselves.
    /// </summary>
    public static TheoryData<Action<World>, string, string, bool> Events => new()
    {
        { w => AnalyticsController.TutorialStartTrack(w, "walk_to_grill"), "tutorial", "step_name=walk_to_grill", true },
        { w => AnalyticsController.LevelStart(w, 2), "level_start", "level_number=2", true },
        { w => AnalyticsController.LevelFinish(w, 1), "level_finish", "level_number=1", true },
        { w => AnalyticsController.AdAvailable(w, "rewarded", "booster"), "video_ads_available", "ad_type=rewarded placement=booster", false },
        { w => AnalyticsController.AdsStarted(w, "interstitial", "level_timer"), "video_ads_started", "ad_type=interstitial placement=level_timer", false },
        { w => AnalyticsController.AdWatch(w, "rewarded", "reward_open"), "video_ads_watch", "ad_type=rewarded placement=reward_open", false },
        { w => AnalyticsController.RewardAdAvailable(w, "need_money"), "video_ads_available", "ad_type=rewarded placement=need_money", false },
        { w => AnalyticsController.RewardAdStarted(w, "booster"), "video_ads_started", "ad_type=rewarded placement=booster", false },
        { w => AnalyticsController.RewardAdWatch(w, "level_timer_booster"), "video_ads_watch", "ad_type=rewarded placement=level_timer_booster", false },
        { w => AnalyticsController.InterAdAvailable(w, "rate_us"), "video_ads_available", "ad_type=interstitial placement=rate_us", false },
        { w => AnalyticsController.InterAdStarted(w, "level_timer"), "video_ads_started", "ad_type=interstitial placement=level_timer", false },
        { w => AnalyticsController.InterAdWatch(w, "rate_us"), "video_ads_watch", "ad_type=interstitial placement=rate_us", false },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void Each_moment_reports_its_event_with_its_parameters_in_order(Action<World> report, string name, string parameters, bool sentAtOnce)
    {
        report(Install());
        var e = Assert.Single(reporter.All);
        Assert.Equal(name, e.Name);
        // Joining in list order makes the order part of the check: "placement=booster
        // ad_type=rewarded" would fail where "ad_type=rewarded placement=booster" passes.
        Assert.Equal(parameters, string.Join(' ', e.Parameters.Select(p => $"{p.Key}={p.Value}")));
        Assert.Equal(sentAtOnce ? 1 : 0, reporter.Sent.Count);
        Assert.Equal(sentAtOnce ? 0 : 1, reporter.Queued.Count);
    }

    [Fact]
    public void Level_numbers_are_integers_and_names_are_strings_in_the_sent_line()
    {
        Install();
        AnalyticsController.LevelStart(world, 3);
        AnalyticsController.TutorialStartTrack(world, "cook");
        Assert.IsType<int>(reporter.Sent[0].Parameters[0].Value);
        // The expected text stops right after the "time" key, so the check does not depend on the
        // clock. The name is quoted here, while the level number 3 below is not.
        Assert.StartsWith("""{"name": "tutorial", "params": {"step_name": "cook"}, "time": """, reporter.Sent[1].ToJsonLine());
        Assert.StartsWith("""{"name": "level_start", "params": {"level_number": 3}""", reporter.Sent[0].ToJsonLine());
    }

    [Fact]
    public void Queued_ad_events_go_out_with_the_next_level_event()
    {
        Install();
        AnalyticsController.RewardAdAvailable(world, "booster");
        AnalyticsController.RewardAdStarted(world, "booster");
        Assert.Empty(reporter.Sent);
        AnalyticsController.LevelFinish(world, 1);
        // The two waiting events must come out ahead of the level event that released them, in the
        // order they were reported.
        Assert.Equal(["video_ads_available", "video_ads_started", "level_finish"], reporter.Sent.Select(e => e.Name));
    }

    [Fact]
    public void Without_a_reporter_events_are_dropped_quietly()
    {
        // These GameServices carry no Analytics, so the call must get through without a reporter
        // and without throwing.
        world.Injector.Bind(new GameServices());
        AnalyticsController.LevelStart(world, 1);
        Assert.Empty(reporter.All);
    }
}
