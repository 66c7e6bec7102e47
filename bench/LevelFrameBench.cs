using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using SnackStack.Game;
using SnackStack.Platform;

namespace SnackStack.Bench;

/// <summary>
/// One headless frame of the real Level 1 played by the autoplayer, on a save in a temporary data folder
/// as the program keeps it. Each iteration starts a fresh game and plays its first minute unmeasured, so
/// the counter queue is full, then measures the frames of the next hundred seconds: all of them Level 1,
/// which the autoplayer leaves only at about two hundred seconds.
/// </summary>
[Config(typeof(LevelFrameConfig))]
[MemoryDiagnoser]
public class LevelFrameBench
{
    public const int FramesPerIteration = 6000;
    private LevelOneGame? game;

    [IterationSetup]
    public void StartGame()
    {
        game?.Dispose();
        game = new LevelOneGame(seed: 1);
        game.Host.RunSeconds(60f);
    }

    [Benchmark(Description = "Level 1 frame, autoplayer")]
    public void OneFrame() => game!.Host.Step();

    [GlobalCleanup]
    public void Cleanup() => game?.Dispose();

    private sealed class LevelFrameConfig : ManualConfig
    {
        public LevelFrameConfig()
        {
            // In process, as the preference benchmark, and a fixed number of frames per fresh game so
            // that no iteration plays on past Level 1. The runtime takes a few seconds of play to compile
            // every frame's code at its best; the warm-up covers them, so the figure is the warm frame.
            AddJob(Job.Default
                .WithToolchain(InProcessEmitToolchain.Instance)
                .WithStrategy(RunStrategy.Monitoring)
                .WithInvocationCount(FramesPerIteration)
                .WithUnrollFactor(1)
                .WithWarmupCount(25)
                .WithIterationCount(15));
        }
    }
}

/// <summary>The game as the program sets it up headless (save on disk, services of the desktop build), on Level 1, with the autoplayer.</summary>
public sealed class LevelOneGame : IDisposable
{
    private readonly string dataDir;
    private readonly FilePreferences prefs;
    private readonly FileAnalyticsReporter analytics;
    private readonly SimulatedAdNetwork ads;

    public LevelOneGame(int seed)
    {
        dataDir = Path.Combine(Path.GetTempPath(), "snackstack-bench-" + Guid.NewGuid().ToString("N"));
        var log = new MemoryLog();
        var opened = FilePreferences.Open(dataDir, log, writeInBackground: true);
        prefs = opened.Preferences ?? throw new InvalidOperationException(opened.Message);
        var world = new World(seed, log);
        Library = new ContentLibrary(ContentFolder(), GameSetup.Types());
        Library.RegisterStringValue<Sprite>(Sprite.Reader(Library.Root));
        world.Scenes.Provider = Library;
        analytics = new FileAnalyticsReporter(dataDir, log);
        ads = new SimulatedAdNetwork(new SimulatedAdSettings { Seed = seed }, AdPolicy.WatchToEnd, log);
        ads.Attach(world);
        GameSetup.Configure(world, Library, prefs, ads, analytics, new RecordingHaptics(),
            AppInfo.FromAssembly(typeof(LevelOneGame).Assembly, Library.Root), new SilentSoundPlayer(), new DesktopLinkOpener(log));
        Bot = Autoplayer.Attach(world);
        Host = new HeadlessHost(world) { FailOnError = false };
        if (!world.Scenes.LoadScene("Level 1")) throw new InvalidOperationException(world.Scenes.FatalError?.ToString());
    }

    public HeadlessHost Host { get; }
    public ContentLibrary Library { get; }
    public Autoplayer Bot { get; }

    public void Dispose()
    {
        Bot.Detach();
        ads.Detach();
        analytics.Dispose();
        prefs.Dispose();
        try { Directory.Delete(dataDir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>The repository's content folder, found upwards from the benchmark's folder or the working one.</summary>
    private static string ContentFolder()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "SnackStack.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("run the benchmark inside the repository, beside its content folder");
    }
}
