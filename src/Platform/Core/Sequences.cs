/*
 * Runs iterator methods in slices spread over frames. Start runs a routine at once up to its first
 * wait; after that the world calls Resume, once per physics step and once after the frame's
 * updates, and Advance runs each handle whose wait is over up to its next wait. What an iterator
 * yields is turned into the handle's wait fields, which Ready tests later. Stopping merely clears
 * IsRunning, and the next Resume drops the handle from the list.
 */
using System.Collections;

namespace SnackStack.Platform;

/// <summary>What a timed sequence may yield besides <c>null</c> (one frame) and a nested sequence.</summary>
public abstract class Wait
{
    public static Wait Seconds(float seconds) => new WaitSeconds(seconds);
    public static Wait While(Func<bool> condition) => new WaitCondition(condition, true);
    public static Wait Until(Func<bool> condition) => new WaitCondition(condition, false);
    public static Wait FixedStep { get; } = new WaitFixed();
}

public sealed class WaitSeconds(float seconds) : Wait
{
    public float Duration { get; } = seconds;
}

public sealed class WaitCondition(Func<bool> condition, bool whileTrue) : Wait
{
    public bool ShouldWait() => condition() == whileTrue;
}

public sealed class WaitFixed : Wait { }

/// <summary>A running timed sequence; stop it through this handle.</summary>
public sealed class SequenceHandle
{
    /// <summary>
    /// Innermost iterator on top; each one below is paused at the yield that pushed the one above
    /// it.
    /// </summary>
    internal readonly Stack<IEnumerator> stack = new();
    internal Component owner = null!;
    internal Wait? waiting;
    /// <summary>
    /// Game time in seconds for a WaitSeconds, but a physics step number for a WaitFixed.
    /// </summary>
    internal double resumeAt;
    internal long readyFrame;
    internal bool waitingFixed;

    public bool IsRunning { get; internal set; } = true;

    public void Stop() => IsRunning = false;
}

/// <summary>
/// Runs timed sequences after every frame step. A sequence stops when its object is destroyed or
/// deactivated, or when its handle is stopped.
/// </summary>
public sealed class SequenceRunner : WorldSystem
{
    private readonly List<SequenceHandle> running = new();
    /// <summary>
    /// Start may be called from inside a running sequence, so new handles gather here and join the
    /// main list at the next Resume, leaving the list being looped over unchanged.
    /// </summary>
    private readonly List<SequenceHandle> added = new();

    internal SequenceRunner(World world) : base(world) { }

    /// <summary>
    /// Stopped handles still count until the next Resume removes them.
    /// </summary>
    public int Count => running.Count + added.Count;

    public SequenceHandle Start(Component owner, IEnumerator routine)
    {
        var h = new SequenceHandle { owner = owner };
        h.stack.Push(routine);
        if (!owner.GameObject.ActiveInHierarchy)
        {
            h.IsRunning = false; // like the engines we model: an inactive object cannot run a sequence
            return h;
        }
        Advance(h);
        if (h.IsRunning) added.Add(h);
        return h;
    }

    public void StopAll(GameObject go)
    {
        foreach (var h in running) if (h.owner.GameObject == go) h.IsRunning = false;
        foreach (var h in added) if (h.owner.GameObject == go) h.IsRunning = false;
    }

    internal void StopAllOf(Component c)
    {
        foreach (var h in running) if (h.owner == c) h.IsRunning = false;
        foreach (var h in added) if (h.owner == c) h.IsRunning = false;
    }

    /// <summary>Resumes every sequence whose wait is over (after the frame's updates).</summary>
    protected internal override void AfterUpdate(float dt) => Resume(fixedPhase: false);

    /// <summary>Resumes sequences that wait for a physics step, once the step's contacts are reported.</summary>
    protected internal override void FixedStep() => Resume(fixedPhase: true);

    private void Resume(bool fixedPhase)
    {
        if (added.Count > 0)
        {
            running.AddRange(added);
            added.Clear();
        }
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var h = running[i];
            if (!Alive(h)) { h.IsRunning = false; continue; }
            // Each phase passes over the other's handles, yet the check above has already ended
            // dead ones in either phase.
            if (h.waitingFixed != fixedPhase) continue;
            if (!Ready(h)) continue;
            Advance(h);
        }
        running.RemoveAll(h => !h.IsRunning);
    }

    private static bool Alive(SequenceHandle h) =>
        h.IsRunning && h.owner.IsAlive && h.owner.GameObject.ActiveInHierarchy;

    private bool Ready(SequenceHandle h)
    {
        if (World.FrameCount < h.readyFrame) return false;
        switch (h.waiting)
        {
            case null: return true;
            // The small tolerance absorbs rounding in the summed clock: a wait due at 2.0 ends
            // when the clock reads 1.9999999999, not a frame later.
            case WaitSeconds: return World.TimeExact + 1e-9 >= h.resumeAt;
            case WaitCondition c: return !c.ShouldWait();
            case WaitFixed: return World.FixedStepCount >= (long)h.resumeAt;
            default: return true;
        }
    }

    private void Advance(SequenceHandle h)
    {
        while (h.IsRunning)
        {
            var top = h.stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                h.IsRunning = false;
                World.ReportError($"sequence of {h.owner}", e);
                return;
            }
            // The slice just run may have stopped this handle or deactivated its owner, so what it
            // yielded is dropped.
            if (!Alive(h)) { h.IsRunning = false; return; }
            if (!more)
            {
                h.stack.Pop();
                if (h.stack.Count == 0) { h.IsRunning = false; return; }
                continue;
            }
            var y = top.Current;
            if (y is IEnumerator nested)
            {
                h.stack.Push(nested);
                // The nested iterator starts in this same pass, and when it finishes its parent
                // likewise continues without losing a frame.
                continue;
            }
            if (y is SequenceHandle other)
            {
                h.waiting = Wait.While(() => other.IsRunning);
                h.waitingFixed = false;
                h.readyFrame = World.FrameCount + 1;
                return;
            }
            // A yielded value that is not a Wait becomes null here and so waits one frame.
            h.waiting = y as Wait;
            h.waitingFixed = y is WaitFixed;
            // Started during Update in frame 7, a sequence gets 8, so frame 7's own Resume leaves
            // it alone, even after Seconds(0). A physics wait counts steps instead, since one
            // frame may hold several.
            h.readyFrame = h.waitingFixed ? 0 : World.FrameCount + 1;
            if (y is WaitSeconds s) h.resumeAt = World.TimeExact + s.Duration;
            // Yielded while the count is 10, this waits for step 11; the step in progress cannot
            // resume it twice.
            if (h.waitingFixed) h.resumeAt = World.FixedStepCount + 1;
            return;
        }
    }
}
