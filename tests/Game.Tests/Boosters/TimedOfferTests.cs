/*
 * Drives the booster offers through BoosterFixture on simulated time: when they appear, how they
 * expire, and what a tap, a rewarded ad, the debug key or a forced activation does to them. Most
 * tests set the delays in the fixture, run to just before or after an expected moment, and then
 * compare the offers on screen with the pool of available boosters, the controller's current list
 * and the player's multiplier or speed. A booster that is on offer is out of the pool until its
 * offer ends, and many of the expected counts rest on that.
 */
using System.Numerics;
using SnackStack.Platform;

namespace SnackStack.Game.Tests.Boosters;

public sealed class TimedOfferTests
{
    /// <summary>
    /// Takes an absolute world time, not a duration, so successive calls in a test must name rising
    /// times. The assertion fails the test if that time is not reached within the limit of 400.
    /// </summary>
    private static void RunTo(BoosterFixture f, float time) => Assert.True(f.Host.RunUntil(() => f.World.Time >= time, 400));

    [Fact]
    public void A_level_without_boosters_never_offers_one_and_the_debug_key_does_nothing()
    {
        var f = new BoosterFixture(isNeedBoosters: false, nextDelay: 5);
        f.Host.SetKey(Key.B, true);
        f.Host.Step();
        f.Host.SetKey(Key.B, false);
        // Thirty seconds would cover six intervals of 5, so an offer that was merely late would
        // still show up here.
        RunTo(f, 30);

        Assert.Empty(f.OnScreen());
        Assert.Equal(2, f.Boosters.AvailableBoostersType.Count);
        Assert.False(f.Bar.GameObject.ActiveInHierarchy);
        Assert.False(f.Popup.GameObject.ActiveSelf);
    }

    [Fact]
    public void Offers_come_at_each_interval_from_one_offers_start_each_of_a_different_booster_until_the_pool_is_empty()
    {
        var f = new BoosterFixture(hideDelay: 100, nextDelay: 10);
        // 9.9 and 10.1 bracket the first expiry at 10, which pins the moment of the offer without
        // depending on the exact frame.
        RunTo(f, 9.9f);
        Assert.Empty(f.OnScreen());
        RunTo(f, 10.1f);
        Assert.Single(f.OnScreen());
        RunTo(f, 20.1f);
        var two = f.OnScreen();
        Assert.Equal(2, two.Count);
        Assert.NotEqual(two[0].CurrentBooster!.Type, two[1].CurrentBooster!.Type);
        Assert.Empty(f.Boosters.AvailableBoostersType);
        Assert.Equal(two, f.Boosters.CurrentBoosters);
        // The expiries at 30 and 40 find the pool empty. With a hide delay of 100 the first two
        // offers are still waiting, so the count stays at 2.
        RunTo(f, 40.1f);
        Assert.Equal(2, f.OnScreen().Count);
    }

    [Fact]
    public void With_an_empty_pool_the_interval_restarts_and_the_next_offer_comes_at_the_first_expiry_after_the_booster_returned()
    {
        // One booster: offered at 20, waiting 30 s; the interval expires at 40 with nothing to offer and
        // starts again; the booster is back at 50, but the next offer waits for the expiry at 60.
        var f = new BoosterFixture(hideDelay: 30, nextDelay: 20, boosters: BoosterFixture.Money);
        RunTo(f, 20.1f);
        Assert.Single(f.OnScreen());
        RunTo(f, 51f);
        Assert.Empty(f.OnScreen());
        Assert.Single(f.Boosters.AvailableBoostersType);
        // The booster has been back since 50, yet nothing may show until the running interval ends
        // at 60.
        RunTo(f, 59.9f);
        Assert.Empty(f.OnScreen());
        RunTo(f, 60.1f);
        Assert.Single(f.OnScreen());
    }

    [Fact]
    public void An_offer_not_taken_slides_out_sets_its_kinds_multiplier_back_to_one_and_returns_its_booster()
    {
        var f = new BoosterFixture(hideDelay: 5, nextDelay: 2, boosters: BoosterFixture.Money);
        RunTo(f, 2.1f);
        var offer = Assert.Single(f.OnScreen());
        var panel = offer.Transform.Find("panel")!.GameObject.GetComponent<RectTransform>()!;
        RunTo(f, 3f);
        // The resting position is read at 3, after the slide in, because the distance travelled on
        // leaving is measured from it.
        var shown = panel.AnchoredPosition;
        var ring = offer.Transform.Find("panel/waiting/ring")!.GameObject.GetComponent<Image>()!;
        // The offer came at 2 and waits 5 seconds, so at 3 one fifth is gone and the ring should
        // be near 0.8.
        Assert.InRange(ring.FillAmount, 0.75f, 0.85f);
        // A value other than 1 is set by hand, so that the later check for 1 proves the expiry
        // reset it.
        f.Player.ApplyIncomeCoefficient(7);

        // The wait ends at 2 + 5 = 7. At 7.2 the effects of the expiry are already in place while
        // the offer is still sliding out; by 7.8 it is destroyed.
        RunTo(f, 7.2f);
        Assert.True(offer.IsLeaving);
        Assert.Equal(1f, f.Player.IncomeCoefficient);
        Assert.Single(f.Boosters.AvailableBoostersType);
        Assert.Empty(f.Boosters.CurrentBoosters);
        RunTo(f, 7.8f);
        Assert.False(offer.IsAlive);
        // It left towards the right edge, past its own width.
        Assert.True(panel.AnchoredPosition.X - shown.X >= panel.Size.X);
    }

