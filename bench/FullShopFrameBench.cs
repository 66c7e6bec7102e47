using BenchmarkDotNet.Attributes;

namespace SnackStack.Bench;

/// <summary>
/// One headless frame of Level 1 with every zone bought: every building open, the hired workers serving
/// on their own and the player standing still. Each iteration starts the shop afresh and lets it run a
/// minute unmeasured, so the queue is full and every worker busy, then measures the frames that follow.
/// </summary>
[Config(typeof(WarmFrameConfig))]
[MemoryDiagnoser]
public class FullShopFrameBench
{
    private BenchGame? game;

    [IterationSetup]
    public void StartGame()
    {
        game?.Dispose();
        game = new BenchGame(seed: 1, fullShop: true);
        game.Host.RunSeconds(60f);
    }

    [Benchmark(Description = "Level 1 frame, every zone open, workers serving")]
    public void OneFrame() => game!.Host.Step();

    [GlobalCleanup]
    public void Cleanup() => game?.Dispose();
}
