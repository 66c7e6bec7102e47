using System.Numerics;

namespace SnackStack.Platform;

/// <summary>
/// The box of an interface object, placed in its parent's box as the engines the game was designed
/// with do it: anchors (fractions of the parent box, (0, 0) bottom left, (1, 1) top right), a pivot
/// (a fraction of its own box), the pivot's offset from the anchors and the size beyond the anchors'
/// span. Units are canvas units (reference pixels), y up. The hierarchy is the transform's; the
/// transform's local scale scales the drawn box about the pivot.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>
    /// The object's box, found by a plain type test: the interface asks it of many objects every frame, and the
    /// generic <see cref="GameObject.GetComponent{T}"/> pays a slower shared-code type test on every component.
    /// </summary>
    internal static RectTransform? Of(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is RectTransform rt) return rt;
        return null;
    }

    /// <summary>Both anchors at once, for a box pinned to one point of its parent.</summary>
    public Vector2 Anchor
    {
        set { AnchorMin = value; AnchorMax = value; }
    }

    /// <summary>The box relative to its own pivot, like the local rectangle: x is its left edge measured from the pivot.</summary>
    public Rect Rect
    {
        get
        {
            var size = CanvasRect.Size;
            return new Rect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Width and height in canvas units.</summary>
    public Vector2 Size => CanvasRect.Size;

    /// <summary>The box in its canvas's units, y up from the canvas's bottom left (or around a world canvas's pivot).</summary>
    public Rect CanvasRect
    {
        get
        {
            var canvas = Canvas.Of(GameObject);
            if (canvas != null && canvas.IsRootCanvas) return canvas.CanvasRect;
            return PlaceIn(ParentRect());
        }
    }

    /// <summary>Where this box's pivot sits, in canvas units.</summary>
    public Vector2 CanvasPivotPosition
    {
        get
        {
            var r = CanvasRect;
            return new Vector2(r.X + Pivot.X * r.Width, r.Y + Pivot.Y * r.Height);
        }
    }

    /// <summary>The root canvas this box belongs to; none outside any canvas.</summary>
    public Canvas? Canvas => OutermostCanvas(Transform);

    /// <summary>The outermost canvas on or above a transform: the one its boxes are measured on the screen by.</summary>
    internal static Canvas? OutermostCanvas(Transform from)
    {
        Canvas? found = null;
        for (var t = from; t != null; t = t.Parent)
        {
            var c = Canvas.Of(t.GameObject);
            if (c != null) found = c;
        }
        return found;
    }

    /// <summary>The box in screen pixels from the window's top left, unscaled (screen canvases; a world canvas answers its canvas units).</summary>
    public Rect ScreenRect
    {
        get
        {
            var canvas = Canvas;
            var r = CanvasRect;
            return canvas == null ? FallbackToScreen(r) : canvas.IsWorldSpace ? r : canvas.CanvasToScreen(r);
        }
    }

    /// <summary>The product of the local scales from this box up to its canvas (a button's pulse).</summary>
    public Vector2 Scale => ScaleOf(Transform);

    /// <summary>The product of the local scales from a transform up to its root canvas, that one's own left out.</summary>
    internal static Vector2 ScaleOf(Transform from)
    {
        var s = Vector2.One;
        for (var t = from; t != null; t = t.Parent)
        {
            // A nested canvas that sorts itself still pops with its own scale (a popup's open animation).
            if (Canvas.Of(t.GameObject) is { } c && c.IsRootCanvas && !c.OverrideSorting) break;
            s *= new Vector2(t.LocalScale.X, t.LocalScale.Y);
        }
        return s;
    }

    /// <summary>The box as drawn and tapped: <see cref="ScreenRect"/> scaled about its pivot by <see cref="Scale"/>.</summary>
    public Rect DrawRect => Scaled(ScreenRect, Scale);

    /// <summary>A box of this transform on the screen, scaled about its pivot.</summary>
    internal Rect Scaled(Rect r, Vector2 s)
    {
        if (s == Vector2.One) return r;
        // Screen y runs down, so the pivot's height is measured from the bottom edge.
        float px = r.X + Pivot.X * r.Width;
        float py = r.Y + (1 - Pivot.Y) * r.Height;
        float w = r.Width * s.X, h = r.Height * s.Y;
        return new Rect(px - Pivot.X * w, py - (1 - Pivot.Y) * h, w, h);
    }

    /// <summary>Pins this box to the parent's top left and places its top-left corner at (x, y) below and right of it.</summary>
    internal void PlaceTopLeft(float x, float y, Vector2 size)
    {
        AnchorMin = new Vector2(0, 1);
        AnchorMax = new Vector2(0, 1);
        SizeDelta = size;
        AnchoredPosition = new Vector2(x + Pivot.X * size.X, -(y + (1 - Pivot.Y) * size.Y));
    }

    /// <summary>This box in its parent's box (both in canvas units).</summary>
    internal Rect PlaceIn(Rect parent)
    {
        var aMin = parent.Min + parent.Size * AnchorMin;
        var aMax = parent.Min + parent.Size * AnchorMax;
        var size = aMax - aMin + SizeDelta;
        var pivotAt = aMin + (aMax - aMin) * Pivot + AnchoredPosition;
        var min = pivotAt - size * Pivot;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    private Rect ParentRect()
    {
        var parent = Transform.Parent;
        if (parent != null)
        {
            var prt = Of(parent.GameObject);
            if (prt != null) return prt.CanvasRect;
            var pc = Canvas.Of(parent.GameObject);
            if (pc != null) return pc.CanvasRect;
        }
        return OutsideAnyCanvas(GameObject.World);
    }

    /// <summary>The box a box outside any canvas is placed in: a screen canvas of the usual reference height.</summary>
    internal static Rect OutsideAnyCanvas(World? world)
    {
        var screen = world?.ScreenSize ?? new Vector2(720, 1280);
        float s = screen.Y <= 0 ? 1 : screen.Y / 1280f;
        return new Rect(0, 0, screen.X / s, screen.Y / s);
    }

    private Rect FallbackToScreen(Rect r)
    {
        var screen = GameObject.World?.ScreenSize ?? new Vector2(720, 1280);
        float s = screen.Y <= 0 ? 1 : screen.Y / 1280f;
        return new Rect(r.X * s, screen.Y - (r.Y + r.Height) * s, r.Width * s, r.Height * s);
    }
}
