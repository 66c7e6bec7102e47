/*
 * Checks which ad a request ends in and when its completion callback runs, mostly against a fake
 * network whose answers the test sets and whose callbacks it fires by hand. Install binds that
 * network to a new world, and AdsService finds it through the object or world passed in. A
 * rewarded ad leaves its callback pending in the world until it is watched to the end, while an
 * interstitial completes at once.
 */
using SnackStack.Platform;

namespace SnackStack.Game.Tests;

public class AdsServiceTests
{
    private const string NotLoaded = "[Velmora] Ad has not been loaded yet";
    private readonly FakeAdNetwork ads = new();
    private readonly MemoryLog log = new();
    private int completions;
    private GameObject shop = null!;

    // The services belong to the world of the object asking for the ad; each test makes its own.
    private void Install(IAdNetwork? network = null)
    {
        var world = new World(log: log);
        world.Injector.Bind(new GameServices { Ads = network ?? ads });
        shop = new GameObject("shop", world);
    }

    private void Completed() => completions++;

    public enum Ends { RewardedOnWatch, InterstitialAtOnce, NotLoadedNoCompletion, NotLoadedCompletionAtOnce }

    // What a request ends in, by what is loaded at the moment of the request.
    [Theory]
    [InlineData(true, true, "rewarded", Ends.RewardedOnWatch)]
    [InlineData(true, false, "rewarded", Ends.RewardedOnWatch)]
    [InlineData(false, true, "rewarded", Ends.InterstitialAtOnce)]
    [InlineData(false, false, "rewarded", Ends.NotLoadedNoCompletion)]
    [InlineData(true, true, "inter", Ends.InterstitialAtOnce)]
    [InlineData(true, false, "inter", Ends.RewardedOnWatch)]
    [InlineData(false, true, "inter", Ends.InterstitialAtOnce)]
    [InlineData(false, false, "inter", Ends.NotLoadedCompletionAtOnce)]
    public void Each_request_ends_as_the_substitution_table_says(bool rewardedLoaded, bool interLoaded, string asked, Ends ends)
    {
        Install();
        ads.RewardedLoaded = rewardedLoaded;
        ads.InterstitialLoaded = interLoaded;
        // The kind asked for and the kind shown may differ. A rewarded request with just an
        // interstitial loaded is rewarded at once, while an interstitial request with just a
        // rewarded ad loaded has to wait for the ad to be watched.
        if (asked == "rewarded") AdsService.ShowRewarded(shop, "need_money", Completed);
        else AdsService.ShowInter(shop, "need_money", Completed);

        switch (ends)
        {
            case Ends.RewardedOnWatch:
                Assert.Equal(["rewarded:need_money"], ads.Requests);
                // Zero here shows that the reward hangs on the end of the ad and not on its start.
                Assert.Equal(0, completions);
                ads.FinishRewarded(watchedToEnd: true);
                Assert.Equal(1, completions);
                Assert.Equal(["[Velmora] Give reward to user!"], log.Lines);
                break;
            case Ends.InterstitialAtOnce:
                Assert.Equal(["interstitial:need_money"], ads.Requests);
                Assert.Equal(1, completions);
                Assert.Equal(["[Velmora] Inter was shown"], log.Lines);
                break;
            case Ends.NotLoadedNoCompletion:
                Assert.Equal(0, completions);
                Assert.Equal([NotLoaded], log.Lines);
                break;
            // With nothing loaded the interstitial is still asked for and the caller still gets
            // its completion; a rewarded request in the same state grants nothing.
            case Ends.NotLoadedCompletionAtOnce:
                Assert.Equal(["interstitial:need_money"], ads.Requests);
                Assert.Equal(1, completions);
                Assert.Equal([NotLoaded], log.Lines);
                break;
        }
    }

    [Fact]
    public void A_rewarded_request_answered_by_an_interstitial_on_cooldown_still_rewards_at_once()
    {
        Install();
        ads.InterstitialLoaded = true;
        // Completion does not depend on this result: the cooldown is logged with the seconds left,
        // and the reward is granted all the same.
        ads.InterstitialResult = AdShowResult.OnCooldown;
        ads.InterstitialCooldownLeft = 12.5f;
        AdsService.ShowRewarded(shop, "booster", Completed);
        Assert.Equal(1, completions);
        Assert.Equal(["[Velmora] Cooldown for ad has not finished! Can show inter in 12.5 seconds"], log.Lines);
    }