    [Fact]
    public void Tapping_an_offer_plays_a_rewarded_ad_and_watched_to_the_end_the_booster_runs_and_the_countdown_starts_over()
    {
        var f = new BoosterFixture(hideDelay: 10, nextDelay: 19, interCooldown: 60, boosters: BoosterFixture.Money);
        RunTo(f, 20.5f);
        // At 20.5 the 60-second countdown has 39.5 left, shown as whole seconds. The offer arrived
        // at 19 and waits until 29, so it can still be tapped.
        Assert.Equal("39", f.BarText.Content);
        var offer = Assert.Single(f.OnScreen());
        Assert.True(f.OfferButton(offer).Click());
        Assert.True(f.Game.Ads.IsShowing);
        // World time must stand still while the ad shows; otherwise the offer's wait and the
        // countdown would run down behind it.
        float frozen = f.World.Time;
        f.Host.RunUntil(() => !f.Game.Ads.IsShowing, 5);
        Assert.Equal(frozen, f.World.Time);

        Assert.True(offer.IsActivated);
        Assert.Equal(3f, f.Player.IncomeCoefficient);
        // Without the restart this would still read 39, since no world time passed during the ad.
        Assert.Equal("59", f.BarText.Content);
        Assert.Equal(new[]
        {
            ("video_ads_available", "rewarded", "booster"), ("video_ads_started", "rewarded", "booster"),
            ("video_ads_watch", "rewarded", "booster"),
        }, f.AdEvents());
        Assert.Contains(f.Game.Log.Lines, l => l.Contains("[Velmora] Give reward to user!"));
    }

    [Fact]
    public void A_rewarded_ad_closed_early_leaves_the_offer_waiting_with_its_ring_emptying()
    {
        var f = new BoosterFixture(hideDelay: 10, nextDelay: 2, boosters: BoosterFixture.Speed);
        f.Game.Ads.Policy = AdPolicy.CloseEarly;
        RunTo(f, 3f);
        var offer = Assert.Single(f.OnScreen());
        // Read before the tap, so the later comparison shows that the wait went on from where it
        // was and was not refilled by the closed ad.
        float before = offer.RemainedStartTimer;
        f.OfferButton(offer).Click();
        f.Host.RunUntil(() => !f.Game.Ads.IsShowing, 5);
        // Thirty more frames let world time move on after the ad, so that the remaining wait can
        // drop.
        f.Host.RunFrames(30);

        Assert.False(offer.IsActivated);
        Assert.True(offer.RemainedStartTimer < before);
        // 6 is the player's plain speed; the speed booster would have made it 12.
        Assert.Equal(6f, f.Player.MoveSpeed);
        Assert.DoesNotContain(f.AdEvents(), e => e.Name == "video_ads_watch");
        Assert.Contains(f.Game.Log.Lines, l => l.Contains("[Velmora] User closed rewarded ad before it was finished"));
    }

    [Fact]
    public void An_active_booster_of_thirty_seconds_shows_00_29_at_once_steps_each_second_and_leaves_the_frame_after_00_00()
    {
        var f = new BoosterFixture(nextDelay: 1000, boosters: BoosterFixture.Speed);
        RunTo(f, 5);
        f.Boosters.ExternalActiveBooster(BoostersController.BoosterType.MoveSpeed);
        var offer = Assert.Single(f.OnScreen());
        Assert.Equal(12f, f.Player.MoveSpeed);
        // Taken at activation, before any frame runs, so the final range covers the booster's
        // whole active time.
        float activatedAt = f.World.Time;

        f.Host.Step();
        Assert.Equal("00:29", f.TimerText(offer).Content);
        var seen = new List<string> { "00:29" };
        float stepAt = f.World.Time;
        while (f.TimerText(offer).Content != "00:00")
        {
            f.Host.Step();
            // Frames that leave the text unchanged are skipped, so the list holds one entry per
            // displayed second and the timing check runs only on a change.
            if (f.TimerText(offer).Content == seen[^1]) continue;
            seen.Add(f.TimerText(offer).Content);
            // Each step comes a little over a second after the one before.
            Assert.InRange(f.World.Time - stepAt, 1f, 1.05f);
            stepAt = f.World.Time;
        }
        // From 00:29 down to 00:00 makes 30 texts, and index 14 is 29 - 14 = 15 seconds.
        Assert.Equal(30, seen.Count);
        Assert.Equal("00:15", seen[14]);
        // On the frame that first shows 00:00 the booster still works; the speed drops and the
        // offer leaves one frame later.
        Assert.False(offer.IsLeaving);
        Assert.Equal(12f, f.Player.MoveSpeed);
        f.Host.Step();
        Assert.True(offer.IsLeaving);
        Assert.Equal(6f, f.Player.MoveSpeed);
        Assert.InRange(f.World.Time - activatedAt, 29.4f, 30f);
    }

