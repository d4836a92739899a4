/*
 * Checks how Text wraps, aligns, sizes and truncates its content by comparing the laid-out pieces
 * and draw commands with numbers worked out by hand. A test creates its own UIFixture, gets a Text
 * from Label, changes properties and reads the layout back. Reading Pieces, lineCount or
 * resolvedFontSize right after a change must give the new layout, with no frame stepped in
 * between. Two tests go on to Draw, where the element's place on the canvas and the font metrics
 * come in.
 */
using System.Numerics;
using Nebula.Engine.UI;

namespace Nebula.Engine.Tests.UI;

/// <summary>Layout with the approximate metrics: a glyph is 0.55 em wide (0.6 bold), a line 1.2 em tall.</summary>
public class TextLayoutTests
{
    /// <summary>
    /// The centre at (500, 500) matters only once the text is drawn; piece positions count from the
    /// top-left corner of the label's own rectangle.
    /// </summary>
    private static Text Label(UIFixture f, string text, float w, float h, int size = 20)
    {
        var t = f.Element("Label", f.Canvas.transform, 500, 500, w, h, typeof(Text)).GetComponent<Text>()!;
        t.fontSize = size;
        t.text = text;
        return t;
    }

    [Fact]
    public void Words_wrap_at_the_width_and_newlines_break_lines()
    {
        using var f = new UIFixture();
        // 11 px per glyph at 20: "alpha beta" (110) fits in 120, "gamma" goes to the next line.
        var t = Label(f, "alpha beta gamma\r\nend", 120, 200);
        // A line can consist of several pieces, so they are joined by line number; Trim drops a
        // space left over at the wrap.
        var lines = t.Pieces.GroupBy(p => p.Line).Select(g => string.Concat(g.Select(p => p.Text)).Trim()).ToList();
        Assert.Equal(new[] { "alpha beta", "gamma", "end" }, lines);
        Assert.Equal(new[] { 0f, 24f, 48f }, t.Pieces.Where(p => p.Text.Trim().Length > 0).Select(p => p.Y).Distinct());

        // Without wrapping the width of 120 no longer matters, and only the \r\n breaks the text.
        // It counts as one break, hence two lines.
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Equal(2, t.lineCount);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 72.5f, 38f)]
    [InlineData(TextAnchor.LowerRight, 145f, 76f)]
    public void Alignment_places_the_block_in_the_rectangle(TextAnchor align, float x, float y)
    {
        using var f = new UIFixture();
        var t = Label(f, "12345", 200, 100); // 55 × 24
        t.alignment = align;
        // A word without spaces is one piece. Centred, it starts at (200 − 55) / 2 = 72.5 and (100
        // − 24) / 2 = 38; at the lower right, at 145 and 76.
        var p = t.Pieces.Single();
        Assert.Equal(x, p.X, 2);
        Assert.Equal(y, p.Y, 2);
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits()
    {
        using var f = new UIFixture();
        var t = Label(f, "INVINCIBLE", 200, 100, size: 20);
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 10;
        t.resizeTextMaxSize = 80;
        // Overflow stops the wrapping, yet the fit still respects the width: 37 px would need
        // 203.5.
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        // 10 glyphs × 0.55 em ≤ 200 → 36 px (36 × 5.5 = 198); height 43.2 fits.
        Assert.Equal(36, t.resolvedFontSize);
        Assert.All(t.Pieces, p => Assert.Equal(36f, p.Size));

        // 67 glyphs at 10 px need 368.5, so the size stays at the minimum and the text runs over.
        t.text = "a much longer line that cannot fit even at the smallest size at all";
        Assert.Equal(10, t.resolvedFontSize);
    }

    [Fact]
    public void Truncation_drops_lines_that_do_not_fit()
    {
        using var f = new UIFixture();
        var t = Label(f, "one\ntwo\nthree", 200, 50); // 24 px lines: two fit
        t.verticalOverflow = VerticalWrapMode.Truncate;
        Assert.Equal(2, t.lineCount);
        Assert.DoesNotContain(t.Pieces, p => p.Text == "three");
        t.verticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal(3, t.lineCount);
    }

    [Fact]
    public void Size_and_fixed_advance_tags_change_the_pieces()
    {
        using var f = new UIFixture();
        var t = Label(f, "<b>01:25</b> <size=50%>Time Left</size> <mspace=0.6em>88</mspace>", 1000, 100);
        var pieces = t.Pieces.Where(p => p.Text.Trim().Length > 0).ToList();
        Assert.Equal(new[] { "01:25", "Time", "Left", "88" }, pieces.Select(p => p.Text));
        Assert.Equal(FontStyle.Bold, pieces[0].Style);
        Assert.Equal(10f, pieces[1].Size);
        // 0.6 em of the 20 px font is 12 px per glyph, so two glyphs are 24 wide.
        Assert.Equal(12f, pieces[3].Monospace);
        Assert.Equal(24f, pieces[3].Width);
        // Smaller text sits on the line's bottom, next to the larger.
        Assert.Equal(pieces[0].Y + 24 - 12, pieces[1].Y, 2);
    }

    [Fact]
    public void Preferred_sizes_measure_the_text()
    {
        using var f = new UIFixture();
        var t = Label(f, "abcd efgh", 50, 10);
        // The preferred width ignores the rectangle's 50, while the preferred height depends on
        // it.
        Assert.Equal(99f, t.preferredWidth, 2); // 9 glyphs × 11
        Assert.Equal(48f, t.preferredHeight, 2); // wraps into two lines at 50
        t.text = "";
        Assert.Equal(0f, t.preferredWidth, 2);
    }

    [Fact]
    public void Text_follows_the_canvas_scale_and_the_element_scale()
    {
        using var f = new UIFixture();
        var t = Label(f, "x", 100, 100, size: 30);
        t.rectTransform.localScale = new Vector3(0.5f, 0.5f, 1);
        var cmd = f.Draw().Commands.Single();
        Assert.Equal(15f, cmd.FontSize, 3);
        // Halved about its centre, the 100 × 100 box becomes 50 × 50, so its corner is at 500 − 25
        // = 475.
        Assert.Equal(new Vector2(475, 475), cmd.P0);
    }

    /// <summary>Fonts that report a lone or trailing space as taking no room, as some font libraries do.</summary>
    private sealed class TrimmingMetrics : IFontMetrics
    {
        /// <summary>
        /// "ab " measures the same as "ab" and a lone space measures 0, so adding up measured
        /// pieces would put "cd" at 20 instead of 30.
        /// </summary>
        public Vector2 Measure(string text, float size, FontStyle style) => new(text.TrimEnd().Length * size * 0.5f, size);
        public float LineHeight(float size) => size;
    }

    [Fact]
    public void Spaces_keep_their_width_with_fonts_that_trim_them()
    {
        using var f = new UIFixture();
        var t = Label(f, "ab cd", 500, 100);
        var cmds = f.Draw(new TrimmingMetrics()).Commands.Where(c => c.Kind == DrawKind.Text && c.Text!.Trim().Length > 0).ToList();
        Assert.Equal(new[] { "ab", "cd" }, cmds.Select(c => c.Text));
        Assert.Equal(30f, cmds[1].P0.X - cmds[0].P0.X, 2); // "ab" is 20 wide, the space 10
    }
}
