using System.Text.Json;
using SnackStack;

namespace SnackStack.Game.Tests.Boosters;

/// <summary>
/// The real program, headless, with the autoplayer on Level 1 from a fresh save, once per ad policy:
/// what the player got from the boosters and which ad events it wrote to analytics.jsonl.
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
        int code = Launcher.Run(["--headless", "--bot", "--ads", policy, "--game-seconds", "120", "--seed", "3",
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
        bool boosted = log.Contains("Boosters: ") && log.Contains(" active for ");
        int boosterWatched = Count("video_ads_watch", "rewarded", "booster");

        switch (policy)
        {
            case "watch":
                Assert.True(boosted);
                Assert.True(boosterWatched >= 1);
                Assert.Contains("[Velmora] Give reward to user!", log);
                break;
            case "close":
                Assert.False(boosted);
                Assert.Equal(0, boosterWatched);
                Assert.Contains("[Velmora] User closed rewarded ad before it was finished", log);
                Assert.DoesNotContain("[Velmora] Give reward to user!", log);
                break;
            default:
                Assert.False(boosted);
                Assert.Equal(0, boosterWatched);
                Assert.Contains("[Velmora] Ad has not been loaded yet", log);
                Assert.DoesNotContain("[Velmora] Give reward to user!", log);
                break;
        }
        if (policy != "watch")
        {
            // No booster restarted the countdown, so the popup came; no reward came of its get button, and the
            // autoplayer refused it: the interstitial's completion runs whatever the ad did.
            Assert.Equal(0, Count("video_ads_watch", "rewarded", "level_timer_booster"));
            Assert.True(Count("video_ads_watch", "interstitial", "level_timer") >= 1, string.Join("\n", events));
            Assert.Equal(Count("video_ads_started", "interstitial", "level_timer"), Count("video_ads_watch", "interstitial", "level_timer"));
        }
        Assert.Equal(1, events.Count(e => e.Name == "level_start"));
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
