using System.Numerics;

namespace SnackStack.Platform;

/// <summary>
/// One graphic in draw order, with what the canvas groups above it make of it, its box as drawn and tapped
/// (<see cref="RectTransform.DrawRect"/>), the scale of that box (<see cref="RectTransform.Scale"/>) and the
/// button it belongs to: the nearest on or above it, short of a canvas.
/// </summary>
public readonly record struct UiDrawItem(Graphic Graphic, Canvas Canvas, float GroupAlpha, bool BlocksRaycasts, bool Interactable,
    Rect DrawRect, Vector2 Scale, Button? Button)
{
    /// <summary>The opacity to draw with: the graphic's colour alpha times its groups'.</summary>
    public float Alpha => GroupAlpha * Graphic.Color.A;
}

/// <summary>
/// The interface of one world (<c>world.Ui()</c>): its canvases, the draw order of their graphics,
/// the pointer's hit test and the joysticks. Right after each input poll it decides whether a press
/// landed on the interface (setting <see cref="InputState.PointerOverUi"/>), raises button clicks and
/// updates the joysticks, so game code in the same frame already sees the result.
/// </summary>
public sealed class UiSystem : WorldSystem
{
    private readonly List<Canvas> canvases = new();
    private readonly List<Joystick> joysticks = new();
    private readonly List<LayoutGroup> layoutGroups = new();
    private readonly List<UiDrawItem> drawList = new();
    private Button? pressedButton;
    private Joystick? draggingJoystick;

    internal UiSystem(World world) : base(world) { }

    /// <summary>Enabled root canvases in draw order: sorting order, then the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    public IReadOnlyList<Joystick> Joysticks => joysticks;

    /// <summary>The button the pointer went down on, while it is held.</summary>
    public Button? PressedButton => pressedButton;

    public static UiSystem Of(World world) => world.ui;

    /// <summary>The graphic that hides the whole screen while it is drawn fully opaque (the loading cover's background), if any.</summary>
    public Graphic? ScreenCover { get; set; }

    /// <summary>True while <see cref="ScreenCover"/> is drawn fully opaque: nothing drawn before it can be seen.</summary>
    public bool IsScreenCovered() =>
        ScreenCover is { IsAlive: true, Enabled: true } cover && cover.GameObject.ActiveInHierarchy && cover.EffectiveAlpha >= 0.999f;

    /// <summary>True while <see cref="ScreenCover"/> is drawn at all, fading out included.</summary>
    public bool IsCoverShown() =>
        ScreenCover is { IsAlive: true, Enabled: true } cover && cover.GameObject.ActiveInHierarchy && cover.EffectiveAlpha > 0f;

    // ---- registration ----

    internal void AddCanvas(Canvas c)
    {
        if (canvases.Contains(c)) return;
        int i = canvases.Count;
        while (i > 0 && canvases[i - 1].SortingOrder > c.SortingOrder) i--;
        canvases.Insert(i, c);
    }

    internal void RemoveCanvas(Canvas c) => canvases.Remove(c);
    internal void AddJoystick(Joystick j) { if (!joysticks.Contains(j)) joysticks.Add(j); }
    internal void RemoveJoystick(Joystick j) { joysticks.Remove(j); if (draggingJoystick == j) draggingJoystick = null; }
    internal void AddLayoutGroup(LayoutGroup g) { if (!layoutGroups.Contains(g)) layoutGroups.Add(g); }
    internal void RemoveLayoutGroup(LayoutGroup g) => layoutGroups.Remove(g);

    // ---- drawing ----

    /// <summary>Places the children of every layout group (the backend and the hit test call it; game code may too).</summary>
    public void UpdateLayouts()
    {
        for (int i = 0; i < layoutGroups.Count; i++) layoutGroups[i].Rebuild();
    }

