/*
 * Checks how rich text markup is split into styled runs, escaped and stripped. Well-formed tags
 * are tested by turning the parsed runs into short strings through Describe and comparing the
 * joined result. The other tests make sure that escaped user text and broken tags come out as
 * literal characters, and that tag sizes resolve to the right number.
 */
using Nebula.Engine.UI;

namespace Nebula.Engine.Tests.UI;

public class RichTextTests
{
    /// <summary>
    /// Writes the run's text followed by only the styles that are set, in a fixed order: bold,
    /// italic, colour, size, monospace. Expected strings must use that order, and colours include
    /// alpha, so #221505 reads back as #221505FF.
    /// </summary>
    private static string Describe(TextRun r)
    {
        var parts = new List<string> { r.Text };
        if (r.Bold) parts.Add("b");
        if (r.Italic) parts.Add("i");
        if (r.Color is { } c) parts.Add(c.ToHtml());
        if (r.Size.Unit != TagUnit.None) parts.Add($"size {r.Size.Value}{r.Size.Unit}");
        if (r.Monospace.Unit != TagUnit.None) parts.Add($"mspace {r.Monospace.Value}{r.Monospace.Unit}");
        return string.Join(" ", parts);
    }

    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("<b>01:25</b> <size=70%>Time Left", "01:25 b| |Time Left size 70Percent")]
    [InlineData("<color=#221505>- Close -", "- Close - #221505FF")]
    [InlineData("<color=#FF000080>half</color>", "half #FF000080")]
    [InlineData("a<b>b<i>c</i>d</b>e", "a|b b|c b i|d b|e")]
    [InlineData("<color=#FF0000>r<color=#00FF00>g</color>r</color>", "r #FF0000FF|g #00FF00FF|r #FF0000FF")]
    [InlineData("<mspace=0.6em>1234</mspace>x", "1234 mspace 0.6Em|x")]
    [InlineData("<mspace=20>9</mspace>", "9 mspace 20Pixels")]
    [InlineData("<size=40>big</size><size=+4>more</size>", "big size 40Pixels|more size 4Relative")]
    [InlineData("<color=red>x</color>", "x #FF0000FF")]
    [InlineData("<B>caps</B>", "caps b")]
    [InlineData("a<color=#FFFFFF>w</color=#FFFFFF>b", "a|w #FFFFFFFF|b")] // a closing tag that repeats its value
    public void Well_formed_tags_become_styled_runs(string input, string expected)
    {
        var runs = RichText.Parse(input);
        // Runs are joined with a bar, which makes the split points part of the check. A closing
        // tag restores the enclosing style, as in r, g, r with nested colours, while a tag left
        // open lasts to the end of the text.
        Assert.Equal(expected, string.Join("|", runs.Select(Describe)));
    }

    [Theory]
    [InlineData("<size=90>X")] // a nickname that once drew the lobby name huge
    [InlineData("<b>bold</b> <color=red>red")]
    [InlineData("a</noparse><size=90>b")] // cannot end the literal early
    [InlineData("</noparse>")]
    [InlineData("<noparse>x")]
    [InlineData("x<")]
    [InlineData("plain")]
    [InlineData("")]
    public void Escaped_text_shows_exactly_as_written_inside_styled_text(string input)
    {
        // The escaped input sits inside a real colour tag with plain text after it, so an input
        // that broke out of the escape would change either the visible text or the style of a run.
        var runs = RichText.Parse("<color=#6EFFF6>" + RichText.Escape(input) + "</color> #3");
        Assert.Equal(input + " #3", string.Concat(runs.Select(r => r.Text)));
        // Nothing inside took a style of its own: one colour throughout, no size, no bold.
        Assert.All(runs, r => Assert.Equal(TagUnit.None, r.Size.Unit));
        Assert.All(runs, r => Assert.False(r.Bold));
        // Strip has to remove the real empty bold pair in front yet leave the tags inside the
        // escaped part readable.
        Assert.Equal(input + " #3", RichText.Strip("<b></b>" + RichText.Escape(input) + " #3"));
    }

    [Theory]
    [InlineData("<u>under</u>")]
    [InlineData("<color=#ZZZZZZ>bad</color>")]
    [InlineData("<color=#12345>short</color>")]
    [InlineData("<size=abc>x</size>")]
    [InlineData("<size=-5%>x</size>")]
    [InlineData("<mspace=50%>x</mspace>")]
    [InlineData("a < b and c > d")]
    [InlineData("<b unclosed")]
    [InlineData("</b>stray close")]
    [InlineData("<>")]
    [InlineData("<<b>>")]
    public void Malformed_and_unknown_tags_stay_as_text(string input)
    {
        var plain = RichText.Strip(input);
        // Only well-formed known tags vanish; each case keeps its unknown or broken part literally.
        var expected = input switch
        {
            "<<b>>" => "<>",
            _ => input,
        };
        Assert.Equal(expected, plain);
        // Bad colour values, such as one with five digits, must not set any colour.
        Assert.All(RichText.Parse(input), r => Assert.False(r.Color.HasValue));
    }

    [Fact]
    public void Sizes_resolve_against_the_base_and_current_size()
    {
        Assert.Equal(28f, new TagSize(70, TagUnit.Percent).Resolve(40, 40), 3);
        // Em scales the second argument: 0.6 * 20 = 12. With no unit the first argument comes back
        // unchanged, as the last case shows with 40 and 28.
        Assert.Equal(12f, new TagSize(0.6f, TagUnit.Em).Resolve(40, 20), 3);
        Assert.Equal(44f, new TagSize(4, TagUnit.Relative).Resolve(40, 40), 3);
        Assert.Equal(40f, TagSize.None.Resolve(40, 28), 3);
    }

    [Fact]
    public void Null_and_empty_give_no_runs() 
    {
        // Assert.Empty fails on a null collection, so Parse has to return an empty one for null
        // input.
        Assert.Empty(RichText.Parse(null));
        Assert.Empty(RichText.Parse(""));
    }
}
