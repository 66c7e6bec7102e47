using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// The platform services behind the game's class-level facades (<see cref="AdsService"/>,
/// <see cref="AnalyticsController"/>, <see cref="VibrationAdapter"/>), and the run-wide state they keep.
/// One set per world, bound in its injector by the composition root; a facade finds it through the world
/// of the object that calls it, so two games side by side never reach each other's ads or events.
/// </summary>
public sealed class GameServices
{
    public IAdNetwork? Ads { get; init; }
    public IAnalyticsReporter? Analytics { get; init; }
    public IHaptics? Haptics { get; init; }

    /// <summary>The saved game, for the switches the facades obey.</summary>
    public SaveDataManager? SaveData { get; init; }

    /// <summary>The single pending reward of the run: the completion of the latest rewarded request.</summary>
    internal Action? RewardAction { get; set; }

    // The handlers handed to the advertising service with each ad, made once per set.
    internal Action<bool>? FinishAds { get; set; }
    internal Action<bool>? InterDismissed { get; set; }

    /// <summary>The set bound in the world; none when the world runs without services (a bare fixture).</summary>
    public static GameServices? Of(World? world) => world?.Injector.Get<GameServices>();
}
