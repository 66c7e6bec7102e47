/*
 * Places children with the vertical, horizontal and grid layout groups and compares their screen
 * rectangles with sums worked out by hand. The containers are pinned to the top-left corner of the
 * canvas, so screen coordinates equal offsets inside the container. Layout runs on request, either
 * for the whole interface through UpdateLayouts or for one group through Rebuild, and must run
 * before positions are read.
 */
using System.Numerics;
using SnackStack.Platform;

namespace SnackStack.Platform.Tests.UI;

public class LayoutGroupTests
{
    [Fact]
    public void A_vertical_list_stacks_active_children_from_the_top_inside_its_padding()
    {
        var ui = new UiFixture();
        var list = ui.Box("orders", size: new Vector2(300, 500), anchor: new Vector2(0, 1), pivot: new Vector2(0, 1));
        var group = list.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = new Padding(10, 10, 20, 0);
        group.Spacing = 5;
        group.ChildAlignment = TextAnchor.UpperCenter;
        var a = ui.Box("a", list.Transform, new Vector2(100, 40));
        var hidden = ui.Box("hidden", list.Transform, new Vector2(100, 40));
        hidden.GameObject.SetActive(false);
        // The pivot differs from a's on purpose: the group has to place the edges of a box
        // correctly whatever its pivot is.
        var b = ui.Box("b", list.Transform, new Vector2(200, 60), pivot: new Vector2(0, 0));

        ui.World.Ui().UpdateLayouts();

        // Side padding leaves 280, so a starts at 10 + (280 - 100) / 2 = 100, below the top
        // padding of 20. The hidden child takes neither height nor spacing, so b starts at 20 + 40
        // + 5 = 65.
        Assert.Equal(new Rect(100, 20, 100, 40), a.ScreenRect);
        Assert.Equal(new Rect(50, 65, 200, 60), b.ScreenRect);
    }

    [Fact]
    public void A_horizontal_row_centres_its_children()
    {
        var ui = new UiFixture();
        var row = ui.Box("tips", size: new Vector2(400, 100), anchor: new Vector2(0, 1), pivot: new Vector2(0, 1));
        var group = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 20;
        group.ChildAlignment = TextAnchor.MiddleCenter;
        var a = ui.Box("a", row.Transform, new Vector2(80, 80));
        var b = ui.Box("b", row.Transform, new Vector2(80, 40));

        group.Rebuild();

        // The row is 80 + 20 + 80 = 180 wide, leaving (400 - 180) / 2 = 110 on the left; the
        // second box starts at 110 + 80 + 20 = 210. Each child is centred vertically by its own
        // height, giving 10 and 30.
        Assert.Equal(new Rect(110, 10, 80, 80), a.ScreenRect);
        Assert.Equal(new Rect(210, 30, 80, 40), b.ScreenRect);
    }

    /// <summary>
    /// Flexible fits as many columns as the width of 380 allows: three need 320, four would need
    /// 430. A single fixed row keeps all five cells together even though they need 540 and run past
    /// the edge.
    /// </summary>
    [Theory]
    [InlineData(GridConstraint.FixedColumnCount, 2, 2)]
    [InlineData(GridConstraint.Flexible, 0, 3)]
    [InlineData(GridConstraint.FixedRowCount, 1, 5)]
    public void A_grid_fills_rows_of_cells_from_the_top_left(GridConstraint constraint, int count, int columns)
    {
        var ui = new UiFixture();
        var book = ui.Box("book", size: new Vector2(380, 600), anchor: new Vector2(0, 1), pivot: new Vector2(0, 1));
        var grid = book.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 120);
        grid.Spacing = new Vector2(10, 15);
        grid.Constraint = constraint;
        grid.ConstraintCount = count;
        var cells = Enumerable.Range(0, 5).Select(i => ui.Box($"dish {i}", book.Transform, new Vector2(10, 10))).ToList();

        grid.Rebuild();

        // Cells repeat at size plus spacing, 110 across and 135 down, and their own size of 10 by
        // 10 is replaced. With three columns, cell 4 lands at column 1, row 1, which is (110,
        // 135).
        for (int i = 0; i < cells.Count; i++)
            Assert.Equal(new Rect(i % columns * 110, i / columns * 135, 100, 120), cells[i].ScreenRect);
    }
}
