using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using SnackStack;

namespace SnackStack.Game.Tests.Levels;

/// <summary>
/// Each level played by the autoplayer through the real program, headless, from a save that starts it:
/// it is finished in six to twenty game minutes, every station zone that gates the next level opens, and
/// analytics hears of the level's start and finish.
/// </summary>
public partial class LevelPlaythroughTests
{
    private const float BandFrom = 6 * 60f, BandTo = 20 * 60f;

    public static TheoryData<int, int> LevelsAndSeeds()
    {
        var data = new TheoryData<int, int>();
        foreach (int level in new[] { 1, 2, 3, 4, 5 })
            foreach (int seed in new[] { 1, 2, 3 })
                data.Add(level, seed);
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelsAndSeeds))]
    public void The_autoplayer_finishes_the_level_within_its_band_and_opens_every_zone_that_gates_the_next(int level, int seed)
    {
        var data = RepoPaths.NewDataDir();
        // A save that starts the level: only its number; everything else takes its default.
        File.WriteAllText(Path.Combine(data, "prefs.json"), $$"""{"last_level":{{level}}}""");
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Launcher.Run(["--headless", "--bot", "--seed", seed.ToString(CultureInfo.InvariantCulture),
            "--game-seconds", "1230", "--data-dir", data, "--content", RepoPaths.Content], stdout, stderr);
        Assert.True(code == 0, stderr.ToString());

        string log = File.ReadAllText(Path.Combine(data, "game.log"));
        var left = LeavesLevel().Match(log);
        Assert.True(left.Success && left.Groups[1].Value == level.ToString(CultureInfo.InvariantCulture),
            $"level {level} seed {seed} was not finished in 1230 game seconds:\n{Tail(log)}");
        float seconds = float.Parse(left.Groups[2].Value, CultureInfo.InvariantCulture);
        Assert.InRange(seconds, BandFrom, BandTo);

        var opened = new HashSet<string>();
        foreach (Match m in ZoneOpened().Matches(log[..left.Index])) opened.Add(m.Groups[1].Value);
        var gating = GatingZones(level);
        Assert.NotEmpty(gating);
        Assert.All(gating, id => Assert.Contains(id, opened));

        var events = File.ReadAllLines(Path.Combine(data, "analytics.jsonl"))
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("name").GetString() is "level_start" or "level_finish")
            .Select(e => (Name: e.GetProperty("name").GetString(), Level: e.GetProperty("params").GetProperty("level_number").GetInt32()))
            .ToList();
        Assert.Contains(("level_start", level), events);
        Assert.Contains(("level_finish", level), events);
    }

    /// <summary>The ids of the level's zones that are paid in money and open a station: the ones the next level waits for.</summary>
    private static List<string> GatingZones(int level)
    {
        using var scene = JsonDocument.Parse(File.ReadAllText(Path.Combine(RepoPaths.Content, "scenes", $"Level {level}.json")));
        var ids = new List<string>();
        foreach (var o in scene.RootElement.GetProperty("objects").EnumerateArray())
        {
            if (!o.TryGetProperty("components", out var components)) continue;
            foreach (var c in components.EnumerateArray())
            {
                if (c.GetProperty("type").GetString() != "OpenBuild" || !c.TryGetProperty("convertorInfo", out _)) continue;
                var price = c.GetProperty("openDropCount")[0].GetProperty("Drop").GetString();
                if (price == "@items/money") ids.Add(c.GetProperty("id").GetString()!);
            }
        }
        return ids;
    }

    private static string Tail(string log) => string.Join('\n', log.Split('\n').TakeLast(15));

    [GeneratedRegex(@"Autoplayer: leaves Level (\d+) at (\d+) s")]
    private static partial Regex LeavesLevel();

    [GeneratedRegex(@"Autoplayer: zone (\S+) open at")]
    private static partial Regex ZoneOpened();
}
