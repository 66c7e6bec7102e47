/*
 * Setup builds and activates the scene once, and each measured call then advances that same
 * running world by one step, so spinner angles carry over between calls.
 */
using BenchmarkDotNet.Attributes;
using SnackStack.Platform;

namespace SnackStack.Bench;

/// <summary>One headless frame of a scene of 1,000 objects, 200 of which carry a component that updates every frame.</summary>
[MemoryDiagnoser]
public class FrameStepBench
{
    private HeadlessHost host = null!;

    private sealed class Spinner : Component
    {
        private float angle;
        protected override void Update()
        {
            angle += 90f * World.DeltaTime;
            // The point stays on a unit circle in the local XZ plane, so positions remain bounded
            // however long the run.
            Transform.LocalPosition = new System.Numerics.Vector3(MathF.Sin(angle), 0, MathF.Cos(angle));
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(seed: 1);
        var scene = new Scene("bench");
        for (int i = 0; i < 1000; i++)
        {
            var go = new GameObject($"object {i}");
            // Indices 0, 5, up to 995 match, which gives the 200 spinners.
            if (i % 5 == 0) go.AddComponent<Spinner>();
            scene.Add(go);
        }
        host.World.Scenes.Activate(scene);
        // These ten frames run in global setup, outside the measured time.
        host.RunFrames(10);
    }

    [Benchmark]
    public void OneFrame() => host.Step();
}