    /// <summary>
    /// Lays out and lists every visible graphic back to front: canvases in <see cref="Canvases"/> order,
    /// each depth first in child order. The list is reused; read it before the next call.
    /// Boxes are measured on the way down, each from its parent's, so that a deep graphic does not walk up
    /// its ancestors again for its box, its scale and its button (three walks a graphic, every frame).
    /// </summary>
    public IReadOnlyList<UiDrawItem> BuildDrawList()
    {
        UpdateLayouts();
        drawList.Clear();
        // A sorting order changed since the canvas was enabled: keep the order stable otherwise.
        for (int i = 1; i < canvases.Count; i++)
            if (canvases[i - 1].SortingOrder > canvases[i].SortingOrder) { SortCanvases(); break; }
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsRootCanvas || !c.IsActiveAndEnabled) continue;
            var root = new Branch
            {
                Canvas = c, Measure = RectTransform.OutermostCanvas(c.Transform) ?? c,
                // A popup's own canvas still scales with what it is nested in.
                Scale = c.OverrideSorting ? RectTransform.ScaleOf(c.Transform) : Vector2.One,
                Alpha = 1f, Blocks = true, Interactable = true,
            };
            Collect(c.Transform, root, isRoot: true);
        }
        return drawList;
    }

    /// <summary>What a branch of a canvas hands down to each child as it is collected.</summary>
    private struct Branch
    {
        public Canvas Canvas;
        /// <summary>The outermost canvas: boxes go to the screen through it.</summary>
        public Canvas Measure;
        /// <summary>The parent's box in canvas units, which a child's anchors are fractions of.</summary>
        public Rect Box;
        public Vector2 Scale;
        public float Alpha;
        public bool Blocks, Interactable;
        public Button? Button;
    }

    private void SortCanvases()
    {
        var ordered = canvases.OrderBy(c => c.SortingOrder).ToList();
        canvases.Clear();
        canvases.AddRange(ordered);
    }

    /// <summary>Lists the graphics of one object and then of its children; <paramref name="b"/> is what its parent hands down.</summary>
    private void Collect(Transform t, Branch b, bool isRoot)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf) return;
        var comps = go.Components;
        RectTransform? rt = null;
        Canvas? canvas = null;
        Button? button = null;
        Graphic? firstGraphic = null;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup g when g.Enabled:
                    b.Alpha = g.IgnoreParentGroups ? g.Alpha : b.Alpha * g.Alpha;
                    b.Blocks = g.IgnoreParentGroups ? g.BlocksRaycasts : b.Blocks && g.BlocksRaycasts;
                    b.Interactable = g.IgnoreParentGroups ? g.Interactable : b.Interactable && g.Interactable;
                    break;
                case RectTransform r: rt ??= r; break;
                case Canvas c: canvas ??= c; break;
                case Button bt: button ??= bt; break;
                case Graphic gr when gr.Enabled: firstGraphic ??= gr; break;
            }
        }
        // A nested canvas that sorts itself is drawn in its own turn.
        if (!isRoot && canvas is { OverrideSorting: true, Enabled: true }) return;
        // A graphic always has a box: it makes one on an object that has none.
        if (rt == null && firstGraphic != null) rt = firstGraphic.RectTransform;
        // A graphic belongs to the nearest button on or above it; a canvas in between cuts it off.
        b.Button = button ?? (canvas != null ? null : b.Button);
        if (!isRoot) b.Scale *= new Vector2(t.LocalScale.X, t.LocalScale.Y);
        // The box the children are placed in: this one's, or (on an object without one) its canvas's.
        var box = isRoot ? b.Canvas.CanvasRect
            : canvas is { OverrideSorting: true } ? canvas.CanvasRect
            : rt != null ? rt.PlaceIn(b.Box)
            : canvas != null ? canvas.CanvasRect
            : RectTransform.OutsideAnyCanvas(World);
        if (firstGraphic != null)
        {
            var measure = b.Measure;
            var drawRect = rt!.Scaled(measure.IsWorldSpace ? box : measure.CanvasToScreen(box), b.Scale);
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Graphic gr && gr.Enabled)
                    drawList.Add(new UiDrawItem(gr, b.Canvas, b.Alpha, b.Blocks, b.Interactable, drawRect, b.Scale, b.Button));
        }
        b.Box = box;
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], b, isRoot: false);
    }

    // ---- pointer ----

    /// <summary>
    /// The top-most graphic under a screen point that catches taps: a raycast target on a screen
    /// canvas whose groups block taps and are not faded out entirely. None over the world.
    /// </summary>
    public Graphic? HitTest(Vector2 screen)
    {
        var items = BuildDrawList();
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            // A fully faded group (a cover that has faded away) no longer eats taps.
            if (!item.BlocksRaycasts || !item.Graphic.RaycastTarget || item.Canvas.IsWorldSpace) continue;
            if (item.GroupAlpha <= 0f) continue;
            if (item.DrawRect.Contains(screen)) return item.Graphic;
        }
        return null;
    }

    /// <summary>The button a tap at this point would press; none when the top-most hit is not part of one.</summary>
    public Button? ButtonAt(Vector2 screen)
    {
        var hit = HitTest(screen);
        return hit?.GetComponentInParent<Button>();
    }

    protected internal override void AfterInput()
    {
        var input = World.Input;
        if (input.PointerPressed) OnPress(input);
        if (pressedButton != null)
        {
            if (!pressedButton.IsAlive || !pressedButton.IsActiveAndEnabled) pressedButton = null;
            else if (input.PointerHeld) pressedButton.IsPressed = ButtonAt(input.PointerPosition) == pressedButton;
        }
        if (input.PointerReleased) OnRelease(input);
        for (int i = 0; i < joysticks.Count; i++) joysticks[i].Tick(input);
        if (draggingJoystick != null && !draggingJoystick.IsHeld) draggingJoystick = null;
    }

    private void OnPress(InputState input)
    {
        var at = input.PointerPosition;
        var hit = canvases.Count > 0 ? HitTest(at) : null;
        if (hit != null)
        {
            input.PointerOverUi = true;
            pressedButton = hit.GetComponentInParent<Button>();
            if (pressedButton != null) pressedButton.IsPressed = true;
            return;
        }
        for (int i = 0; i < joysticks.Count; i++)
            if (joysticks[i].TryBegin(at)) { draggingJoystick = joysticks[i]; break; }
    }

    private void OnRelease(InputState input)
    {
        var button = pressedButton;
        pressedButton = null;
        if (button == null) return;
        button.IsPressed = false;
        if (button.IsAlive && ButtonAt(input.PointerPosition) == button) button.Click();
    }
}

/// <summary>Reaches a world's interface: <c>world.Ui()</c>.</summary>
public static class UiWorld
{
    public static UiSystem Ui(this World world) => UiSystem.Of(world);
}
