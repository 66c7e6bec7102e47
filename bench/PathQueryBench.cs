using System.Numerics;
using BenchmarkDotNet.Attributes;
using SnackStack.Platform;

namespace SnackStack.Bench;

/// <summary>
/// One path query corner to corner across a 40 by 40 cell floor with walls that force a winding way,
/// as a worker asks for when it is sent across the shop.
/// </summary>
[MemoryDiagnoser]
public class PathQueryBench
{
    private readonly List<Vector3> path = new();
    private NavGrid grid = null!;

    [GlobalSetup]
    public void Setup()
    {
        var world = new HeadlessHost().World;
        Box(world, new Vector3(0, -0.05f, 0), new Vector3(20, 0.1f, 20));
        // Four walls across the floor, gaps at alternating ends, and a few machines between them.
        for (int i = 0; i < 4; i++)
        {
            float z = -6f + i * 4f;
            float x = i % 2 == 0 ? -2f : 2f;
            Box(world, new Vector3(x, 1, z), new Vector3(16, 2, 0.5f));
        }
        for (int i = 0; i < 6; i++)
            Box(world, new Vector3(-7f + i * 2.8f, 0.5f, (i % 2 == 0 ? -8f : 8f)), new Vector3(1.2f, 1, 1.2f));
        grid = world.CreateObject("navigation").AddComponent<NavGrid>();
        grid.Origin = new Vector2(-10, -10);
        grid.Size = new Vector2(20, 20);
        grid.CellSize = 0.5f;
        grid.AgentRadius = 0.4f;
        grid.Rescan();
        if (!FindAcross()) throw new InvalidOperationException("the benchmark floor has no way across");
    }

    [Benchmark]
    public bool FindAcross() => grid.FindPath(new Vector3(-9.5f, 0, -9.5f), new Vector3(9.5f, 0, 9.5f), path);

    private static void Box(World world, Vector3 center, Vector3 size)
    {
        var go = world.CreateObject("box");
        go.Transform.Position = center;
        go.AddComponent<BoxCollider>().Size = size;
    }
}
