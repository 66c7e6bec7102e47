/*
 * Checks FilePreferences over the life of a save: writing, reopening, crashing, failing to write,
 * resetting and sharing a folder, plus DataFolder, which picks where the save goes. Setters change
 * values in memory, and Flush sends them to prefs.json by way of prefs.json.tmp and a rename. An
 * open store also holds its folder, so a test must dispose or abandon one store before the next
 * can open; values read after that have come from disk.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace SnackStack.Platform.Tests;

public sealed class FilePreferencesTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly MemoryLog log = new();

    public void Dispose() => folder.Dispose();

    private FilePreferences OpenStore()
    {
        var result = FilePreferences.Open(folder.Path, log);
        Assert.Equal(PreferencesOpenStatus.Opened, result.Status);
        return result.Preferences!;
    }

    [Fact]
    public void Ints_and_strings_survive_a_restart_as_json_numbers_and_strings()
    {
        // Escaped quotes and an accented letter inside a string that is itself JSON: the text is
        // stored as one string and must come back unchanged.
        const string storeText = "{\"Elements\":[{\"Count\":3,\"DropName\":\"Café \\\"Olé\\\"\"}]}";
        using (var prefs = OpenStore())
        {
            prefs.SetInt("money", 1250);
            prefs.SetInt("low", int.MinValue);
            prefs.SetString("player_store", storeText);
            prefs.SetString("gone", "x");
            prefs.DeleteKey("gone");
            prefs.Flush();
        }

        using (var prefs = OpenStore())
        {
            Assert.Equal(1250, prefs.GetInt("money"));
            Assert.Equal(int.MinValue, prefs.GetInt("low"));
            Assert.Equal(storeText, prefs.GetString("player_store"));
            Assert.False(prefs.HasKey("gone"));
            Assert.Equal(7, prefs.GetInt("missing", 7));
            Assert.Equal("", prefs.GetString("money")); // an integer key read as text answers the default
        }

        using var doc = JsonDocument.Parse(File.ReadAllText(folder.File("prefs.json")));
        Assert.Equal(JsonValueKind.Number, doc.RootElement.GetProperty("money").ValueKind);
        Assert.Equal(JsonValueKind.String, doc.RootElement.GetProperty("player_store").ValueKind);
        // The temporary file is gone after the rename, while the lock file stays behind even with
        // no store open.
        Assert.Equal(["prefs.json", "prefs.lock"], folder.Names());
    }

    private sealed class SimulatedCrash : Exception;

    [Fact]
    public void A_crash_between_write_and_rename_leaves_the_old_save()
    {
        var prefs = OpenStore();
        prefs.SetInt("money", 10);
        prefs.Flush();

        prefs.SetInt("money", 99);
        // The hook runs after the temporary file is complete and before it replaces prefs.json;
        // its exception comes straight out of Flush.
        prefs.BeforeRename = () => throw new SimulatedCrash();
        Assert.Throws<SimulatedCrash>(prefs.Flush);
        Assert.Contains("99", File.ReadAllText(folder.File("prefs.json.tmp"))); // the new save was written in full...
        prefs.Abandon();                                                      // ...and the game died before the rename

        // Abandon let go of the folder without saving, or this open would answer InUse or 99 would
        // be read below. Opening also clears away the leftover temporary file.
        using var reopened = OpenStore();
        Assert.Equal(10, reopened.GetInt("money"));
        Assert.False(File.Exists(folder.File("prefs.json.tmp")));
    }

    [Fact]
    public void Written_in_the_background_the_newest_save_is_on_disk_when_the_store_closes()
    {
        var result = FilePreferences.Open(folder.Path, log, writeInBackground: true);
        var prefs = result.Preferences!;
        Assert.True(prefs.WritesInBackground);
        for (int i = 1; i <= 300; i++)
        {
            prefs.SetInt("money", i);
            prefs.SetString("player_store", $"{{\"Elements\":[{{\"Count\":{i},\"DropName\":\"juice\"}}]}}");
            prefs.Flush();
        }
        // In this mode Flush hands the save over to be written, so the file may lag behind until
        // WaitForWrites returns.
        prefs.WaitForWrites();
        Assert.Equal(300, JsonDocument.Parse(File.ReadAllText(folder.File("prefs.json"))).RootElement.GetProperty("money").GetInt32());

        // No wait this time: Dispose itself must finish the pending write before it frees the
        // folder.
        prefs.SetInt("money", 301);
        prefs.Flush();
        // The folder stays taken until the last save is written.
        Assert.Equal(PreferencesOpenStatus.InUse, FilePreferences.Open(folder.Path, log).Status);
        prefs.Dispose();

        using var reopened = OpenStore();
        Assert.Equal(301, reopened.GetInt("money"));
        Assert.Contains("\"Count\":300", reopened.GetString("player_store"));
        Assert.Equal(["prefs.json", "prefs.lock"], folder.Names());
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_save_that_cannot_be_written_stays_in_memory_is_said_once_and_goes_with_the_next_save(bool background)
    {
        var prefs = FilePreferences.Open(folder.Path, log, background).Preferences!;
        Directory.CreateDirectory(folder.File("prefs.json.tmp")); // the disk refuses the temporary file
        for (int i = 1; i <= 3; i++)
        {
            prefs.SetInt("money", i);
            prefs.Flush();
            // Waiting each round turns the three saves into three separate failures, which must
            // still give one log line.
            prefs.WaitForWrites();
        }
        Assert.True(prefs.FlushFailing);
        Assert.Contains("Could not write", Assert.Single(log.Lines));
        Assert.False(File.Exists(folder.File("prefs.json")));

        Directory.Delete(folder.File("prefs.json.tmp"));
        // Money is not set again: its 3 was kept in memory through the failures and is written
        // along with level.
        prefs.SetInt("level", 2);
        prefs.Flush();
        prefs.WaitForWrites();
        Assert.False(prefs.FlushFailing);
        Assert.Equal(2, log.Lines.Count);
        Assert.Contains("written again", log.Lines[1]);
        prefs.Dispose();
        using var reopened = OpenStore();
        Assert.Equal((3, 2), (reopened.GetInt("money"), reopened.GetInt("level")));
    }

    /// <summary>
    /// The cases are a cut-off object, plain text, valid JSON whose root is an array, an object
    /// with text after it, and an empty file.
    /// </summary>
    [Theory]
    [InlineData("{\"money\": 5")]
    [InlineData("not json at all")]
    [InlineData("[1, 2]")]
    [InlineData("{} trailing")]
    [InlineData("")]
    public void A_save_that_does_not_parse_is_moved_aside_and_the_game_starts_from_defaults(string text)
    {
        File.WriteAllText(folder.File("prefs.json"), text);

        using (var prefs = OpenStore())
        {
            Assert.False(prefs.HasKey("money"));
            prefs.SetInt("money", 3);
            prefs.Flush();
        }

        string aside = Assert.Single(folder.Names(), n => n.StartsWith("prefs.json.corrupt-", StringComparison.Ordinal));
        Assert.Matches(new Regex(@"^prefs\.json\.corrupt-\d{8}T\d{6}Z$"), aside);
        Assert.Equal(text, File.ReadAllText(folder.File(aside)));
        Assert.Contains(aside, Assert.Single(log.Lines));
        using var again = OpenStore();
        Assert.Equal(3, again.GetInt("money"));
    }

    [Fact]
    public void A_second_game_on_the_same_folder_is_refused_until_the_first_closes()
    {
        var first = OpenStore();

        var second = FilePreferences.Open(folder.Path, log);
        Assert.Equal(PreferencesOpenStatus.InUse, second.Status);
        Assert.Null(second.Preferences);
        Assert.Contains(folder.Path, second.Message);

        first.Dispose();
        // OpenStore asserts that the status is Opened, so this line is the check that the folder
        // is free again.
        using var third = OpenStore();
    }

    [Fact]
    public void Reset_progress_keeps_the_old_save_as_a_backup_and_starts_empty()
    {
        using var prefs = OpenStore();
        prefs.SetInt("last_level", 4);
        prefs.Flush();
        string old = File.ReadAllText(folder.File("prefs.json"));

        string? backup = prefs.ResetProgress();

        Assert.NotNull(backup);
        Assert.Matches(new Regex(@"^prefs\.json\.backup-\d{8}T\d{6}Z$"), backup);
        Assert.Equal(old, File.ReadAllText(folder.File(backup)));
        Assert.False(prefs.HasKey("last_level"));
        // The store stays open across the reset, so both its memory and the file on disk must be
        // empty.
        Assert.Equal("{}", File.ReadAllText(folder.File("prefs.json")));
    }

    /// <summary>
    /// The argument is used as it stands, while the other two get a subfolder. A relative or empty
    /// XDG_DATA_HOME is passed over in favour of the home folder.
    /// </summary>
    [Theory]
    [InlineData("/given", "/xdg", "/home/p", "/given")]
    [InlineData(null, "/xdg", "/home/p", "/xdg/snackstack")]
    [InlineData(null, "relative/xdg", "/home/p", "/home/p/.local/share/snackstack")]
    [InlineData(null, "", "/home/p", "/home/p/.local/share/snackstack")]
    public void The_data_folder_is_the_argument_then_xdg_data_home_then_the_home_share(
        string? argument, string xdg, string home, string expected)
    {
        string root = folder.Path;
        // Puts absolute paths under the test's own folder, so /xdg becomes a path inside it and
        // the directories that Resolve creates stay there. Null, empty and relative values pass
        // through unchanged, as they are cases under test.
        string? Rooted(string? p) => p == null || !p.StartsWith('/') ? p : root + p;

        var result = DataFolder.Resolve(Rooted(argument), name => name == "XDG_DATA_HOME" ? Rooted(xdg) : null, Rooted(home));

        Assert.True(result.Ok, result.Error);
        Assert.Equal(Rooted(expected), result.Path);
        Assert.True(Directory.Exists(result.Path));
    }
}
