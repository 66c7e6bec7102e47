using System.Diagnostics;
using SnackStack.Platform;

namespace SnackStack;

/// <summary>The world of one run with its services, and the loop that runs it headless or in a window.</summary>
public sealed class GameSession : IDisposable
{
    private readonly Options options;
    private readonly ILog log;
    private readonly FileAnalyticsReporter analytics;
    private readonly SimulatedAdNetwork ads;

    public GameSession(Options options, string contentDir, string dataDir, IPreferences prefs, ILog log)
    {
        this.options = options;
        this.log = log;
        World = new World(options.Seed, log);
        Library = new ContentLibrary(contentDir, Composition.Types());
        World.Scenes.Provider = Library;
        analytics = new FileAnalyticsReporter(dataDir, log);
        ads = new SimulatedAdNetwork(new SimulatedAdSettings { Seed = options.Seed }, AdPolicy.WatchToEnd, log);
        ads.Attach(World);
        Services = new SessionServices(prefs, analytics, ads, new RecordingHaptics(), new DesktopLinkOpener(log),
            AppInfo.FromAssembly(typeof(GameSession).Assembly, contentDir), new SilentSoundPlayer());
        Save = Composition.Configure(World, Library, Services);
    }

    public SnackStack.Game.SaveDataManager Save { get; }

    public World World { get; }

    /// <summary>Customers served during this run, over every level it played.</summary>
    public int OrdersServed { get; private set; }
    public ContentLibrary Library { get; }
    public SessionServices Services { get; }

    public int Run(Stopwatch clock, TextWriter stdout, TextWriter stderr)
    {
        if (!World.Scenes.LoadScene(Composition.FirstScene(Library)))
            return ContentFailure(stderr);
        return options.Headless ? RunHeadless(clock, stdout, stderr) : RunWindow(clock, stdout, stderr);
    }

    private int RunHeadless(Stopwatch clock, TextWriter stdout, TextWriter stderr)
    {
        var host = new HeadlessHost(World) { FailOnError = false };
        double startupMs = clock.Elapsed.TotalMilliseconds;
        var stats = new FrameStats();
        var wall = Stopwatch.StartNew();
        while (!LimitReached())
        {
            stats.Begin();
            host.Step();
            stats.End();
            if (World.Scenes.FatalError != null) return ContentFailure(stderr);
        }
        wall.Stop();
        if (options.Stats) stdout.WriteLine(Figures(stats, wall.Elapsed.TotalSeconds, startupMs).ToJson());
        return Launcher.ExitOk;
    }

    private int RunWindow(Stopwatch clock, TextWriter stdout, TextWriter stderr)
    {
        _ = clock; _ = stdout;
        stderr.WriteLine("snackstack: the window is not available in this build; use --headless");
        return Launcher.ExitBadArguments;
    }

    private bool LimitReached() =>
        options.Frames is { } f && World.FrameCount >= f ||
        options.GameSeconds is { } s && World.TimeExact >= s - 1e-9;

    private int ContentFailure(TextWriter stderr)
    {
        stderr.WriteLine($"snackstack: {World.Scenes.FatalError}");
        return Launcher.ExitBadContent;
    }

    private RunFigures Figures(FrameStats stats, double wallSeconds, double startupMs)
    {
        var progress = Composition.Progress(Save);
        return new RunFigures(World.Scenes.ActiveScene?.Name ?? "", progress.Level, progress.Money, progress.CompletedOrders,
            OrdersServed, World.FrameCount, World.TimeExact, wallSeconds, startupMs,
            stats.Percentile(50), stats.Percentile(95), stats.Percentile(99), stats.Max);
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
