/*
 * Checks the simulated ad network's timetable: start-up, loading, showing, closing and cooldown.
 * Time moves when a test steps it, either by Run calling Update in frames of 1/60 second or
 * through a World the network is attached to. Results come back in two ways that the tests
 * compare: the value the Show call returns at once, and the callback that tells later whether the
 * ad was watched to its end.
 */
namespace SnackStack.Platform.Tests;

public sealed class SimulatedAdNetworkTests
{
    /// <summary>
    /// With these times a network is ready at 0.5 s and has its first ads at 1.5 s, so the tests
    /// that run 2 s first start with ads loaded.
    /// </summary>
    private static readonly SimulatedAdSettings Quick = new()
    {
        InitDelay = 0.5f,
        LoadDelay = 1f,
        InterstitialCooldown = 10f,
        RewardedLength = 5f,
        InterstitialLength = 2f,
        CloseEarlyAfter = 1f,
    };

    private static void Run(SimulatedAdNetwork ads, float seconds)
    {
        // Rounding keeps a float product just under a whole number from losing a frame: 1.1 s must
        // give 66 frames, not 65.
        for (int i = 0, n = (int)MathF.Round(seconds * 60); i < n; i++) ads.Update(1f / 60f);
    }

    [Fact]
    public void Gets_ready_after_its_initialisation_then_loads_each_kind()
    {
        var ads = new SimulatedAdNetwork(Quick);
        Run(ads, 0.4f);
        Assert.False(ads.IsReady);
        Run(ads, 0.2f);
        Assert.True(ads.IsReady);
        Assert.False(ads.HasLoadedAd(AdKind.Rewarded));
        Assert.Equal(AdShowResult.NotLoaded, ads.ShowRewarded(null, _ => { }, "reward_open"));
        Run(ads, 1f);
        Assert.True(ads.HasLoadedAd(AdKind.Rewarded));
        Assert.True(ads.HasLoadedAd(AdKind.Interstitial));
    }

    /// <summary>
    /// Each row ties a policy to a closing time taken from Quick: 5 s is RewardedLength and 1 s is
    /// CloseEarlyAfter. A null watched means the callback must not run at all, as no ad was shown.
    /// </summary>
    [Theory]
    [InlineData(AdPolicy.WatchToEnd, AdShowResult.Shown, true, 5f)]
    [InlineData(AdPolicy.CloseEarly, AdShowResult.Shown, false, 1f)]
    [InlineData(AdPolicy.NeverLoaded, AdShowResult.NotLoaded, null, 0f)]
    public void Each_headless_policy_ends_a_rewarded_ad_its_own_way(AdPolicy policy, AdShowResult expected, bool? watched, float closesAfter)
    {
        var world = new World(log: new MemoryLog());
        var ads = new SimulatedAdNetwork(Quick, policy);
        ads.Attach(world);
        var host = new HeadlessHost(world);
        host.RunSeconds(2f);
        Assert.Equal(policy != AdPolicy.NeverLoaded, ads.HasLoadedAd(AdKind.Rewarded));

        var results = new List<bool>();
        Assert.Equal(expected, ads.ShowRewarded(null, results.Add, "need_money"));
        host.Step();                                  // the frame that asked
        host.RunSeconds(closesAfter - 0.05f);
        Assert.Empty(results);                        // nothing is reported while the ad runs
        host.RunSeconds(0.1f);
        host.RunSeconds(10f);

        // The extra 10 s before this would reveal a second callback; the list must hold exactly
        // one answer, or none for NeverLoaded.
        Assert.Equal(watched is bool w ? [w] : [], results);
        Assert.False(ads.IsShowing);
    }

    [Fact]
    public void The_card_shows_the_running_ad_and_closing_it_early_forfeits_the_reward()
    {
        var ads = new SimulatedAdNetwork(Quick);
        Run(ads, 2f);
        var results = new List<bool>();
        ads.ShowRewarded(null, results.Add, "booster");
        Run(ads, 2f);

        Assert.True(ads.IsShowing);
        Assert.Equal(AdKind.Rewarded, ads.ShowingKind);
        Assert.Equal("booster", ads.ShowingPlacement);
        Assert.InRange(ads.SecondsLeft, 3f - 0.05f, 3f + 0.05f);
        Assert.Equal(AdShowResult.Error, ads.ShowInterstitial(null, _ => { }, "inter")); // one ad at a time

        ads.Close();
        // Close runs the callback before it returns, with false because about 3 s were still to
        // go.
        Assert.Equal([false], results);
        Assert.False(ads.HasLoadedAd(AdKind.Rewarded));   // the ad was used; the next one is loading
        Run(ads, 1.1f);
        Assert.True(ads.HasLoadedAd(AdKind.Rewarded));
    }

