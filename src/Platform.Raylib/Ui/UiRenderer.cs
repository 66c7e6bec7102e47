using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using Rectangle = Raylib_cs.Rectangle;

namespace SnackStack.Platform.Raylib;

/// <summary>
/// Draws the interface model over the world: images (panels, pictures, fills), texts, the pressed look of
/// buttons, canvas group fades, world-space panels projected through the camera, and the joystick.
/// </summary>
public sealed partial class UiRenderer : IDisposable
{
    private const float PressedScale = 0.94f;
    private readonly ArtLibrary art;
    private readonly FontLibrary fonts;
    private readonly UiDrawQueue queue = new();

    public UiRenderer(ArtLibrary art, FontLibrary fonts)
    {
        this.art = art;
        this.fonts = fonts;
    }

    public void Draw(World world, Vector2 screen)
    {
        var ui = world.Ui();
        var items = ui.BuildDrawList();
        int coverAt = CoverIndex(ui, items);
        long prepareUntil = Stopwatch.GetTimestamp() + (PrepareUnderCoverNow ? Stopwatch.Frequency * PrepareMsPerFrame / 1000 : 0);
        Camera? camera = null;
        for (int i = 0; i < items.Count; i++)
        {
            if (i < coverAt && !PrepareUnderCoverNow) continue;
            var item = items[i];
            var graphic = item.Graphic;
            // The list holds only what is active: it was made just now.
            if (!graphic.IsAlive) continue;
            float alpha = item.GroupAlpha;
            if (alpha <= 0.004f) continue;
            Rect rect;
            float pixelScale;
            if (item.Canvas.IsWorldSpace)
            {
                camera ??= Camera.Main(world);
                if (camera == null || !Project(camera, item.Canvas, item.DrawRect, out rect)) continue;
                pixelScale = rect.Height / MathF.Max(1e-3f, item.DrawRect.Height);
            }
            else
            {
                rect = item.DrawRect;
                pixelScale = item.Canvas.ScaleFactor * item.Scale.Y;
            }
            var button = PressedButtonOver(graphic, item.Button, out bool greyedByButton);
            if (button != null) rect = Shrink(rect, PressedScale);
            if (rect.Width <= 0 || rect.Height <= 0) continue;
            if (i < coverAt)
            {
                PrepareUnderCover(graphic, rect, pixelScale, greyedByButton, prepareUntil);
                continue;
            }
            switch (graphic)
            {
                case Image image:
                    DrawImage(image, rect, pixelScale, alpha, button != null, greyedByButton);
                    break;
                case Text text:
                    DrawText(text, rect, pixelScale * (button != null ? PressedScale : 1f), alpha);
                    break;
            }
        }
        queue.Submit();
        DrawJoysticks(ui);
        MovesOnRealTime = DrawFocus(world);
    }

    /// <summary>Whether the last frame drew something that moves on the real clock (the focus ring breathes), even with the game's clock stopped.</summary>
    public bool MovesOnRealTime { get; private set; }

    /// <summary>Milliseconds a frame under the loading cover may spend making the pictures and atlases the screen will show.</summary>
    private const long PrepareMsPerFrame = 4;

    /// <summary>False on a frame that has no time to spare (the one a level wakes on): nothing new is made under the cover then.</summary>
    public bool PrepareUnderCoverNow { get; set; } = true;

    /// <summary>Where the loading cover is in the draw list while it hides the screen; -1 when nothing does.</summary>
    private static int CoverIndex(UiSystem ui, IReadOnlyList<UiDrawItem> items)
    {
        if (!ui.IsScreenCovered()) return -1;
        var cover = ui.ScreenCover;
        for (int i = 0; i < items.Count; i++)
            if (ReferenceEquals(items[i].Graphic, cover)) return i;
        return -1;
    }

