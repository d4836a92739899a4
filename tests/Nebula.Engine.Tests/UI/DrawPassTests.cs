/*
 * Checks the commands the UI draw pass produces: quads, triangle fans and text runs, with their
 * corners, texture coordinates, colours, clips, blend modes and order. The tests lay out elements
 * on a UIFixture, call Draw and inspect Commands, often changing a property and drawing again to
 * see the new result. ImageAt and Element take a centre measured from the parent's top-left
 * corner, then a size. Command positions are target pixels with y down, and a quad's corners run
 * clockwise from P0 at the top left.
 */
using System.Numerics;
using Nebula.Engine.UI;

namespace Nebula.Engine.Tests.UI;

public class DrawPassTests
{
    /// <summary>
    /// A border of 16 on a 64-pixel texture puts the slice lines at texture coordinates 0.25 and
    /// 0.75.
    /// </summary>
    private static Sprite Bordered(int size = 64, float border = 16) =>
        Sprite.Create(new Texture2D("Panel", size, size), 100f, new Vector4(border, border, border, border));

    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_simple_image_is_one_quad_at_its_target_rectangle()
    {
        using var f = new UIFixture();
        // Centred on (200, 100) and sized 100×50, the image spans x 150 to 250 and y 75 to 125.
        var img = f.ImageAt("I", f.Canvas.transform, 200, 100, 100, 50);
        img.sprite = Sprite.Create(new Texture2D("T", 8, 8));
        img.color = Color.green;
        var q = f.Draw().Commands.Single();
        Assert.Equal(DrawKind.Quad, q.Kind);
        Assert.Same(img.sprite.texture, q.Texture);
        Assert.Equal(Color.green, q.Color);
        Near(new Vector2(150, 75), q.P0);
        Near(new Vector2(250, 75), q.P1);
        Near(new Vector2(250, 125), q.P2);
        Near(new Vector2(150, 125), q.P3);
        // The top-left corner has texture coordinate (0, 0), so v grows downwards like y; the fill
        // tests depend on the same direction.
        Near(Vector2.Zero, q.Uv0);
        Near(Vector2.One, q.Uv2);
    }

    [Fact]
    public void A_sliced_image_keeps_its_corners_and_stretches_the_middle()
    {
        using var f = new UIFixture();
        // The element spans x 300 to 700 and y 400 to 600. Corners stay 16 pixels, so the centre
        // runs from (316, 416) to (684, 584).
        var img = f.ImageAt("I", f.Canvas.transform, 500, 500, 400, 200);
        img.sprite = Bordered();
        img.type = Image.Type.Sliced;
        var quads = f.Draw().Commands;
        Assert.Equal(9, quads.Count);
        var topLeft = quads[0];
        Near(new Vector2(300, 400), topLeft.P0);
        Near(new Vector2(316, 416), topLeft.P2);
        Near(new Vector2(0.25f, 0.25f), topLeft.Uv2);
        // Quads come out row by row, which makes index 4 the middle of the nine.
        var centre = quads[4];
        Near(new Vector2(316, 416), centre.P0);
        Near(new Vector2(684, 584), centre.P2);

        // Borders shrink together when the element is smaller than them, and the centre can be left out.
        img.fillCenter = false;
        Assert.Equal(8, f.Draw().Commands.Count);
        // The left and right borders need 32 pixels but have 16, so both are halved to 8. That
        // leaves two columns of three rows, six quads.
        img.rectTransform.sizeDelta = new Vector2(16, 200);
        var thin = f.Draw().Commands;
        Assert.Equal(6, thin.Count); // the middle column has no width left
        Assert.All(thin, c => Assert.Equal(8f, c.P1.X - c.P0.X, 3));
    }

