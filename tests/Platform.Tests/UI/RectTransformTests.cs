/*
 * Checks how a box's anchors, pivot, offset and size become a rectangle on screen. Canvas units
 * are scaled by window height against 1280, so the expected values are written in canvas units and
 * multiplied by that factor. Offsets count upwards while screen rectangles count downwards from
 * the top, which is why signs flip in the sums.
 */
using System.Numerics;
using SnackStack.Platform;

namespace SnackStack.Platform.Tests.UI;

public class RectTransformTests
{
    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1080, 1920)]
    [InlineData(900, 1280)]
    public void Boxes_follow_anchors_and_pivot_and_scale_with_the_window_height(float width, float height)
    {
        var ui = new UiFixture(new Vector2(width, height));
        float s = height / 1280f;
        // The canvas is 1280 units high in these cases, and its width follows the window's shape:
        // 720 units for 1080 by 1920, but 900 for 900 by 1280.
        float canvasWidth = width / s;

        // Pinned to the top-right corner, 20 in from the right and 30 down from the top.
        var corner = ui.Box("corner", size: new Vector2(200, 100), anchor: new Vector2(1, 1), pivot: new Vector2(1, 1), position: new Vector2(-20, -30));
        AssertRect(new Rect((canvasWidth - 220) * s, 30 * s, 200 * s, 100 * s), corner.ScreenRect);

        // Stretched over the whole canvas but 20 in from every edge.
        var panel = ui.Box("panel", size: new Vector2(-40, -40));
        panel.AnchorMin = Vector2.Zero;
        panel.AnchorMax = Vector2.One;
        AssertRect(new Rect(20 * s, 20 * s, width - 40 * s, height - 40 * s), panel.ScreenRect);

        // Bottom-centre of the corner box, pivot at its own bottom left.
        var inner = ui.Box("inner", corner.Transform, new Vector2(50, 20), new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(10, 5));
        // The corner box's bottom edge is at 130; going up 5 and then the box's own height of 20
        // puts the top at 105.
        AssertRect(new Rect((canvasWidth - 220 + 100 + 10) * s, (30 + 100 - 5 - 20) * s, 50 * s, 20 * s), inner.ScreenRect);
    }

    [Fact]
    public void Local_rect_starts_at_the_left_edge_relative_to_the_pivot_and_scale_grows_about_the_pivot()
    {
        var ui = new UiFixture();
        var box = ui.Box("offer", size: new Vector2(300, 80), pivot: new Vector2(0.25f, 0.5f));
        // The rectangle is measured from the pivot: a quarter of 300 lies to its left, and half of
        // 80 on either side of it vertically.
        Assert.Equal(new Rect(-75, -40, 300, 80), box.Rect);

        var before = box.ScreenRect;
        box.Transform.LocalScale = new Vector3(2, 2, 1);
        var drawn = box.DrawRect;
        // At double scale the left edge is 150 from the pivot instead of 75, so it moves 75
        // further left; likewise the top moves up by 40.
        AssertRect(new Rect(before.X - 75, before.Y - 40, 600, 160), drawn);
    }

    /// <summary>
    /// Compares to two decimals because scaling leaves small float errors.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}
