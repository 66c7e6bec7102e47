/*
 * Attaches the autoplayer to a BoosterFixture level and steps the host until it has dealt with the
 * boosters on offer. The fixture's delays decide which chances it gets, and its own counters and
 * the analytics events show what it did with them.
 */
namespace SnackStack.Game.Tests.Boosters;

public sealed class AutoplayerBoosterTests
{
    [Fact]
    public void The_autoplayer_takes_one_offer_at_a_time_and_taps_nothing_while_its_ad_holds_the_game_still()
    {
        var f = new BoosterFixture(hideDelay: 100, nextDelay: 1, interCooldown: 1000);
        // Both offers are up before the autoplayer is attached, so a second one is there to be
        // tapped wrongly during the first ad.
        Assert.True(f.Host.RunUntil(() => f.OnScreen().Count == 2, 5));
        var bot = Autoplayer.Attach(f.World);
        Assert.True(f.Host.RunUntil(() => f.Game.Ads.IsShowing, 2));
        f.Host.RunFrames(60);
        Assert.Single(f.AdEvents(), e => e.Name == "video_ads_started");

        Assert.True(f.Host.RunUntil(() => bot.BoostersActivated == 2, 20));
        Assert.All(f.OnScreen(), o => Assert.True(o.IsActivated));
        Assert.Equal(2, f.AdEvents().Count(e => e.Name == "video_ads_watch"));
    }

    [Fact]
    public void Left_to_leave_boosters_alone_the_autoplayer_lets_offers_slide_out_and_refuses_the_popup()
    {
        var f = new BoosterFixture(hideDelay: 1, nextDelay: 2, interCooldown: 6);
        var bot = Autoplayer.Attach(f.World);
        bot.TakesBoosters = false;
        Assert.True(f.Host.RunUntil(() => bot.PopupsRefused == 1, 20));
        Assert.Equal(0, bot.BoostersActivated);
        // Each of the two boosters must be either back in the pool or on an offer that is staying,
        // so none is lost when an offer slides out.
        Assert.Equal(2, f.Boosters.AvailableBoostersType.Count + f.OnScreen().Count(o => !o.IsLeaving));
        Assert.DoesNotContain(f.AdEvents(), e => e.AdType == "rewarded");
    }
}
