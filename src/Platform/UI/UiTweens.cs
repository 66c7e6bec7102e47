/*
 * Animates the position, size, colour, opacity and fill of interface components. Each shortcut
 * wraps one property in a getter and a setter and passes them to Run, which builds the tween and
 * registers it with the target's world.
 */
using System.Numerics;

namespace SnackStack.Platform;

/// <summary>
/// Tween shortcuts on interface values. The component is the target, so killing by it
/// (<c>world.Tweens.Kill(text)</c>) stops them; on an object not in a world yet they never play.
/// </summary>
public static class UiTweens
{
    /// <summary>
    /// Writes both axes. An enabled layout group rewrites its active children's anchored position
    /// at every layout pass, overriding this.
    /// </summary>
    public static Tween DoAnchorPos(this RectTransform rt, Vector2 end, float duration) =>
        Run<Vector2, Vector2Value>(rt, () => rt.AnchoredPosition, v => rt.AnchoredPosition = v, end, duration);

    /// <summary>
    /// The setter rereads the position and replaces X alone, so a Y tween can run alongside: at
    /// (10, 40), writing 25 gives (25, 40).
    /// </summary>
    public static Tween DoAnchorPosX(this RectTransform rt, float endX, float duration) =>
        Run<float, FloatValue>(rt, () => rt.AnchoredPosition.X, x => rt.AnchoredPosition = rt.AnchoredPosition with { X = x }, endX, duration);

    public static Tween DoAnchorPosY(this RectTransform rt, float endY, float duration) =>
        Run<float, FloatValue>(rt, () => rt.AnchoredPosition.Y, y => rt.AnchoredPosition = rt.AnchoredPosition with { Y = y }, endY, duration);

    /// <summary>
    /// Equals the box's final size only where both anchors coincide; otherwise the anchors' span is
    /// added.
    /// </summary>
    public static Tween DoSizeDelta(this RectTransform rt, Vector2 end, float duration) =>
        Run<Vector2, Vector2Value>(rt, () => rt.SizeDelta, v => rt.SizeDelta = v, end, duration);

    /// <summary>Fades the text's own opacity.</summary>
    public static Tween DoFade(this Text text, float endAlpha, float duration) =>
        Run<float, FloatValue>(text, () => text.Alpha, a => text.Alpha = a, endAlpha, duration);

    /// <summary>
    /// Clamped on write, so 1.2 is stored as 1.
    /// </summary>
    public static Tween DoFade(this Image image, float endAlpha, float duration) =>
        Run<float, FloatValue>(image, () => image.Color.A, a => image.Color = image.Color.WithAlpha(Math.Clamp(a, 0f, 1f)), endAlpha, duration);

    /// <summary>
    /// Graphics under the group can still catch taps until its alpha reaches 0, when the hit test
    /// skips them.
    /// </summary>
    public static Tween DoFade(this CanvasGroup group, float endAlpha, float duration) =>
        Run<float, FloatValue>(group, () => group.Alpha, a => group.Alpha = a, endAlpha, duration);

    /// <summary>
    /// Writes alpha too, so it competes with a fade on the same graphic.
    /// </summary>
    public static Tween DoColor(this Graphic graphic, Color end, float duration) =>
        Run<Color, ColorValue>(graphic, () => graphic.Color, c => graphic.Color = c, end, duration);

    public static Tween DoFillAmount(this Image image, float end, float duration) =>
        Run<float, FloatValue>(image, () => image.FillAmount, f => image.FillAmount = f, end, duration);

    private static Tween Run<T, TValue>(Component target, Func<T> get, Action<T> set, T end, float duration)
        where T : struct where TValue : ITweenValue<T>
    {
        // Looked up once, at the call: joining a world later does not register the tween.
        var world = target.GameObject?.World;
        var tween = new ValueTween<T, TValue>(world, target, get, set, end, duration);
        return world == null ? tween.Detached() : world.Tweens.Register(tween);
    }
}