    [Fact]
    public void An_interstitial_that_fails_with_an_error_logs_nothing_and_still_completes()
    {
        Install();
        ads.InterstitialLoaded = true;
        ads.InterstitialResult = AdShowResult.Error;
        AdsService.ShowInter(shop, "inter", Completed);
        Assert.Equal(1, completions);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_rewarded_ad_closed_early_grants_nothing_and_keeps_the_pending_reward()
    {
        Install();
        ads.RewardedLoaded = true;
        AdsService.ShowRewarded(shop, "reward_open", Completed);
        ads.FinishRewarded(watchedToEnd: false);
        Assert.Equal(0, completions);
        Assert.Equal(["[Velmora] User closed rewarded ad before it was finished"], log.Lines);
        // Each use of Completed as an Action may be a new delegate object, but delegates with the
        // same target and method are equal, so the comparison holds.
        Assert.Equal((Action)Completed, AdsService.RewardAction(shop.World!));
    }

    [Fact]
    public void An_interstitial_stood_in_by_a_rewarded_ad_closed_early_never_completes()
    {
        Install();
        ads.RewardedLoaded = true;
        AdsService.ShowInter(shop, "rate_us", Completed);
        // The callback follows the rules of the ad shown, not of the one asked for: a real
        // interstitial would have completed already.
        ads.FinishRewarded(watchedToEnd: false);
        Assert.Equal(0, completions);
    }

    [Fact]
    public void Of_two_rewarded_requests_before_the_first_finishes_only_the_second_is_rewarded()
    {
        Install();
        ads.RewardedLoaded = true;
        var granted = new List<string>();
        AdsService.ShowRewarded(shop, "first", () => granted.Add("first"));
        var firstAd = ads.OpenRewardedCallback!;
        AdsService.ShowRewarded(shop, "second", () => granted.Add("second"));
        // A world has one slot for the pending reward. The second request overwrote it, so the
        // first ad's end pays out "second" and "first" is dropped.
        firstAd(true);
        Assert.Equal(["second"], granted);
    }

    [Fact]
    public void A_dismissed_interstitial_is_only_logged()
    {
        Install();
        ads.InterstitialLoaded = true;
        AdsService.ShowInter(shop, "inter", Completed);
        // Completion already ran when the ad was shown, so the dismissal must not raise the count
        // to 2.
        ads.OpenInterstitialCallback!(true);
        Assert.Equal(1, completions);
        Assert.Equal(["[Velmora] Inter was shown", "[Velmora] User dismissed the interstitial ad"], log.Lines);
    }

    [Fact]
    public void The_banner_shows_at_the_bottom_centre_and_does_nothing_without_the_service()
    {
        Install();
        AdsService.ToggleBanner(shop.World!, true);
        Assert.Equal((true, BannerPosition.BottomCenter), ads.Banner);

        // With the service gone the call to hide is dropped, so the fake still reports the banner
        // as shown. The world without services further down is passed over without a log line.
        ads.Exists = false;
        AdsService.ToggleBanner(shop.World!, false);
        Assert.Equal((true, BannerPosition.BottomCenter), ads.Banner);

        AdsService.ToggleBanner(new World(log: log), true);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void On_the_simulated_service_a_watched_rewarded_ad_rewards_when_it_ends()
    {
        var network = new SimulatedAdNetwork(new SimulatedAdSettings { InitDelay = 0, LoadDelay = 0, RewardedLength = 3 }, AdPolicy.WatchToEnd, log);
        Install(network);
        network.Update(0.1f);
        AdsService.ShowRewarded(shop, "need_money", Completed);
        // Sixty steps of 0.1 cover 6 seconds, twice the ad's length of 3, and the cap keeps a
        // reward that never comes from looping forever.
        for (int i = 0; i < 60 && completions == 0; i++) network.Update(0.1f);
        Assert.Equal(1, completions);
        Assert.Contains("[Velmora] Give reward to user!", log.Lines);
    }

    /// <summary>One game on the thread, as a test that ran before would leave it: its ads loaded, a reward pending.</summary>
    private static (GameObject shop, FakeAdNetwork ads, List<string> granted) GameWithAds(bool loaded)
    {
        var world = new World(log: new MemoryLog());
        var ads = new FakeAdNetwork { RewardedLoaded = loaded };
        world.Injector.Bind(new GameServices { Ads = ads });
        return (new GameObject("shop", world), ads, new List<string>());
    }

    [Fact]
    public void Two_games_on_one_thread_with_different_ad_settings_never_reach_each_others_services()
    {
        var (firstShop, firstAds, granted) = GameWithAds(loaded: true);
        AdsService.ShowRewarded(firstShop, "need_money", () => granted.Add("first"));

        // The next game on the same thread: no ads loaded, and a bare one without any services at all.
        var (secondShop, secondAds, _) = GameWithAds(loaded: false);
        AdsService.ShowRewarded(secondShop, "booster", () => granted.Add("second"));
        // No services are bound to this world, and the ad, analytics and vibration calls must
        // still pass without throwing.
        var bare = new GameObject("bare", new World(log: new MemoryLog()));
        AdsService.ShowRewarded(bare, "booster", () => granted.Add("bare"));
        AnalyticsController.LevelStart(bare.World!, 1);
        VibrationAdapter.Vibrate(bare.World!, HapticPreset.Success);

        Assert.Equal(["rewarded:need_money"], firstAds.Requests);
        // A request is noted even when nothing is loaded, so the list shows which network was
        // asked. If the service were shared by the thread, "rewarded:booster" would turn up with
        // the wrong game.
        Assert.Equal(["rewarded:booster"], secondAds.Requests);
        Assert.Contains("[Velmora] Ad has not been loaded yet", ((MemoryLog)secondShop.World!.Log).Lines);
        // Ending the first ad last shows that its pending reward outlived the other games'
        // requests; a single slot for the whole thread would have been overwritten.
        firstAds.FinishRewarded(watchedToEnd: true);
        Assert.Equal(["first"], granted);
        Assert.Null(AdsService.RewardAction(bare.World!));
    }
}
