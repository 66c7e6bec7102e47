/*
 * Plants a save in a scratch data folder, runs the launcher headless on it and compares the stats
 * line, the log and the files left behind. Headless builds the shared arguments, Launch runs them,
 * and Stats and SaveOf parse what came out. A file that is unreadable or too large is moved aside
 * whole and play starts from defaults; a single bad key takes its default, with the old file kept
 * aside too. The zone record test calls SaveRules.Check directly, without a run.
 */
using System.Text;
using System.Text.Json;
using SnackStack;

namespace SnackStack.Game.Tests;

/// <summary>The real program on a save that was damaged, edited by hand, or that the disk will not take.</summary>
public class SaveFaultTests
{
    /// <summary>
    /// The opened callback lets a test change the disk after the preferences have been opened,
    /// which no setup before the launch can do.
    /// </summary>
    private static (int code, string stdout, string stderr) Launch(string[] args, Action<SnackStack.Platform.FilePreferences>? opened = null)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = Launcher.Run(args, o, e, opened);
        return (code, o.ToString(), e.ToString());
    }

    private static string[] Headless(string data, params string[] more) =>
        ["--headless", "--frames", "120", "--stats", "--seed", "1", "--data-dir", data, "--content", RepoPaths.Content, .. more];

    /// <summary>
    /// Clone detaches the element from its JsonDocument, so it stays usable after the document goes
    /// out of scope here.
    /// </summary>
    private static JsonElement Stats(string stdout) => JsonDocument.Parse(stdout.Trim().Split('\n')[^1]).RootElement.Clone();

    private static JsonElement SaveOf(string data) => JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json"))).RootElement.Clone();

    /// <summary>
    /// Each row gives a save, its bad key, and the money and level to expect. In the first, 10.0 is
    /// refused as money although its value is whole, so money becomes 0 while last_level stays 2.
    /// Where last_level is absent or refused, the level is 1.
    /// </summary>
    [Theory]
    [InlineData("""{"money":10.0,"last_level":2}""", "money", 0, 2)]
    [InlineData("""{"money":"lots","last_level":2}""", "money", 0, 2)]
    [InlineData("""{"money":{"much":1},"audio":true}""", "money", 0, 1)]
    [InlineData("""{"money":-50,"COMPLETE_ORDERS_COUNT":3}""", "money", 0, 1)]
    [InlineData("""{"money":40,"last_level":-4}""", "last_level", 40, 1)]
    [InlineData("""{"money":40,"player_store":"{\"Elements\":[{\"Count\":\"many\"}]}"}""", "player_store", 40, 1)]
    public void A_key_of_the_wrong_type_or_out_of_range_takes_its_default_and_the_rest_is_played(string save, string key, int money, int level)
    {
        var data = RepoPaths.NewDataDir();
        File.WriteAllText(Path.Combine(data, "prefs.json"), save);

        var (code, stdout, err) = Launch(Headless(data));

        Assert.True(code == 0, err);
        var stats = Stats(stdout);
        Assert.Equal((money, level), (stats.GetProperty("money").GetInt32(), stats.GetProperty("level").GetInt32()));
        string aside = Assert.Single(Directory.GetFiles(data, "prefs.json.corrupt-*"));
        // The copy set aside holds the player's whole original text, not just the key that was
        // refused.
        Assert.Equal(save, File.ReadAllText(aside));
        Assert.Contains($"\"{key}\"", File.ReadAllText(Path.Combine(data, "game.log")));
        var fresh = SaveOf(data);
        // && binds before ||, so this reads: the key is gone, or its value is neither an object
        // nor "lots".
        Assert.True(!fresh.TryGetProperty(key, out var v) || v.ValueKind != JsonValueKind.Object && v.ToString() != "lots");
    }

    [Fact]
    public void A_huge_saved_count_is_held_to_what_the_player_can_carry_before_anything_is_built()
    {
        var data = RepoPaths.NewDataDir();
        File.WriteAllText(Path.Combine(data, "prefs.json"),
            """{"last_level":1,"player_store":"{\"Elements\":[{\"Count\":100000000,\"DropName\":\"Orange\"}]}"}""");

        var (code, _, err) = Launch(Headless(data));

        Assert.True(code == 0, err);
        // player_store is JSON held inside a JSON string, so it needs a second parse. The counts
        // are summed over all elements, so oranges split into several entries are still held to
        // the limit together.
        var store = JsonDocument.Parse(SaveOf(data).GetProperty("player_store").GetString()!).RootElement.GetProperty("Elements");
        int carried = store.EnumerateArray().Sum(e => e.GetProperty("Count").GetInt32());
        Assert.InRange(carried, 0, 50); // the backpack of Level 1, not a hundred million oranges
    }

    [Fact]
    public void Invalid_utf8_in_the_save_is_moved_aside_also_for_a_new_game()
    {
        var data = RepoPaths.NewDataDir();
        // 0xC3 opens a two-byte UTF-8 sequence and 0x28 cannot continue one, so the braces and
        // quotes look complete but the text is not valid UTF-8.
        byte[] damaged = [.. "{\"money\":5,\"x\":\""u8, 0xC3, 0x28, .. "\"}"u8];
        File.WriteAllBytes(Path.Combine(data, "prefs.json"), damaged);

        var (code, _, err) = Launch(Headless(data, "--reset-progress"));

        Assert.True(code == 0, err);
        // Bytes are compared, not text, since decoding would replace the damaged byte and hide a
        // copy that had been rewritten. Even with --reset-progress the file goes aside as corrupt.
        Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(Directory.GetFiles(data, "prefs.json.corrupt-*"))));
        Assert.Contains("UTF-8", File.ReadAllText(Path.Combine(data, "game.log")));
    }

    [Fact]
    public void A_save_past_1_MB_is_moved_aside_and_unknown_keys_of_a_sane_save_are_kept()
    {
        var data = RepoPaths.NewDataDir();
        // Two million letters put the file at about 2 MB, past the limit. Its money of 9 is well
        // formed but is lost with the rest, so the stats must show 0.
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"money\":9,\"junk\":\"" + new string('j', 2 * 1024 * 1024) + "\"}");
        var (code, stdout, err) = Launch(Headless(data));
        Assert.True(code == 0, err);
        Assert.Equal(0, Stats(stdout).GetProperty("money").GetInt32());
        // A small new file shows that the junk was not carried over into it.
        Assert.True(new FileInfo(Path.Combine(data, "prefs.json")).Length < 64 * 1024);

        var sane = RepoPaths.NewDataDir();
        File.WriteAllText(Path.Combine(sane, "prefs.json"), """{"money":9,"from_a_newer_game":"kept","level_of_mods":3}""");
        (code, stdout, err) = Launch(Headless(sane));
        Assert.True(code == 0, err);
        Assert.Equal(("kept", 3), (SaveOf(sane).GetProperty("from_a_newer_game").GetString(), SaveOf(sane).GetProperty("level_of_mods").GetInt32()));
        Assert.Empty(Directory.GetFiles(sane, "prefs.json.corrupt-*"));
    }

    /// <summary>
    /// A folder standing there before the launch would stop the game at its start, also with code
    /// 5. Making it from the callback lets the game run its frames and print stats before it
    /// reports the failure.
    /// </summary>
    [Fact]
    public void A_disk_that_will_not_take_the_save_is_said_on_stderr_reported_in_the_stats_and_exits_5()
    {
        var data = RepoPaths.NewDataDir();
        // Once the game runs, a folder stands where the temporary save must go: every write fails, as on a full disk.
        var (code, stdout, err) = Launch(Headless(data, "--bot"), opened: _ => Directory.CreateDirectory(Path.Combine(data, "prefs.json.tmp")));

        Assert.Equal(5, code);
        Assert.False(Stats(stdout).GetProperty("saved").GetBoolean());
        // However many writes fail during the run, the message may appear on just one line.
        Assert.Single(err.Split('\n'), l => l.Contains("could not be saved in"));
        // The text ends with a newline, so the split leaves an empty [^1] and the last real line
        // is [^2].
        Assert.Contains("progress could not be saved", err.Split('\n')[^2]);
    }

    [Fact]
    public void A_save_the_game_wrote_itself_is_read_back_without_a_complaint()
    {
        var data = RepoPaths.NewDataDir();
        // The bot plays 400 game seconds so that the save holds real progress before the second
        // run reads it.
        var (code, _, err) = Launch(["--headless", "--bot", "--game-seconds", "400", "--seed", "3", "--data-dir", data, "--content", RepoPaths.Content]);
        Assert.True(code == 0, err);
        (code, _, err) = Launch(Headless(data));
        Assert.True(code == 0, err);
        Assert.Empty(Directory.GetFiles(data, "prefs.json.corrupt-*"));
        Assert.DoesNotContain("prefs.json:", File.ReadAllText(Path.Combine(data, "game.log")));
    }

    [Fact]
    public void Zone_records_of_unpaid_items_are_the_game_s_own_and_stay_as_they_are()
    {
        string zones = """{"Elements":[{"Id":"freezer","Store":[{"Count":0,"DropName":"Money"},{"Count":3,"DropName":"Orange"}]}]}""";
        // Same asks for the identical string object: a value that passes the rules is handed back
        // untouched. The Money entry shows that a count of 0 is allowed in zone records.
        Assert.Same(zones, SaveRules.Check(SaveDataManager.LEVEL_DROP_OBJECTS, zones, out var problem));
        Assert.Null(problem);
        string negative = zones.Replace("\"Count\":3", "\"Count\":-3");
        // A count of -3 breaks the rules, so the Orange entry is dropped and a problem is
        // reported.
        Assert.DoesNotContain("Orange", (string)SaveRules.Check(SaveDataManager.LEVEL_DROP_OBJECTS, negative, out problem)!);
        Assert.NotNull(problem);
    }

    /// <summary>
    /// The counterpart of the blocked disk test: here the flag must be true, so it cannot be a
    /// constant.
    /// </summary>
    [Fact]
    public void A_run_whose_saves_reach_the_disk_reports_saved()
    {
        var (code, stdout, err) = Launch(Headless(RepoPaths.NewDataDir(), "--bot"));
        Assert.True(code == 0, err);
        Assert.True(Stats(stdout).GetProperty("saved").GetBoolean());
    }
}
