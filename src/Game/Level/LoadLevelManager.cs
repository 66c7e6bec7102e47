using System.Globalization;
using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// Turns a level number into a level scene and hands its name to the current scene's loading cover.
/// Levels 1 to <c>totalLevels</c> are played in order; after the last one the levels after the
/// tutorial ones repeat in a cycle, while the saved level number keeps counting up.
/// </summary>
public sealed class LoadLevelManager : DataAsset
{
    [Setting] private int totalLevels;
    [Setting] private int tutorialLevels;
    [Setting] private GameVaultManager vaultManager = null!;

    public int TotalLevels => totalLevels;
    public int TutorialLevels => tutorialLevels;
    public GameVaultManager VaultManager => vaultManager;

    internal static LoadLevelManager Create(int totalLevels, int tutorialLevels, GameVaultManager? vaultManager = null) =>
        new() { totalLevels = totalLevels, tutorialLevels = tutorialLevels, vaultManager = vaultManager! };

    /// <summary>The scene name of a scene number: "Level 12".</summary>
    public static string SceneName(int sceneNumber) => string.Format(CultureInfo.InvariantCulture, "Level {0}", sceneNumber);

    /// <summary>The scene number that a level number plays.</summary>
    public int GetLevelToLoad(int number)
    {
        // A saved number below 1 can only come from a damaged save; it plays the first level.
        if (number < 1) return 1;
        if (number <= totalLevels) return number;
        int cycle = totalLevels - tutorialLevels;
        if (cycle <= 0) return totalLevels; // content that leaves no level to repeat: stay on the last
        return tutorialLevels + (number - totalLevels - 1) % cycle + 1;
    }

    /// <summary>Covers the screen of <paramref name="world"/> and loads the scene of that level number.</summary>
    public void LoadLevel(World world, int number)
    {
        if (number < 1) Log(world, $"The saved level number {number} is not a level; loading level 1.");
        string sceneName = SceneName(GetLevelToLoad(number));
        var loader = LevelLoader.Current(world);
        if (loader == null)
        {
            Log(world, $"No loading cover in this scene; cannot load {sceneName}.");
            return;
        }
        loader.LoadScene(sceneName);
    }

    private static void Log(World world, string line) => world.Log.Warning(line);
}