    /// <summary>
    /// Under the cover nothing is drawn: the pictures and font sizes of what will show when it lifts are made
    /// instead, a few milliseconds a frame (those made already are kept from being let go meanwhile).
    /// </summary>
    private void PrepareUnderCover(Graphic graphic, Rect rect, float pixelScale, bool greyedByButton, long until)
    {
        bool inTime = Stopwatch.GetTimestamp() < until;
        switch (graphic)
        {
            case Image { Sprite: { } sprite } image:
                float pixels = MathF.Max(rect.Width, rect.Height);
                bool grey = image.IsGrey || greyedByButton;
                if (inTime || art.IsReady(sprite.Path, pixels, grey)) art.Get(sprite.Path, pixels, grey);
                break;
            case Text text when !string.IsNullOrEmpty(text.Content):
                float size = MathF.Max(4f, text.FontSize * pixelScale);
                if (inTime || fonts.IsReady(size, text.Bold)) fonts.Get(size, text.Bold);
                break;
        }
    }

    /// <summary>
    /// The button a graphic belongs to when it is held down (so the graphic is drawn pressed in), and whether a
    /// button that cannot be used greys this graphic.
    /// </summary>
    private static Button? PressedButtonOver(Graphic graphic, Button? b, out bool greyed)
    {
        greyed = false;
        if (b == null) return null;
        greyed = graphic is Image img && b.TargetGraphic == img && !b.IsInteractable;
        return b.IsPressed && b.IsInteractable ? b : null;
    }

    private static Rect Shrink(Rect r, float s)
    {
        var c = r.Center;
        return new Rect(c.X - r.Width * s * 0.5f, c.Y - r.Height * s * 0.5f, r.Width * s, r.Height * s);
    }

    /// <summary>A world canvas's box (canvas units) as a screen rectangle; false when it is behind the eye.</summary>
    private static bool Project(Camera camera, Canvas canvas, Rect r, out Rect screen)
    {
        var a = camera.WorldToScreen(canvas.CanvasToWorld(r.Min));
        var b = camera.WorldToScreen(canvas.CanvasToWorld(r.Max));
        screen = default;
        if (a.Z <= 0 || b.Z <= 0) return false;
        screen = Rect.FromMinMax(Vector2.Min(new(a.X, a.Y), new(b.X, b.Y)), Vector2.Max(new(a.X, a.Y), new(b.X, b.Y)));
        return true;
    }

    private void DrawImage(Image image, Rect rect, float pixelScale, float groupAlpha, bool pressed, bool greyedByButton)
    {
        var color = image.Material == null ? image.Color : image.Color * image.Material.Color;
        bool grey = image.IsGrey || greyedByButton;
        // A picture greys its own pixels; a plain panel greys its colour.
        if (grey && image.Sprite == null) color = Colors.Greyed(color);
        if (pressed) color = new Color(color.R * 0.82f, color.G * 0.82f, color.B * 0.82f, color.A);
        var tint = Colors.ToRaylib(color, groupAlpha);
        if (tint.A == 0) return;
        bool filled = image.Type == ImageType.Filled;
        float fill = filled ? image.FillAmount : 1f;
        if (fill <= 0f) return;

        Texture2D? tex = image.Sprite == null ? null : art.Get(image.Sprite.Path, MathF.Max(rect.Width, rect.Height), grey);
        if (tex is { } t && image.PreserveAspect) rect = Fit(rect, t.Width / (float)t.Height);
        if (filled && image.FillMethod == FillMethod.Radial360 && fill < 1f)
        {
            queue.Radial(tex, rect, fill, image.FillOrigin, image.FillClockwise, tint);
            return;
        }
        // A bar fill crops the picture from its origin side, so it never squashes.
        var src = new Rect(0, 0, 1, 1);
        if (filled && fill < 1f)
        {
            if (image.FillMethod == FillMethod.Horizontal)
            {
                bool fromRight = image.FillOrigin == 1;
                rect = fromRight ? new Rect(rect.XMax - rect.Width * fill, rect.Y, rect.Width * fill, rect.Height) : rect with { Width = rect.Width * fill };
                src = fromRight ? new Rect(1 - fill, 0, fill, 1) : new Rect(0, 0, fill, 1);
            }
            else
            {
                bool fromTop = image.FillOrigin == 1;
                rect = fromTop ? rect with { Height = rect.Height * fill } : new Rect(rect.X, rect.YMax - rect.Height * fill, rect.Width, rect.Height * fill);
                src = fromTop ? new Rect(0, 0, 1, fill) : new Rect(0, 1 - fill, 1, fill);
            }
        }
        var dest = new Rectangle(rect.X, rect.Y, rect.Width, rect.Height);
        if (tex is { } texture)
        {
            var source = new Rectangle(src.X * texture.Width, src.Y * texture.Height, src.Width * texture.Width, src.Height * texture.Height);
            queue.Picture(texture, source, dest, tint);
        }
        else if (image.CornerRadius > 0)
        {
            queue.Rounded(dest, image.CornerRadius * pixelScale, tint);
        }
        else queue.Plain(dest, tint);
    }

