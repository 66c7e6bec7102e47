using System.Text.Json;
using SnackStack.Platform.Tests.Window;

namespace SnackStack.Game.Tests;

/// <summary>The real program in a window (under Xvfb where there is no display): it plays 300 frames and its screenshot is a picture of the game.</summary>
[Collection(OneWindowAtATime.Name)]
public class GameWindowSmokeTests
{
    [SkippableFact]
    public void The_game_runs_300_frames_in_a_window_and_saves_a_screenshot_of_it()
    {
        using var server = XServer.Find(out string why);
        if (server == null) Console.WriteLine($"SKIPPED game window smoke test: {why}");
        Skip.If(server == null, $"game window smoke test skipped: {why}");

        var shot = Path.Combine(Path.GetTempPath(), $"snackstack-game-{Guid.NewGuid():N}.png");
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        try
        {
            var data = RepoPaths.NewDataDir();
            int code = Launcher.Run(["--frames", "300", "--screenshot", shot, "--stats", "--seed", "1",
                "--data-dir", data, "--content", RepoPaths.Content], stdout, stderr);

            Assert.True(code == 0, $"exit {code}: {stderr}");
            var stats = JsonDocument.Parse(stdout.ToString().Trim().Split('\n')[^1]).RootElement;
            Assert.Equal(300, stats.GetProperty("frames").GetInt32());
            Assert.Equal("Level 1", stats.GetProperty("scene").GetString());
            Assert.True(stats.GetProperty("saved").GetBoolean());
            // Vertical sync follows the monitor the window opened on.
            Assert.Matches(@"display: \d+ Hz, vertical sync (on|off)", File.ReadAllText(Path.Combine(data, "game.log")));
            var (width, height, pixels) = PngReader.Read(shot);
            // The first window fits the 800x1400 test screen, in the game's portrait aspect.
            Assert.InRange(height, 1000, 1400 * 0.9);
            Assert.Equal(height * 720 / 1280.0, width, 1.0);
            Assert.True(pixels.Distinct().Count() > 2000, $"only {pixels.Distinct().Count()} colours in the screenshot");
            Assert.True(pixels.GroupBy(p => p).Max(g => g.Count()) < pixels.Length / 2, "one colour covers half the screenshot");
        }
        finally
        {
            File.Delete(shot);
        }
    }

    [SkippableFact]
    public void A_window_refused_by_a_data_folder_in_use_closes_unseen_and_the_next_window_opens()
    {
        using var server = XServer.Find(out string why);
        Skip.If(server == null, $"game window test skipped: {why}");

        // The save is opened while the window opens: the refusal comes after the window was made, hidden.
        var data = RepoPaths.NewDataDir();
        var stderr = new StringWriter();
        using (var held = SnackStack.Platform.FilePreferences.Open(data, new SnackStack.Platform.MemoryLog()).Preferences)
        {
            int refused = Launcher.Run(["--frames", "30", "--data-dir", data, "--content", RepoPaths.Content], new StringWriter(), stderr);
            Assert.Equal(4, refused);
            Assert.Contains("snackstack:", stderr.ToString());
            Assert.False(Raylib_cs.Raylib.IsWindowReady(), "the refused run left its window open");
        }

        // The next run opens its own window and plays.
        stderr = new StringWriter();
        int code = Launcher.Run(["--frames", "30", "--stats", "--data-dir", data, "--content", RepoPaths.Content], new StringWriter(), stderr);
        Assert.True(code == 0, $"exit {code}: {stderr}");
    }
}
