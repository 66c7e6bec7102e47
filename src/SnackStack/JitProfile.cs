using System.Runtime;

namespace SnackStack;

/// <summary>
/// The methods a run without a window still compiles as it starts (those the precompiled code lacks: generic
/// copies over the game's own types, methods of vector maths, the interop stubs), noted by the runtime during
/// one run and compiled on another core at the start of the next, before the game asks for them. The note is a
/// cache in the user's cache folder; it only saves time, so a folder that cannot be written just goes without.
/// Runs at once each note into a file of their own and put it in place by renaming, so none reads half a note.
/// The cache folder is made only by a run that played: a refused command line leaves the home folder as it was.
/// </summary>
internal sealed class JitProfile
{
    private const string Name = "headless.jitprofile";

    /// <summary>Frames after which a run has compiled what its start needs: its level is up and playing.</summary>
    public const int NotedFrames = 300;

    private readonly string shared, own;
    private Task? saving;

    private JitProfile(string folder)
    {
        shared = Path.Combine(folder, Name);
        own = Path.Combine(folder, $"{Name}.{Environment.ProcessId}.tmp");
    }

    /// <summary>The profile of this process once a run without a window started it.</summary>
    public static JitProfile? Current { get; private set; }

    /// <summary>Starts noting (and compiling what the last note lists) when the command line asks for a run without a window.</summary>
    public static void StartIfHeadless(string[] args)
    {
        if (!args.Contains("--headless") || CacheFolder() is not { } folder) return;
        try
        {
            var profile = new JitProfile(folder);
            if (Directory.Exists(folder))
            {
                DropLeftovers(folder);
                // The runtime reads the note under the name it writes to: each run starts from a copy of the shared one.
                if (File.Exists(profile.shared)) File.Copy(profile.shared, profile.own, overwrite: true);
            }
            // The runtime keeps what it notes in memory until asked to write it, so the folder can come later.
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(Path.GetFileName(profile.own));
            Current = profile;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Stops noting and puts the note in place, on a worker: writing it takes about ten milliseconds.</summary>
    public void SaveInBackground() => saving ??= Task.Run(Save);

    /// <summary>
    /// At exit: a run that <paramref name="played"/> but was too short to have saved its note saves it now; a save
    /// under way is waited for. A run that stopped before playing (a refused command line, bad content) writes none.
    /// </summary>
    public static void Finish(bool played)
    {
        if (Current is not { } profile) return;
        if (profile.saving != null) profile.saving.Wait();
        else if (played) profile.Save();
        else profile.Discard();
    }

    private void Save()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(own)!);
            ProfileOptimization.StartProfile(null); // writes what was noted
            if (File.Exists(own)) File.Move(own, shared, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    // Nothing of this run is kept: what the runtime writes when noting stops goes, with the copy it started from.
    private void Discard()
    {
        if (!Directory.Exists(Path.GetDirectoryName(own))) return;
        try
        {
            ProfileOptimization.StartProfile(null);
            File.Delete(own);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    // Notes of runs that were killed before they could put theirs in place.
    private static void DropLeftovers(string folder)
    {
        foreach (var file in Directory.GetFiles(folder, Name + ".*.tmp"))
            if (File.GetLastWriteTimeUtc(file) < DateTime.UtcNow.AddHours(-1))
                File.Delete(file);
    }

    // $XDG_CACHE_HOME/snackstack, else ~/.cache/snackstack.
    private static string? CacheFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "snackstack");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) ? null : Path.Combine(home, ".cache", "snackstack");
    }
}
