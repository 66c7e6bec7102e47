/*
 * Breaks a copy of the shipped content in one way per case and checks how the game refuses it.
 * Cases pairs each kind of damage with the path the error message must contain. Run copies the
 * content, applies the damage and passes the folder to Try, which plants a save, starts the game
 * and returns null for a pass or a sentence saying what went wrong. An empty folder is tried last,
 * since it needs no copy to damage.
 */
using System.Text;

namespace SnackStack.Attack;

/// <summary>
/// Damaged content folders. Each must be refused with exit 3 and one message that names the file and the JSON
/// path, in time, without a window, and without touching the save.
/// </summary>
public static class ContentAttack
{
    /// <summary>
    /// Break receives the root of the copied content folder. File is the path expected in the
    /// message, which can differ from the damaged file: with orange.svg deleted, the message must
    /// name assets/items/orange.json, which refers to it.
    /// </summary>
    private sealed record Case(string Name, Action<string> Break, string File);

    /// <summary>
    /// Replaces every occurrence of the text. It throws when the text is absent, because the
    /// content would then stay whole and the case would test nothing; Run turns that exception into
    /// a failed case.
    /// </summary>
    private static void Edit(string content, string file, string from, string to)
    {
        string path = Path.Combine(content, file), text = System.IO.File.ReadAllText(path);
        if (!text.Contains(from)) throw new InvalidOperationException($"{file} has no \"{from}\" to break; the attack needs updating");
        System.IO.File.WriteAllText(path, text.Replace(from, to));
    }

    /// <summary>
    /// Overwrites the whole file, unlike Edit, so the damage does not depend on what the shipped
    /// file says.
    /// </summary>
    private static void Put(string content, string file, string text) => System.IO.File.WriteAllText(Path.Combine(content, file), text);

    /// <summary>
    /// The damage sits in lambdas, so the very large texts are built only when their case runs. In
    /// the UTF-8 case 0xC3 opens a two-byte character, but 0x28 cannot continue one. 1e400 is
    /// beyond the range of a double, about 1.8e308. The 100,000 sounds go in front of the shipped
    /// ones, each with a trailing comma, so the list stays valid JSON and only its length is wrong.
    /// </summary>
    private static IEnumerable<Case> Cases() =>
    [
        new("a scene without objects", c => Put(c, "scenes/Start.json", "{}"), "scenes/Start.json"),
        new("the start scene missing", c => System.IO.File.Delete(Path.Combine(c, "scenes/Start.json")), "scenes/Start.json"),
        new("a scene that is not JSON", c => Put(c, "scenes/Start.json", "{ \"objects\": [ { \"name\": "), "scenes/Start.json"),
        new("invalid UTF-8 in a scene", c => System.IO.File.WriteAllBytes(Path.Combine(c, "scenes/Start.json"),
            [.. Encoding.UTF8.GetBytes(System.IO.File.ReadAllText(Path.Combine(c, "scenes/Start.json")).Replace("\"start\"", "\"st")), 0xC3, 0x28, .. "art\""u8]), "scenes/Start.json"),
        new("a number too large (1e400)", c => Edit(c, "templates/cover.json", "\"transitionTime\": 1,", "\"transitionTime\": 1e400,"), "templates/cover.json"),
        new("NaN for a number", c => Edit(c, "templates/cover.json", "\"transitionTime\": 1,", "\"transitionTime\": NaN,"), "templates/cover.json"),
        new("a string for a number", c => Edit(c, "templates/cover.json", "\"transitionTime\": 1,", "\"transitionTime\": \"soon\","), "templates/cover.json"),
        new("an unknown component type", c => Edit(c, "scenes/Start.json", "\"InitSceneController\"", "\"NoSuchController\""), "scenes/Start.json"),
        new("a template that is missing", c => System.IO.File.Delete(Path.Combine(c, "templates/cover.json")), "templates/cover.json"),
        new("a template named outside the folder", c => Edit(c, "scenes/Start.json", "\"template\": \"cover\"", "\"template\": \"../../../../etc/passwd\""), "scenes/Start.json"),
        new("a data asset that is missing", c => Edit(c, "scenes/Start.json", "@levels/LoadLevelManager", "@levels/NoSuchManager"), "scenes/Start.json"),
        new("a sound clip that is not defined", c => Edit(c, "templates/audio.json", "\"Clip\": \"coin\"", "\"Clip\": \"no_such_clip\""), "scenes/Level 1.json"),
        new("a sound definition that does not parse", c => Put(c, "audio/coin.json", "{\"name\": \"coin\", \"parts\": ["), "audio/coin.json"),
        new("a sound of 100,000 parts", c => Put(c, "audio/coin.json", "{\"name\":\"coin\",\"parts\":[" + string.Join(",", Enumerable.Repeat("{\"wave\":\"sine\",\"from\":440,\"seconds\":0.001,\"volume\":0.1}", 100_000)) + "]}"), "audio/coin.json"),
        new("a picture that does not parse", c => Put(c, "art/icons/coin.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\"><g></svg"), "art/icons/coin.svg"),
        new("a picture that is named but missing", c => System.IO.File.Delete(Path.Combine(c, "art/icons/orange.svg")), "assets/items/orange.json"),
        new("a picture named outside the folder", c => Edit(c, "assets/items/orange.json", "\"icons/orange\"", "\"../../../etc/passwd\""), "assets/items/orange.json"),
        new("a list of 100,000 entries", c => Edit(c, "templates/audio.json", "\"sounds\": [",
            "\"sounds\": [" + string.Concat(Enumerable.Repeat("{\"Name\":\"x\",\"Clip\":\"coin\"},", 100_000))), "templates/audio.json"),
        new("ten thousand levels of nesting", c => Put(c, "templates/cover.json", "{\"object\":" + new string('[', 10000) + new string(']', 10000) + "}"), "templates/cover.json"),
        new("a 20 MB scene", c => Put(c, "scenes/Start.json", "{\"objects\":[]," + "\"pad\":\"" + new string(' ', 20 * 1024 * 1024) + "\"}"), "scenes/Start.json"),
        new("an unknown setting", c => Edit(c, "templates/cover.json", "\"transitionTime\"", "\"no_such_setting\""), "templates/cover.json"),
    ];

