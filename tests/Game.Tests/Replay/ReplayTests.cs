/*
 * Records sessions through the launcher, replays them, and compares final snapshots, exit codes
 * and messages. Launch runs the game in this process and hands back what it wrote. A typical test
 * records into a play folder, may damage the file through RecordingFiles, then replays into a
 * second folder, because a replay into a folder that already holds a save is refused. Exit 0 means
 * the replay ran, 2 a bad argument, file or folder, and 3 a recording of other content.
 */
using System.Text.Json;
using SnackStack.Platform;

namespace SnackStack.Game.Tests;

/// <summary>A session recorded with --record plays again with --replay and ends in the very same state.</summary>
public class ReplayTests
{
    /// <summary>
    /// Output goes to string writers, so tests can read the messages without touching the console.
    /// KilledRecordingTests uses this too, for its replay and its fresh run.
    /// </summary>
    internal static (int code, string stdout, string stderr) Launch(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = Launcher.Run(args, o, e);
        return (code, o.ToString(), e.ToString());
    }

    [Fact]
    public void Ten_minutes_of_the_autoplayer_recorded_headless_replay_to_a_snapshot_equal_field_by_field()
    {
        var dir = RepoPaths.NewDataDir();
        string rec = Path.Combine(dir, "session.rec"), played = Path.Combine(dir, "played.json"), replayed = Path.Combine(dir, "replayed.json");
        var (code, _, err) = Launch("--headless", "--bot", "--seed", "11", "--game-seconds", "600", "--content", RepoPaths.Content,
            "--data-dir", Path.Combine(dir, "play"), "--record", rec, "--dump-state", played);
        // Assert.True carries err as its message, so a failed run shows what the game printed and
        // not just a wrong code.
        Assert.True(code == 0, err);

        (code, _, err) = Launch("--headless", "--replay", rec, "--content", RepoPaths.Content,
            "--data-dir", Path.Combine(dir, "replay"), "--dump-state", replayed);
        Assert.True(code == 0, err);
        // A replay that strays from its recording still exits with 0, so its message has to be
        // checked apart from the code.
        Assert.DoesNotContain("its own way", err);

        Assert.Null(SnapshotDiff.FirstDifference(played, replayed));
        // The state compared is a real game: in ten minutes the autoplayer served customers, or finished the level.
        using var snapshot = JsonDocument.Parse(File.ReadAllBytes(played));
        var root = snapshot.RootElement;
        Assert.StartsWith("Level ", root.GetProperty("scene").GetString());
        Assert.True(root.GetProperty("objects").GetArrayLength() > 0);
        Assert.True(root.GetProperty("save").GetProperty("COMPLETE_ORDERS_COUNT").GetInt32() > 0 || root.GetProperty("save").GetProperty("last_level").GetInt32() > 1);
        // The replay played into its own folder, from the save the session started from.
        Assert.True(File.Exists(Path.Combine(dir, "replay", "prefs.json")));
    }

    [Fact]
    public void A_replay_starts_from_the_save_the_session_started_from_not_from_the_player_s()
    {
        var dir = RepoPaths.NewDataDir();
        string data = Path.Combine(dir, "play"), rec = Path.Combine(dir, "session.rec");
        // This first session only creates a save. The second, with another seed, is the one
        // recorded: it starts from that save and moves it on, so before and after are two
        // different starting points.
        Assert.Equal(0, Launch("--headless", "--bot", "--seed", "4", "--game-seconds", "90", "--content", RepoPaths.Content, "--data-dir", data).code);
        string before = File.ReadAllText(Path.Combine(data, "prefs.json"));
        var (code, _, err) = Launch("--headless", "--bot", "--seed", "5", "--game-seconds", "60", "--content", RepoPaths.Content,
            "--data-dir", data, "--record", rec, "--dump-state", Path.Combine(dir, "played.json"));
        Assert.True(code == 0, err);
        string after = File.ReadAllText(Path.Combine(data, "prefs.json"));

        (code, _, err) = Launch("--headless", "--replay", rec, "--content", RepoPaths.Content, "--data-dir", Path.Combine(dir, "replay"),
            "--dump-state", Path.Combine(dir, "replayed.json"));
        Assert.True(code == 0, err);
        Assert.Null(SnapshotDiff.FirstDifference(Path.Combine(dir, "played.json"), Path.Combine(dir, "replayed.json")));
        // If the recorded session had left the save as it was, a replay from the wrong one would
        // pass unnoticed.
        Assert.NotEqual(before, after);
        Assert.Equal(after, File.ReadAllText(Path.Combine(data, "prefs.json")));
    }