    [Fact]
    public void Activating_a_kind_whose_offer_waits_ends_that_offer_and_shows_a_new_active_one_of_the_same_booster()
    {
        var f = new BoosterFixture(hideDelay: 50, nextDelay: 2, boosters: BoosterFixture.Money);
        RunTo(f, 2.1f);
        var waiting = Assert.Single(f.OnScreen());
        var booster = waiting.CurrentBooster;

        f.Boosters.ExternalActiveBooster(BoostersController.BoosterType.Money);

        Assert.True(waiting.IsLeaving);
        // The ended offer is still on screen while it slides out, so leaving offers are filtered
        // out to find the new one.
        var now = f.OnScreen().Where(e => !e.IsLeaving).ToList();
        var active = Assert.Single(now);
        Assert.Same(booster, active.CurrentBooster);
        Assert.True(active.IsActivated);
        Assert.Equal(3f, f.Player.IncomeCoefficient);
        // The booster passed straight from the waiting offer to the active one, so it must not
        // also be back in the pool, where the timer could offer it again.
        Assert.Empty(f.Boosters.AvailableBoostersType);
        // The forced offer is not one of the timer's.
        Assert.Empty(f.Boosters.CurrentBoosters);
    }

    [Fact]
    public void Activating_a_kind_that_is_nowhere_changes_nothing()
    {
        var f = new BoosterFixture(boosters: BoosterFixture.Money);
        // The pool holds only the money booster and nothing is on offer, so there is no speed
        // booster to activate.
        f.Boosters.ExternalActiveBooster(BoostersController.BoosterType.MoveSpeed);
        f.Host.Step();
        Assert.Empty(f.OnScreen());
        Assert.Equal(6f, f.Player.MoveSpeed);
    }

    [Fact]
    public void The_debug_key_offers_the_second_booster_without_taking_it_from_the_pool()
    {
        var f = new BoosterFixture(nextDelay: 1000);
        // The key is held for a single frame and released, which gives one press and so one offer.
        f.Host.SetKey(Key.B, true);
        f.Host.Step();
        f.Host.SetKey(Key.B, false);
        var offer = Assert.Single(f.OnScreen());
        Assert.Equal(BoostersController.BoosterType.MoveSpeed, offer.CurrentBooster!.Type);
        // Unlike a timed offer, this one leaves both boosters available.
        Assert.Equal(2, f.Boosters.AvailableBoostersType.Count);
    }

    [Fact]
    public void The_vip_booster_brings_one_customer_to_the_first_vip_counter_at_once_and_nothing_elsewhere()
    {
        var f = new BoosterFixture(nextDelay: 1000, boosters: BoosterFixture.Vip, withCounters: true);
        var counters = f.Game.Find<LevelController>().GiveOrderTriggers;
        var vip = counters.Single(c => c.IsVip);
        var plain = counters.Single(c => !c.IsVip);
        f.Host.RunSeconds(3);
        // A VIP counter may bring someone by itself on its very first frame (a one-in-ten draw), so count from here.
        int vipBefore = vip.Customers.Count, plainBefore = plain.Customers.Count;

        f.Boosters.ExternalActiveBooster(BoostersController.BoosterType.VIP);

        // No frame runs between the activation and this check, so the customer has to be added
        // within the call itself.
        Assert.Equal(vipBefore + 1, vip.Customers.Count);
        Assert.True(vip.Customers[^1].IsVip);
        Assert.Equal(plainBefore, plain.Customers.Count);
        // Speed and income keep their plain values: this kind acts only through the counter.
        Assert.Equal(6f, f.Player.MoveSpeed);
        Assert.Equal(1f, f.Player.IncomeCoefficient);
    }

    [Fact]
    public void The_vip_booster_in_a_level_without_a_vip_counter_does_nothing()
    {
        var f = new BoosterFixture(nextDelay: 1000, boosters: BoosterFixture.Vip);
        f.Boosters.ExternalActiveBooster(BoostersController.BoosterType.VIP);
        f.Host.RunSeconds(1);
        Assert.Empty(f.Game.Find<LevelController>().AllCustomers);
        Assert.Equal(0, f.World.ErrorCount);
    }

    [Theory]
    [InlineData(29, "00:29")]
    [InlineData(0, "00:00")]
    [InlineData(75, "01:15")]
    [InlineData(3600 + 61, "01:01")]
    public void Seconds_show_as_minutes_and_seconds_within_the_hour(int seconds, string shown) =>
        Assert.Equal(shown, BoosterUIElement.GetFormattedSeconds(seconds, BoosterUIElement.TimeMask));
}
