using System.Numerics;
using System.Runtime.CompilerServices;

namespace SnackStack.Platform;

/// <summary>How a rotation tween turns toward its Euler angles.</summary>
public enum RotateMode
{
    /// <summary>The shortest way on each axis (never more than 180 degrees).</summary>
    Fast,
    /// <summary>The whole way the angles say, so 360 on an axis is one full turn.</summary>
    FastBeyond360,
    /// <summary>Adds the angles about the object's own axes, from where it stands (spinning in place).</summary>
    LocalAxisAdd,
}

/// <summary>Turns a rotation toward Euler angles in degrees.</summary>
internal sealed class RotateTween : Tweener
{
    private readonly Func<Quaternion> getter;
    private readonly Action<Quaternion> setter;
    private readonly Vector3 endInput;
    private readonly RotateMode mode;
    private Quaternion startRotation;
    private Vector3 startEuler, change;

    public RotateTween(World? world, object? target, Func<Quaternion> getter, Action<Quaternion> setter,
        Vector3 endEuler, float duration, RotateMode mode) : base(world, target, duration)
    {
        this.getter = getter;
        this.setter = setter;
        endInput = endEuler;
        this.mode = mode;
    }

    protected override void Startup()
    {
        startRotation = getter();
        if (mode == RotateMode.LocalAxisAdd) return;
        startEuler = MathUtil.ToEuler(startRotation);
        change = (relative ? startEuler + endInput : endInput) - startEuler;
        if (mode == RotateMode.Fast) change = new Vector3(Shortest(change.X), Shortest(change.Y), Shortest(change.Z));
    }

    // Compiled at its best from the first call, as the transform's products are: a quaternion product costs a dozen
    // calls in the runtime compiler's quick first code.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void Apply(float easedT) => setter(mode == RotateMode.LocalAxisAdd
        ? startRotation * MathUtil.FromEuler(endInput * easedT)
        : MathUtil.FromEuler(startEuler + change * easedT));

    protected override void ApplyStart() => setter(startRotation);

    protected override void ApplyEnd()
    {
        if (mode == RotateMode.LocalAxisAdd) setter(startRotation * MathUtil.FromEuler(endInput));
        else setter(MathUtil.FromEuler(relative ? startEuler + endInput : endInput));
    }

    private static float Shortest(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f) degrees -= 360f;
        else if (degrees < -180f) degrees += 360f;
        return degrees;
    }
}
