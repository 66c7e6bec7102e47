using System.Numerics;

namespace SnackStack.Platform;

/// <summary>
/// A tween of one value from where it stands when the tween starts (after its delay) to an end value.
/// </summary>
internal abstract class Tweener : Tween
{
    private readonly float duration;
    private bool started;

    protected Tweener(World? world, object? target, float duration) : base(world, target) =>
        this.duration = Math.Max(0f, duration);

    public override float Duration => duration;

    /// <summary>Reads the start value and works out the end value (relative or not).</summary>
    protected abstract void Startup();
    protected abstract void Apply(float easedT);
    protected abstract void ApplyStart();
    protected abstract void ApplyEnd();

    internal override bool GotoPosition(double pos)
    {
        EnsureStarted();
        if (duration <= 0f || (loops > 0 && pos >= (double)duration * loops - Epsilon))
        {
            ApplyFinal();
            return true;
        }
        double loop = Math.Floor(pos / duration);
        double local = pos - loop * duration;
        if (loopType == LoopType.Yoyo && ((long)loop & 1) == 1) local = duration - local;
        Apply(Eases.Evaluate(ease, (float)(local / duration)));
        return false;
    }

    internal override void GotoEnd()
    {
        EnsureStarted();
        ApplyFinal();
    }

    internal override void Rewind()
    {
        if (started) ApplyStart();
    }

    internal override bool TargetGone() => IsGone(Target);

    private void EnsureStarted()
    {
        if (started) return;
        started = true;
        Startup();
    }

    // The last loop of an even yoyo runs backwards, so it ends where it began.
    private void ApplyFinal()
    {
        if (loopType == LoopType.Yoyo && loops > 0 && loops % 2 == 0) ApplyStart();
        else ApplyEnd();
    }
}

/// <summary>Arithmetic a tweened value type needs.</summary>
internal interface ITweenValue<T>
{
    static abstract T Lerp(T a, T b, float t);
    static abstract T Add(T a, T b);
}

internal readonly struct FloatValue : ITweenValue<float>
{
    public static float Lerp(float a, float b, float t) => a + (b - a) * t;
    public static float Add(float a, float b) => a + b;
}

internal readonly struct Vector2Value : ITweenValue<Vector2>
{
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    public static Vector2 Add(Vector2 a, Vector2 b) => a + b;
}

internal readonly struct Vector3Value : ITweenValue<Vector3>
{
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    public static Vector3 Add(Vector3 a, Vector3 b) => a + b;
}

/// <summary>Slerp; a relative end turns further about the start's own axes.</summary>
internal readonly struct QuaternionValue : ITweenValue<Quaternion>
{
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, t);
    public static Quaternion Add(Quaternion a, Quaternion b) => a * b;
}

internal readonly struct ColorValue : ITweenValue<Color>
{
    public static Color Lerp(Color a, Color b, float t) => Color.Lerp(a, b, t);
    public static Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
}

/// <summary>A tween of any value read and written through a getter and a setter.</summary>
internal sealed class ValueTween<T, TValue> : Tweener where T : struct where TValue : ITweenValue<T>
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly T endInput;
    private T start, end;

    public ValueTween(World? world, object? target, Func<T> getter, Action<T> setter, T end, float duration)
        : base(world, target, duration)
    {
        this.getter = getter;
        this.setter = setter;
        endInput = end;
    }

    protected override void Startup()
    {
        start = getter();
        end = relative ? TValue.Add(start, endInput) : endInput;
    }

    protected override void Apply(float easedT) => setter(TValue.Lerp(start, end, easedT));
    protected override void ApplyStart() => setter(start);
    protected override void ApplyEnd() => setter(end);
}
