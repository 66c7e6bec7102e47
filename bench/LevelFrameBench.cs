using BenchmarkDotNet.Attributes;

namespace SnackStack.Bench;

/// <summary>
/// One headless frame of the real Level 1 played by the autoplayer. Each iteration starts a fresh game and
/// plays its first minute unmeasured, so the counter queue is full, then measures the frames of the next
/// hundred seconds: all of them Level 1, which the autoplayer leaves only after several minutes.
/// </summary>
[Config(typeof(WarmFrameConfig))]
[MemoryDiagnoser]
public class LevelFrameBench
{
    private BenchGame? game;

    [IterationSetup]
    public void StartGame()
    {
        game?.Dispose();
        game = new BenchGame(seed: 1, fullShop: false);
        game.Host.RunSeconds(60f);
    }

    [Benchmark(Description = "Level 1 frame, autoplayer")]
    public void OneFrame() => game!.Host.Step();

    [GlobalCleanup]
    public void Cleanup() => game?.Dispose();
}
