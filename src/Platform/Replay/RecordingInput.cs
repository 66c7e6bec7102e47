namespace SnackStack.Platform;

/// <summary>
/// Stands between a host's input and the world while a session is recorded: the host (window or script) polls
/// as always, and what it gave the frame goes to the recording, with the frame's time step and whether the
/// player closed the showing ad in it.
/// </summary>
public sealed class RecordingInput : IInputSource
{
    private readonly IInputSource inner;
    private readonly World world;
    private readonly RecordingWriter writer;
    private readonly SimulatedAdNetwork? ads;
    private readonly bool recordStick;

    /// <param name="recordStick">Whether a stick forced from outside is input; the autoplayer's is not, it plays again in the replay.</param>
    public RecordingInput(IInputSource inner, World world, RecordingWriter writer, SimulatedAdNetwork? ads, bool recordStick)
    {
        this.inner = inner;
        this.world = world;
        this.writer = writer;
        this.ads = ads;
        this.recordStick = recordStick;
        world.Scenes.SceneActivated += scene => writer.Note("a " + scene.Name);
    }

    public void Poll(InputState input)
    {
        bool adShowing = ads is { IsShowing: true };
        inner.Poll(input);
        bool adClosed = adShowing && ads is { IsShowing: false };
        writer.Frame(new FrameInput(world.UnscaledDeltaTime, input.PointerHeld, input.PointerPosition, FrameInput.KeysHeld(input),
            input.HasFocus, world.ScreenSize, recordStick ? input.JoystickOverride : null, adClosed));
    }
}

/// <summary>Feeds a recording's frames to the world: each frame's time step, then its input as the frame polls.</summary>
public sealed class ReplayInput : IInputSource
{
    private readonly World world;
    private readonly IReadOnlyList<FrameInput> frames;
    private readonly SimulatedAdNetwork? ads;
    private readonly bool applyStick;
    private int next;
    private FrameInput current;

    public ReplayInput(World world, Recording recording, SimulatedAdNetwork? ads)
    {
        this.world = world;
        frames = recording.Frames;
        this.ads = ads;
        applyStick = !recording.Header.Bot;
    }

    public bool Finished => next >= frames.Count;
    public int FramesPlayed => next;

    /// <summary>Moves on to the next recorded frame and answers its time step.</summary>
    public float Advance()
    {
        current = frames[next++];
        return current.Delta;
    }

    public void Poll(InputState input)
    {
        world.ScreenSize = current.Screen;
        input.HasFocus = current.Focus;
        input.PointerHeld = current.PointerHeld;
        input.PointerPosition = current.PointerAt;
        FrameInput.ApplyKeys(input, current.Keys);
        if (applyStick) input.JoystickOverride = current.Stick;
        if (current.AdClosed) ads?.Close();
    }
}

/// <summary>A window that shows a replay: it draws and keeps the pace, but the frames' time and input come from the recording.</summary>
public sealed class ReplayFrontend : IFrontend
{
    private readonly IFrontend window;
    private readonly ReplayInput replay;

    public ReplayFrontend(IFrontend window, ReplayInput replay)
    {
        this.window = window;
        this.replay = replay;
    }

    public bool ShouldClose => window.ShouldClose || replay.Finished;

    public float NextFrameDelta()
    {
        window.NextFrameDelta(); // keeps the window's pace
        return replay.Advance();
    }

    public void Poll(InputState input) => replay.Poll(input);
    public void Draw(World world) => window.Draw(world);
    public void Present() => window.Present();
}
