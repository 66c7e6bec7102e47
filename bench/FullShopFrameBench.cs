using BenchmarkDotNet.Attributes;

namespace SnackStack.Bench;

/// <summary>
/// One headless frame of a level with every zone bought: every building open, the hired workers serving
/// on their own and the player standing still. Level 1 is the smallest shop; Level 5 the fullest, with every
/// station of the game and four workers. Each iteration starts the shop afresh and lets it run a minute
/// unmeasured, so the queue is full and every worker busy, then measures the frames that follow.
/// </summary>
[Config(typeof(WarmFrameConfig))]
[MemoryDiagnoser]
public class FullShopFrameBench
{
    private BenchGame? game;

    [Params(1, 5)]
    public int Level { get; set; }

    [IterationSetup]
    public void StartGame()
    {
        game?.Dispose();
        game = new BenchGame(seed: 1, fullShop: true, Level);
        game.Host.RunSeconds(60f);
    }

    [Benchmark(Description = "frame, every zone open, workers serving")]
    public void OneFrame() => game!.Host.Step();

    [GlobalCleanup]
    public void Cleanup() => game?.Dispose();
}
