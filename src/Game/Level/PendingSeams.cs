/*
 * Keeps the level number and two on/off flags in a preference store, flushing after each write.
 */
using SnackStack.Platform;

namespace SnackStack.Game;

// Temporary: stands for the catalog and saved state until their branch is merged.
public sealed partial class GameVaultManager : DataAsset
{
    public LevelLoader? CurrentLevelLoader { get; set; }
}

public static partial class SaveDataManager
{
    /// <summary>
    /// Held per thread, so a store assigned on one thread is unseen by others, which create their
    /// own in memory.
    /// </summary>
    [ThreadStatic] private static IPreferences? preferences;
    public static IPreferences Preferences { get => preferences ??= new MemoryPreferences(); set => preferences = value; }
    public static int LastLevel { get => Preferences.GetInt("last_level", 1); set { Preferences.SetInt("last_level", value); Preferences.Flush(); } }
    /// <summary>
    /// A missing key reads as on; any stored number but 1 reads as off.
    /// </summary>
    public static bool IsAudio { get => Preferences.GetInt("audio", 1) == 1; set { Preferences.SetInt("audio", value ? 1 : 0); Preferences.Flush(); } }
    public static bool IsVibro { get => Preferences.GetInt("vibro", 1) == 1; set { Preferences.SetInt("vibro", value ? 1 : 0); Preferences.Flush(); } }
}
