/*
 * Boots the configured game without a window, so that a test can load a scene by name and look
 * inside it. The constructor builds the library, host, ad network and app info first, because the
 * final configuration call takes them all. After that, Load switches to a scene and Find reaches a
 * component in the active one. The services stay readable, so a test can check what the game did
 * to them.
 */
using SnackStack.Platform;

namespace SnackStack.Game.Tests;

/// <summary>The game on a content folder (the real one unless told otherwise), headless, with services that record.</summary>
internal sealed class TestGame
{
    public TestGame(int seed = 1, string? contentRoot = null, SimulatedAdSettings? adSettings = null, int refreshRate = 60,
        Action<MemoryPreferences>? save = null)
    {
        Log = new MemoryLog();
        Library = new ContentLibrary(contentRoot ?? RepoPaths.Content, GameSetup.Types());
        Library.RegisterStringValue<Sprite>(Sprite.Reader(Library.Root));
        Host = new HeadlessHost(seed, Library, Log);
        // Runs before the configuration call below, so the save data built there finds the seeded
        // values already in place.
        save?.Invoke(Preferences);
        Ads = new SimulatedAdNetwork(adSettings ?? new SimulatedAdSettings(), AdPolicy.WatchToEnd, Log);
        Ads.Attach(World);
        AppInfo = new AppInfo { ScreenRefreshRate = refreshRate, ContentPath = Library.Root };
        SaveData = GameSetup.Configure(World, Library, Preferences, Ads, Analytics, Haptics, AppInfo, Sound, Links);
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public ContentLibrary Library { get; }
    public MemoryLog Log { get; }
    public MemoryPreferences Preferences { get; } = new();
    public SimulatedAdNetwork Ads { get; }
    public MemoryAnalyticsReporter Analytics { get; } = new();
    public RecordingHaptics Haptics { get; } = new();
    public SilentSoundPlayer Sound { get; } = new();
    public RecordingLinkOpener Links { get; } = new();
    public AppInfo AppInfo { get; }
    public SaveDataManager SaveData { get; }

    public string? ActiveScene => World.Scenes.ActiveScene?.Name;

    public T Find<T>() where T : class =>
        World.Scenes.ActiveScene?.FindComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} in {ActiveScene}");

    /// <summary>
    /// Returns the same game, so construction and loading chain in one expression; a scene that
    /// does not load throws with the fatal error.
    /// </summary>
    public TestGame Load(string scene)
    {
        if (!World.Scenes.LoadScene(scene)) throw new InvalidOperationException($"{scene}: {World.Scenes.FatalError}");
        return this;
    }
}
