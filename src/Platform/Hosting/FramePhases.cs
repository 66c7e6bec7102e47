using System.Diagnostics;

namespace SnackStack.Platform;

/// <summary>The parts of a window frame, in the order they run.</summary>
public enum FramePhase
{
    /// <summary>The game's own step: input, physics, every update, loading.</summary>
    Update,
    /// <summary>Handing the world's shapes, shadows and effects to GL.</summary>
    WorldDraw,
    /// <summary>Handing the interface's panels, pictures and texts to GL.</summary>
    UiDraw,
    /// <summary>Waiting for GL to finish drawing the frame (software GL rasterises here).</summary>
    GlFinish,
    /// <summary>Showing the drawn frame.</summary>
    Swap,
}

/// <summary>
/// Times of each part of every window frame, and of the whole frame with its swap, so a slow frame shows
/// where its time went. The host times the update and the swap; a frontend that can tell its drawing
/// apart (<see cref="IReportsFramePhases"/>) times the rest.
/// </summary>
public sealed class FramePhases
{
    private readonly FrameStats[] phases;

    /// <summary>Keeps every frame's times.</summary>
    public FramePhases() : this(int.MaxValue) { }

    /// <summary>Keeps the times of about the newest <paramref name="keep"/> frames (see <see cref="FrameStats(int)"/>).</summary>
    public FramePhases(int keep)
    {
        phases = Enum.GetValues<FramePhase>().Select(_ => new FrameStats(keep)).ToArray();
        Frame = new FrameStats(keep);
    }

    /// <summary>Work and swap together, the way a bare Raylib program times its frames.</summary>
    public FrameStats Frame { get; }

    public FrameStats this[FramePhase phase] => phases[(int)phase];

    public void Record(FramePhase phase, long startTimestamp) =>
        phases[(int)phase].Add((float)Stopwatch.GetElapsedTime(startTimestamp).TotalMilliseconds);
}

/// <summary>A frontend that times the parts of its drawing into the host's <see cref="FramePhases"/>.</summary>
public interface IReportsFramePhases
{
    FramePhases? Phases { get; set; }
}
