using SnackStack.Platform;

namespace SnackStack.Game.Tests;

public class AdsServiceTests
{
    private const string NotLoaded = "[Velmora] Ad has not been loaded yet";
    private readonly FakeAdNetwork ads = new();
    private readonly MemoryLog log = new();
    private int completions;

    // The services belong to the thread a test runs on, so each test installs them itself.
    private void Install() => GameServices.Current = new GameServices { Ads = ads, Log = log };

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
        if (asked == "rewarded") AdsService.ShowRewarded(null, "need_money", Completed);
        else AdsService.ShowInter(null, "need_money", Completed);

        switch (ends)
        {
            case Ends.RewardedOnWatch:
                Assert.Equal(["rewarded:need_money"], ads.Requests);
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
        ads.InterstitialResult = AdShowResult.OnCooldown;
        ads.InterstitialCooldownLeft = 12.5f;
        AdsService.ShowRewarded(null, "booster", Completed);
        Assert.Equal(1, completions);
        Assert.Equal(["[Velmora] Cooldown for ad has not finished! Can show inter in 12.5 seconds"], log.Lines);
    }

    [Fact]
    public void An_interstitial_that_fails_with_an_error_logs_nothing_and_still_completes()
    {
        Install();
        ads.InterstitialLoaded = true;
        ads.InterstitialResult = AdShowResult.Error;
        AdsService.ShowInter(null, "inter", Completed);
        Assert.Equal(1, completions);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_rewarded_ad_closed_early_grants_nothing_and_keeps_the_pending_reward()
    {
        Install();
        ads.RewardedLoaded = true;
        AdsService.ShowRewarded(null, "reward_open", Completed);
        ads.FinishRewarded(watchedToEnd: false);
        Assert.Equal(0, completions);
        Assert.Equal(["[Velmora] User closed rewarded ad before it was finished"], log.Lines);
        Assert.Equal((Action)Completed, AdsService.RewardAction);
    }

    [Fact]
    public void An_interstitial_stood_in_by_a_rewarded_ad_closed_early_never_completes()
    {
        Install();
        ads.RewardedLoaded = true;
        AdsService.ShowInter(null, "rate_us", Completed);
        ads.FinishRewarded(watchedToEnd: false);
        Assert.Equal(0, completions);
    }

    [Fact]
    public void Of_two_rewarded_requests_before_the_first_finishes_only_the_second_is_rewarded()
    {
        Install();
        ads.RewardedLoaded = true;
        var granted = new List<string>();
        AdsService.ShowRewarded(null, "first", () => granted.Add("first"));
        var firstAd = ads.OpenRewardedCallback!;
        AdsService.ShowRewarded(null, "second", () => granted.Add("second"));
        firstAd(true);
        Assert.Equal(["second"], granted);
    }

    [Fact]
    public void A_dismissed_interstitial_is_only_logged()
    {
        Install();
        ads.InterstitialLoaded = true;
        AdsService.ShowInter(null, "inter", Completed);
        ads.OpenInterstitialCallback!(true);
        Assert.Equal(1, completions);
        Assert.Equal(["[Velmora] Inter was shown", "[Velmora] User dismissed the interstitial ad"], log.Lines);
    }

    [Fact]
    public void The_banner_shows_at_the_bottom_centre_and_does_nothing_without_the_service()
    {
        Install();
        AdsService.ToggleBanner(true);
        Assert.Equal((true, BannerPosition.BottomCenter), ads.Banner);

        ads.Exists = false;
        AdsService.ToggleBanner(false);
        Assert.Equal((true, BannerPosition.BottomCenter), ads.Banner);

        GameServices.Current = new GameServices { Log = log };
        AdsService.ToggleBanner(true);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void On_the_simulated_service_a_watched_rewarded_ad_rewards_when_it_ends()
    {
        Install();
        var network = new SimulatedAdNetwork(new SimulatedAdSettings { InitDelay = 0, LoadDelay = 0, RewardedLength = 3 }, AdPolicy.WatchToEnd, log);
        GameServices.Current = new GameServices { Ads = network, Log = log };
        network.Update(0.1f);
        AdsService.ShowRewarded(null, "need_money", Completed);
        for (int i = 0; i < 60 && completions == 0; i++) network.Update(0.1f);
        Assert.Equal(1, completions);
        Assert.Contains("[Velmora] Give reward to user!", log.Lines);
    }
}
