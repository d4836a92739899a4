/*
 * Checks where layout groups and size fitters put UI elements, in target pixels with y running
 * down. A test builds a small tree under the fixture's canvas, sets the group's options, calls
 * Step so that layout runs, and then reads the rectangles back. Children creates the plain image
 * children for the group tests, and rectangle comparisons go through
 * RectTransformTests.AssertRect. The numbers passed to Element are the centre and size of the
 * element, so expected edges follow from centre minus half the size.
 */
using System.Numerics;
using Nebula.Engine.UI;

namespace Nebula.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Makes one image child per size, named C0, C1 and so on, in sibling order. The returned list
    /// has the same order, so an index matches the child's place in the group.
    /// </summary>
    private static List<RectTransform> Children(UIFixture f, RectTransform parent, params (float w, float h)[] sizes) =>
        sizes.Select((s, i) =>
        {
            var rt = (RectTransform)new GameObject("C" + i, parent, typeof(RectTransform), typeof(Image)).transform;
            rt.sizeDelta = new Vector2(s.w, s.h);
            return rt;
        }).ToList();

    [Fact]
    public void A_vertical_group_stacks_children_with_padding_spacing_and_alignment()
    {
        using var f = new UIFixture();
        var box = f.Element("List", f.Canvas.transform, 300, 400, 200, 600, typeof(VerticalLayoutGroup));
        var g = box.GetComponent<VerticalLayoutGroup>()!;
        g.padding = new RectOffset(10, 10, 20, 0);
        g.spacing = 5;
        g.childAlignment = TextAnchor.UpperCenter;
        var kids = Children(f, box, (100, 50), (60, 30));
        // Layout must run before the rectangles are read. The top padding puts the first child at
        // y 100 + 20 = 120, and the second follows at 120 + 50 + 5 = 175. Both centre on x 300,
        // which gives left edges of 250 and 270.
        f.Step();
        // The box spans x 200..400 and y 100..700.
        RectTransformTests.AssertRect(new RectF(250, 120, 100, 50), kids[0].GetTargetRect());
        RectTransformTests.AssertRect(new RectF(270, 175, 60, 30), kids[1].GetTargetRect());

        // Inactive children take no room; controlled widths fill the inner width.
        kids[0].gameObject.SetActive(false);
        // The inner width is 200 - 10 - 10 = 180, starting at x 210. Height is not controlled, so
        // the remaining child keeps its 30 and moves up to y 120.
        g.childControlWidth = true;
        g.childForceExpandWidth = true;
        f.Step();
        RectTransformTests.AssertRect(new RectF(210, 120, 180, 30), kids[1].GetTargetRect());
    }

    [Theory]
    [InlineData(TextAnchor.MiddleLeft, false, 200f, 260f)]
    [InlineData(TextAnchor.MiddleRight, false, 480f, 540f)]
    [InlineData(TextAnchor.MiddleCenter, false, 340f, 400f)]
    [InlineData(TextAnchor.MiddleLeft, true, 200f, 400f)] // expanded slots share the spare room
    public void A_horizontal_group_lines_children_up(TextAnchor align, bool expand, float firstX, float secondX)
    {
        using var f = new UIFixture();
        var bar = f.Element("Bar", f.Canvas.transform, 400, 300, 400, 100, typeof(HorizontalLayoutGroup));
        var g = bar.GetComponent<HorizontalLayoutGroup>()!;
        g.spacing = 20;
        g.childAlignment = align;
        g.childForceExpandWidth = expand;
        // The children need 40 + 20 + 60 = 120 of the 400 pixels, which leaves 280 spare. Right
        // alignment starts at 200 + 280 = 480 and centring at 200 + 140 = 340. With expansion each
        // slot gains 140, so the second child starts at 200 + 180 + 20 = 400.
        var kids = Children(f, bar, (40, 40), (60, 40));
        f.Step();
        Assert.Equal(firstX, kids[0].GetTargetRect().X, 2);
        Assert.Equal(secondX, kids[1].GetTargetRect().X, 2);
        Assert.Equal(280f, kids[0].GetTargetRect().Y, 2); // vertically centred in 250..350
    }

    [Theory]
    [InlineData(GridLayoutGroup.Constraint.Flexible, 0, 3, 2)]
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount, 2, 2, 3)]
    [InlineData(GridLayoutGroup.Constraint.FixedRowCount, 1, 5, 1)]
    public void A_grid_fills_rows_of_cells(GridLayoutGroup.Constraint constraint, int count, int columns, int rows)
    {
        using var f = new UIFixture();
        var grid = f.Element("Grid", f.Canvas.transform, 500, 500, 350, 600, typeof(GridLayoutGroup));
        var g = grid.GetComponent<GridLayoutGroup>()!;
        g.cellSize = new Vector2(100, 120);
        g.spacing = new Vector2(10, 10);
        g.constraint = constraint;
        g.constraintCount = count;
        // Children start at 1 by 1, so a 100 by 120 result can only come from cellSize.
        var kids = Children(f, grid, Enumerable.Repeat((1f, 1f), 5).ToArray());
        f.Step();
        // With a flexible constraint, three cells need 3 * 100 + 2 * 10 = 320 of the 350 pixels,
        // while a fourth would need 430. One fixed row gives five columns even though they run
        // past the grid's right edge.
        Assert.Equal((columns, rows), g.GridShape(5));
        // The grid spans x 325..675 and y 200..800; cells start at its top-left.
        RectTransformTests.AssertRect(new RectF(325, 200, 100, 120), kids[0].GetTargetRect());
        var last = kids[4].GetTargetRect();
        Assert.Equal(325 + (4 % columns) * 110f, last.X, 2);
        Assert.Equal(200 + (4 / columns) * 130f, last.Y, 2);
        // Axis 1 is vertical: two rows prefer 2 * 120 + 10 = 250.
        Assert.Equal(rows * 120 + (rows - 1) * 10f, g.PreferredSize(1), 2);
    }

    [Fact]
    public void A_fitter_grows_a_list_to_its_children_and_its_parent_lays_it_out()
    {
        using var f = new UIFixture();
        var outer = f.Element("Outer", f.Canvas.transform, 500, 500, 400, 800, typeof(VerticalLayoutGroup));
        var title = Children(f, outer, (400, 100))[0];
        var inner = (RectTransform)new GameObject("Inner", outer, typeof(RectTransform), typeof(VerticalLayoutGroup), typeof(ContentSizeFitter)).transform;
        // The starting height of 10 is deliberately wrong for the content, so the fitter has to
        // replace it with 3 * 50 + 2 * 10 = 170.
        inner.sizeDelta = new Vector2(400, 10);
        inner.GetComponent<ContentSizeFitter>()!.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        inner.GetComponent<VerticalLayoutGroup>()!.spacing = 10;
        var rows = Children(f, inner, (400, 50), (400, 50), (400, 50));
        f.Step();
        Assert.Equal(170f, inner.rect.height, 2);
        // The outer group must place the inner list using its fitted height, and the inner rows
        // must match that height too, all after a single Step.
        Assert.Equal(title.GetTargetRect().Bottom, inner.GetTargetRect().Y, 2);
        Assert.Equal(inner.GetTargetRect().Bottom, rows[2].GetTargetRect().Bottom, 2);
    }

    [Fact]
    public void A_text_fitter_takes_the_text_size()
    {
        using var f = new UIFixture();
        var label = f.Element("Label", f.Canvas.transform, 500, 500, 10, 10, typeof(Text), typeof(ContentSizeFitter));
        var t = label.GetComponent<Text>()!;
        t.fontSize = 20;
        t.text = "<b>Stage</b> 12";
        var fit = label.GetComponent<ContentSizeFitter>()!;
        fit.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        fit.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        f.Step();
        var m = new ApproximateFontMetrics();
        // Tags must add no width, and only the first word is measured in bold. The sum of the
        // separate pieces has to equal the fitted width of the label.
        var expected = m.Measure("Stage", 20, FontStyle.Bold).X + m.Measure(" ", 20, FontStyle.Normal).X + m.Measure("12", 20, FontStyle.Normal).X;
        Assert.Equal(expected, label.rect.width, 2);
        Assert.Equal(m.LineHeight(20), label.rect.height, 2);
    }
}
