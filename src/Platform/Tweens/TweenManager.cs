using System.Numerics;

namespace SnackStack.Platform;

/// <summary>
/// Advances every running tween once per frame, after the timed sequences, by the frame's game time.
/// A tween made during a frame's updates already moves in that frame.
/// </summary>
public sealed partial class TweenManager : WorldSystem
{
    private readonly List<Tween> running = new(64);

    internal TweenManager(World world) : base(world) { }

    protected internal override void AfterUpdate(float dt) => Tick(dt, World.UnscaledDeltaTime);

    /// <summary>Tweens and sequences playing on their own (not counting those inside sequences).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in running) if (IsRoot(t)) n++;
            return n;
        }
    }

    public Tween To(object? target, Func<float> get, Action<float> set, float end, float duration) =>
        Register(new ValueTween<float, FloatValue>(World, target, get, set, end, duration));

    public Tween To(object? target, Func<Vector2> get, Action<Vector2> set, Vector2 end, float duration) =>
        Register(new ValueTween<Vector2, Vector2Value>(World, target, get, set, end, duration));

    public Tween To(object? target, Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration) =>
        Register(new ValueTween<Vector3, Vector3Value>(World, target, get, set, end, duration));

    /// <summary>Slerps a rotation; relative ends turn further about the start's own axes.</summary>
    public Tween To(object? target, Func<Quaternion> get, Action<Quaternion> set, Quaternion end, float duration) =>
        Register(new ValueTween<Quaternion, QuaternionValue>(World, target, get, set, end, duration));

    public Tween To(object? target, Func<Color> get, Action<Color> set, Color end, float duration) =>
        Register(new ValueTween<Color, ColorValue>(World, target, get, set, end, duration));

    /// <summary>Turns a rotation toward Euler angles in degrees.</summary>
    public Tween ToEuler(object? target, Func<Quaternion> get, Action<Quaternion> set, Vector3 endEuler, float duration,
        RotateMode mode = RotateMode.Fast) =>
        Register(new RotateTween(World, target, get, set, endEuler, duration, mode));

    /// <summary>An empty sequence; with a target it can be killed by that target.</summary>
    public Sequence Sequence(object? target = null) => Register(new Sequence(World, target));

    /// <summary>Kills every tween and sequence playing on its own with this target; answers how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        int killed = 0;
        int n = running.Count; // tweens that callbacks make meanwhile are left alone
        for (int i = 0; i < n; i++)
        {
            var t = running[i];
            if (!IsRoot(t) || !ReferenceEquals(t.Target, target)) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    public void KillAll(bool complete = false)
    {
        int n = running.Count;
        for (int i = 0; i < n; i++)
            if (IsRoot(running[i])) running[i].Kill(complete);
    }

    public bool IsTweening(object target)
    {
        foreach (var t in running)
            if (IsRoot(t) && ReferenceEquals(t.Target, target)) return true;
        return false;
    }

    internal T Register<T>(T tween) where T : Tween
    {
        running.Add(tween);
        return tween;
    }

    private static bool IsRoot(Tween t) => t.IsActive && t.parent == null;

    /// <summary>Whether a tween that runs on the host's clock is playing: it moves things while the game's clock stands still.</summary>
    public bool AnyOnRealTime
    {
        get
        {
            foreach (var t in running) if (t.IsActive && t.isUnscaled) return true;
            return false;
        }
    }

    internal void Tick(float dt) => Tick(dt, dt);

    internal void Tick(float dt, float unscaledDt)
    {
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var t = running[i];
            if (!IsRoot(t)) continue;
            try { t.Advance(t.isUnscaled ? unscaledDt : dt); }
            catch (Exception e)
            {
                World.ReportError($"tween of {t.Target}", e);
                t.Kill();
            }
        }
        RemoveFinished();
    }

    // Done and nested tweens leave the list; order is kept so tweens of one value apply in creation order.
    // Most frames nothing ends: the list is only rewritten from the first tween that left it.
    private void RemoveFinished()
    {
        int n = running.Count, w = 0;
        while (w < n && IsRoot(running[w])) w++;
        if (w == n) return;
        for (int r = w + 1; r < n; r++)
        {
            var t = running[r];
            if (!IsRoot(t)) continue;
            running[w++] = t;
        }
        running.RemoveRange(w, n - w);
    }
}
