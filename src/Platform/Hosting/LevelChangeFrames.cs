using System.Globalization;
using System.Runtime;
using System.Text;

namespace SnackStack.Platform;

/// <summary>
/// The window's frames while a scene is being loaded behind the cover, and the first second of frames of
/// the scene it brings up: the frames where loading work could make the game stutter. Each one is kept
/// (with its swap, as <see cref="FramePhases.Frame"/> times it), and one slower than
/// <see cref="SlowFrameMs"/> is logged with its parts, so a stutter shows where its time went.
/// </summary>
public sealed class LevelChangeFrames
{
    /// <summary>Frames of a new scene still counted as its change, after the one it comes up on.</summary>
    public const int FramesAfterActivation = 60;

    /// <summary>Two frames of 60 a second: a loading frame longer than this is a visible hitch.</summary>
    public const float SlowFrameMs = 33.4f;

    private readonly World world;
    private long lastActivityFrame = long.MinValue / 2;
    private long activatedFrame = long.MinValue / 2;
    private long jitMethods = JitInfo.GetCompiledMethodCount();
    private TimeSpan jitTime = JitInfo.GetCompilationTime();
    private TimeSpan gcPauses = GC.GetTotalPauseDuration();
    private int oldestCollections = GC.CollectionCount(2);

    public LevelChangeFrames(World world)
    {
        this.world = world;
        world.Scenes.SceneActivated += _ =>
        {
            activatedFrame = world.FrameCount;
            Changes++;
        };
    }

    /// <summary>
    /// True while work for a coming level change is done ahead of it (the window's rehearsal of the first level
    /// during the start scene): those frames are counted as the change's too.
    /// </summary>
    public Func<bool>? Preparing { get; set; }

    /// <summary>Every frame of every change, with its swap.</summary>
    public FrameStats Frames { get; } = new();

    /// <summary>Scenes brought up while watched (the start scene, loaded before the first frame, is not one).</summary>
    public int Changes { get; private set; }

    /// <summary>
    /// Counts the frame just finished when a load was under way in it or a scene came up within the last second of
    /// frames; true when it was counted.
    /// </summary>
    public bool FrameDone(float frameMs, FramePhases phases)
    {
        // Methods compiled in the frame: a first level change pays for code running for the first time.
        long methods = JitInfo.GetCompiledMethodCount();
        var time = JitInfo.GetCompilationTime();
        long compiled = methods - jitMethods;
        double compileMs = (time - jitTime).TotalMilliseconds;
        (jitMethods, jitTime) = (methods, time);
        // Collections that stopped the frame: a level change leaves garbage behind it.
        var paused = GC.GetTotalPauseDuration();
        double pausedMs = (paused - gcPauses).TotalMilliseconds;
        gcPauses = paused;
        int oldest = GC.CollectionCount(2);
        bool full = oldest != oldestCollections;
        oldestCollections = oldest;
        if (world.Scenes.IsLoading) lastActivityFrame = world.FrameCount;
        bool loading = lastActivityFrame == world.FrameCount;
        bool settling = world.FrameCount - activatedFrame <= FramesAfterActivation;
        bool preparing = !loading && !settling && Preparing?.Invoke() == true;
        if (!loading && !settling && !preparing) return false;
        Frames.Add(frameMs);
        if (frameMs > SlowFrameMs) world.Log.Info(Describe(frameMs, phases, compiled, compileMs, pausedMs, full, preparing));
        return true;
    }

    private string Describe(float frameMs, FramePhases phases, long compiled, double compileMs, double pausedMs, bool full, bool preparing)
    {
        var ci = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append(ci, $"level change: frame {world.FrameCount} took {frameMs:0.#} ms (");
        foreach (var phase in Enum.GetValues<FramePhase>())
        {
            if (phase != FramePhase.Update) sb.Append(", ");
            sb.Append(ci, $"{phase} {phases[phase].Last:0.#}");
        }
        long sinceUp = world.FrameCount - activatedFrame;
        sb.Append(ci, $"; {compiled} methods compiled in {compileMs:0.#} ms; collections paused it {pausedMs:0.#} ms{(full ? ", a full one among them" : "")}");
        sb.Append(sinceUp >= 0 && sinceUp <= FramesAfterActivation ? $"; frame {sinceUp} of the new scene)" : preparing ? "; preparing)" : "; loading)");
        return sb.ToString();
    }
}
