/*
 * Checks how FilePreferences opens a folder whose prefs.json is broken, is not a regular file, or
 * holds values it cannot accept. The damage tests plant something under that name, open the store,
 * then look at the values read, the rewritten save, the copy moved aside and the log. The last
 * test covers the trimming of old backups. A store must be disposed before the next open, because
 * it holds the folder while it lives.
 */
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace SnackStack.Platform.Tests;

/// <summary>Saves that were damaged or tampered with: each is read as far as it can be, never waited on or taken whole.</summary>
public sealed class DamagedSaveTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly MemoryLog log = new();

    public void Dispose() => folder.Dispose();

    private FilePreferences OpenStore(SavedValueCheck? check = null)
    {
        var result = FilePreferences.Open(folder.Path, log, check: check);
        Assert.True(result.Status == PreferencesOpenStatus.Opened, result.Message);
        return result.Preferences!;
    }

    /// <summary>
    /// Fails unless exactly one moved-aside file exists, so a test that damages the save more than
    /// once has to delete the last one first.
    /// </summary>
    private string Aside() => Assert.Single(folder.Names(), n => n.StartsWith("prefs.json.corrupt-", StringComparison.Ordinal));

    /// <summary>
    /// 0xC3 opens a two-byte sequence that 0x28 cannot continue, and 0xFF and 0xFE do not occur in
    /// UTF-8. The last case is sound JSON: 1024 * 1024 letters plus the text around them put it
    /// just past the limit.
    /// </summary>
    public static TheoryData<string, byte[]> NoSaves => new()
    {
        { "invalid UTF-8 in a string", [.. "{\"money\":5,\"name\":\""u8, 0xC3, 0x28, .. "\"}"u8] },
        { "invalid UTF-8 in a key", [.. "{\""u8, 0xFF, 0xFE, .. "\":1}"u8] },
        { "past 1 MB", Encoding.UTF8.GetBytes("{\"money\":5,\"junk\":\"" + new string('x', 1024 * 1024) + "\"}") },
    };

    [Theory]
    [MemberData(nameof(NoSaves))]
    public void A_file_that_is_no_save_is_moved_aside_whole_and_a_valid_save_takes_its_place(string fault, byte[] bytes)
    {
        File.WriteAllBytes(folder.File("prefs.json"), bytes);

        using (var prefs = OpenStore())
            Assert.False(prefs.HasKey("money"), fault);

        Assert.Equal(bytes, File.ReadAllBytes(folder.File(Aside())));
        Assert.Equal("{}", File.ReadAllText(folder.File("prefs.json")));
        Assert.Contains(Aside(), Assert.Single(log.Lines));
    }

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    [Fact]
    public void A_fifo_a_folder_or_a_dead_link_named_prefs_json_is_moved_aside_without_waiting_for_it()
    {
        Assert.Equal(0, MakeFifo(folder.File("prefs.json"), 0b110_110_110)); // no writer will ever come
        // Opening a FIFO for reading normally blocks until a writer comes, so a store that opened
        // it without looking first would hang here.
        using (OpenStore()) { }
        Assert.Contains("not a regular file", Assert.Single(log.Lines));
        Assert.True(File.Exists(folder.File("prefs.json")));

        File.Delete(folder.File("prefs.json"));
        Directory.CreateDirectory(folder.File("prefs.json"));
        using (var prefs = OpenStore())
        {
            prefs.SetInt("money", 4);
            prefs.Flush();
        }
        Assert.Equal("{\"money\":4}", File.ReadAllText(folder.File("prefs.json")));
        Assert.Equal(2, Directory.GetFileSystemEntries(folder.Path, "prefs.json.corrupt-*").Length);

        File.Delete(folder.File("prefs.json"));
        File.CreateSymbolicLink(folder.File("prefs.json"), "/nonexistent/prefs.json");
        using (OpenStore()) { }
        Assert.Contains("leads to no file", log.Lines[^1]);
        // Three moves can fall within one second, so the names must differ by more than their time
        // stamp.
        Assert.Equal(3, Directory.GetFileSystemEntries(folder.Path, "prefs.json.corrupt-*").Length);
    }

    [Fact]
    public void Keys_of_the_wrong_type_take_their_default_and_the_rest_of_the_save_stays()
    {
        // 10.0 is not written as an integer, true and the object are neither number nor text, and
        // 3000000000 is above int.MaxValue, 2147483647. The key named junk_key has a valid type
        // and so stays.
        const string text = """{"money":10.0,"audio":true,"level":3,"shape":{"a":[1,2]},"big":3000000000,"name":"Ana","junk_key":7}""";
        File.WriteAllText(folder.File("prefs.json"), text);

        using (var prefs = OpenStore())
        {
            Assert.Equal((3, "Ana", 7), (prefs.GetInt("level"), prefs.GetString("name"), prefs.GetInt("junk_key")));
            Assert.False(prefs.HasKey("money") || prefs.HasKey("audio") || prefs.HasKey("shape") || prefs.HasKey("big"));
        }

        Assert.Equal(text, File.ReadAllText(folder.File(Aside())));
        Assert.Equal("""{"level":3,"name":"Ana","junk_key":7}""", File.ReadAllText(folder.File("prefs.json")));
        foreach (var key in new[] { "money", "audio", "shape", "big" })
            Assert.Contains(log.Lines, l => l.Contains($"\"{key}\""));
        Assert.Contains(log.Lines, l => l.Contains(Aside()));
    }

    [Fact]
    public void The_game_s_rules_repair_or_drop_a_key_and_leave_a_sound_save_untouched()
    {
        // The check answers with the value to keep: the same one if sound, a replacement if
        // repaired, or null to drop the key. The problem text explains a repair or a drop in the
        // log.
        SavedValueCheck check = (string key, object value, out string? problem) =>
        {
            problem = null;
            if (key == "money" && value is int m && m < 0) { problem = "\"money\" below 0"; return 0; }
            if (key == "money" && value is not int) { problem = "\"money\" is not a number"; return null; }
            return value;
        };
        File.WriteAllText(folder.File("prefs.json"), """{"money":-40,"level":2}""");
        // The default of 99 shows that the 0 is a stored, repaired value and not a missing key.
        using (var prefs = OpenStore(check)) Assert.Equal((0, 2), (prefs.GetInt("money", 99), prefs.GetInt("level")));
        Assert.Contains(log.Lines, l => l.Contains("\"money\" below 0"));
        File.Delete(folder.File(Aside()));

        File.WriteAllText(folder.File("prefs.json"), """{"money":"lots"}""");
        using (var prefs = OpenStore(check)) Assert.False(prefs.HasKey("money"));
        File.Delete(folder.File(Aside()));

        // The rules do not know the second key, which is no reason to drop it; with nothing
        // repaired there must be no copy aside and no new log line.
        File.WriteAllText(folder.File("prefs.json"), """{"money":12,"someone_elses":"kept"}""");
        int lines = log.Lines.Count;
        using (var prefs = OpenStore(check)) Assert.Equal("kept", prefs.GetString("someone_elses"));
        Assert.Equal(["prefs.json", "prefs.lock"], folder.Names());
        Assert.Equal(lines, log.Lines.Count);
    }

    [Fact]
    public void A_new_game_keeps_only_the_newest_five_backups()
    {
        // Six old backups and the new one make seven, so the two oldest go. The name ending in -2
        // sorts after the same stamp without it and counts as newer.
        string[] older = ["20240101T000000Z", "20240102T000000Z", "20240103T000000Z", "20240103T000000Z-2", "20240104T000000Z", "20240105T000000Z"];
        foreach (var stamp in older) File.WriteAllText(folder.File($"prefs.json.backup-{stamp}"), stamp);
        using var prefs = OpenStore();
        prefs.SetInt("money", 1);
        prefs.Flush();

        string backup = prefs.ResetProgress()!;

        var kept = folder.Names().Where(n => n.StartsWith("prefs.json.backup-", StringComparison.Ordinal));
        Assert.Equal([.. older[2..].Select(stamp => $"prefs.json.backup-{stamp}"), backup], kept);
        Assert.Equal("{\"money\":1}", File.ReadAllText(folder.File(backup)));
    }
}
