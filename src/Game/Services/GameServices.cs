using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// The platform services behind the game's class-level facades (<see cref="AdsService"/>,
/// <see cref="AnalyticsController"/>, <see cref="VibrationAdapter"/>), and the run-wide state they keep.
/// A game runs on one thread; tests run several games side by side, one per thread, so each thread
/// has its own set and one test's ads or events never reach another's.
/// </summary>
public sealed class GameServices
{
    [ThreadStatic] private static GameServices? current;

    /// <summary>The set of the game running on this thread; an empty set (no services) until one is installed.</summary>
    public static GameServices Current
    {
        get => current ??= new GameServices();
        set => current = value;
    }

    public IAdNetwork? Ads { get; init; }
    public IAnalyticsReporter? Analytics { get; init; }
    public IHaptics? Haptics { get; init; }

    /// <summary>The saved game, for the switches the facades obey.</summary>
    public SaveDataManager? SaveData { get; init; }
    public ILog Log { get; init; } = new ConsoleLog();

    /// <summary>The single pending reward of the run: the completion of the latest rewarded request.</summary>
    internal Action? RewardAction { get; set; }
}
