/*
 * Checks where layout groups and the content size fitter put views and how large they make them.
 * Each test builds a small tree on its own UiFixture, sets options, runs frames so that layout
 * happens, and then compares sizes and positions. Child gives a view its size wishes, WrapStub
 * stands for content whose height depends on its width, and Box turns world rects into the
 * parent-relative tuples that most expectations use.
 */
using System.Numerics;
using Cicerone.Platform;
using Xunit;

namespace Cicerone.Platform.Tests.UI;

/// <summary>Stands in for wrapped text: 300 units of "text" broken into lines of the given width, 50 high each.</summary>
public sealed class WrapStub : Component, ILayoutElement
{
    public float PreferredWidth => 300;
    /// <summary>
    /// A width of 100 gives 3 lines and a height of 150. The lower bound of 1 keeps a zero or
    /// negative width from breaking the division.
    /// </summary>
    public float PreferredHeightFor(float width) => MathF.Ceiling(300 / MathF.Max(1, width)) * 50;
}

public class LayoutTests
{
    /// <summary>Rect of a view relative to its parent's top-left corner, y downward (as a layout reads).</summary>
    static (float x, float y, float w, float h) Box(View v)
    {
        // World y grows upward, so the gap below the parent's top is the difference of the yMax
        // values: 1000 for the parent and 970 for the child give y = 30.
        var p = v.Parent.WorldRect; var r = v.WorldRect;
        return (r.x - p.x, p.yMax - r.yMax, r.width, r.height);
    }

    /// <summary>
    /// A wish that is left out is stored as -1, which the tests rely on to mean no wish on that
    /// axis. The 10 by 10 start size must not survive, because the group sets the final one.
    /// </summary>
    static View Child(UiFixture f, View parent, string name, float prefW = -1, float prefH = -1, float flexW = -1, float minW = -1)
    {
        var v = f.Panel(parent, name, 0, 0, 10, 10);
        var le = v.AddComponent<LayoutElement>();
        le.preferredWidth = prefW; le.preferredHeight = prefH; le.flexibleWidth = flexW; le.minWidth = minW;
        return v;
    }

    [Fact]
    public void A_vertical_group_stacks_children_with_padding_and_spacing_and_fills_the_width()
    {
        using var f = new UiFixture();
        var list = f.Add(null, "list", 0, 0, 500, 1000);
        var g = list.AddComponent<VerticalLayoutGroup>();
        // The order is left, right, top, bottom, so children start at x 10 and y 30 and are 500 -
        // 10 - 20 = 470 wide.
        g.SetPadding(10, 20, 30, 40);
        g.spacing = 5;
        var a = Child(f, list, "a", prefH: 100);
        var b = Child(f, list, "b", prefH: 200);
        var hidden = Child(f, list, "hidden", prefH: 999);
        hidden.SetActive(false);
        var c = Child(f, list, "c", prefH: 50);
        f.Frames();

        // b starts at 30 + 100 + 5 = 135 and c at 135 + 200 + 5 = 340, so the inactive child adds
        // neither its 999 nor a gap.
        Assert.Equal((10f, 30f, 470f, 100f), Box(a));
        Assert.Equal((10f, 135f, 470f, 200f), Box(b));
        Assert.Equal((10f, 340f, 470f, 50f), Box(c));
    }

    [Theory]
    [InlineData(ChildAlignment.UpperLeft, 0f, 0f)]
    [InlineData(ChildAlignment.MiddleCenter, 150f, 350f)]
    [InlineData(ChildAlignment.LowerRight, 300f, 700f)]
    [InlineData(ChildAlignment.UpperCenter, 150f, 0f)]
    public void Child_alignment_places_children_that_do_not_fill_the_group(ChildAlignment alignment, float x, float y)
    {
        using var f = new UiFixture();
        var box = f.Add(null, "box", 0, 0, 500, 1000);
        var g = box.AddComponent<VerticalLayoutGroup>();
        // With forced expansion the child would fill the width and leave nothing to align
        // sideways. Without it 300 units are free across and 700 down, and centring takes half of
        // each.
        g.childForceExpandWidth = false;
        g.childAlignment = alignment;
        var a = Child(f, box, "a", prefW: 200, prefH: 300);
        f.Frames();

        Assert.Equal((x, y, 200f, 300f), Box(a));
    }

