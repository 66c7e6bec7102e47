/*
 * Follows the countdown bar and the booster popup it opens, through real button clicks on a
 * BoosterFixture level. The bar drops one second as soon as it starts and then one per second of
 * play; when it runs out the popup opens, and either button leads through an ad back to a new
 * countdown. Tests move time with RunFor or RunUntil, and read the result from the bar's text, the
 * player's coefficients and the ad events. Most use PopupOnly, so that timed offers do not take
 * boosters from the pool.
 */
using SnackStack.Platform;

namespace SnackStack.Game.Tests.Boosters;

public sealed class BoosterPopupTests
{
    /// <summary>
    /// Waits by the world's clock, not by a number of frames. The small tolerance absorbs rounding
    /// in the summed frame times, and the limit of ten extra seconds makes a stuck clock fail the
    /// test.
    /// </summary>
    private static void RunFor(BoosterFixture f, float seconds)
    {
        float until = f.World.Time + seconds;
        Assert.True(f.Host.RunUntil(() => f.World.Time >= until - 1e-4f, seconds + 10));
    }

    /// <summary>A fixture whose timed offers never come, so the popup has the whole pool.</summary>
    private static BoosterFixture PopupOnly(float cooldown = 60, string boosters = BoosterFixture.Money + "," + BoosterFixture.Speed) =>
        new(nextDelay: 10000, interCooldown: cooldown, boosters: boosters);

    [Fact]
    public void A_sixty_second_countdown_shows_59_at_once_0_after_59_seconds_and_opens_the_popup_at_60()
    {
        var f = PopupOnly(60);
        Assert.Equal("59", f.BarText.Content);
        var fill = f.Bar.Transform.Find("ring")!.GameObject.GetComponent<Image>()!;
        Assert.Equal(59f / 60f, fill.FillAmount, 3);
        // The fixture has already stepped one frame, so the countdown began one frame before the
        // present time.
        float started = f.World.Time - f.World.FrameDeltaTime;

        // 58.5 s bring 58 more ticks, and 59 - 58 = 1. Stopping half a second between ticks keeps
        // the check clear of frame rounding.
        RunFor(f, 59f - 0.5f);
        Assert.Equal("1", f.BarText.Content);
        RunFor(f, 0.6f);
        Assert.Equal("0", f.BarText.Content);
        Assert.False(f.Popup.GameObject.ActiveSelf);
        Assert.True(f.Host.RunUntil(() => f.Popup.GameObject.ActiveSelf, 2));
        // The margins allow for the popup opening on a frame edge rather than at exactly 60 s.
        Assert.InRange(f.World.Time - started, 60f - 0.02f, 60f + 0.04f);

        // Open, it offers a booster of the pool and hides the HUD and the offers panel.
        Assert.NotNull(f.Popup.OfferedBooster);
        Assert.False(f.Hud.IsContainerShown);
        Assert.False(f.Offers.ActiveSelf);
        var title = f.Popup.Transform.Find("card/ribbon/title")!.GameObject.GetComponent<Text>()!;
        Assert.Equal(f.Popup.OfferedBooster!.Label, title.Content);
    }

    [Fact]
    public void Closing_the_popup_plays_an_interstitial_and_starts_the_countdown_twice_so_it_opens_again_a_cooldown_less_one_later()
    {
        var f = PopupOnly(20);
        Assert.True(f.Host.RunUntil(() => f.Popup.GameObject.ActiveSelf, 25));
        Assert.True(f.Popup.CloseButton!.Click());

        Assert.False(f.Popup.GameObject.ActiveSelf);
        Assert.True(f.Hud.IsContainerShown);
        Assert.True(f.Offers.ActiveSelf);
        // Each start takes a second off at once, so two starts turn 20 into 18; a single one would
        // show 19, as after a rewarded ad.
        Assert.Equal("18", f.BarText.Content);
        // No frame has run since the click, so the interstitial's watch event is written when it
        // is shown, not when it ends.
        Assert.Equal(new[]
        {
            ("video_ads_available", "interstitial", "level_timer"), ("video_ads_started", "interstitial", "level_timer"),
            ("video_ads_watch", "interstitial", "level_timer"),
        }, f.AdEvents());
        Assert.Contains(f.Game.Log.Lines, l => l.Contains("[Velmora] Inter was shown"));

        // The interstitial holds the game still while it shows; then 19 s of play to the next popup.
        f.Host.RunUntil(() => !f.Game.Ads.IsShowing, 5);
        float closedAt = f.World.Time;
        Assert.True(f.Host.RunUntil(() => f.Popup.GameObject.ActiveSelf, 25));
        Assert.InRange(f.World.Time - closedAt, 19f - 0.04f, 19f + 0.04f);
    }

    [Fact]
    public void Getting_the_booster_plays_a_rewarded_ad_activates_it_and_restarts_the_countdown_in_full()
    {
        var f = PopupOnly(20);
        Assert.True(f.Host.RunUntil(() => f.Popup.GameObject.ActiveSelf, 25));
        // Taken before the click, so it can be compared with the active booster once the popup has
        // closed.
        var offered = f.Popup.OfferedBooster!;
        Assert.True(f.Popup.GetButton!.Click());
        // The popup stays open while the ad plays; closing it and giving the booster wait for the
        // ad to complete.
        Assert.True(f.Popup.GameObject.ActiveSelf);
        f.Host.RunUntil(() => !f.Game.Ads.IsShowing, 5);

        Assert.False(f.Popup.GameObject.ActiveSelf);
        // The test does not fix which of the two boosters is offered, so it checks the effect of
        // the one that was: income times 3, or the raised move speed.
        if (offered.Type == BoostersController.BoosterType.Money) Assert.Equal(3f, f.Player.IncomeCoefficient);
        else Assert.Equal(12f, f.Player.MoveSpeed);
        // No timed offer can come here, so this single element was put on the panel by the popup,
        // already activated.
        var active = Assert.Single(f.OnScreen());
        Assert.Same(offered, active.CurrentBooster);
        Assert.True(active.IsActivated);
        Assert.Equal("19", f.BarText.Content);
        // The ad is requested under "booster" but completes under "level_timer_booster", so a
        // count of watched booster ads has to include both placements.
        Assert.Equal(new[]
        {
            ("video_ads_available", "rewarded", "booster"), ("video_ads_started", "rewarded", "booster"),
            ("video_ads_watch", "rewarded", "level_timer_booster"),
        }, f.AdEvents());
        float closedAt = f.World.Time;
        Assert.True(f.Host.RunUntil(() => f.Popup.GameObject.ActiveSelf, 25));
        Assert.InRange(f.World.Time - closedAt, 20f - 0.04f, 20f + 0.04f);
    }

