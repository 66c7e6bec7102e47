/*
 * Checks the values that decide how a graphic is drawn: the fill of an image, the opacity it
 * inherits from canvas groups, and whether a chosen graphic hides the whole screen. Opacity is
 * read both from the graphic and from the draw list, since the two have to agree.
 */
using System.Numerics;
using SnackStack.Platform;

namespace SnackStack.Platform.Tests.UI;

public class GraphicTests
{
    /// <summary>
    /// Values out of range are clamped when written, and NaN, which passes through ordinary
    /// comparisons as false, must end up as 0.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Fill_amount_stays_within_zero_and_one(float written, float kept)
    {
        var ui = new UiFixture();
        var image = ui.Box("timer").GameObject.AddComponent<Image>();
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;

        image.FillAmount = written;

        Assert.Equal(kept, image.FillAmount, 5);
    }

    [Fact]
    public void Canvas_group_opacity_multiplies_down_the_hierarchy()
    {
        var ui = new UiFixture();
        var outer = ui.Box("screen", size: new Vector2(600, 600));
        outer.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = ui.Box("panel", outer.Transform);
        inner.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var image = ui.Box("icon", inner.Transform).GameObject.AddComponent<Image>();
        image.Color = Color.White.WithAlpha(0.8f);
        var label = ui.Box("label", outer.Transform).GameObject.AddComponent<Text>();

        // The icon gets 0.5 × 0.5 × 0.8 = 0.2. The label sits beside the inner panel, so only the
        // outer 0.5 applies to it.
        Assert.Equal(0.2f, image.EffectiveAlpha, 4);
        Assert.Equal(0.5f, label.EffectiveAlpha, 4);
        var items = ui.World.Ui().BuildDrawList();
        Assert.Equal(new Graphic[] { image, label }, items.Select(i => i.Graphic));
        Assert.Equal(0.2f, items[0].Alpha, 4);
    }
}

/// <summary>
/// Follows one cover through being assigned, faded, switched off and destroyed, asking the
/// interface after each change whether the screen is covered.
/// </summary>
public class ScreenCoverTests
{
    [Fact]
    public void The_screen_counts_as_covered_only_while_its_cover_is_drawn_fully_opaque()
    {
        var ui = new UiFixture();
        var cover = ui.Box("cover", size: new Vector2(720, 1280));
        var fade = cover.GameObject.AddComponent<CanvasGroup>();
        var background = cover.GameObject.AddComponent<Image>();
        var hud = ui.World.Ui();
        // A full-size opaque image does not count by itself; it has to be assigned as ScreenCover
        // first.
        Assert.False(hud.IsScreenCovered());

        hud.ScreenCover = background;
        Assert.True(hud.IsScreenCovered());
        // Even slight transparency lets the world show through, so 0.98 is not rounded up to
        // covered.
        fade.Alpha = 0.98f;
        Assert.False(hud.IsScreenCovered());
        fade.Alpha = 1f;
        cover.GameObject.SetActive(false);
        Assert.False(hud.IsScreenCovered());
        cover.GameObject.SetActive(true);
        // ScreenCover still refers to the destroyed image, and after the next frame that reference
        // must not count as a cover.
        ui.World.Destroy(cover.GameObject);
        ui.Host.RunFrames(1);
        Assert.False(hud.IsScreenCovered());
    }
}
