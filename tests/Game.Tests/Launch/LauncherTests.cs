/*
 * Runs the launcher in-process with command-line arguments and checks its exit code, its two
 * output streams and the files it leaves behind. A test first lays out a scratch data folder, or a
 * broken copy of the content made with CopyDir, then calls Launch and reads the results back. The
 * codes held here are 0 for a clean run, 2 for bad arguments, 3 for bad content, 4 for a data
 * folder already in use and 5 for a data folder that cannot be used.
 */
using System.Text.Json;
using SnackStack;

namespace SnackStack.Game.Tests;

public class LauncherTests
{
    /// <summary>
    /// Hands the launcher two string writers in place of the console streams, so both can be read
    /// once Run returns. Run returns only when the game has ended, so a test that starts the game
    /// must also give it a limit such as --frames.
    /// </summary>
    private static (int code, string stdout, string stderr) Launch(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = Launcher.Run(args, o, e);
        return (code, o.ToString(), e.ToString());
    }

    /// <summary>
    /// Each row breaks one rule of the command line: a count of zero, text for a number, negative
    /// time, an unknown option, --headless with no run length, a .jpg name. xUnit gathers a row's
    /// values into the params array, so rows of one and of two arguments both fit.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--game-seconds", "-1")]
    [InlineData("--seed", "x")]
    [InlineData("--fly")]
    [InlineData("--headless")]
    [InlineData("--screenshot", "shot.jpg")]
    public void Bad_arguments_exit_2_with_the_usage(params string[] args)
    {
        var (code, _, err) = Launch(args);
        Assert.Equal(2, code);
        Assert.Contains("usage: snackstack", err);
    }

    /// <summary>
    /// The fault text steers the setup: how it starts picks the obstacle, and how it ends decides
    /// whether a new game is asked for.
    /// </summary>
    [Theory]
    [InlineData("file in place of the folder")]
    [InlineData("temporary save is a folder")]
    [InlineData("file in place of the folder, new game")]
    public void An_unusable_data_folder_exits_5_with_its_reason(string fault)
    {
        var data = RepoPaths.NewDataDir();
        string dir = data;
        // Both "file in place" rows come here, so dir becomes data/save, a path that exists but is
        // a file. The remaining row keeps dir as a real folder and blocks the temporary save's
        // name with a directory instead.
        if (fault.StartsWith("file in place", StringComparison.Ordinal))
        {
            dir = Path.Combine(data, "save");
            File.WriteAllText(dir, "not a folder");
        }
        else Directory.CreateDirectory(Path.Combine(data, "prefs.json.tmp"));
        string[] args = ["--headless", "--frames", "5", "--data-dir", dir, "--content", RepoPaths.Content];
        // The third row differs from the first only by this option, so resetting progress must
        // report the same code and reason as a plain start.
        if (fault.EndsWith("new game", StringComparison.Ordinal)) args = [.. args, "--reset-progress"];
        var (code, _, err) = Launch(args);
        Assert.Equal(5, code);
        Assert.Contains(dir, err);
        // The arguments were well formed, so the message must name the folder and not fall back to
        // the usage text.
        Assert.DoesNotContain("usage:", err);
    }

    [Fact]
    public void A_headless_run_stops_at_its_frame_count_and_prints_the_stats_line()
    {
        var data = RepoPaths.NewDataDir();
        var (code, stdout, err) = Launch("--headless", "--frames", "120", "--stats", "--data-dir", data, "--content", RepoPaths.Content, "--seed", "1");
        Assert.True(code == 0, err);
        // The stats are the last line of stdout. Trim removes the closing newline first, otherwise
        // [^1] would be an empty string and the parse would fail.
        var stats = JsonDocument.Parse(stdout.Trim().Split('\n')[^1]).RootElement;
        Assert.Equal(120, stats.GetProperty("frames").GetInt32());
        // Headless time is counted by frames, not by the clock: 120 frames at 60 a second make 2.0
        // game seconds, compared to three decimals.
        Assert.Equal(2.0, stats.GetProperty("gameSeconds").GetDouble(), 3);
        Assert.True(stats.GetProperty("frameMs").GetProperty("p99").GetDouble() >= 0);
    }

    [Fact]
    public void Bad_content_exits_3_naming_the_file_and_path_and_leaves_the_save_alone()
    {
        var content = TestFolders.NotMadeYet("snack-bad-");
        CopyDir(RepoPaths.Content, content);
        // All scenes in the copy are overwritten, so the run meets the unknown component type
        // whichever scene it loads.
        foreach (var scene in Directory.GetFiles(Path.Combine(content, "scenes"), "*.json"))
            File.WriteAllText(scene, """{ "objects": [ { "name": "x", "components": [ { "type": "NoSuchThing" } ] } ] }""");
        var data = RepoPaths.NewDataDir();
        File.WriteAllText(Path.Combine(data, "prefs.json"), """{"money":77}""");
        var (code, _, err) = Launch("--headless", "--frames", "10", "--data-dir", data, "--content", content);
        Assert.Equal(3, code);
        Assert.Contains("scenes/", err);
        Assert.Contains("$.objects[0].components[0].type", err);
        // The save must come through with its exact text, so a content error has to end the run
        // before anything is written to prefs.json.
        Assert.Equal("""{"money":77}""", File.ReadAllText(Path.Combine(data, "prefs.json")));
    }