    [Fact]
    public void A_rewarded_ad_that_never_loads_leaves_the_popup_open_and_the_close_button_still_closes_it()
    {
        // With only the money booster in the pool, the income coefficient alone shows whether
        // anything was given.
        var f = PopupOnly(20, BoosterFixture.Money);
        f.Game.Ads.Policy = AdPolicy.NeverLoaded;
        Assert.True(f.Host.RunUntil(() => f.Popup.GameObject.ActiveSelf, 25));
        f.Popup.GetButton!.Click();
        f.Host.RunFrames(10);

        Assert.True(f.Popup.GameObject.ActiveSelf);
        Assert.Equal(1f, f.Player.IncomeCoefficient);
        Assert.Contains(f.Game.Log.Lines, l => l.Contains("[Velmora] Ad has not been loaded yet"));
        f.Popup.CloseButton!.Click();
        Assert.False(f.Popup.GameObject.ActiveSelf);
        Assert.Equal(1f, f.Player.IncomeCoefficient);
        // The first pair is the rewarded request, which gets no watch event. The last three come
        // from the close button, whose interstitial counts as watched even though none was loaded.
        Assert.Equal(["video_ads_available", "video_ads_started", "video_ads_available", "video_ads_started", "video_ads_watch"],
            f.AdEvents().Select(e => e.Name));
    }

    [Fact]
    public void With_two_boosters_in_the_pool_the_popup_never_offers_the_same_one_twice_in_a_row()
    {
        var f = PopupOnly(3);
        // With no ad loading, none holds the game still between popups, and each close leads
        // straight to the next countdown.
        f.Game.Ads.Policy = AdPolicy.NeverLoaded;
        var offered = new List<BoostersController.BoosterType>();
        for (int i = 0; i < 12; i++)
        {
            Assert.True(f.Host.RunUntil(() => f.Popup.GameObject.ActiveSelf, 10));
            offered.Add(f.Popup.OfferedBooster!.Type);
            f.Popup.CloseButton!.Click();
        }
        // Twelve popups give eleven neighbouring pairs; an even random pick between two boosters
        // would pass by luck only once in 2048 runs.
        for (int i = 1; i < offered.Count; i++) Assert.NotEqual(offered[i - 1], offered[i]);
    }

    [Fact]
    public void Hiding_the_bar_in_its_last_second_opens_the_popup_at_once_and_hiding_it_earlier_pauses_it()
    {
        var f = PopupOnly(10);
        RunFor(f, 4.5f);
        Assert.Equal("5", f.BarText.Content);
        f.Hud.ChangeContainerScreenState(false);
        // Far longer than the 5 s left, so a countdown that kept running while hidden would have
        // opened the popup.
        RunFor(f, 20);
        Assert.False(f.Popup.GameObject.ActiveSelf);
        f.Hud.ChangeContainerScreenState(true);
        // Showing the bar again resumes from 5 and takes one second off at once, just as a fresh
        // start does.
        Assert.Equal("4", f.BarText.Content);

        RunFor(f, 4.5f);
        Assert.Equal("0", f.BarText.Content);
        // At 0 the countdown is in its last second, and hiding the bar then opens the popup at
        // once instead of pausing.
        f.Hud.ChangeContainerScreenState(false);
        Assert.True(f.Popup.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_rewarded_ad_watched_elsewhere_restarts_the_countdown_but_not_in_a_level_without_boosters()
    {
        var f = PopupOnly(30);
        RunFor(f, 10.5f);
        Assert.Equal("19", f.BarText.Content);
        f.Game.Find<LevelController>().ResetInterTimeIfNeed();
        // A restart from the full 30 s reads 29, where the old countdown stood at 29 - 10 = 19.
        Assert.Equal("29", f.BarText.Content);

        var off = new BoosterFixture(isNeedBoosters: false);
        off.Game.Find<LevelController>().ResetInterTimeIfNeed();
        Assert.False(off.Bar.IsRunning);
    }

    [Fact]
    public void When_every_booster_is_out_on_an_offer_the_popup_stays_shut_and_the_countdown_starts_over()
    {
        // A next delay of 1 s puts both boosters on offers before the 5 s countdown ends, and the
        // long hide delay keeps them there, so the pool is empty when the popup is due.
        var f = new BoosterFixture(hideDelay: 100, nextDelay: 1, interCooldown: 5);
        RunFor(f, 5.2f);
        Assert.Empty(f.Boosters.AvailableBoostersType);
        Assert.False(f.Popup.GameObject.ActiveSelf);
        Assert.True(f.Hud.IsContainerShown);
        // The countdown ran out at 5 s and started again, which shows 5 - 1 = 4 a fifth of a
        // second later.
        Assert.Equal("4", f.BarText.Content);
    }
}
