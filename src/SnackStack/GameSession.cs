using System.Diagnostics;
using SnackStack.Platform;
using SnackStack.Platform.Raylib;

namespace SnackStack;

/// <summary>
/// The world of one run with its services, and the loop that runs it headless or in a window. The platform
/// comes first (silent sound and recorded haptics headless; the window's sound player and camera shake on
/// the desktop), then the game is wired over it once.
/// </summary>
public sealed partial class GameSession : IDisposable
{
    private readonly Options options;
    private readonly ILog log;
    private readonly FileAnalyticsReporter analytics;
    private readonly SimulatedAdNetwork ads;
    private readonly string dataDir;
    private readonly IPreferences prefs;
    private readonly AppInfo appInfo;
    private volatile bool stopRequested;

    /// <param name="content">The content read ahead for this run (<see cref="ReadContentAhead"/>); none to read it here.</param>
    public GameSession(Options options, string contentDir, string dataDir, IPreferences prefs, ILog log, ContentAhead? content = null)
    {
        this.options = options;
        this.log = log;
        this.dataDir = dataDir;
        this.prefs = prefs;
        World = new World(options.Seed, log);
        Library = content?.Library ?? new ContentLibrary(contentDir, Composition.Types());
        readAhead = content;
        World.Scenes.Provider = Library;
        analytics = new FileAnalyticsReporter(dataDir, log);
        ads = CreateAds(options, log);
        ads.Attach(World);
        appInfo = AppInfo.FromAssembly(typeof(GameSession).Assembly, contentDir);
        if (options.Record != null) RememberStartingSave();
    }

    /// <summary>Wires the game over the platform of this run; once, before any scene loads.</summary>
    private void Configure(ISoundPlayer sound, IHaptics haptics)
    {
        Services = new SessionServices(prefs, analytics, ads, haptics, new DesktopLinkOpener(log), appInfo, sound);
        Save = Composition.Configure(World, Library, Services);
        UseSessionClock();
    }

    /// <summary>The simulated ad network as <c>--ads</c> asks: every ad watched, closed early, never loaded, or no network at all.</summary>
    public static SimulatedAdNetwork CreateAds(Options options, ILog log)
    {
        var policy = options.Ads switch
        {
            AdsPolicy.Close => AdPolicy.CloseEarly,
            AdsPolicy.Fail or AdsPolicy.None => AdPolicy.NeverLoaded,
            _ => AdPolicy.WatchToEnd,
        };
        var ads = new SimulatedAdNetwork(new SimulatedAdSettings { Seed = options.Seed }, policy, log)
        {
            Exists = options.Ads != AdsPolicy.None,
        };
        log.Info($"ads: --ads {options.Ads.ToString().ToLowerInvariant()}");
        return ads;
    }

    /// <summary>The saved game, once the run has wired the game (<see cref="Run"/>).</summary>
    public SnackStack.Game.SaveDataManager Save { get; private set; } = null!;

    /// <summary>Stands between the window's input and the game, when a test scripts the player.</summary>
    internal Func<IInputSource, IInputSource>? WindowInput { get; init; }

    /// <summary>The check of every picture of the content, when one was started for a run without a window.</summary>
    public Task<ContentError?>? ArtCheck { get; init; }

    public World World { get; }

    /// <summary>Customers served during this run, over every level it played.</summary>
    public int OrdersServed { get; private set; }
    public ContentLibrary Library { get; }
    public SessionServices Services { get; private set; } = null!;

    /// <param name="window">The window opened for this run while the session was made; none headless.</param>
    public int Run(Stopwatch clock, TextWriter stdout, TextWriter stderr, WindowOpening? window = null)
    {
        CountServedOrders();
        if (options.Bot) SnackStack.Game.Autoplayer.Attach(World);
        if (options.Headless)
        {
            if ((readAhead != null ? readAhead.Error : ContentFiles.LoadSoundClips(Library)) is { } soundError) return ContentFailure(stderr, soundError);
            // A session recorded in the window had a quit on its pause panel; its replay has the same panel.
            if (Replay?.Header.Window == true) BindLifetime(new AppLifetime());
            Configure(new SilentSoundPlayer(), new RecordingHaptics());
            // Nothing is played (or saved) on content that will be refused.
            if ((ArtCheck ?? ContentFiles.CheckArt(Library.Root)).Result is { } artError) return ContentFailure(stderr, artError);
            if (!World.Scenes.LoadScene(Composition.FirstScene)) return ContentFailure(stderr);
            return Replay != null ? RunReplayHeadless(clock, stdout, stderr) : RunHeadless(clock, stdout, stderr);
        }
        if (window == null)
        {
            WarmForWindow();
            window = WindowOpening.Open(WindowOptions(Library.Root, dataDir), log);
        }
        return RunWindow(clock, stdout, stderr, window);
    }

