namespace SnackStack.Platform;

/// <summary>How a looping tween starts its next cycle: from its start again, or back the way it came.</summary>
public enum LoopType { Restart, Yoyo }

/// <summary>
/// Something that plays over game time: a single value tween or a <see cref="Sequence"/> of them.
/// It plays as soon as it is made, waits out its delay, then runs its loops; at the end it leaves its
/// target exactly at the end value, calls OnComplete, and is killed (which calls OnKill).
/// A tween put into a sequence is played by that sequence and cannot be completed on its own.
/// Configure it with the fluent methods of <see cref="TweenSettings"/>.
/// </summary>
public abstract class Tween
{
    /// <summary>Slack for float time sums: 60 frames of 1/60 s finish a 1 s tween on the 60th frame.</summary>
    internal const double Epsilon = 1e-6;

    internal readonly World? world;
    internal Ease ease = Ease.OutQuad;
    internal float delay;
    internal int loops = 1;
    internal LoopType loopType;
    internal bool relative;
    internal Action? onComplete, onKill;
    internal Sequence? parent;

    /// <summary>Set on the first frame it was advanced; from then on it cannot join a sequence.</summary>
    internal bool advanced;

    private bool active = true;
    private bool completed;
    private bool playing = true;
    private double elapsedDelay;
    private double position;

    private protected Tween(World? world, object? target)
    {
        this.world = world;
        Target = target;
    }

    /// <summary>The object it animates; killing by target and the destroyed-object check use it.</summary>
    public object? Target { get; internal set; }

    /// <summary>Length of one loop in seconds, without the delay.</summary>
    public abstract float Duration { get; }

    /// <summary>False once killed, or completed and removed.</summary>
    public bool IsActive => active;

    /// <summary>True while active and not paused (also while it waits out its delay).</summary>
    public bool IsPlaying => active && playing && (parent == null || parent.IsPlaying);

    public bool IsEndless => loops < 0;

    public void Pause() => playing = false;

    public void Play() => playing = true;

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it first jumps to its end.</summary>
    public void Kill(bool complete = false)
    {
        if (!active) return;
        if (complete && !completed && parent == null && !IsEndless)
        {
            Complete(); // ends with the kill
            if (!active) return;
        }
        active = false;
        KillChildren();
        Invoke(onKill, "OnKill");
    }

    /// <summary>
    /// Jumps to the end, calls OnComplete and kills. Does nothing for an endless tween (it has no end)
    /// or one that plays inside a sequence.
    /// </summary>
    public void Complete()
    {
        if (!active || completed || parent != null || IsEndless) return;
        GotoEnd();
        Finish();
    }

    // ---- played by the manager (root tweens) ----

    /// <summary>Runs on real time, also while the game is paused (screens that pop up over a paused game).</summary>
    internal bool isUnscaled;

    internal void Advance(float dt)
    {
        advanced = true;
        if (TargetGone()) { Kill(); return; } // its object is gone: nothing left to animate
        if (!playing) return;
        double step = dt;
        if (elapsedDelay < delay - Epsilon)
        {
            elapsedDelay += dt;
            if (elapsedDelay < delay - Epsilon) return;
            step = Math.Max(0, elapsedDelay - delay);
        }
        position += step;
        if (GotoPosition(position) && active) Finish();
    }

    private void Finish()
    {
        if (!active || completed) return;
        completed = true;
        Invoke(onComplete, "OnComplete");
        if (active) Kill();
    }

    // ---- what each kind of tween does ----

    /// <summary>Shows the state at <paramref name="pos"/> seconds into its loops; true when the last loop has ended.</summary>
    internal abstract bool GotoPosition(double pos);

    /// <summary>Shows the end of its current loop (for Complete).</summary>
    internal abstract void GotoEnd();

    /// <summary>Goes back to the state before its first frame (its sequence starts a new loop).</summary>
    internal abstract void Rewind();

    internal abstract bool TargetGone();

    internal virtual void KillChildren() { }

    internal static bool IsGone(object? target) => target switch
    {
        null => false,
        Transform t => !t.GameObject.IsAlive,
        GameObject g => !g.IsAlive,
        Component c => !c.IsAlive,
        _ => false,
    };

    /// <summary>Calls back into game code; a failing callback is reported and the tweens carry on.</summary>
    internal void Invoke(Action? action, string what)
    {
        if (action == null) return;
        if (world == null) { action(); return; }
        try { action(); }
        catch (Exception e) { world.ReportError($"tween {what} of {Target}", e); }
    }

    /// <summary>A tween that can never play, for objects that are not in a world.</summary>
    internal Tween Detached()
    {
        active = false;
        return this;
    }
}
