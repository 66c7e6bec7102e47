using SnackStack.Platform;

namespace SnackStack;

/// <summary>Where the executable meets the game: the types scene data may name, the services, the first scene.</summary>
public static class Composition
{
    public static TypeRegistry Types() => Game.GameSetup.Types();

    public static Game.SaveDataManager Configure(World world, ContentLibrary library, SessionServices s)
    {
        library.RegisterStringValue<Sprite>(Sprite.Reader(library.Root));
        return Game.GameSetup.Configure(world, library, s.Preferences, s.Ads, s.Analytics, s.Haptics, s.AppInfo, s.Sound, s.Links);
    }

    /// <summary>
    /// Reads what the first frames need into the library's caches (the level list and the data it names, the
    /// start scene's templates) by building a throwaway copy of the start scene, so that the window can do it on
    /// a worker while it opens; nothing else may use the library meanwhile. Faults are left for the real load
    /// to report, with their file and path.
    /// </summary>
    public static void WarmContent(ContentLibrary library)
    {
        library.RegisterStringValue<Sprite>(Sprite.Reader(library.Root));
        library.GetAsset<Game.LoadLevelManager>(Game.GameSetup.LevelManagerAsset, out _);
        library.Build(FirstScene, new World(log: new MemoryLog()), out _);
    }

    /// <summary>What each key of the save may hold, checked as the save is opened.</summary>
    public static readonly SavedValueCheck SaveCheck = Game.SaveRules.Check;

    /// <summary>The scene every run starts in: it waits for the services and loads the saved level.</summary>
    public const string FirstScene = "Start";

    /// <summary>The saved progress at exit, as the stats line reports it.</summary>
    public static (int Level, int Money, int CompletedOrders) Progress(Game.SaveDataManager save) =>
        (save.LastLevel, save.Money, save.CompleteOrdersCount);
}