    [Fact]
    public void Flexible_children_share_the_space_left_over_by_preferred_sizes()
    {
        using var f = new UiFixture();
        var row = f.Add(null, "row", 0, 0, 1000, 100);
        var g = row.AddComponent<HorizontalLayoutGroup>();
        g.spacing = 10;
        var icon = Child(f, row, "icon", prefW: 100);
        var text = Child(f, row, "text", prefW: 200, flexW: 1);
        var badge = Child(f, row, "badge", prefW: 80, flexW: 3);
        f.Frames();

        // 1000 - (100 + 200 + 80 + 20) = 600 left, shared 1:3
        Assert.Equal((0f, 0f, 100f, 100f), Box(icon));
        // text gets 200 + 600 / 4 = 350 and badge 80 + 450 = 530, while icon asks for no share and
        // stays at 100.
        Assert.Equal((110f, 0f, 350f, 100f), Box(text));
        Assert.Equal((470f, 0f, 530f, 100f), Box(badge));
    }

    [Fact]
    public void When_space_is_short_children_shrink_from_preferred_towards_min_in_proportion()
    {
        using var f = new UiFixture();
        var row = f.Add(null, "row", 0, 0, 300, 100);
        row.AddComponent<HorizontalLayoutGroup>();
        var a = Child(f, row, "a", prefW: 200, minW: 100);
        var b = Child(f, row, "b", prefW: 200, minW: 100);
        f.Frames();

        // Preferred widths add up to 400 and minimums to 200, so 300 lies halfway and each child
        // gets 100 + 0.5 * 100.
        Assert.Equal(150, Box(a).w, 3);
        Assert.Equal((150f, 0f, 150f, 100f), Box(b));
    }

    [Fact]
    public void Uncontrolled_and_ignoring_children_keep_their_own_size()
    {
        using var f = new UiFixture();
        var col = f.Add(null, "col", 0, 0, 400, 800);
        var g = col.AddComponent<VerticalLayoutGroup>();
        g.controlChildHeight = false; g.controlChildWidth = false; g.childForceExpandWidth = false;
        var a = f.Panel(col, "a", 0, 0, 120, 70);
        var free = f.Panel(col, "free", 33, 44, 55, 66);
        free.AddComponent<LayoutElement>().ignoreLayout = true;
        var b = f.Panel(col, "b", 0, 0, 90, 30);
        f.Frames();

        Assert.Equal((0f, 0f, 120f, 70f), Box(a));
        // b follows a directly at 70, because the ignored child takes no slot in the stack.
        Assert.Equal((0f, 70f, 90f, 30f), Box(b));
        Assert.Equal(new Vector2(33, 44), free.anchoredPosition);
    }

    [Fact]
    public void A_fitter_sizes_a_list_to_its_rows_and_nested_rows_size_to_their_parts()
    {
        using var f = new UiFixture();
        var list = f.Add(null, "list", 0, 0, 600, 10);
        list.pivot = new Vector2(0, 1);
        var vg = list.AddComponent<VerticalLayoutGroup>();
        vg.spacing = 10;
        list.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        for (int i = 0; i < 3; i++)
        {
            var row = f.Add(list, $"row {i}", 0, 0, 10, 10);
            var hg = row.AddComponent<HorizontalLayoutGroup>();
            hg.SetPadding(0, 0, 5, 5);
            Child(f, row, "icon", prefW: 80, prefH: 80 + i * 10);
            Child(f, row, "label", prefW: 300, prefH: 40, flexW: 1);
        }
        f.Frames();

        // rows: 90, 100, 110 high (tallest part plus padding), two gaps of 10
        Assert.Equal(320, list.RectSize.Y, 3);
        // Row 1 starts after row 0's 90 and one gap. Its label adds the spare 600 - 380 = 220 to
        // its own 300, and is stretched to 90 although it prefers 40.
        Assert.Equal((0f, 100f, 600f, 100f), Box(list.GetChild(1)));
        Assert.Equal((80f, 5f, 520f, 90f), Box(list.GetChild(1).GetChild(1))); // fills the row inside its padding
    }

    [Theory]
    [InlineData(100f, 150f)]
    [InlineData(300f, 50f)]
    [InlineData(1000f, 50f)]
    public void Wrapped_content_gets_its_width_before_it_is_asked_for_its_height(float width, float expectedHeight)
    {
        using var f = new UiFixture();
        var col = f.Add(null, "col", 0, 0, width, 10);
        col.AddComponent<VerticalLayoutGroup>();
        col.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        var text = f.Add(col, "text", 0, 0, 10, 10);
        text.AddComponent<WrapStub>();
        f.Frames();

        // At its starting width of 10 the stub would ask for 30 lines, or 1500. A height of 150 at
        // width 100 therefore shows that the width was set first.
        Assert.Equal(width, text.RectSize.X);
        Assert.Equal(expectedHeight, text.RectSize.Y);
        Assert.Equal(expectedHeight, col.RectSize.Y);
    }

