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

    private List<(int Frame, string Note)>? notes;

    /// <summary>Whether <see cref="Note"/> keeps what it is told (off unless a frame table is asked for).</summary>
    public bool KeepsNotes
    {
        get => notes != null;
        set => notes = value ? notes ?? new() : null;
    }

    /// <summary>
    /// Something that happened in the frame under way (a picture made, a collection, a level loading), for the
    /// frame table: it tells a slow frame's cause apart from the rasteriser's noise.
    /// </summary>
    public void Note(string what) => notes?.Add((Frame.Count, what));

    /// <summary>
    /// Every kept frame as a line of tab-separated columns: its number, the whole frame with its swap, each part,
    /// and what was noted in it.
    /// </summary>
    public void WriteTable(TextWriter to)
    {
        var ci = System.Globalization.CultureInfo.InvariantCulture;
        to.Write("frame\tframeMs");
        foreach (var phase in Enum.GetValues<FramePhase>()) to.Write($"\t{phase}");
        to.WriteLine("\tnotes");
        int n = phases.Min(p => p.Count);
        n = Math.Min(n, Frame.Count);
        int next = 0;
        var list = notes ?? [];
        for (int f = 0; f < n; f++)
        {
            to.Write(f.ToString(ci));
            to.Write('\t');
            to.Write(Frame[f].ToString("0.###", ci));
            foreach (var p in phases)
            {
                to.Write('\t');
                to.Write(p[f].ToString("0.###", ci));
            }
            to.Write('\t');
            for (bool first = true; next < list.Count && list[next].Frame <= f; next++, first = false)
            {
                if (!first) to.Write("; ");
                to.Write(list[next].Note);
            }
            to.WriteLine();
        }
    }
}

/// <summary>A frontend that times the parts of its drawing into the host's <see cref="FramePhases"/>.</summary>
public interface IReportsFramePhases
{
    FramePhases? Phases { get; set; }
}
