using SnackStack.Platform;

namespace SnackStack;

/// <summary>Where the executable meets the game: the types scene data may name, the services, the first scene.</summary>
public static class Composition
{
    public static TypeRegistry Types() => Game.GameSetup.Types();

    public static void Configure(World world, ContentLibrary library, SessionServices s)
    {
        library.RegisterStringValue<Sprite>(Sprite.Reader(library.Root));
        Game.GameSetup.Configure(world, library, s.Preferences, s.Ads, s.Analytics, s.Haptics, s.AppInfo, s.Sound, s.Links);
    }

    public static string FirstScene(ContentLibrary library) => library.Exists("Start") ? "Start" : "Demo";

    public static (int Level, int Money, int CompletedOrders, int OrdersServed) Progress(World world, SessionServices s)
    {
        _ = world;
        return (s.Preferences.GetInt("last_level", 0), s.Preferences.GetInt("money", 0), s.Preferences.GetInt("COMPLETE_ORDERS_COUNT", 0), 0);
    }
}
