using System.Numerics;

namespace SnackStack.Platform;

/// <summary>
/// Tween shortcuts on a transform; the transform is the target, so <see cref="DoKill"/> stops them.
/// On an object that is not in a world yet they return a tween that never plays.
/// </summary>
public static class TransformTweens
{
    public static Tween DoMove(this Transform t, Vector3 end, float duration) =>
        Run<Vector3, Vector3Value>(t, () => t.Position, v => t.Position = v, end, duration);

    public static Tween DoLocalMove(this Transform t, Vector3 end, float duration) =>
        Run<Vector3, Vector3Value>(t, () => t.LocalPosition, v => t.LocalPosition = v, end, duration);

    /// <summary>Moves only the world height; the other axes stay free for other movers.</summary>
    public static Tween DoMoveY(this Transform t, float endY, float duration) =>
        Run<float, FloatValue>(t, () => t.Position.Y, y => { var p = t.Position; p.Y = y; t.Position = p; }, endY, duration);

    public static Tween DoLocalMoveY(this Transform t, float endY, float duration) =>
        Run<float, FloatValue>(t, () => t.LocalPosition.Y, y => { var p = t.LocalPosition; p.Y = y; t.LocalPosition = p; }, endY, duration);

    public static Tween DoRotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        Attach(t, new RotateTween(t.GameObject.World, t, () => t.Rotation, q => t.Rotation = q, endEuler, duration, mode));

    public static Tween DoLocalRotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        Attach(t, new RotateTween(t.GameObject.World, t, () => t.LocalRotation, q => t.LocalRotation = q, endEuler, duration, mode));

    public static Tween DoScale(this Transform t, Vector3 end, float duration) =>
        Run<Vector3, Vector3Value>(t, () => t.LocalScale, v => t.LocalScale = v, end, duration);

    public static Tween DoScale(this Transform t, float end, float duration) => DoScale(t, new Vector3(end), duration);

    /// <summary>Kills the tweens of this transform (not those inside sequences); answers how many.</summary>
    public static int DoKill(this Transform t, bool complete = false) =>
        t.GameObject.World?.Tweens.Kill(t, complete) ?? 0;

    private static Tween Run<T, TValue>(Transform t, Func<T> get, Action<T> set, T end, float duration)
        where T : struct where TValue : ITweenValue<T> =>
        Attach(t, new ValueTween<T, TValue>(t.GameObject.World, t, get, set, end, duration));

    private static Tween Attach(Transform t, Tween tween)
    {
        var world = t.GameObject.World;
        return world == null ? tween.Detached() : world.Tweens.Register(tween);
    }
}