    private static Rect Fit(Rect r, float aspect)
    {
        if (aspect <= 0) return r;
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
    }

    /// <summary>A wedge of the picture (or panel) sweeping round the centre from the fill origin.</summary>
    internal static void DrawRadial(Texture2D? tex, Rect rect, float fill, int origin, bool clockwise, RColor tint)
    {
        // Origins: 0 bottom, 1 right, 2 top, 3 left. Angles are in screen space, where y runs down, so a
        // growing angle turns clockwise on screen.
        float start = (origin & 3) switch { 0 => 90f, 1 => 0f, 2 => -90f, _ => 180f };
        float sweep = 360f * fill * (clockwise ? 1f : -1f);
        // The wedge's outline runs along the box's border, straight between its corners: a fan through the
        // two ends and every corner passed between them (at most six points) covers exactly what it sweeps.
        Span<float> outline = stackalloc float[6];
        int points = 0;
        outline[points++] = start;
        float end = start + sweep, turn = clockwise ? 90f : -90f;
        // Corners lie at 45 degrees and every quarter turn from there; the first one past the start.
        float corner = 45f + 90f * (clockwise ? MathF.Floor((start - 45f) / 90f) + 1 : MathF.Ceiling((start - 45f) / 90f) - 1);
        for (; clockwise ? corner < end : corner > end; corner += turn) outline[points++] = corner;
        outline[points++] = end;
        var c = rect.Center;
        var half = rect.Size * 0.5f;
        // Begin first: switching the batch to triangles resets its texture, so the texture is set after.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(tex?.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (int i = 0; i + 1 < points; i++)
        {
            var d0 = EdgePoint(outline[i] * MathUtil.Deg2Rad);
            var d1 = EdgePoint(outline[i + 1] * MathUtil.Deg2Rad);
            Vertex(c, half, Vector2.Zero);
            if (clockwise) { Vertex(c, half, d1); Vertex(c, half, d0); }
            else { Vertex(c, half, d0); Vertex(c, half, d1); }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static Vector2 EdgePoint(float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float m = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return d / m;
    }

    private static void Vertex(Vector2 centre, Vector2 half, Vector2 unit)
    {
        Rlgl.TexCoord2f(0.5f + unit.X * 0.5f, 0.5f + unit.Y * 0.5f);
        Rlgl.Vertex2f(centre.X + unit.X * half.X, centre.Y + unit.Y * half.Y);
    }

    private static void DrawJoysticks(UiSystem ui)
    {
        var sticks = ui.Joysticks;
        for (int i = 0; i < sticks.Count; i++)
        {
            var j = sticks[i];
            if (!j.IsHeld || !j.IsActiveAndEnabled) continue;
            float r = j.RadiusPixels;
            var at = j.BasePosition;
            DrawCircleV(at, r, new RColor(255, 255, 255, 60));
            DrawRing(at, r - MathF.Max(2, r * 0.05f), r, 0, 360, 48, new RColor(255, 255, 255, 170));
            var knob = j.KnobPosition;
            DrawCircleV(knob + new Vector2(0, r * 0.05f), r * 0.42f, new RColor(60, 40, 60, 60));
            DrawCircleV(knob, r * 0.42f, new RColor(255, 255, 255, 235));
            DrawRing(knob, r * 0.36f, r * 0.42f, 0, 360, 40, new RColor(255, 170, 90, 255));
        }
    }

    public void Dispose() => queue.Dispose();
}
