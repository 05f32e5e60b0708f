/*
 * Checks where grids and stacks put their children and what size they give them. Each test builds
 * a 540 × 960 screen at scale 1, fills a layout group with plain images and compares their screen
 * rects with positions worked out by hand. Rects are read either through ScreenRectOf or, after an
 * explicit Ui.Layout(), from ScreenRect.
 */
using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Engine.Tests.Ui;

public class LayoutGroupTests
{
    // The reference resolution matches the screen, so reference and screen pixels agree.
    static UiScreen Screen() => new(540, 960, reference: new Vector2(540f, 960f));

    /// <summary>
    /// The default of 30 × 30 differs from the 100 × 100 cells of the grids, so a grid that left
    /// its children's own size alone would fail the rect checks.
    /// </summary>
    static List<Image> Cells(Component parent, int count, Vector2? size = null)
    {
        var cells = new List<Image>();
        for (int i = 0; i < count; i++)
            cells.Add(UiBuilder.Image(parent, $"Cell{i}", Color.White, size ?? new Vector2(30f, 30f)));
        return cells;
    }

    /// <summary>
    /// A column step is 100 + 10 and a row step 100 + 20, after a left padding of 5 and a top
    /// padding of 7. Index 7 is column 1 of row 2: x = 5 + 110 = 115, y = 7 + 240 = 247.
    /// </summary>
    [Theory]
    [InlineData(0, 5f, 7f)]
    [InlineData(2, 225f, 7f)]
    [InlineData(3, 5f, 127f)]
    [InlineData(7, 115f, 247f)]
    public void Grid_fills_rows_left_to_right_from_the_top(int index, float x, float y)
    {
        var screen = Screen();
        var grid = UiBuilder.Grid(screen.Canvas, "Inventory", new Vector2(100f, 100f), columns: 3, spacing: new Vector2(10f, 20f), padding: new Padding(5f, 0f, 7f, 0f));
        var cells = Cells(grid, 8);

        UiScreen.Near(new Rect(x, y, 100f, 100f), screen.ScreenRectOf(cells[index]));
    }

    /// <summary>
    /// A row of n cells needs 100n + 10(n - 1) pixels, with no spacing after the last. Five cells
    /// fill 540 exactly and three fill 320, so at 319 the third cell drops to the next row.
    /// </summary>
    [Theory]
    [InlineData(540f, 4, 440f, 0f)]
    [InlineData(540f, 5, 0f, 110f)]
    [InlineData(320f, 2, 220f, 0f)]
    [InlineData(319f, 2, 0f, 110f)]
    public void Flexible_grid_puts_as_many_cells_in_a_row_as_fit(float width, int index, float x, float y)
    {
        var screen = Screen();
        var holder = UiBuilder.Node(screen.Canvas, "Holder").Place(UiAnchor.TopLeft, Vector2.Zero, new Vector2(width, 960f));
        var grid = holder.GameObject.AddComponent<GridLayout>(g =>
        {
            g.CellSize = new Vector2(100f, 100f);
            g.Spacing = new Vector2(10f, 10f);
            g.FlexibleColumns = true;
        });
        var cells = Cells(grid, 6);

        UiScreen.Near(new Rect(x, y, 100f, 100f), screen.ScreenRectOf(cells[index]));
    }

    [Fact]
    public void Grid_skips_inactive_children_and_centres_a_short_row()
    {
        var screen = Screen();
        var grid = UiBuilder.Grid(screen.Canvas, "Row", new Vector2(100f, 100f), columns: 3, spacing: new Vector2(10f, 0f));
        grid.ChildAlignment = TextAlign.Top;
        var cells = Cells(grid, 3);
        cells[1].GameObject.SetActive(false);

        screen.Ui.Layout();
        // The two active cells form a block of 100 + 10 + 100 = 210, which starts at (540 - 210) /
        // 2 = 165. The inactive one leaves no gap, so the last cell follows at 165 + 110 = 275.
        Assert.Equal(165f, cells[0].ScreenRect.X, 3);
        Assert.Equal(275f, cells[2].ScreenRect.X, 3);
    }

    [Fact]
    public void Vertical_stack_places_children_one_under_another()
    {
        var screen = Screen();
        var stack = UiBuilder.Stack(screen.Canvas, "List", spacing: 10f, padding: new Padding(15f, 25f, 20f, 0f));
        var rows = new[]
        {
            UiBuilder.Image(stack, "A", Color.White, new Vector2(100f, 50f)),
            UiBuilder.Image(stack, "B", Color.White, new Vector2(200f, 80f)),
            UiBuilder.Image(stack, "C", Color.White, new Vector2(300f, 30f)),
        };

        screen.Ui.Layout();
        // Each y is the previous y plus that row's height and the spacing: 20, then 20 + 50 + 10 =
        // 80, then 80 + 80 + 10 = 170.
        UiScreen.Near(new Rect(15f, 20f, 100f, 50f), rows[0].ScreenRect);
        UiScreen.Near(new Rect(15f, 80f, 200f, 80f), rows[1].ScreenRect);
        UiScreen.Near(new Rect(15f, 170f, 300f, 30f), rows[2].ScreenRect);

        stack.StretchAcross = true;
        screen.Ui.Layout();
        // Stretched rows take the width between the paddings, 540 - 15 - 25 = 500, in place of
        // their own 200.
        Assert.Equal(500f, rows[1].ScreenRect.Width, 3);
    }

    [Fact]
    public void Horizontal_stack_centres_its_block_of_children()
    {
        var screen = Screen();
        var stack = UiBuilder.Stack(screen.Canvas, "Buttons", vertical: false, spacing: 20f, childAlignment: TextAlign.Center);
        var a = UiBuilder.Image(stack, "A", Color.White, new Vector2(100f, 60f));
        var b = UiBuilder.Image(stack, "B", Color.White, new Vector2(200f, 100f));

        screen.Ui.Layout();
        // The block is 100 + 20 + 200 = 320 wide and starts at (540 - 320) / 2 = 110. Across the
        // stack each child is centred by its own height: (960 - 60) / 2 = 450 and (960 - 100) / 2
        // = 430.
        UiScreen.Near(new Rect(110f, 450f, 100f, 60f), a.ScreenRect);
        UiScreen.Near(new Rect(230f, 430f, 200f, 100f), b.ScreenRect);
    }
}
