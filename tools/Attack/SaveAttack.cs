/*
 * Starts the game headless on data folders spoiled in many ways and reports which cases held. Run
 * takes each Case of the table, lets its Setup spoil a fresh folder, and has Try play the game
 * there and judge what it leaves behind. NewGames and SecondGame come after the table because they
 * need several runs, or two games at once. The checks return null when the case held and otherwise
 * a text saying what went wrong, the form Report.Case takes.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;

namespace SnackStack.Attack;

/// <summary>
/// Damaged, edited and strange saves, and unusable data folders. Each case must end in time with its exit
/// code, leave a whole save behind, keep what can be kept, and keep a damaged file aside instead of losing it.
/// </summary>
public static class SaveAttack
{
    /// <summary>
    /// Level and Money are compared only when given. With an Exit other than 0, Try looks no
    /// further than the error message, so the remaining expectations go unused. Setup and DataDir
    /// receive the fresh folder, Check the data folder the game was given.
    /// </summary>
    private sealed record Case(string Name, Action<string> Setup, int Exit = 0, int? Level = null, int? Money = null,
        bool Aside = false, string[]? More = null, Func<string, string?>? Check = null, Func<string, string>? DataDir = null, int Frames = 60);

    private static void Write(string dir, string text) => File.WriteAllText(Path.Combine(dir, SaveFile.Name), text);
    private static void WriteBytes(string dir, byte[] bytes) => File.WriteAllBytes(Path.Combine(dir, SaveFile.Name), bytes);
    /// <summary>
    /// Serializing a string yields a quoted JSON string with its inner quotes escaped. The store
    /// therefore sits in the save as text, not as a nested object, which fits the rule in
    /// SaveFile.Problem that a save holds only integers and strings.
    /// </summary>
    private static string Store(string elements) => JsonSerializer.Serialize($"{{\"Elements\":[{elements}]}}");

    /// <summary>
    /// Text that does not parse must lead to level 1, while one bad value in a readable save must
    /// cost only that value: money "lots" beside last_level 3 has to give level 3 and money 0. Both
    /// must leave the damaged save set aside. The last three cases make saving impossible and want
    /// exit 5.
    /// </summary>
    private static IEnumerable<Case> Cases() =>
    [
        new("not JSON", d => Write(d, "{{{ not json"), Level: 1, Aside: true),
        new("cut off in the middle", d => Write(d, """{"money":5,"last_level":3"""), Level: 1, Aside: true),
        new("empty file", d => Write(d, ""), Level: 1, Aside: true),
        new("an array, not an object", d => Write(d, "[1,2,3]"), Level: 1, Aside: true),
        new("NUL bytes", d => WriteBytes(d, new byte[4096]), Level: 1, Aside: true),
        new("invalid UTF-8", d => WriteBytes(d, [.. "{\"last_level\":3,\"x\":\""u8, 0xC3, 0x28, .. "\"}"u8]), Level: 1, Aside: true),
        new("invalid UTF-8, new game", d => WriteBytes(d, [.. "{\"x\":\""u8, 0xFF, .. "\"}"u8]), Level: 1, Aside: true, More: ["--reset-progress"]),
        new("a byte-order mark before a valid save", d => WriteBytes(d, [0xEF, 0xBB, 0xBF, .. """{"last_level":3,"money":7}"""u8]), Level: 3, Money: 7),
        new("money 10.0", d => Write(d, """{"money":10.0,"last_level":3}"""), Level: 3, Money: 0, Aside: true),
        new("money \"lots\"", d => Write(d, """{"money":"lots","last_level":3}"""), Level: 3, Money: 0, Aside: true),
        new("audio true", d => Write(d, """{"audio":true,"last_level":3,"money":4}"""), Level: 3, Money: 4, Aside: true),
        new("an object for a number", d => Write(d, """{"money":{"a":[1]},"last_level":3}"""), Level: 3, Money: 0, Aside: true),
        new("money 1e400", d => Write(d, """{"money":1e400,"last_level":3}"""), Level: 3, Money: 0, Aside: true),
        new("money past 32 bits", d => Write(d, """{"money":99999999999,"last_level":3}"""), Level: 3, Money: 0, Aside: true),
        new("money below 0", d => Write(d, """{"money":-500,"last_level":3}"""), Level: 3, Money: 0, Aside: true),
        new("level 0", d => Write(d, """{"last_level":0,"money":3}"""), Level: 1, Money: 3, Aside: true),
        new("level -7", d => Write(d, """{"last_level":-7}"""), Level: 1, Aside: true),
        new("a hundred million carried oranges", d => Write(d, $$"""{"last_level":1,"player_store":{{Store("""{"Count":100000000,"DropName":"Orange"}""")}}}"""),
            Level: 1, Aside: true, Frames: 600),
        new("a hundred million oranges on a tree", d => Write(d, $$"""{"last_level":1,"last_processing_drop":{{Store("""{"Id":"level1_orange_tree","Input":100000000,"Output":100000000}""")}}}"""),
            Level: 1, Aside: true, Frames: 600),
        new("a carried store that is not a list", d => Write(d, """{"last_level":2,"player_store":"garbage"}"""), Level: 2, Aside: true),
        new("ten thousand levels of nesting", d => Write(d, "{\"a\":" + new string('[', 10000) + new string(']', 10000) + "}"), Level: 1, Aside: true),
        new("a 50 MB junk key", d => Write(d, "{\"last_level\":2,\"junk\":\"" + new string('j', 50 * 1024 * 1024) + "\"}"), Level: 1, Aside: true,
            Check: d => new FileInfo(Path.Combine(d, SaveFile.Name)).Length < 100_000 ? null : "the new save still carries the junk"),
        new("unknown keys of a sane save", d => Write(d, """{"last_level":2,"from_a_newer_game":"keep me"}"""), Level: 2,
            Check: d => File.ReadAllText(Path.Combine(d, SaveFile.Name)).Contains("keep me") ? null : "an unknown key was dropped"),
        new("a FIFO named prefs.json", d => Folders.MakeFifo(Path.Combine(d, SaveFile.Name), 0b110_110_110), Level: 1, Aside: true),
        new("a folder named prefs.json", d => Directory.CreateDirectory(Path.Combine(d, SaveFile.Name)), Level: 1, Aside: true),
        new("a link to /dev/zero", d => File.CreateSymbolicLink(Path.Combine(d, SaveFile.Name), "/dev/zero"), Level: 1, Aside: true),
        new("a link to /dev/null", d => File.CreateSymbolicLink(Path.Combine(d, SaveFile.Name), "/dev/null"), Level: 1, Aside: true),
        new("a link to nowhere", d => File.CreateSymbolicLink(Path.Combine(d, SaveFile.Name), "/nonexistent/prefs.json"), Level: 1, Aside: true),
        new("the same key twice", d => Write(d, """{"last_level":2,"last_level":3}"""), Level: 3),
        new("a lock left by a killed game", d => { File.WriteAllText(Path.Combine(d, "prefs.lock"), "999999\n"); Write(d, """{"last_level":2}"""); }, Level: 2),
        new("a temporary save left by a crash", d => { Write(d, """{"last_level":2}"""); File.WriteAllText(Path.Combine(d, "prefs.json.tmp"), "{\"last_l"); }, Level: 2,
            Check: d => File.Exists(Path.Combine(d, "prefs.json.tmp")) ? "the crash's temporary save is still there" : null),
        new("the temporary save's name taken by a folder", d => Directory.CreateDirectory(Path.Combine(d, "prefs.json.tmp")), Exit: 5),
        new("a file in place of the data folder", d => File.WriteAllText(Path.Combine(d, "save"), "x"), Exit: 5, DataDir: d => Path.Combine(d, "save")),
        new("a data folder under a file", d => File.WriteAllText(Path.Combine(d, "save"), "x"), Exit: 5, DataDir: d => Path.Combine(d, "save", "inner")),
    ];

    public static Report Run(GameRun game)
    {
        var report = new Report("broken saves and data folders");
        foreach (var c in Cases())
        {
            string root = Folders.Fresh("save");
            // Setup runs inside the try so that the folder is removed even when it throws. Nothing
            // is caught here, so such an exception still reaches the caller.
            try { c.Setup(root); report.Case(c.Name, Try(game, c, root)); }
            finally { Folders.Remove(root); }
        }
        report.Case("seven new games keep five backups", NewGames(game));
        report.Case("a second game on the same folder", SecondGame(game));
        return report;
    }

    /// <summary>
    /// Returns the first check that fails. The order matters: the exit code is judged only for a
    /// run that ended in time, and the save and figures only for one that exited 0.
    /// </summary>
    private static string? Try(GameRun game, Case c, string root)
    {
        // DataDir lets a case point the game below the fresh folder, for instance at "save", where
        // Setup has put a plain file.
        string dataDir = c.DataDir?.Invoke(root) ?? root;
        string[] args = ["--headless", "--frames", c.Frames.ToString(), "--stats", "--seed", "1", "--data-dir", dataDir, .. c.More ?? []];
        var run = game.Run(args, TimeSpan.FromSeconds(30));
        if (run.TimedOut) return "hung: still running after 30 s";
        if (run.ExitCode != c.Exit) return $"exit {run.ExitCode}, wanted {c.Exit}: {run.Stderr.Trim()}";
        // A run that is meant to fail only has to say why. Returning here also keeps the checks
        // below away from a data folder that may not exist.
        if (c.Exit != 0) return string.IsNullOrWhiteSpace(run.Stderr) ? "no message on standard error" : null;
        // No prefs.json at all passes this check, since CheckAfterRun accepts a run that wrote
        // nothing.
        if (SaveFile.CheckAfterRun(dataDir) is { } bad) return bad;
        // The last output line must be a JSON object with the integers "level" and "money";
        // --stats above asks for these figures.
        using var stats = JsonDocument.Parse(run.LastLine);
        int level = stats.RootElement.GetProperty("level").GetInt32(), money = stats.RootElement.GetProperty("money").GetInt32();
        if (c.Level is { } l && level != l) return $"plays level {level}, wanted {l}";
        if (c.Money is { } m && money != m) return $"has {money} money, wanted {m}";
        // Reached with a negative balance only when the case names no Money, so those cases are
        // covered too.
        if (money < 0) return $"a negative balance: {money}";
        // Looks for folders as well as files, because one case puts a folder in place of
        // prefs.json and that may be what was set aside.
        bool aside = Directory.GetFileSystemEntries(dataDir, "prefs.json.corrupt-*").Length > 0;
        if (c.Aside && !aside) return "the damaged save was not kept aside";
        // The opposite mistake counts as well: a save with a byte-order mark or a repeated key
        // must stay where it is.
        if (!c.Aside && aside) return "a sound save was moved aside";
        return c.Check?.Invoke(dataDir);
    }

    /// <summary>
    /// Starts seven new games over seven different saves and expects the backups of the latest
    /// five.
    /// </summary>
    private static string? NewGames(GameRun game)
    {
        string dir = Folders.Fresh("backups");
        try
        {
            for (int i = 0; i < 7; i++)
            {
                // Replaces whatever the previous game left. Rounds 0 to 6 write last_level 2 to 8,
                // so a backup's text tells which round it came from.
                File.WriteAllText(Path.Combine(dir, SaveFile.Name), $"{{\"last_level\":{i + 2}}}");
                var run = game.Run(["--headless", "--frames", "5", "--reset-progress", "--data-dir", dir], TimeSpan.FromSeconds(30));
                if (run.ExitCode != 0) return $"new game {i + 1} exited {run.ExitCode}: {run.Stderr.Trim()}";
                Thread.Sleep(1100); // backups are stamped to the second; one a second keeps their order plain
            }
            // GetFiles promises no order, so the texts themselves are sorted. This matches the
            // level order only while the levels have a single digit.
            var backups = Directory.GetFiles(dir, "prefs.json.backup-*").Select(f => File.ReadAllText(f)).Order().ToArray();
            // Levels 2 and 3, from the two oldest rounds, must be gone. A sixth backup would fail
            // too, as SequenceEqual also compares the lengths.
            string[] newest = ["{\"last_level\":4}", "{\"last_level\":5}", "{\"last_level\":6}", "{\"last_level\":7}", "{\"last_level\":8}"];
            return backups.SequenceEqual(newest) ? null : $"backups kept: {string.Join(", ", backups)}";
        }
        finally { Folders.Remove(dir); }
    }

    /// <summary>
    /// Holds when a game started on a folder already in use exits with 4 and says "in use".
    /// </summary>
    private static string? SecondGame(GameRun game)
    {
        string dir = Folders.Fresh("second");
        // A day of game time is meant to keep the first game running while the second starts.
        // Disposing a Process does not stop it, hence the Kill below.
        using var first = game.Start(["--headless", "--bot", "--game-seconds", "86400", "--data-dir", dir]);
        try
        {
            // The lock file is the sign that the first game has reached the folder. After 10
            // seconds the wait ends anyway, and the second game's exit code decides the case.
            var clock = Stopwatch.StartNew();
            while (!File.Exists(Path.Combine(dir, "prefs.lock")) && clock.Elapsed.TotalSeconds < 10) Thread.Sleep(10);
            // The file's presence shows only that it was created; the pause gives the first game a
            // moment to get further.
            Thread.Sleep(200);
            var second = game.Run(["--headless", "--frames", "5", "--data-dir", dir], TimeSpan.FromSeconds(30));
            return second.ExitCode == 4 && second.Stderr.Contains("in use") ? null : $"the second game exited {second.ExitCode}: {second.Stderr.Trim()}";
        }
        finally
        {
            // Kill does not wait for the process to end. WaitForExit must come before the folder
            // is removed, or the game could still be using it.
            first.Kill(entireProcessTree: true);
            first.WaitForExit();
            Folders.Remove(dir);
        }
    }
}
