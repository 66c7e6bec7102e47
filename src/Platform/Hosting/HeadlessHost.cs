using System.Numerics;

namespace SnackStack.Platform;

/// <summary>
/// Runs a world without window or sound on a virtual clock: each frame advances exactly 1/60 s of game time,
/// as fast as the machine allows. Input is scripted. Tests, benchmarks and the headless autoplayer use it.
/// </summary>
public sealed class HeadlessHost : IInputSource
{
    public const float FrameTime = 1f / 60f;
    private readonly Queue<(bool held, Vector2 at)> pointerScript = new();
    private bool pointerHeld;
    private Vector2 pointerAt;

    public HeadlessHost(int seed = 1, ISceneProvider? scenes = null, ILog? log = null)
        : this(new World(seed, log ?? new MemoryLog())) => World.Scenes.Provider = scenes;

    public HeadlessHost(World world)
    {
        World = world;
        World.ShufflePasses = true;
        World.InputSource = this;
    }

    public World World { get; }

    /// <summary>Rethrow the first failure of a component callback after the frame (on by default: tests want to see it).</summary>
    public bool FailOnError { get; set; } = true;

    /// <summary>Called after every frame, where the window host would draw.</summary>
    public event Action<World>? Frame;

    public void Step()
    {
        World.Step(FrameTime);
        Frame?.Invoke(World);
        if (FailOnError && World.FirstError != null) throw World.FirstError;
    }

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>Runs until the condition holds; false when the timeout in game seconds passed first.</summary>
    public bool RunUntil(Func<bool> condition, float timeoutSeconds = 60f)
    {
        int max = (int)MathF.Ceiling(timeoutSeconds / FrameTime);
        for (int i = 0; i < max; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    // ---- scripted input ----

    public void SetJoystick(Vector2? axis) => World.Input.JoystickOverride = axis;

    public void SetKey(Key key, bool down) => World.Input.SetKey(key, down);

    public void HoldPointer(Vector2 at) { pointerHeld = true; pointerAt = at; }

    public void ReleasePointer() => pointerHeld = false;

    /// <summary>Presses the pointer at a screen point for one frame, then releases it.</summary>
    public void Tap(Vector2 at)
    {
        pointerScript.Enqueue((true, at));
        pointerScript.Enqueue((false, at));
    }

    void IInputSource.Poll(InputState input)
    {
        if (pointerScript.Count > 0)
        {
            var (held, at) = pointerScript.Dequeue();
            input.PointerHeld = held;
            input.PointerPosition = at;
            return;
        }
        input.PointerHeld = pointerHeld;
        if (pointerHeld) input.PointerPosition = pointerAt;
    }
}