    [Fact]
    public void An_interstitial_is_refused_during_its_cooldown_and_shown_after()
    {
        var ads = new SimulatedAdNetwork(Quick);
        Run(ads, 2f);
        var dismissed = new List<bool>();
        Assert.Equal(AdShowResult.Shown, ads.ShowInterstitial(null, dismissed.Add, "inter"));
        Run(ads, 4f);                                  // 2 s of ad, then the next one loads
        Assert.Equal([true], dismissed);
        Assert.True(ads.HasLoadedAd(AdKind.Interstitial));

        Assert.Equal(AdShowResult.OnCooldown, ads.ShowInterstitial(null, dismissed.Add, "inter"));
        // The cooldown counts from the showing, not from the close: 10 s less the 4 s since then
        // leaves 6. The ad itself is loaded, so the cooldown alone is the reason for the refusal.
        Assert.InRange(ads.InterstitialCooldownLeft, 6f - 0.05f, 6f + 0.05f);
        Run(ads, 6.1f);
        Assert.Equal(0f, ads.InterstitialCooldownLeft);
        Assert.Equal(AdShowResult.Shown, ads.ShowInterstitial(null, dismissed.Add, "inter"));
    }

    [Fact]
    public void Fill_draws_are_replayed_from_the_seed()
    {
        // Returns the time in seconds at which the first rewarded ad is loaded, looking for up to
        // ten minutes, or infinity if none arrives.
        static float LoadedAt(int seed)
        {
            var ads = new SimulatedAdNetwork(new SimulatedAdSettings { InitDelay = 0, LoadDelay = 1, RewardedFill = 0.3f, Seed = seed });
            for (int frame = 1; frame < 60 * 600; frame++)
            {
                ads.Update(1f / 60f);
                if (ads.HasLoadedAd(AdKind.Rewarded)) return frame / 60f;
            }
            return float.PositiveInfinity;
        }

        Assert.Equal(LoadedAt(7), LoadedAt(7));
        var empty = new SimulatedAdNetwork(new SimulatedAdSettings { InitDelay = 0, RewardedFill = 0 });
        Run(empty, 60f);
        Assert.False(empty.HasLoadedAd(AdKind.Rewarded));
        // Fill is set per kind: a rewarded fill of 0 leaves the interstitials loading as usual.
        Assert.True(empty.HasLoadedAd(AdKind.Interstitial));
    }

    [Fact]
    public void Attached_to_a_world_it_holds_game_time_still_while_an_ad_shows_and_runs_the_ad_on_the_hosts_clock()
    {
        var world = new World();
        var ads = new SimulatedAdNetwork(Quick);
        ads.Attach(world);
        for (int i = 0; i < 120; i++) world.Step(1f / 60f);
        Assert.True(ads.HasLoadedAd(AdKind.Rewarded));
        bool? watched = null;
        Assert.Equal(AdShowResult.Shown, ads.ShowRewarded(null, w => watched = w, "booster_money"));
        double frozen = world.TimeExact;
        int frames = 0;
        while (ads.IsShowing && frames < 1000) { world.Step(1f / 60f); frames++; }

        Assert.True(watched);
        // 5 s at 60 frames a second is 300, with up to two frames of slack.
        Assert.InRange(frames, 300, 302);
        Assert.Equal(frozen, world.TimeExact, 6);
        Assert.Equal(1f, world.TimeScale);
        world.Step(1f / 60f);
        Assert.True(world.TimeExact > frozen);
    }

    [Fact]
    public void A_network_that_is_not_there_still_gets_ready_but_never_has_an_ad()
    {
        var ads = new SimulatedAdNetwork(Quick) { Exists = false };
        Run(ads, 3f);
        // Start-up finishes as usual, so a caller waiting for IsReady goes on and then gets
        // NotLoaded.
        Assert.True(ads.IsReady);
        Assert.False(ads.HasLoadedAd(AdKind.Rewarded));
        Assert.False(ads.HasLoadedAd(AdKind.Interstitial));
        Assert.Equal(AdShowResult.NotLoaded, ads.ShowInterstitial(null, _ => { }, "inter"));
    }

    [Fact]
    public void The_card_can_be_closed_only_after_its_first_moments()
    {
        var ads = new SimulatedAdNetwork(new SimulatedAdSettings { InitDelay = 0, LoadDelay = 0, RewardedLength = 5, ClosableAfter = 1.5f });
        Run(ads, 0.1f);
        var results = new List<bool>();
        ads.ShowRewarded(null, results.Add, "booster_money");
        Run(ads, 1f);
        Assert.False(ads.CanClose);
        // At 1 s, before ClosableAfter at 1.5 s, Close does nothing and calls nobody, which the
        // single false at the end confirms.
        ads.Close();
        Assert.True(ads.IsShowing);
        Run(ads, 1f);
        Assert.True(ads.CanClose);
        ads.Close();
        Assert.False(ads.IsShowing);
        Assert.Equal([false], results);
    }
}
