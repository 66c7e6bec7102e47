using SnackStack.Platform.Raylib;
using SnackStack.Platform.Tests.Window.Demo;

namespace SnackStack.Platform.Tests.Window;

/// <summary>The real window, under Xvfb where there is no display: it opens, draws the demo and saves a picture of it.</summary>
public class WindowSmokeTests
{
    [SkippableFact]
    public void The_demo_runs_300_frames_and_its_screenshot_is_a_picture_of_the_window()
    {
        using var server = XServer.Find(out string why);
        if (server == null) Console.WriteLine($"SKIPPED window smoke test: {why}");
        Skip.If(server == null, $"window smoke test skipped: {why}");

        var shot = Path.Combine(Path.GetTempPath(), $"snackstack-smoke-{Environment.ProcessId}.png");
        var log = new MemoryLog();
        try
        {
            int code = DemoRunner.RunDemo(ContentFolder(), 300, shot, new FrontendOptions { Sound = false }, log, out var stats);

            Assert.True(code == 0, $"exit {code}: {string.Join(" | ", log.Lines)}");
            Assert.Equal(300, stats!.Count);
            var (width, height, pixels) = PngReader.Read(shot);
            Assert.Equal((720, 1280), (width, height));
            // A drawn scene has light, shading and type; a blank or cleared frame has a handful of colours.
            Assert.True(pixels.Distinct().Count() > 2000, $"only {pixels.Distinct().Count()} colours in the screenshot");
            var commonest = pixels.GroupBy(p => p).Max(g => g.Count());
            Assert.True(commonest < pixels.Length / 2, "one colour covers half the screenshot");
        }
        finally
        {
            File.Delete(shot);
        }
    }

    internal static string ContentFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "SnackStack.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("the repository's content folder");
    }
}
