/*
 * Draws a pulsing ring around the focused button, directly through Raylib, and reports whether it
 * did. Nothing is drawn for a dead or inactive button, or one on no canvas or a world-space
 * canvas.
 */
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace SnackStack.Platform.Raylib;

public sealed partial class UiRenderer
{
    private static readonly Raylib_cs.Color FocusColor = new(255, 210, 63, 255);

    /// <summary>A breathing ring around the button Tab moved to: keyboard players see where Enter goes. True when drawn.</summary>
    private static bool DrawFocus(World world)
    {
        var focused = ScreenKeys.Of(world).Focused;
        if (focused == null || !focused.IsAlive || !focused.IsActiveAndEnabled) return false;
        var rt = focused.GetComponent<RectTransform>();
        var canvas = rt?.Canvas;
        if (rt == null || canvas == null || canvas.IsWorldSpace) return false;
        float scale = canvas.ScaleFactor;
        // Swings between 5 and 11 canvas units, about once every 1.26 seconds.
        float grow = (8f + 3f * MathF.Sin((float)GetTime() * 5f)) * scale;
        var r = rt.DrawRect;
        var ring = new Rectangle(r.X - grow, r.Y - grow, r.Width + grow * 2, r.Height + grow * 2);
        float corner = (focused.TargetGraphic?.CornerRadius ?? 0) * scale + grow;
        // Raylib takes roundness as a share of half the shorter side: a 20-pixel corner on an
        // 80-pixel-high ring gives 0.5.
        float roundness = Math.Clamp(corner * 2f / MathF.Min(ring.Width, ring.Height), 0f, 1f);
        DrawRectangleRoundedLinesEx(ring, roundness, 16, MathF.Max(3f, 6f * scale), FocusColor);
        return true;
    }
}
