using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// Wires the game into a world: the saved game over the preference store, the platform services for
/// every object that asks for them and for the game's class-level services, and the level singletons
/// each level scene holds one of.
/// </summary>
public static class GameSetup
{
    /// <summary>The level list, which also names the catalog every scene shares.</summary>
    public const string LevelManagerAsset = "levels/LoadLevelManager";

    /// <summary>Component types of which each level scene holds one, handed to every object that asks.</summary>
    public static readonly IReadOnlyList<Type> SceneSingletons =
    [
        typeof(AudioManager),
        typeof(LevelController),
        typeof(PlayerMoveController),
        typeof(LevelUIController),
        typeof(ProduceUIController),
        typeof(BoostersController),
    ];

    /// <summary>The types that scene data may name: the engine's and the game's.</summary>
    public static TypeRegistry Types() => new(typeof(GameSetup).Assembly);

    /// <summary>
    /// Binds the services for a run of the game in this world and answers the saved game. Content that
    /// cannot be read is left for the scene load to report, with its file and path.
    /// </summary>
    public static SaveDataManager Configure(World world, ContentLibrary library, IPreferences preferences, IAdNetwork ads,
        IAnalyticsReporter analytics, IHaptics haptics, IAppInfo appInfo, ISoundPlayer? sound = null, ILinkOpener? links = null)
    {
        var vault = library.GetAsset<LoadLevelManager>(LevelManagerAsset, out _)?.VaultManager ?? new GameVaultManager();
        var saveData = new SaveDataManager(preferences, vault, world.Log);

        var injector = world.Injector;
        injector.Bind(saveData);
        injector.Bind(new GameServices { Ads = ads, Analytics = analytics, Haptics = haptics, SaveData = saveData });
        injector.Bind<IPreferences>(preferences);
        injector.Bind<IAdNetwork>(ads);
        injector.Bind<IAnalyticsReporter>(analytics);
        injector.Bind<IHaptics>(haptics);
        injector.Bind<IAppInfo>(appInfo);
        if (sound != null) injector.Bind<ISoundPlayer>(sound);
        if (links != null) injector.Bind<ILinkOpener>(links);
        foreach (var type in SceneSingletons) injector.DeclareSceneSingleton(type);
        return saveData;
    }
}