    [Fact]
    public void A_horizontal_fitter_takes_the_preferred_width()
    {
        using var f = new UiFixture();
        var chip = f.Add(null, "chip", 0, 0, 10, 60);
        chip.AddComponent<WrapStub>();
        var fit = chip.AddComponent<ContentSizeFitter>();
        fit.horizontalFit = FitMode.PreferredSize; fit.verticalFit = FitMode.PreferredSize;
        f.Frames();

        // No group is involved: the fitter widens the view from 10 to 300 and must ask for the
        // height at the new width, which gives one line.
        Assert.Equal(new Vector2(300, 50), chip.RectSize);
    }

    [Fact]
    public void A_grid_with_a_fixed_column_count_fills_rows_from_the_top_left()
    {
        using var f = new UiFixture();
        var grid = f.Add(null, "grid", 0, 0, 1000, 1000);
        var g = grid.AddComponent<GridLayoutGroup>();
        g.cellSize = new Vector2(200, 100);
        g.spacing = new Vector2(10, 20);
        g.constraint = GridConstraint.FixedColumnCount;
        g.constraintCount = 3;
        g.SetPadding(5, 5, 7, 7);
        var cells = Enumerable.Range(0, 5).Select(i => f.Panel(grid, $"cell {i}", 0, 0, 1, 1)).ToList();
        f.Frames();

        Assert.Equal((5f, 7f, 200f, 100f), Box(cells[0]));
        Assert.Equal((425f, 7f, 200f, 100f), Box(cells[2]));
        // Index 4 is column 1 of row 1: x = 5 + 200 + 10 and y = 7 + 100 + 20. Four columns would
        // fit into 1000, so the break after three comes from the constraint.
        Assert.Equal((215f, 127f, 200f, 100f), Box(cells[4]));
    }

    /// <summary>
    /// The column count is the whole part of (width + 20) / (300 + 20), but at least 1: 1080 gives
    /// 3 columns of (1080 - 40) / 3. At 250 no full cell fits, so the single one shrinks.
    /// </summary>
    [Theory]
    // window width, columns, cell width (cells of at least 300 widen to fill 20-unit gutters)
    [InlineData(1080, 3, 346.666656f)]
    [InlineData(700, 2, 340f)]
    [InlineData(2000, 6, 316.666656f)]
    [InlineData(250, 1, 250f)]
    public void A_flexible_grid_fits_whole_columns_to_the_width_and_keeps_tiles_square(int width, int columns, float cellWidth)
    {
        using var f = new UiFixture();
        var grid = f.Add(null, "grid", 0, 0, width, 100);
        grid.pivot = new Vector2(0, 1);
        var g = grid.AddComponent<GridLayoutGroup>();
        g.cellSize = new Vector2(300, 300);
        g.spacing = new Vector2(20, 20);
        g.expandCellWidth = true;
        g.keepCellAspect = true;
        grid.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        var cells = Enumerable.Range(0, 7).Select(i => f.Panel(grid, $"tile {i}", 0, 0, 1, 1)).ToList();
        f.Frames();

        Assert.Equal(columns, g.Columns);
        Assert.Equal(cellWidth, cells[0].RectSize.X, 2);
        Assert.Equal(cellWidth, cells[0].RectSize.Y, 2);
        // Integer division rounded up: 7 tiles in 3 columns give (7 + 2) / 3 = 3 rows.
        int rows = (7 + columns - 1) / columns;
        Assert.Equal(rows * cellWidth + (rows - 1) * 20, grid.RectSize.Y, 2);
        var last = Box(cells[columns - 1]);
        Assert.Equal(width, last.x + last.w, 2); // the last column ends at the right edge
    }

    [Fact]
    public void Layout_follows_changes_in_the_next_frame()
    {
        using var f = new UiFixture();
        var list = f.Add(null, "list", 0, 0, 400, 10);
        list.AddComponent<VerticalLayoutGroup>();
        list.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        var a = Child(f, list, "a", prefH: 100);
        f.Frames();
        Assert.Equal(100, list.RectSize.Y);

        // A changed wish and an added child must both lead to a new layout with no explicit
        // rebuild call, taking the list from 100 to 250 + 50.
        a.GetComponent<LayoutElement>().preferredHeight = 250;
        Child(f, list, "b", prefH: 50);
        f.Frames();

        Assert.Equal(300, list.RectSize.Y);
    }
}
