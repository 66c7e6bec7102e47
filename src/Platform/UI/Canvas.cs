using System.Numerics;

namespace SnackStack.Platform;

public enum CanvasRenderMode
{
    /// <summary>Drawn over the world, covering the window.</summary>
    ScreenSpace,
    /// <summary>A panel in the world (an order bubble over a customer), in the object's local XY plane.</summary>
    WorldSpace,
}

/// <summary>
/// The root of a piece of interface. A screen canvas covers the window and is laid out in reference
/// pixels: its height is always <see cref="ReferenceResolution"/>.Y units and its width follows the
/// window's shape, so the interface scales with the window height. Canvases draw in
/// <see cref="SortingOrder"/>, then in the order they were enabled.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(720, 1280);
    public int SortingOrder { get; set; }
    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpace;

    /// <summary>World units per reference pixel of a world canvas.</summary>
    public float WorldScale { get; set; } = 0.01f;

    public bool IsWorldSpace => RenderMode == CanvasRenderMode.WorldSpace;

    /// <summary>The object's canvas, found by a plain type test (see <see cref="RectTransform.Of"/>).</summary>
    internal static Canvas? Of(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Canvas c) return c;
        return null;
    }

    /// <summary>Screen pixels per reference pixel.</summary>
    public float ScaleFactor
    {
        get
        {
            if (IsWorldSpace) return 1f;
            float h = ReferenceResolution.Y <= 0 ? 1280 : ReferenceResolution.Y;
            var screen = World.ScreenSize;
            return screen.Y <= 0 ? 1f : screen.Y / h;
        }
    }

    /// <summary>
    /// The canvas's own rectangle in its units (y up). A screen canvas spans the window from (0, 0), above
    /// the strip the world keeps clear at the bottom (<see cref="World.ScreenBottomInset"/>);
    /// a world canvas takes its size from its <see cref="RectTransform"/>, around its pivot at the
    /// object's origin.
    /// </summary>
    public Rect CanvasRect
    {
        get
        {
            if (IsWorldSpace)
            {
                var rt = RectTransform.Of(GameObject);
                var size = rt?.SizeDelta ?? new Vector2(100, 100);
                var pivot = rt?.Pivot ?? new Vector2(0.5f, 0.5f);
                return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
            }
            float s = ScaleFactor;
            var screen = World.ScreenSize;
            return new Rect(0, 0, screen.X / s, MathF.Max(0, screen.Y - World.ScreenBottomInset) / s);
        }
    }

    /// <summary>A point of a world canvas (its units) in world space.</summary>
    public Vector3 CanvasToWorld(Vector2 p) => Transform.TransformPoint(new Vector3(p.X * WorldScale, p.Y * WorldScale, 0));

    /// <summary>A rectangle in canvas units (y up from the bottom) as screen pixels (y down from the top).</summary>
    public Rect CanvasToScreen(Rect r)
    {
        float s = ScaleFactor;
        float bottom = World.ScreenSize.Y - World.ScreenBottomInset;
        return new Rect(r.X * s, bottom - (r.Y + r.Height) * s, r.Width * s, r.Height * s);
    }

    /// <summary>A screen point (pixels from the top left) in canvas units.</summary>
    public Vector2 ScreenToCanvas(Vector2 p)
    {
        float s = ScaleFactor;
        return new Vector2(p.X / s, (World.ScreenSize.Y - World.ScreenBottomInset - p.Y) / s);
    }

    /// <summary>
    /// A canvas nested in another that draws in its own <see cref="SortingOrder"/> among the root canvases,
    /// not with its parent: a popup of the HUD that must cover the interfaces drawn above the HUD. It covers
    /// the window like a root canvas; the groups above it no longer fade it.
    /// </summary>
    public bool OverrideSorting { get; set; }

    /// <summary>Whether this canvas draws on its own: the root of its interface, or a nested one sorting itself.</summary>
    public bool IsRootCanvas
    {
        get
        {
            if (OverrideSorting) return true;
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (Of(t.GameObject) != null) return false;
            return true;
        }
    }

    protected internal override void OnEnable() => World.Ui().AddCanvas(this);
    protected internal override void OnDisable() => World.Ui().RemoveCanvas(this);
}