    /// <summary>How the game's window opens over the content and data folders of a run.</summary>
    public static FrontendOptions WindowOptions(string contentDir, string dataDir) => new()
    {
        ContentDir = contentDir, DataDir = dataDir, FitToScreen = true,
        ArtPack = Path.Combine(AppContext.BaseDirectory, "art.pack"),
    };

    private ContentError? windowContentError;

    // Headless, the content read before the session was made, when it was.
    private readonly ContentAhead? readAhead;

    /// <summary>The content library of a run, its sound names and what the first frames need read, with the first fault met.</summary>
    public sealed record ContentAhead(ContentLibrary Library, ContentError? Error);

    /// <summary>
    /// Reads for a run without a window what <see cref="WarmForWindow"/> reads for the window, into a library of its
    /// own: on a worker while the save is opened, before the session that takes it is made.
    /// </summary>
    public static ContentAhead ReadContentAhead(string contentDir)
    {
        var library = new ContentLibrary(contentDir, Composition.Types());
        return new ContentAhead(library, ReadFirstContent(library));
    }

    // The sound names, then what the first frames need; the first fault met.
    private static ContentError? ReadFirstContent(ContentLibrary library)
    {
        var error = ContentFiles.LoadSoundClips(library);
        if (error == null) Composition.WarmContent(library);
        return error;
    }

    /// <summary>
    /// Reads the sound names and what the first frames need of the content, for a run in the window: on a
    /// worker while the window opens (nothing else may use the library meanwhile).
    /// </summary>
    public void WarmForWindow()
    {
        windowContentError = ReadFirstContent(Library);
    }

    /// <summary>Counts every customer served by any level this run plays, for the stats line.</summary>
    private void CountServedOrders()
    {
        World.Scenes.SceneActivated += scene =>
        {
            var level = scene.FindComponent<SnackStack.Game.LevelController>();
            if (level != null) level.OnCompleteOrder += (_, _) => OrdersServed++;
        };
    }

    private int RunHeadless(Stopwatch clock, TextWriter stdout, TextWriter stderr)
    {
        var host = new HeadlessHost(World) { FailOnError = false };
        if (!StartRecording(host, window: false, stderr)) return Launcher.ExitBadArguments;
        double startupMs = clock.Elapsed.TotalMilliseconds;
        var stats = new FrameStats();
        var wall = Stopwatch.StartNew();
        string ending = "crash";
        try
        {
            while (!LimitReached())
            {
                stats.Begin();
                host.Step();
                stats.End();
                if (World.Scenes.FatalError != null)
                {
                    ending = "content";
                    return ContentFailure(stderr);
                }
            }
            ending = "quit";
        }
        finally
        {
            StopRecording(ending);
        }
        wall.Stop();
        SnapshotAtEnd(stderr);
        if (options.Stats) stdout.WriteLine(Figures(stats, wall.Elapsed.TotalSeconds, startupMs).ToJson());
        return Launcher.ExitOk;
    }

