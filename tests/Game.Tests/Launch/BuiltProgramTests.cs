using System.Diagnostics;

namespace SnackStack.Game.Tests;

/// <summary>
/// The program players run is compiled to native code, the tests run the game's assemblies on the runtime's
/// compiler: both must play the very same game, down to the last bit of every float and the order of the save.
/// </summary>
public class BuiltProgramTests
{
    [Fact]
    public void The_built_program_plays_the_same_game_as_the_game_run_inside_the_tests()
    {
        var dir = RepoPaths.NewDataDir();
        string[] run = ["--headless", "--bot", "--seed", "1", "--game-seconds", "1200", "--content", RepoPaths.Content];
        string builtState = Path.Combine(dir, "built.json"), testedState = Path.Combine(dir, "tested.json");

        using (var game = Process.Start(RepoPaths.GameProcess([.. run, "--data-dir", Path.Combine(dir, "built"), "--dump-state", builtState]))!)
        {
            string err = game.StandardError.ReadToEnd();
            game.WaitForExit();
            Assert.True(game.ExitCode == 0, err);
        }
        var (code, _, stderr) = ReplayTests.Launch([.. run, "--data-dir", Path.Combine(dir, "tested"), "--dump-state", testedState]);
        Assert.True(code == 0, stderr);

        Assert.Null(SnapshotDiff.FirstDifference(testedState, builtState));
        Assert.Equal(File.ReadAllText(Path.Combine(dir, "tested", "prefs.json")), File.ReadAllText(Path.Combine(dir, "built", "prefs.json")));
        // Zones' bounds are pairs of corners: the built program writes them in the state as the tests do.
        Assert.Contains("\"Item2\"", File.ReadAllText(builtState));
    }
}
