using SnackStack.Game;
using SnackStack.Platform;

namespace SnackStack.Bench;

/// <summary>A level with every zone bought (Level 1 unless asked), as a player who bought them all finds it after a restart.</summary>
public static class FullShop
{
    public const string Level = "Level 1";

    /// <summary>The scene of a level number as the game names it.</summary>
    public static string SceneOf(int level) => $"Level {level}";

    /// <summary>Loads the level once to read its zones, writes every zone as fully paid, and loads it again.</summary>
    public static void Open(World world, SaveDataManager save, int level = 1)
    {
        save.LastLevel = level;
        Load(world, SceneOf(level));
        save.LevelDropObjects = PaidZones(world);
        Load(world, SceneOf(level));
    }

    /// <summary>Writes a save where every zone of the level is paid into a data folder, for a run of the program.</summary>
    public static void WriteSave(string dataDir, int level = 1)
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
        save.LastLevel = level;
        // A player this far on has answered the rate-us question; a timed run is of the shop, not of that popup.
        save.IsRateUsComplete = true;
        Load(world, SceneOf(level));
        save.LevelDropObjects = PaidZones(world);
    }

    private static void Load(World world, string scene)
    {
        if (!world.Scenes.LoadScene(scene)) throw new InvalidOperationException(world.Scenes.FatalError?.ToString());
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
