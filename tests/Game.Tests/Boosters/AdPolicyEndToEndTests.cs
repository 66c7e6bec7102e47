using System.Text.Json;
using SnackStack;

namespace SnackStack.Game.Tests.Boosters;

/// <summary>
/// The real program, headless, with the autoplayer on Level 1 from a fresh save, once per ad policy:
/// what the player got from the boosters, the zone bought with an ad and the cash machine, and which ad
/// events it wrote to analytics.jsonl.
/// </summary>
public sealed class AdPolicyEndToEndTests
{
    [Theory]
    [InlineData("watch")]
    [InlineData("close")]
    [InlineData("fail")]
    [InlineData("none")]
    public void Each_ad_policy_gives_the_player_what_its_ads_earn_and_writes_the_matching_events(string policy)
    {
        var data = RepoPaths.NewDataDir();
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Launcher.Run(["--headless", "--bot", "--ads", policy, "--game-seconds", "420", "--seed", "3",
            "--data-dir", data, "--content", RepoPaths.Content], stdout, stderr);
        Assert.True(code == 0, stderr.ToString());

        var events = File.ReadAllLines(Path.Combine(data, "analytics.jsonl")).Select(Event).ToList();
        var log = File.ReadAllText(Path.Combine(data, "game.log"));
        var ads = events.Where(e => e.Name.StartsWith("video_ads_", StringComparison.Ordinal)).ToList();
        int Count(string name, string type, string placement) => ads.Count(e => e == (name, type, placement));

        // The autoplayer took at least one timed offer: each request is announced before it is made.
        int offers = Count("video_ads_started", "rewarded", "booster");
        Assert.True(offers >= 1, string.Join("\n", events));
        Assert.Equal(offers, Count("video_ads_available", "rewarded", "booster"));
        int activations = Lines(log, "Boosters: ");
        int rewardsGranted = Count("video_ads_watch", "rewarded", "booster") + Count("video_ads_watch", "rewarded", "level_timer_booster");
        // Every booster came with its ad's completion, and every completion gave its booster.
        Assert.Equal(rewardsGranted, activations);
        int popupCloses = Count("video_ads_started", "interstitial", "level_timer");
        Assert.Equal(popupCloses, Count("video_ads_watch", "interstitial", "level_timer"));

        switch (policy)
        {
            case "watch":
                Assert.True(activations >= 1);
                Assert.True(Lines(log, "[Velmora] Give reward to user!") >= 1);
                break;
            case "close":
                // Each rewarded ad is closed early and gives nothing; a booster comes only where an interstitial
                // stood in for a rewarded ad that was still loading, which completes at once. A popup closed by its
                // button uses up a shown interstitial, a cooldown, or an interstitial that had not loaded yet.
                Assert.Equal(0, Lines(log, "[Velmora] Give reward to user!"));
                Assert.True(Lines(log, "[Velmora] User closed rewarded ad before it was finished") >= 1);
                int standIns = Lines(log, "[Velmora] Inter was shown") + Lines(log, "[Velmora] Cooldown for ad has not finished")
                    + Lines(log, "[Velmora] Ad has not been loaded yet") - popupCloses;
                Assert.InRange(activations, 0, Math.Max(0, standIns));
                break;
            default:
                // Nothing ever loads: nothing stands in, and no ad gives anything.
                Assert.Equal(0, activations);
                Assert.True(Lines(log, "[Velmora] Ad has not been loaded yet") >= offers);
                Assert.Equal(0, Lines(log, "[Velmora] Give reward to user!"));
                break;
        }
        // The cash machine's zone is bought with one ad (reward-open); once open, its ad pays money (need-money).
        bool adZoneOpen = log.Contains("Autoplayer: zone level1_cash_machine open");
        int zoneAds = Count("video_ads_started", "rewarded", "reward_open");
        int zonePaid = Count("video_ads_watch", "rewarded", "reward_open");
        int cashAsked = Count("video_ads_started", "rewarded", "need_money");
        int cashPaid = Count("video_ads_watch", "rewarded", "need_money");
        Assert.True(zoneAds >= 1, string.Join("\n", events));
        Assert.Equal(zonePaid >= 1, adZoneOpen);
        int allRewards = ads.Count(e => e.Name == "video_ads_watch" && e.AdType == "rewarded");
        switch (policy)
        {
            case "watch":
                Assert.True(adZoneOpen);
                Assert.True(cashAsked >= 1);
                Assert.Equal(cashAsked, cashPaid);
                break;
            case "close":
                Assert.True(allRewards <= Lines(log, "[Velmora] Inter was shown") + Lines(log, "[Velmora] Cooldown for ad has not finished")
                    + Lines(log, "[Velmora] Ad has not been loaded yet") - popupCloses);
                break;
            default:
                Assert.False(adZoneOpen);
                Assert.Equal(0, allRewards);
                Assert.Equal(0, cashAsked);
                break;
        }
        if (policy != "watch")
        {
            // No booster ad was watched to its end, so the popup came at the end of the countdown; it closed either
            // with a booster (an interstitial standing in for its rewarded ad) or by the close button, whose
            // interstitial completes whatever the ad did.
            Assert.True(popupCloses + Count("video_ads_watch", "rewarded", "level_timer_booster") >= 1, string.Join("\n", events));
        }
        Assert.Equal(1, events.Count(e => e.Name == "level_start"));
    }

    private static int Lines(string log, string text)
    {
        int n = 0;
        for (int at = log.IndexOf(text, StringComparison.Ordinal); at >= 0; at = log.IndexOf(text, at + text.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    private static (string Name, string AdType, string Placement) Event(string line)
    {
        using var doc = JsonDocument.Parse(line);
        var root = doc.RootElement;
        var p = root.GetProperty("params");
        string Get(string key) => p.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";
        return (root.GetProperty("name").GetString()!, Get("ad_type"), Get("placement"));
    }
}
