using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using SnackStack.Game;
using SnackStack.Platform;

namespace SnackStack.Bench;

/// <summary>
/// A level as the program sets it up headless (save on disk, services of the desktop build), either Level 1
/// played by the autoplayer from a fresh save or, with <c>fullShop</c>, the given level with every zone paid
/// and nobody steering.
/// </summary>
public sealed class BenchGame : IDisposable
{
    private readonly string dataDir;
    private readonly FilePreferences prefs;
    private readonly FileAnalyticsReporter analytics;
    private readonly SimulatedAdNetwork ads;
    private readonly Autoplayer? bot;

    public BenchGame(int seed, bool fullShop, int level = 1)
    {
        dataDir = Path.Combine(Path.GetTempPath(), "snackstack-bench-" + Guid.NewGuid().ToString("N"));
        var log = new MemoryLog();
        var opened = FilePreferences.Open(dataDir, log, writeInBackground: true);
        prefs = opened.Preferences ?? throw new InvalidOperationException(opened.Message);
        var world = new World(seed, log);
        var library = new ContentLibrary(FullShop.ContentFolder(), GameSetup.Types());
        library.RegisterStringValue<Sprite>(Sprite.Reader(library.Root));
        world.Scenes.Provider = library;
        analytics = new FileAnalyticsReporter(dataDir, log);
        ads = new SimulatedAdNetwork(new SimulatedAdSettings { Seed = seed }, AdPolicy.WatchToEnd, log);
        ads.Attach(world);
        var save = GameSetup.Configure(world, library, prefs, ads, analytics, new RecordingHaptics(),
            AppInfo.FromAssembly(typeof(BenchGame).Assembly, library.Root), new SilentSoundPlayer(), new DesktopLinkOpener(log));
        if (!fullShop) bot = Autoplayer.Attach(world);
        Host = new HeadlessHost(world) { FailOnError = false };
        if (fullShop) FullShop.Open(world, save, level);
        else if (!world.Scenes.LoadScene(FullShop.Level)) throw new InvalidOperationException(world.Scenes.FatalError?.ToString());
    }

    public HeadlessHost Host { get; }

    public void Dispose()
    {
        bot?.Detach();
        ads.Detach();
        analytics.Dispose();
        prefs.Dispose();
        try { Directory.Delete(dataDir, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>
/// In process, as the preference benchmark, and a fixed number of frames per fresh game so that no
/// iteration plays on past Level 1. The runtime takes a few seconds of play to compile every frame's code
/// at its best; the warm-up covers them, so the figure is the warm frame.
/// </summary>
public sealed class WarmFrameConfig : ManualConfig
{
    public const int FramesPerIteration = 6000;

    public WarmFrameConfig()
    {
        AddJob(Job.Default
            .WithToolchain(InProcessEmitToolchain.Instance)
            .WithStrategy(RunStrategy.Monitoring)
            .WithInvocationCount(FramesPerIteration)
            .WithUnrollFactor(1)
            .WithWarmupCount(25)
            .WithIterationCount(15));
    }
}