    [Fact]
    public void A_recording_of_other_content_is_refused_with_exit_3_unless_forced()
    {
        var dir = RepoPaths.NewDataDir();
        string rec = Path.Combine(dir, "session.rec");
        Assert.Equal(0, Launch("--headless", "--bot", "--frames", "300", "--content", RepoPaths.Content, "--data-dir", Path.Combine(dir, "play"), "--record", rec).code);
        // An extra digit after the prefix makes the content hash in the first line differ from the
        // real one while the line stays valid JSON.
        RecordingFiles.Rewrite(rec, lines => lines[0] = lines[0].Replace("\"content\":\"sha256:", "\"content\":\"sha256:0"));

        var (code, _, err) = Launch("--headless", "--replay", rec, "--content", RepoPaths.Content, "--data-dir", Path.Combine(dir, "r1"));
        Assert.Equal(3, code);
        Assert.Contains("other content", err);
        // The refusal has to come before the data folder gets a save.
        Assert.False(File.Exists(Path.Combine(dir, "r1", "prefs.json")));

        (code, _, err) = Launch("--headless", "--replay", rec, "--force", "--content", RepoPaths.Content, "--data-dir", Path.Combine(dir, "r2"));
        Assert.True(code == 0, err);
        Assert.Contains("replayed 300 of 300 frames", err);
    }

    [Fact]
    public void A_replay_never_plays_into_a_data_folder_that_holds_a_save()
    {
        var dir = RepoPaths.NewDataDir();
        string data = Path.Combine(dir, "play"), rec = Path.Combine(dir, "session.rec");
        Assert.Equal(0, Launch("--headless", "--bot", "--frames", "120", "--content", RepoPaths.Content, "--data-dir", data, "--record", rec).code);
        string save = File.ReadAllText(Path.Combine(data, "prefs.json"));

        // The data folder already holds the session's prefs.json, so this run must stop before
        // writing; the text read above is compared to prove it did.
        var (code, _, err) = Launch("--headless", "--replay", rec, "--content", RepoPaths.Content, "--data-dir", data);
        Assert.Equal(2, code);
        Assert.Contains("fresh data folder", err);
        Assert.Equal(save, File.ReadAllText(Path.Combine(data, "prefs.json")));
    }

    [Theory]
    [InlineData("not gzip", "not a recording")]
    [InlineData("gzip of other text", "not a Snack Stack recording")]
    [InlineData("a frame line of nonsense", "line 3")]
    [InlineData("an end that lies", "does not match")]
    public void A_bad_recording_is_refused_with_one_message_and_exit_2(string fault, string message)
    {
        var dir = RepoPaths.NewDataDir();
        string rec = Path.Combine(dir, "session.rec");
        Assert.Equal(0, Launch("--headless", "--bot", "--frames", "120", "--content", RepoPaths.Content, "--data-dir", Path.Combine(dir, "play"), "--record", rec).code);
        switch (fault)
        {
            case "not gzip": File.WriteAllText(rec, "{\"format\":\"snackstack-recording\"}\n"); break;
            case "gzip of other text": RecordingFiles.Rewrite(rec, lines => lines[0] = "{\"hello\":1}"); break;
            case "a frame line of nonsense": RecordingFiles.Rewrite(rec, lines => lines.Insert(2, "zz9 ../../etc/passwd")); break;
            case "an end that lies": RecordingFiles.Rewrite(rec, lines => lines[^1] = "end 99 quit"); break;
        }
        var (code, _, err) = Launch("--headless", "--replay", rec, "--content", RepoPaths.Content, "--data-dir", Path.Combine(dir, "replay"));
        Assert.Equal(2, code);
        Assert.Contains(message, err);
        // One line of text and no more: a stack trace or a second message would fail here.
        Assert.Single(err.Trim().Split('\n'));
        Assert.False(File.Exists(Path.Combine(dir, "replay", "prefs.json")));
    }

