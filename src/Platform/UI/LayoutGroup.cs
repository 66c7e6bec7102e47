using System.Numerics;

namespace SnackStack.Platform;

/// <summary>Space kept free inside a layout group's box, in canvas units.</summary>
public struct Padding
{
    public float Left, Right, Top, Bottom;

    public Padding(float left, float right, float top, float bottom)
    {
        Left = left; Right = right; Top = top; Bottom = bottom;
    }
}

/// <summary>
/// Places the active children of a container that the game fills at run time (order entries, recipe
/// buttons, hints). It pins each child to the container's top left and moves it to its cell; children
/// keep their own size unless the group controls it. Layout happens before drawing and hit tests
/// (<see cref="UiSystem.UpdateLayouts"/>), or at once through <see cref="Rebuild"/>.
/// </summary>
public abstract class LayoutGroup : Component
{
    private readonly List<RectTransform> children = new();

    public Padding Padding { get; set; }
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    protected internal override void OnEnable() => World.Ui().AddLayoutGroup(this);
    protected internal override void OnDisable() => World.Ui().RemoveLayoutGroup(this);

    /// <summary>Places the children now.</summary>
    public void Rebuild()
    {
        var own = RectTransform.Of(GameObject);
        if (own == null) return;
        children.Clear();
        foreach (var t in Transform.Children)
        {
            if (!t.GameObject.ActiveSelf) continue;
            var rt = RectTransform.Of(t.GameObject);
            if (rt != null) children.Add(rt);
        }
        if (children.Count == 0) return;
        var size = own.Size;
        var content = new Vector2(
            MathF.Max(0, size.X - Padding.Left - Padding.Right),
            MathF.Max(0, size.Y - Padding.Top - Padding.Bottom));
        Arrange(children, content);
    }

    /// <summary>Places <paramref name="items"/> in a content box of <paramref name="content"/> size, inside the padding.</summary>
    private protected abstract void Arrange(List<RectTransform> items, Vector2 content);

    /// <summary>Puts a child's top-left corner at (x, y) from the content box's top left.</summary>
    private protected void Place(RectTransform child, float x, float y, Vector2 size) =>
        child.PlaceTopLeft(Padding.Left + x, Padding.Top + y, size);

    /// <summary>The child's own size as it would be pinned to a point.</summary>
    private protected static Vector2 OwnSize(RectTransform child) =>
        child.AnchorMin == child.AnchorMax ? child.SizeDelta : child.Size;
}

/// <summary>Children side by side, left to right.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }

    /// <summary>Stretch every child to the content height.</summary>
    public bool ControlChildHeight { get; set; }

    private protected override void Arrange(List<RectTransform> items, Vector2 content)
    {
        float total = -Spacing;
        foreach (var c in items) total += OwnSize(c).X + Spacing;
        float x = (content.X - total) * ChildAlignment.Horizontal();
        foreach (var c in items)
        {
            var s = OwnSize(c);
            if (ControlChildHeight) s.Y = content.Y;
            Place(c, x, (content.Y - s.Y) * ChildAlignment.VerticalFromTop(), s);
            x += s.X + Spacing;
        }
    }
}

/// <summary>Children stacked top to bottom.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }

    /// <summary>Stretch every child to the content width.</summary>
    public bool ControlChildWidth { get; set; }

    private protected override void Arrange(List<RectTransform> items, Vector2 content)
    {
        float total = -Spacing;
        foreach (var c in items) total += OwnSize(c).Y + Spacing;
        float y = (content.Y - total) * ChildAlignment.VerticalFromTop();
        foreach (var c in items)
        {
            var s = OwnSize(c);
            if (ControlChildWidth) s.X = content.X;
            Place(c, (content.X - s.X) * ChildAlignment.Horizontal(), y, s);
            y += s.Y + Spacing;
        }
    }
}

public enum GridConstraint
{
    /// <summary>As many columns as fit the width.</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Children in cells of one size, row by row from the top left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    public GridConstraint Constraint { get; set; } = GridConstraint.Flexible;
    public int ConstraintCount { get; set; } = 2;

    /// <summary>Columns for this many children in a content box this wide.</summary>
    public int ColumnsFor(int count, float contentWidth)
    {
        int n = Math.Max(1, count);
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount: return Math.Max(1, ConstraintCount);
            case GridConstraint.FixedRowCount:
                int rows = Math.Max(1, ConstraintCount);
                return Math.Max(1, (n + rows - 1) / rows);
            default:
                float step = CellSize.X + Spacing.X;
                int fit = step <= 0 ? n : (int)MathF.Floor((contentWidth + Spacing.X + 1e-3f) / step);
                return Math.Clamp(fit, 1, n);
        }
    }

    private protected override void Arrange(List<RectTransform> items, Vector2 content)
    {
        int columns = ColumnsFor(items.Count, content.X);
        int rows = (items.Count + columns - 1) / columns;
        int usedColumns = Math.Min(columns, items.Count);
        float width = usedColumns * CellSize.X + (usedColumns - 1) * Spacing.X;
        float height = rows * CellSize.Y + (rows - 1) * Spacing.Y;
        float x0 = (content.X - width) * ChildAlignment.Horizontal();
        float y0 = (content.Y - height) * ChildAlignment.VerticalFromTop();
        for (int i = 0; i < items.Count; i++)
        {
            int col = i % columns, row = i / columns;
            Place(items[i], x0 + col * (CellSize.X + Spacing.X), y0 + row * (CellSize.Y + Spacing.Y), CellSize);
        }
    }
}