    /// <summary>
    /// The image spans x 150 to 250 and y 75 to 125, so a quarter is 25 pixels across or 12.5 down.
    /// Origin 0 is the left or bottom edge and 1 the right or top. The texture is cut to the same
    /// part rather than squeezed: from the right, u runs from 0.75 to 1.
    /// </summary>
    [Theory]
    [InlineData(Image.FillMethod.Horizontal, 0, 150f, 75f, 175f, 125f, 0f, 0f, 0.25f, 1f)]
    [InlineData(Image.FillMethod.Horizontal, 1, 225f, 75f, 250f, 125f, 0.75f, 0f, 1f, 1f)]
    [InlineData(Image.FillMethod.Vertical, 0, 150f, 112.5f, 250f, 125f, 0f, 0.75f, 1f, 1f)]
    [InlineData(Image.FillMethod.Vertical, 1, 150f, 75f, 250f, 87.5f, 0f, 0f, 1f, 0.25f)]
    public void A_linear_fill_shows_its_fraction_from_the_origin(Image.FillMethod method, int origin,
        float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
    {
        using var f = new UIFixture();
        var img = f.ImageAt("Bar", f.Canvas.transform, 200, 100, 100, 50);
        img.sprite = Sprite.Create(new Texture2D("T", 8, 8));
        img.type = Image.Type.Filled;
        img.fillMethod = method;
        img.fillOrigin = origin;
        img.fillAmount = 0.25f;
        var q = f.Draw().Commands.Single();
        Near(new Vector2(x0, y0), q.P0);
        Near(new Vector2(x1, y1), q.P2);
        Near(new Vector2(u0, v0), q.Uv0);
        Near(new Vector2(u1, v1), q.Uv2);

        // An empty fill must produce no command at all, not a quad without area.
        img.fillAmount = 0;
        Assert.Empty(f.Draw().Commands);
        // Values above 1 are clamped when set, so reading the property back gives 1.
        img.fillAmount = 5;
        Assert.Equal(1f, img.fillAmount);
    }

    [Fact]
    public void A_radial_fill_is_a_fan_from_the_centre()
    {
        using var f = new UIFixture();
        var img = f.ImageAt("Ring", f.Canvas.transform, 500, 500, 100, 100);
        img.type = Image.Type.Filled;
        img.fillMethod = Image.FillMethod.Radial360;
        img.fillOrigin = (int)Image.Origin360.Bottom;
        img.fillAmount = 0.25f; // clockwise from the bottom: the lower-left quarter
        var cmd = f.Draw().Commands.Single();
        Assert.Equal(DrawKind.Triangles, cmd.Kind);
        // Turns the index list into corner positions, three per triangle, and drops triangles
        // whose corners all coincide, since they would upset the count below.
        var tris = Enumerable.Range(0, cmd.Indices!.Length / 3)
            .Select(t => (cmd.Vertices![cmd.Indices[t * 3]].Position, cmd.Vertices[cmd.Indices[t * 3 + 1]].Position, cmd.Vertices[cmd.Indices[t * 3 + 2]].Position))
            .Where(t => t.Item1 != t.Item2 || t.Item2 != t.Item3).ToList();
        // A quarter turn from the bottom passes the square's corner halfway, so the fan needs a
        // point there; one triangle would cut the corner off.
        Assert.Equal(2, tris.Count); // bottom-middle → bottom-left corner → left-middle
        Near(new Vector2(500, 500), tris[0].Item1);
        Near(new Vector2(500, 550), tris[0].Item2);
        Near(new Vector2(450, 550), tris[0].Item3);
        Near(new Vector2(450, 500), tris[1].Item3);
        // Every point stays inside the element's rectangle.
        Assert.All(cmd.Vertices!, v => Assert.True(v.Position.X >= 449.99f && v.Position.X <= 550.01f && v.Position.Y >= 449.99f && v.Position.Y <= 550.01f));

        img.fillClockwise = false; // counter-clockwise: the lower-right quarter
        var ccw = f.Draw().Commands.Single();
        Assert.Contains(ccw.Vertices!, v => Vector2.Distance(v.Position, new Vector2(550, 550)) < 0.01f);
        Assert.DoesNotContain(ccw.Vertices!, v => v.Position.X < 499.99f);
    }

    /// <summary>
    /// Radial360 turns about the centre, Radial180 about the middle of an edge and Radial90 about a
    /// corner. For example, Radial90 from origin 0, clockwise and half full, sweeps 45° from the
    /// left edge and covers the triangle above the diagonal, where (25, 75) lies.
    /// </summary>
    [Theory]
    // Probe points are in the element's own units: 0..100 from its bottom-left, y up.
    [InlineData(Image.FillMethod.Radial360, 0, true, 0.25f, 25f, 25f)]
    [InlineData(Image.FillMethod.Radial360, 2, false, 0.25f, 25f, 75f)]
    [InlineData(Image.FillMethod.Radial180, 0, true, 0.5f, 25f, 50f)]
    [InlineData(Image.FillMethod.Radial180, 0, false, 0.5f, 75f, 50f)]
    [InlineData(Image.FillMethod.Radial180, 1, true, 0.5f, 50f, 75f)]
    [InlineData(Image.FillMethod.Radial90, 0, true, 0.5f, 25f, 75f)]
    [InlineData(Image.FillMethod.Radial90, 0, false, 0.5f, 75f, 25f)]
    [InlineData(Image.FillMethod.Radial90, 2, true, 0.5f, 75f, 25f)]
    public void Radial_fills_cover_their_share_from_the_origin(Image.FillMethod method, int origin, bool clockwise, float amount, float px, float py)
    {
        using var f = new UIFixture();
        var img = f.ImageAt("Ring", f.Canvas.transform, 500, 500, 100, 100);
        img.type = Image.Type.Filled;
        img.fillMethod = method;
        img.fillOrigin = origin;
        img.fillClockwise = clockwise;
        img.fillAmount = amount;
        var cmd = f.Draw().Commands.Single();
        var tris = Enumerable.Range(0, cmd.Indices!.Length / 3)
            .Select(t => (a: cmd.Vertices![cmd.Indices[t * 3]].Position, b: cmd.Vertices[cmd.Indices[t * 3 + 1]].Position, c: cmd.Vertices[cmd.Indices[t * 3 + 2]].Position))
            .ToList();
        // Gives twice the signed area of the triangle o, a, b. The sign tells on which side of the
        // line from o to a the point b lies.
        static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
        var area = tris.Sum(t => MathF.Abs(Cross(t.a, t.b, t.c)) / 2);
        // Equals the amounts in the rows above. For these angles the swept share of the turn is
        // also the share of the square's area: 2500 or 5000 of 10000. Other amounts would not
        // generally match, because equal angles cut unequal areas from a square.
        var share = method == Image.FillMethod.Radial360 ? 0.25f : 0.5f;
        Assert.Equal(share * 10000, area, 1);
        // Converts to target pixels: the element's left edge is at 450 and its bottom at 550, so
        // (25, 75) becomes (475, 475).
        var probe = new Vector2(450 + px, 550 - py);
        bool Inside((Vector2 a, Vector2 b, Vector2 c) t)
        {
            // The probe is inside when the three signs don't conflict. This works for either
            // winding and counts a point on an edge as inside.
            float d1 = Cross(t.a, t.b, probe), d2 = Cross(t.b, t.c, probe), d3 = Cross(t.c, t.a, probe);
            return !((d1 < 0 || d2 < 0 || d3 < 0) && (d1 > 0 || d2 > 0 || d3 > 0));
        }
        // Triangles without area are left out first: a collapsed one gives zero for all three
        // sides and would seem to contain every point.
        Assert.Contains(tris, t => Math.Abs(Cross(t.a, t.b, t.c)) > 0.01f && Inside(t));
    }

    [Fact]
    public void A_text_with_a_colour_tag_draws_runs_in_their_colours()
    {
        using var f = new UIFixture();
        var t = f.Element("Label", f.Canvas.transform, 500, 100, 600, 100, typeof(Text)).GetComponent<Text>()!;
        t.fontSize = 40;
        t.color = Color.white;
        t.text = "Gold <color=#FFD84A>120</color>k";
        t.outlineWidth = 2;
        var cmds = f.Draw().Commands.Where(c => c.Kind == DrawKind.Text).ToList();
        // The space before the tag is a run of its own, so the coloured number is at index 2 and
        // the "k" after it at index 3.
        Assert.Equal("Gold|" + " " + "|120|k", string.Join("|", cmds.Select(c => c.Text)));
        Assert.Equal(Color.white, cmds[0].Color);
        Assert.Equal(Color.FromHtml("#FFD84A"), cmds[2].Color);
        Assert.Equal(Color.white, cmds[3].Color);
        Assert.All(cmds, c => Assert.Equal(40f, c.FontSize));
        Assert.All(cmds, c => Assert.Equal(2f, c.Outline));
        // Upper-left aligned: the first run starts at the element's top-left; runs follow left to right.
        Near(new Vector2(200, 50), cmds[0].P0);
        Assert.True(cmds[2].P0.X > cmds[0].P0.X && cmds[3].P0.X > cmds[2].P0.X);
        // Runs on one line share the same top, whatever their colour.
        Assert.All(cmds, c => Assert.Equal(50f, c.P0.Y, 2));
    }

    [Fact]
    public void Canvas_groups_fade_and_masks_clip_what_is_below_them()
    {
        using var f = new UIFixture();
        var panel = f.Element("Panel", f.Canvas.transform, 500, 500, 200, 200, typeof(RectMask2D), typeof(CanvasGroup));
        panel.GetComponent<CanvasGroup>()!.alpha = 0.5f;
        // The child spans 300 to 700 on both axes and spills over the panel's 400 to 600, so the
        // clip has to be the panel's rectangle, not the child's.
        var child = f.ImageAt("Child", panel, 100, 100, 400, 400);
        child.color = new Color(1, 1, 1, 0.8f);
        var q = f.Draw().Commands.Single();
        // The group's alpha multiplies the image's own: 0.5 × 0.8 = 0.4.
        Assert.Equal(0.4f, q.Color.a, 3);
        Assert.Equal(new RectF(400, 400, 200, 200), q.Clip);

        // A fully faded group drops its content from the command list instead of drawing it
        // transparent.
        panel.GetComponent<CanvasGroup>()!.alpha = 0;
        Assert.Empty(f.Draw().Commands);
    }

    [Fact]
    public void Canvases_draw_by_sorting_order_and_elements_in_hierarchy_order()
    {
        using var f = new UIFixture();
        // Created before the images on the fixture's canvas, yet expected last, so the sorting
        // order decides and not the order of creation.
        var top = f.NewCanvas("Top", 10);
        f.ImageAt("T", top.transform, 100, 100, 10, 10).color = Color.red;
        var a = f.ImageAt("A", f.Canvas.transform, 100, 100, 10, 10);
        a.color = Color.green;
        f.ImageAt("A1", a.transform, 5, 5, 10, 10).color = Color.blue;
        f.ImageAt("B", f.Canvas.transform, 100, 100, 10, 10).color = Color.yellow;
        var order = f.Draw().Commands.Select(c => c.Color).ToList();
        Assert.Equal(new[] { Color.green, Color.blue, Color.yellow, Color.red }, order);

        // Moving A behind B in the sibling order takes its child A1 along, so green and blue stay
        // together.
        a.transform.SetAsLastSibling();
        Assert.Equal(new[] { Color.yellow, Color.green, Color.blue, Color.red }, f.Draw().Commands.Select(c => c.Color));
    }

    [Fact]
    public void A_world_space_canvas_follows_the_camera()
    {
        using var f = new UIFixture();
        var cam = new GameObject("Camera", typeof(Camera)).GetComponent<Camera>()!;
        cam.orthographicSize = 5.4f; // 100 target pixels per world unit
        var bar = f.NewCanvas("Bar", 0);
        bar.renderMode = RenderMode.WorldSpace;
        var rt = (RectTransform)bar.transform;
        rt.sizeDelta = new Vector2(100, 20);
        rt.localScale = new Vector3(0.01f, 0.01f, 1); // 100 units wide = 1 world unit
        // World (2, 1) is 200 pixels right of and 100 above the target's centre (960, 540), so at
        // (1160, 440). The bar is 100×20 pixels there, giving corners (1110, 430) and (1210, 450).
        rt.position = new Vector3(2, 1, 0);
        bar.gameObject.AddComponent<Image>();
        f.Canvas.enabled = false;
        var q = f.Draw().Commands.Single();
        Near(new Vector2(1110, 430), q.P0);
        Near(new Vector2(1210, 450), q.P2);
    }

    [Fact]
    public void An_element_set_from_a_screen_point_lands_there_and_can_follow_a_world_object()
    {
        using var f = new UIFixture();
        _ = new GameObject("Camera", typeof(Camera));
        var hero = new GameObject("Hero");
        hero.transform.position = new Vector3(-3, 0, 0);
        var bar = f.ImageAt("HpBar", f.Canvas.transform, 0, 0, 100, 10);
        var follow = bar.gameObject.AddComponent<FollowWorldTarget>();
        follow.target = hero.transform;
        follow.worldOffset = new Vector3(0, 1, 0);
        // The follower moves the bar while a frame runs, so a step is needed after each move of
        // the hero before the position is read.
        f.Step();
        // (−3, 1) is 300 px left of and 100 px above the centre of the target.
        Assert.Equal(new Vector2(660, 440), bar.rectTransform.GetTargetCenter());
        // With the offset of one unit up the target is (2, 0): 200 pixels right of the centre and
        // level with it.
        hero.transform.position = new Vector3(2, -1, 0);
        f.Step();
        Assert.Equal(new Vector2(1160, 540), bar.rectTransform.GetTargetCenter());
    }

    [Fact]
    public void A_material_tints_and_adds_its_overlay()
    {
        using var f = new UIFixture();
        var img = f.ImageAt("Portrait", f.Canvas.transform, 100, 100, 50, 50);
        // The image keeps its default colour, so the first command shows the material's colour
        // unchanged. The overlay comes as a second, additive command, which has to follow the one
        // it brightens.
        img.material = new Material("Super") { color = new Color(1, 0.5f, 0.5f), overlayColor = new Color(1, 0, 1, 0.5f) };
        var cmds = f.Draw().Commands;
        Assert.Equal(2, cmds.Count);
        Assert.Equal(new Color(1, 0.5f, 0.5f), cmds[0].Color);
        Assert.Equal(BlendMode.Alpha, cmds[0].Blend);
        Assert.Equal(new Color(1, 0, 1, 0.5f), cmds[1].Color);
        Assert.Equal(BlendMode.Additive, cmds[1].Blend);
    }
}
