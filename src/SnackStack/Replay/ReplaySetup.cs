using SnackStack.Platform;

namespace SnackStack;

/// <summary>
/// Gets a replay ready before the game starts: reads and checks the recording, compares its content with this
/// content, and gives it a fresh data folder holding the save it started from. A recording is outside input:
/// anything wrong with it is one message and an exit code, and the player's own save is never touched.
/// </summary>
internal static class ReplaySetup
{
    /// <summary>Answers the exit code when the replay cannot go ahead; otherwise the options the recording asks for.</summary>
    public static int? Prepare(Options options, string contentDir, TextWriter stderr, out Options replayOptions, out Recording? recording)
    {
        replayOptions = options;
        recording = RecordingReader.Read(options.Replay!, out var problem);
        if (recording == null)
        {
            stderr.WriteLine($"snackstack: --replay: {options.Replay} cannot be played: {problem}");
            return Launcher.ExitBadArguments;
        }
        var header = recording.Header;
        if (!Enum.TryParse<AdsPolicy>(header.Ads, ignoreCase: true, out var ads) || !Enum.IsDefined(ads) || header.Ads.Any(char.IsDigit))
        {
            stderr.WriteLine($"snackstack: --replay: {options.Replay} cannot be played: it names no ads policy this game knows ({header.Ads})");
            return Launcher.ExitBadArguments;
        }
        string content = ContentFingerprint.Of(contentDir);
        if (content != header.Content)
        {
            stderr.WriteLine($"snackstack: the recording was made on other content ({header.Content}; this content is {content})");
            if (!options.Force)
            {
                stderr.WriteLine("snackstack: not replayed; --force replays it anyway, though it will not play out the same");
                recording = null;
                return Launcher.ExitBadContent;
            }
            stderr.WriteLine("snackstack: replaying anyway (--force)");
        }
        string dir = options.DataDir ?? Path.Combine(Path.GetTempPath(), "snackstack-replay-" + Guid.NewGuid().ToString("N")[..12]);
        if (Directory.Exists(dir) && Directory.EnumerateFileSystemEntries(dir).Any())
        {
            stderr.WriteLine($"snackstack: --replay plays into a fresh data folder, and {dir} is not empty; name a new or empty one, or leave out --data-dir");
            recording = null;
            return Launcher.ExitBadArguments;
        }
        if (File.Exists(dir))
        {
            stderr.WriteLine($"snackstack: --data-dir: {dir} is a file");
            recording = null;
            return Launcher.ExitBadArguments;
        }
        stderr.WriteLine($"snackstack: replaying {options.Replay} ({recording.Frames.Count} frames) in the data folder {dir}");
        replayOptions = options with { DataDir = dir, Seed = header.Seed, SeedGiven = true, Ads = ads, Bot = header.Bot };
        return null;
    }

    /// <summary>Puts the save the session started from into the replay's data folder; false, said, when it cannot.</summary>
    public static bool WriteStartingSave(string dataDir, Recording recording, ILog log, TextWriter stderr)
    {
        var open = FilePreferences.Open(dataDir, log, check: Composition.SaveCheck);
        if (open.Preferences == null)
        {
            stderr.WriteLine($"snackstack: {open.Message}");
            return false;
        }
        using var prefs = open.Preferences;
        foreach (var (key, value) in recording.Header.Save)
        {
            if (value is int i) prefs.SetInt(key, i);
            else prefs.SetString(key, value.ToString() ?? "");
        }
        prefs.Flush();
        if (!prefs.FlushFailing) return true;
        stderr.WriteLine($"snackstack: the starting save could not be written to {dataDir}");
        return false;
    }
}
