using System.Globalization;
using SnackStack.Platform.Raylib;

namespace SnackStack.Platform.Tests.Window.Demo;

/// <summary>Opens the window on the demo scene: the window backend on its own, without the game.</summary>
public static class DemoRunner
{
    /// <summary>
    /// Runs the demo for <paramref name="frames"/> frames (0: until the window closes), saves the last frame to
    /// <paramref name="screenshot"/> when given, and logs the frame times. Exit codes: 0 done, 1 no window,
    /// 3 bad content (the file is named in the log).
    /// </summary>
    public static int RunDemo(string contentDir, int frames, string? screenshot) =>
        RunDemo(contentDir, frames, screenshot, new FrontendOptions { ContentDir = contentDir }, new ConsoleLog(), out _);

    /// <param name="afterFrame">Runs after every frame: a script for tests and tools (show an ad, press a key).</param>
    public static int RunDemo(string contentDir, int frames, string? screenshot, FrontendOptions options, ILog log, out FrameStats? stats,
        Action<World>? afterFrame = null)
    {
        stats = null;
        var world = new World(seed: 1, log);
        var ads = new SimulatedAdNetwork(new SimulatedAdSettings { InitDelay = 0.2f, LoadDelay = 0.5f, RewardedLength = 6f }, log: log);
        ads.Attach(world);
        world.Injector.Bind<IAdNetwork>(ads);

        var frontend = RaylibFrontend.Create(world, options with { ContentDir = contentDir }, ads, log, out var failure);
        if (frontend == null)
        {
            log.Error(failure!.ToString());
            return failure.IsContentError ? 3 : 1;
        }
        world.Injector.Bind(frontend.Haptics);
        world.Injector.Bind<ISoundPlayer>(frontend.Sound);
        try
        {
            world.Scenes.Activate(DemoScene.Build(world));
                Camera.Main(world)?.SnapToTarget();
            var host = new GameHost(world, frontend);
            host.ShouldStop = () =>
            {
                afterFrame?.Invoke(world);
                return frames > 0 && world.FrameCount >= frames;
            };
            host.FirstFrameDrawn += () => log.Info(string.Create(CultureInfo.InvariantCulture, $"demo: first frame drawn {GameHost.ProcessUptimeMs():0} ms after start"));
            host.Run();
            stats = host.Stats;
            log.Info(string.Create(CultureInfo.InvariantCulture,
                $"demo: {stats.Count} frames, frame ms p50 {stats.Percentile(50):0.00} p95 {stats.Percentile(95):0.00} p99 {stats.Percentile(99):0.00} max {stats.Max:0.00}"));
            if (screenshot != null && !frontend.SaveScreenshot(screenshot)) return 1;
            return 0;
        }
        finally
        {
            frontend.Dispose();
        }
    }
}