    public static Report Run(GameRun game)
    {
        var report = new Report("broken content folders");
        // The content folder is expected beside the game's executable.
        string shipped = Path.Combine(Path.GetDirectoryName(game.Executable)!, "content");
        foreach (var c in Cases())
        {
            // Content and save live in separate folders, both new for each case, so no damage or
            // changed save reaches the next one.
            string content = Folders.Fresh("content"), data = Folders.Fresh("content-data");
            try
            {
                Folders.Copy(shipped, content);
                // A case whose text to break is gone is reported without starting the game; the
                // finally block still removes its folders.
                try { c.Break(content); }
                catch (InvalidOperationException e) { report.Case(c.Name, e.Message); continue; }
                report.Case(c.Name, Try(game, content, data, c.File));
            }
            finally
            {
                Folders.Remove(content);
                Folders.Remove(data);
            }
        }
        string empty = Folders.Fresh("empty-content"), emptyData = Folders.Fresh("content-data");
        report.Case("an empty content folder", Try(game, empty, emptyData, "scenes/Start.json"));
        Folders.Remove(empty);
        Folders.Remove(emptyData);
        return report;
    }

    /// <summary>
    /// Returns null when the game refused the content as it should, otherwise the first failed
    /// check.
    /// </summary>
    private static string? Try(GameRun game, string content, string data, string file)
    {
        // Compared character for character after the run, so even rewriting the same values in
        // another layout counts as a change.
        const string save = """{"last_level":1,"money":77}""";
        System.IO.File.WriteAllText(Path.Combine(data, SaveFile.Name), save);
        // The frame limit and the autoplayer let a game that wrongly accepts the content play and
        // end by itself, which then shows as a wrong exit code.
        var run = game.Run(["--headless", "--frames", "600", "--bot", "--data-dir", data, "--content", content], TimeSpan.FromSeconds(60));
        if (run.TimedOut) return "hung: still running after 60 s";
        if (run.ExitCode != 3) return $"exit {run.ExitCode}, wanted 3: {run.Stderr.Trim()}";
        // Trimming drops the final line break, so the count of lines below sees a second line only
        // when there is more text.
        string message = run.Stderr.Trim();
        if (!message.Contains(file)) return $"the message does not name {file}: {message}";
        // A JSON path starts with $ for the root, so this finds the place without fixing its exact
        // wording.
        if (!message.Contains(" at $")) return $"the message gives no JSON path: {message}";
        if (message.Split('\n').Length > 1) return $"more than one line: {message}";
        string after = System.IO.File.ReadAllText(Path.Combine(data, SaveFile.Name));
        return after == save ? null : $"the save changed: {after}";
    }
}