    /// <summary>Bad content that would once have overflowed the stack: each case writes its files into a copy of the content.</summary>
    public static TheoryData<string, string, string> Loops => new()
    {
        { "recipe loop", "assets/catalog/vault.json", "$.allRecipes[11]" },
        { "template containing itself", "templates/loop_a.json", "$.object.template" },
        { "templates containing each other", "templates/loop_b.json", "$.object.children[0].template" },
    };

    [Theory]
    [MemberData(nameof(Loops))]
    public void Content_that_loops_exits_3_naming_the_file_and_path(string fault, string file, string jsonPath)
    {
        var content = TestFolders.NotMadeYet("snack-loop-");
        CopyDir(RepoPaths.Content, content);
        void Write(string rel, string json) => File.WriteAllText(Path.Combine(content, rel), json);
        if (fault == "recipe loop")
        {
            Directory.CreateDirectory(Path.Combine(content, "assets/recipes/loop"));
            // This recipe turns cream back into milk, which closes a circle with the recipes
            // already in the content.
            Write("assets/recipes/loop/milk.json", """{ "type": "Recipe", "Input": "@items/cream", "Output": "@items/milk" }""");
            var vault = File.ReadAllText(Path.Combine(content, "assets/catalog/vault.json"));
            // The new entry goes straight after the sundae recipe. The expected path
            // $.allRecipes[11] counts from zero, so it must be the twelfth: adding or removing
            // vault recipes ahead of it shifts the number in Loops. Replace changes nothing if the
            // sundae text is missing, and then no loop is made.
            Write("assets/catalog/vault.json", vault.Replace("\"@recipes/topping/sundae\"", "\"@recipes/topping/sundae\", \"@recipes/loop/milk\""));
        }
        else
        {
            // In the first case loop_a names itself. In the second, loop_a leads to loop_b, whose
            // child leads back to loop_a, so the error is expected at that child in loop_b.json,
            // where the circle closes.
            Write("templates/loop_a.json", fault == "template containing itself"
                ? """{ "object": { "template": "loop_a" } }"""
                : """{ "object": { "template": "loop_b" } }""");
            Write("templates/loop_b.json", """{ "object": { "name": "b", "children": [ { "template": "loop_a" } ] } }""");
            var start = Path.Combine(content, "scenes", "Start.json");
            // The templates matter only once a scene uses one, so loop_a becomes the first object
            // of Start. The search text must match the file's spacing exactly.
            Write("scenes/Start.json", File.ReadAllText(start).Replace("\"objects\": [", "\"objects\": [ { \"template\": \"loop_a\" },"));
        }
        var (code, _, err) = Launch("--headless", "--frames", "600", "--data-dir", RepoPaths.NewDataDir(), "--content", content);
        Assert.True(code == 3, err);
        Assert.Contains($"content error in {file} at {jsonPath}", err);
        Assert.Contains(fault == "recipe loop" ? "circle" : "contains itself", err);
    }

    [Fact]
    public void A_second_game_on_the_same_data_folder_is_refused_with_exit_4()
    {
        var data = RepoPaths.NewDataDir();
        var first = SnackStack.Platform.FilePreferences.Open(data, new SnackStack.Platform.MemoryLog());
        // Keeps the preferences open until the test ends, so the launch meets a folder that is
        // still held.
        using var held = first.Preferences;
        var (code, _, err) = Launch("--headless", "--frames", "5", "--data-dir", data, "--content", RepoPaths.Content);
        Assert.Equal(4, code);
        Assert.False(string.IsNullOrWhiteSpace(err));
    }

    [Fact]
    public void A_corrupt_save_is_moved_aside_and_the_game_starts_from_defaults()
    {
        var data = RepoPaths.NewDataDir();
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{{{ not json");
        var (code, _, err) = Launch("--headless", "--frames", "60", "--data-dir", data, "--content", RepoPaths.Content);
        Assert.True(code == 0, err);
        Assert.Single(Directory.GetFiles(data, "prefs.json.corrupt-*"));
        // A readable prefs.json must be back after the run, which shows the broken file was moved
        // and a new one written, not merely copied.
        using var fresh = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
        Assert.Equal(JsonValueKind.Object, fresh.RootElement.ValueKind);
    }

    [Fact]
    public void Reset_progress_keeps_the_old_save_as_a_backup_and_starts_a_new_game()
    {
        var data = RepoPaths.NewDataDir();
        File.WriteAllText(Path.Combine(data, "prefs.json"), """{"money":77,"last_level":3}""");
        var (code, _, err) = Launch("--headless", "--frames", "30", "--reset-progress", "--data-dir", data, "--content", RepoPaths.Content);
        Assert.True(code == 0, err);
        var backup = Assert.Single(Directory.GetFiles(data, "prefs.json.backup-*"));
        Assert.Equal("""{"money":77,"last_level":3}""", File.ReadAllText(backup));
        var fresh = Path.Combine(data, "prefs.json");
        // A new game need not have saved yet, so a missing file passes too. The search covers the
        // whole text, so 77 anywhere in the new save fails it.
        Assert.True(!File.Exists(fresh) || !File.ReadAllText(fresh).Contains("77"));
    }

    /// <summary>
    /// Makes the folders first, because File.Copy does not create them. Target paths come from
    /// replacing the text of from by to, so from must occur just once in each path.
    /// </summary>
    private static void CopyDir(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(from, to));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, file.Replace(from, to));
    }
}