    [Theory]
    [InlineData("Level 7", "the recording has Level 7")]
    [InlineData(null, "which the recording never saw")]
    public void A_replay_that_brings_a_level_up_otherwise_than_its_recording_says_it_went_its_own_way(string? scene, string message)
    {
        var dir = RepoPaths.NewDataDir();
        string rec = Path.Combine(dir, "session.rec");
        Assert.Equal(0, Launch("--headless", "--bot", "--frames", "300", "--content", RepoPaths.Content, "--data-dir", Path.Combine(dir, "play"), "--record", rec).code);
        RecordingFiles.Rewrite(rec, lines =>
        {
            // Lines beginning with "a " name the level that came up. Renaming the first gives a
            // mismatch, and removing it leaves a level the recording does not know. If there were
            // none, the index of -1 would throw here.
            int at = lines.FindIndex(l => l.StartsWith("a ", StringComparison.Ordinal));
            if (scene == null) lines.RemoveAt(at);
            else lines[at] = "a " + scene;
        });
        var (code, _, err) = Launch("--headless", "--replay", rec, "--content", RepoPaths.Content, "--data-dir", Path.Combine(dir, "replay"));
        Assert.Equal(0, code);
        Assert.Contains("the replay went its own way", err);
        Assert.Contains(message, err);
    }

    [Theory]
    [InlineData("--replay", "missing.rec")]
    [InlineData("--replay", "")]
    [InlineData("--force")]
    [InlineData("--dump-state", "state.txt")]
    [InlineData("--record", "")]
    public void Bad_recording_and_snapshot_arguments_exit_2_with_the_usage(params string[] args)
    {
        var (code, _, err) = Launch(args);
        Assert.Equal(2, code);
        // Expecting the usage text shows that the arguments themselves are turned down, the
        // missing file and the empty path included.
        Assert.Contains("usage: snackstack", err);
    }

    [Theory]
    [InlineData("--seed", "3")]
    [InlineData("--bot")]
    [InlineData("--frames", "10")]
    [InlineData("--record", "again.rec")]
    public void A_replay_takes_the_seed_the_autoplayer_and_the_length_from_its_recording(params string[] extra)
    {
        var dir = RepoPaths.NewDataDir();
        string rec = Path.Combine(dir, "session.rec");
        Assert.Equal(0, Launch("--headless", "--frames", "30", "--content", RepoPaths.Content, "--data-dir", Path.Combine(dir, "play"), "--record", rec).code);
        var (code, _, err) = Launch(["--headless", "--replay", rec, .. extra]);
        Assert.Equal(2, code);
        // extra[0] is the switch, not its value, so "--seed 3" has to be answered with "leave out
        // --seed".
        Assert.Contains($"leave out {extra[0]}", err);
    }
}

/// <summary>Reads and rewrites a recording's lines, to make the faults a hand-edited or damaged file would have.</summary>
internal static class RecordingFiles
{
    public static List<string> Lines(string path)
    {
        using var gzip = new System.IO.Compression.GZipStream(File.OpenRead(path), System.IO.Compression.CompressionMode.Decompress);
        using var reader = new StreamReader(gzip);
        // The trailing newline is trimmed first, otherwise splitting would add an empty last line
        // and lines[^1] would not be the recording's real last line.
        return reader.ReadToEnd().TrimEnd('\n').Split('\n').ToList();
    }

    /// <summary>
    /// Lines has read and closed the file before File.Create empties it, so the same path serves as
    /// source and target. The newline taken off on reading is put back on writing.
    /// </summary>
    public static void Rewrite(string path, Action<List<string>> change)
    {
        var lines = Lines(path);
        change(lines);
        using var gzip = new System.IO.Compression.GZipStream(File.Create(path), System.IO.Compression.CompressionLevel.Fastest);
        gzip.Write(System.Text.Encoding.UTF8.GetBytes(string.Join('\n', lines) + "\n"));
    }

    /// <summary>
    /// Turns the reader's null into an exception with the reason, for tests that expect a readable
    /// file.
    /// </summary>
    public static Recording Read(string path) => RecordingReader.Read(path, out var problem) ?? throw new InvalidDataException(problem);
}