    private int RunWindow(Stopwatch clock, TextWriter stdout, TextWriter stderr, WindowOpening window)
    {
        var frontend = RaylibFrontend.Create(World, window, ads, log, out var failure);
        if (frontend == null)
        {
            stderr.WriteLine($"snackstack: {failure}");
            return failure!.IsContentError ? Launcher.ExitBadContent : Launcher.ExitBadArguments;
        }
        if (windowContentError != null)
        {
            frontend.Dispose();
            return ContentFailure(stderr, windowContentError);
        }
        appInfo.ScreenRefreshRate = frontend.MonitorRefreshRate;
        // A headless session had no quit on its pause panel; its replay in the window has none either.
        if (Replay?.Header.Window != false) BindLifetime(frontend.Lifetime);
        Configure(frontend.Sound, frontend.Haptics);
        using (frontend)
        {
            if (!World.Scenes.LoadScene(Composition.FirstScene)) return ContentFailure(stderr);
            // Levels come together over frames behind the cover; a replay builds each at once, to bring it
            // up on the frame its recording did.
            if (Replay == null) World.Scenes.BuildMillisecondsPerFrame = WindowBuildMsPerFrame;
            // Without --stats the frame times serve only the log line of a slow level-change frame, which
            // needs the newest; an hour of them would be some 6 MB.
            string? frameTable = Environment.GetEnvironmentVariable("SNACKSTACK_FRAME_TABLE") is { Length: > 0 } table ? table : null;
            var host = new GameHost(World, Replay != null ? new ReplayFrontend(frontend, StartReplay()) : frontend,
                options.Stats || frameTable != null ? int.MaxValue : UnreportedFramesKept);
            host.Phases.KeepsNotes = frameTable != null;
            host.LevelChanges.Preparing = () => frontend.IsWarming;
            IInputSource input = WindowInput?.Invoke(frontend) ?? frontend;
            if (Replay == null) World.InputSource = input;
            if (!StartRecording(input, window: true, stderr)) return Launcher.ExitBadArguments;
            double startupMs = 0;
            host.FirstFrameDrawn += () => startupMs = GameHost.ProcessUptimeMs();
            // While the start scene's cover is up, the level it will load is rehearsed off this thread.
            frontend.WarmWith(() => LevelRehearsal.Start(new LevelRehearsal.Setup(Library.Root, Library.Types, Library.SoundClips,
                LevelRehearsal.SaveOf(prefs), options.Seed, World.ScreenSize, options.Bot), log));
            SnapshotOnF12();
            bool contentFailed = false;
            host.ShouldStop = () =>
            {
                contentFailed = World.Scenes.FatalError != null;
                return contentFailed || LimitReached();
            };
            var wall = Stopwatch.StartNew();
            string ending = "crash";
            try
            {
                host.Run();
                ending = "quit";
            }
            finally
            {
                StopRecording(ending);
            }
            wall.Stop();
            if (Replay != null) EndReplay(stderr);
            if (contentFailed) return ContentFailure(stderr);
            SnapshotAtEnd(stderr);
            if (options.Screenshot != null && !frontend.SaveScreenshot(options.Screenshot))
                stderr.WriteLine($"snackstack: could not write the screenshot {options.Screenshot}");
            if (options.Stats) stdout.WriteLine(Figures(host.Stats, wall.Elapsed.TotalSeconds, startupMs, host.Phases, host.LevelChanges, host.PlayFrames).ToJson());
            if (frameTable != null) WriteFrameTable(frameTable, host.Phases, stderr);
            _ = clock;
            return Launcher.ExitOk;
        }
    }

    /// <summary>Every frame's parts and notes, one line each, for finding what the slowest frames have in common.</summary>
    private static void WriteFrameTable(string path, FramePhases phases, TextWriter stderr)
    {
        try
        {
            using var to = new StreamWriter(path);
            phases.WriteTable(to);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"snackstack: could not write the frame table {path}: {e.Message}");
        }
    }

    /// <summary>Frame times a window run without --stats keeps: about a minute of them.</summary>
    private const int UnreportedFramesKept = 3600;

    /// <summary>Half a frame of 60 a second: what a level load may take of each window frame.</summary>
    private const double WindowBuildMsPerFrame = 8;

    private void BindLifetime(IAppLifetime lifetime) => World.Injector.Bind(lifetime);

    /// <summary>Ends the run after the frame in progress, as reaching its limit does; safe from any thread.</summary>
    public void RequestStop() => stopRequested = true;

    private bool LimitReached() => stopRequested ||
        options.Frames is { } f && World.FrameCount >= f ||
        options.GameSeconds is { } s && World.TimeExact >= s - 1e-9;

    private int ContentFailure(TextWriter stderr, ContentError? error = null)
    {
        stderr.WriteLine($"snackstack: {error ?? World.Scenes.FatalError}");
        return Launcher.ExitBadContent;
    }

    private RunFigures Figures(FrameStats stats, double wallSeconds, double startupMs, FramePhases? phases = null,
        LevelChangeFrames? levelChanges = null, FrameStats? playFrames = null)
    {
        var progress = Composition.Progress(Save);
        return new RunFigures(World.Scenes.ActiveScene?.Name ?? "", progress.Level, progress.Money, progress.CompletedOrders,
            OrdersServed, World.FrameCount, World.TimeExact, wallSeconds, startupMs,
            stats.Percentile(50), stats.Percentile(95), stats.Percentile(99), stats.Max, Saved(), phases, levelChanges, playFrames);
    }

    // Whether the save on disk holds the progress reported: the writes handed out so far are waited for first.
    private bool Saved()
    {
        if (Services.Preferences is not FilePreferences file) return true;
        file.WaitForWrites(retryFailed: true);
        return !file.FlushFailing;
    }

    public void Dispose()
    {
        ads.Detach();
        analytics.Send();
        analytics.Dispose();
    }
}

/// <summary>The platform services of a run, handed to the game.</summary>
public sealed record SessionServices(IPreferences Preferences, IAnalyticsReporter Analytics, IAdNetwork Ads,
    IHaptics Haptics, ILinkOpener Links, IAppInfo AppInfo, ISoundPlayer Sound);
