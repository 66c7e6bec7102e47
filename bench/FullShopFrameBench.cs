using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using SnackStack.Game;
using SnackStack.Platform;

namespace SnackStack.Bench;

/// <summary>
/// One headless frame of Level 1 with every zone bought: every building open, the hired workers serving
/// on their own and the player standing still, on a save in a temporary data folder as the program keeps
/// it. Each iteration starts the shop afresh and lets it run a minute unmeasured, so the queue is full and
/// every worker busy, then measures the frames that follow.
/// </summary>
[Config(typeof(FullShopConfig))]
[MemoryDiagnoser]
public class FullShopFrameBench
{
    public const int FramesPerIteration = 6000;
    private FullShopGame? game;

    [IterationSetup]
    public void StartGame()
    {
        game?.Dispose();
        game = new FullShopGame(seed: 1);
        game.Host.RunSeconds(60f);
    }

    [Benchmark(Description = "Level 1 frame, every zone open, workers serving")]
    public void OneFrame() => game!.Host.Step();

    [GlobalCleanup]
    public void Cleanup() => game?.Dispose();

    private sealed class FullShopConfig : ManualConfig
    {
        public FullShopConfig()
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
}

/// <summary>The game as the program sets it up headless, on a save where every zone of Level 1 is paid, without the autoplayer.</summary>
public sealed class FullShopGame : IDisposable
{
    private readonly string dataDir;
    private readonly FilePreferences prefs;
    private readonly FileAnalyticsReporter analytics;
    private readonly SimulatedAdNetwork ads;

    public FullShopGame(int seed, string? contentFolder = null)
    {
        dataDir = Path.Combine(Path.GetTempPath(), "snackstack-bench-" + Guid.NewGuid().ToString("N"));
        var log = new MemoryLog();
        var opened = FilePreferences.Open(dataDir, log, writeInBackground: true);
        prefs = opened.Preferences ?? throw new InvalidOperationException(opened.Message);
        var world = new World(seed, log);
        var library = new ContentLibrary(contentFolder ?? FullShop.ContentFolder(), GameSetup.Types());
        library.RegisterStringValue<Sprite>(Sprite.Reader(library.Root));
        world.Scenes.Provider = library;
        analytics = new FileAnalyticsReporter(dataDir, log);
        ads = new SimulatedAdNetwork(new SimulatedAdSettings { Seed = seed }, AdPolicy.WatchToEnd, log);
        ads.Attach(world);
        var save = GameSetup.Configure(world, library, prefs, ads, analytics, new RecordingHaptics(),
            AppInfo.FromAssembly(typeof(FullShopGame).Assembly, library.Root), new SilentSoundPlayer(), new DesktopLinkOpener(log));
        Host = new HeadlessHost(world) { FailOnError = false };
        FullShop.Open(world, save);
    }

    public HeadlessHost Host { get; }

    public void Dispose()
    {
        ads.Detach();
        analytics.Dispose();
        prefs.Dispose();
        try { Directory.Delete(dataDir, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>Level 1 with every zone bought, as a player who bought them all finds it after a restart.</summary>
public static class FullShop
{
    public const string Level = "Level 1";

    /// <summary>Loads the level once to read its zones, writes every zone as fully paid, and loads it again.</summary>
    public static void Open(World world, SaveDataManager save)
    {
        Load(world);
        save.LevelDropObjects = PaidZones(world);
        Load(world);
    }

    /// <summary>Writes a save where every zone of the level is paid into a data folder, for a run of the program.</summary>
    public static void WriteSave(string dataDir)
    {
        var log = new MemoryLog();
        var opened = FilePreferences.Open(dataDir, log, writeInBackground: false);
        using var prefs = opened.Preferences ?? throw new InvalidOperationException(opened.Message);
        var world = new World(1, log);
        var library = new ContentLibrary(ContentFolder(), GameSetup.Types());
        library.RegisterStringValue<Sprite>(Sprite.Reader(library.Root));
        world.Scenes.Provider = library;
        var save = GameSetup.Configure(world, library, prefs, new SimulatedAdNetwork(new SimulatedAdSettings(), AdPolicy.WatchToEnd, log),
            new MemoryAnalyticsReporter(), new RecordingHaptics(), new AppInfo(), new SilentSoundPlayer());
        Load(world);
        save.LevelDropObjects = PaidZones(world);
    }

    private static void Load(World world)
    {
        if (!world.Scenes.LoadScene(Level)) throw new InvalidOperationException(world.Scenes.FatalError?.ToString());
    }

    private static List<LevelDrops> PaidZones(World world) =>
        world.Scenes.ActiveScene!.FindComponents<OpenBuild>(includeInactive: true)
            .Select(zone => new LevelDrops
            {
                Id = zone.Id,
                Store = zone.Price.Select(p => new StoreData { DropName = p.Drop.Name, Count = p.Count }).ToList(),
            })
            .ToList();

    /// <summary>The repository's content folder, found upwards from the benchmark's folder or the working one.</summary>
    public static string ContentFolder()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "SnackStack.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("run the benchmark inside the repository, beside its content folder");
    }
}
