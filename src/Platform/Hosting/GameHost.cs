using System.Diagnostics;

namespace SnackStack.Platform;

/// <summary>What a window backend gives the game loop: input, the real frame time, drawing.</summary>
public interface IFrontend : IInputSource
{
    bool ShouldClose { get; }

    /// <summary>Game time for the coming frame, from the real clock.</summary>
    float NextFrameDelta();

    /// <summary>Draws the world and the UI, without waiting for vertical sync.</summary>
    void Draw(World world);

    /// <summary>Shows the drawn frame (may wait for vertical sync).</summary>
    void Present();
}

/// <summary>Runs frames against a real window: poll, step, draw, present, until the window closes or a limit is met.</summary>
public sealed class GameHost
{
    private readonly IFrontend frontend;

    /// <summary>
    /// A host over <paramref name="frontend"/>; <paramref name="framesKept"/> limits the frame times it keeps to
    /// about that many of the newest (all unless given: a run that prints its figures needs every one).
    /// </summary>
    public GameHost(World world, IFrontend frontend, int framesKept = int.MaxValue)
    {
        World = world;
        Stats = new FrameStats(framesKept);
        Phases = new FramePhases(framesKept);
        PlayFrames = new FrameStats(framesKept);
        this.frontend = frontend;
        world.InputSource = frontend;
        if (frontend is IReportsFramePhases phased) phased.Phases = Phases;
        LevelChanges = new LevelChangeFrames(world);
    }

    public World World { get; }
    public FrameStats Stats { get; }

    /// <summary>Each frame's parts, and the frame with its swap.</summary>
    public FramePhases Phases { get; }

    /// <summary>The frames of each level change, loading and settling.</summary>
    public LevelChangeFrames LevelChanges { get; }

    /// <summary>
    /// The frames of play, with their swap: those of no level change, with no loading cover on the screen. The
    /// start scene and a level coming up are counted apart (<see cref="LevelChanges"/>), so that a run's figures
    /// for play are not those of a cheap still cover.
    /// </summary>
    public FrameStats PlayFrames { get; }

    /// <summary>Called once, after the first frame has been drawn.</summary>
    public event Action? FirstFrameDrawn;

    /// <summary>Called after each frame is presented; true stops the run.</summary>
    public Func<bool>? ShouldStop { get; set; }

    public void Run()
    {
        bool first = true;
        while (!frontend.ShouldClose)
        {
            float dt = frontend.NextFrameDelta();
            long frameStart = Stopwatch.GetTimestamp();
            Stats.Begin();
            if (Phases.KeepsNotes && World.Scenes.IsLoading) Phases.Note("level loading");
            World.Step(dt);
            Phases.Record(FramePhase.Update, frameStart);
            frontend.Draw(World);
            Stats.End();
            long swapStart = Stopwatch.GetTimestamp();
            frontend.Present();
            Phases.Record(FramePhase.Swap, swapStart);
            if (Phases.KeepsNotes) NoteCollections();
            float frameMs = (float)Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds;
            Phases.Frame.Add(frameMs);
            if (!LevelChanges.FrameDone(frameMs, Phases) && !World.Ui().IsCoverShown()) PlayFrames.Add(frameMs);
            if (first) { first = false; FirstFrameDrawn?.Invoke(); }
            if (ShouldStop?.Invoke() == true) break;
        }
    }

    private readonly int[] collections = Enumerable.Range(0, GC.MaxGeneration + 1).Select(GC.CollectionCount).ToArray();
    private TimeSpan paused = GC.GetTotalPauseDuration();

    /// <summary>The collections that ran in the frame, for the frame table: the oldest generation each reached.</summary>
    private void NoteCollections()
    {
        int reached = -1;
        for (int g = 0; g < collections.Length; g++)
        {
            int count = GC.CollectionCount(g);
            if (count != collections[g]) reached = g;
            collections[g] = count;
        }
        var total = GC.GetTotalPauseDuration();
        if (reached >= 0)
            Phases.Note($"collection of generation {reached}: {(total - paused).TotalMilliseconds:0.##}ms paused, {GC.GetGCMemoryInfo().PromotedBytes / 1024} KB kept");
        paused = total;
    }

    public static double ProcessUptimeMs() =>
        (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
}
