using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// Wires the game into a world: hands the platform services to every object that asks for them and to
/// the game's class-level services, and declares the level singletons each level scene holds one of.
/// </summary>
public static class GameSetup
{
    /// <summary>Component types of which each level scene holds one, handed to every object that asks.</summary>
    public static readonly IReadOnlyList<Type> SceneSingletons =
    [
        typeof(AudioManager),
        typeof(LevelController),
        typeof(PlayerMoveController),
        typeof(LevelUIController),
        typeof(ProduceUIController),
    ];

    /// <summary>Binds the services for a run of the game on this thread; answers the types that scene data may name.</summary>
    public static TypeRegistry Configure(World world, IPreferences preferences, IAdNetwork ads, IAnalyticsReporter analytics,
        IHaptics haptics, IAppInfo appInfo, ISoundPlayer? sound = null, ILinkOpener? links = null)
    {
        SaveDataManager.Preferences = preferences;
        GameServices.Current = new GameServices { Ads = ads, Analytics = analytics, Haptics = haptics, Log = world.Log };

        var injector = world.Injector;
        injector.Bind<IPreferences>(preferences);
        injector.Bind<IAdNetwork>(ads);
        injector.Bind<IAnalyticsReporter>(analytics);
        injector.Bind<IHaptics>(haptics);
        injector.Bind<IAppInfo>(appInfo);
        if (sound != null) injector.Bind<ISoundPlayer>(sound);
        if (links != null) injector.Bind<ILinkOpener>(links);
        foreach (var type in SceneSingletons) injector.DeclareSceneSingleton(type);
        return new TypeRegistry(typeof(GameSetup).Assembly);
    }
}
