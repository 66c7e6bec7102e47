using System.Diagnostics;
using System.Numerics;
using SnackStack.Platform;

namespace SnackStack;

/// <summary>
/// Plays the level a window run is about to load for a few frames, on a world of its own and off the main
/// thread, while the start scene shows its cover. The first-time work on the level's code (setting up its types,
/// and on the runtime's compiler compiling it) and the loader's caches of settable members and injection points
/// are then ready before the level is built behind the cover, instead of landing in the
/// frames of the first level change. Nothing is shared with the run's world but those caches: the rehearsal
/// has its own content library, a copy of the save in memory and silent services, and it is thrown away.
/// A fault in it is only logged: the real load reports bad content with its file and path.
/// </summary>
public static class LevelRehearsal
{
    /// <summary>Frames played after the level wakes: its first updates run code that waking does not.</summary>
    public const int Frames = 5;

    /// <summary>
    /// Game seconds the throwaway world runs empty before the level comes up. In a run the level comes up a few
    /// seconds in, after the start scene, so the producers' first periods are over on its first frame and each
    /// makes its first item at once; the rehearsal's level comes up as late, to make them too.
    /// </summary>
    public const float LeadSeconds = 4f;

    /// <summary>What the rehearsal copies of the run.</summary>
    public sealed record Setup(string ContentRoot, TypeRegistry Types, IReadOnlySet<string>? SoundClips,
        IReadOnlyList<KeyValuePair<string, object>> Save, int Seed, Vector2 ScreenSize, bool Bot);

    /// <summary>
    /// Starts the rehearsal on a worker. The task answers the world it played, still and no longer touched by
    /// the worker (the window may draw it once under the cover), or none when the level could not be played.
    /// </summary>
    public static Task<World?> Start(Setup setup, ILog log) => Task.Run(() =>
    {
        var clock = Stopwatch.StartNew();
        var played = Play(setup, out var fault);
        if (played != null) log.Info($"rehearsal: {played.Scenes.ActiveScene?.Name} played {Frames} frames off the main thread in {clock.ElapsedMilliseconds} ms");
        else log.Warning($"rehearsal: the level was not played ({fault})");
        return played;
    });

    /// <summary>The save of a run as the rehearsal copies it: its whole and text values.</summary>
    public static IReadOnlyList<KeyValuePair<string, object>> SaveOf(IPreferences prefs) => prefs switch
    {
        FilePreferences file => file.Entries(),
        MemoryPreferences memory => memory.Values.ToList(),
        _ => [],
    };

    /// <summary>Builds, wakes and plays the saved level on a throwaway world; answers that world.</summary>
    public static World? Play(Setup setup, out string? fault)
    {
        var log = new MemoryLog();
        var world = new World(setup.Seed, log) { ScreenSize = setup.ScreenSize };
        var library = new ContentLibrary(setup.ContentRoot, setup.Types) { SoundClips = setup.SoundClips };
        world.Scenes.Provider = library;
        var prefs = new MemoryPreferences();
        foreach (var (key, value) in setup.Save)
        {
            if (value is int i) prefs.SetInt(key, i);
            else if (value is string s) prefs.SetString(key, s);
        }
        var ads = new SimulatedAdNetwork(new SimulatedAdSettings { Seed = setup.Seed }, AdPolicy.WatchToEnd, log);
        ads.Attach(world);
        try
        {
            var save = Composition.Configure(world, library, new SessionServices(prefs, new MemoryAnalyticsReporter(), ads,
                new RecordingHaptics(), new RecordingLinkOpener(), AppInfo.FromAssembly(typeof(LevelRehearsal).Assembly, library.Root),
                new SilentSoundPlayer()));
            var levels = library.GetAsset<Game.LoadLevelManager>(Game.GameSetup.LevelManagerAsset, out var error);
            if (levels == null)
            {
                fault = error?.ToString();
                return null;
            }
            string scene = Game.LoadLevelManager.SceneName(levels.GetLevelToLoad(save.LastLevel));
            while (world.TimeExact < LeadSeconds) world.Step(HeadlessHost.FrameTime);
            var bot = setup.Bot ? Game.Autoplayer.Attach(world) : null;
            if (!world.Scenes.LoadScene(scene))
            {
                fault = world.Scenes.FatalError?.ToString();
                return null;
            }
            for (int f = 0; f < Frames; f++) world.Step(HeadlessHost.FrameTime);
            bot?.Detach();
            fault = null;
            return world;
        }
        finally
        {
            ads.Detach();
        }
    }
}
