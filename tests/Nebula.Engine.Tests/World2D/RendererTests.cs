/*
 * Checks the draw commands that sprites, lines and trails produce, in target pixels seen through a
 * camera. A test adds a renderer to the world, calls Frame and compares corners, colours or
 * vertices, then changes a property and calls Frame again. World (x, y) lands on pixel (960 +
 * 100x, 540 − 100y), and the expected numbers follow from that. The engine fixture, the draw list
 * and the ship sprite are shared within a test.
 */
using System.Numerics;
using Nebula.Engine;

namespace Nebula.Engine.Tests.World2D;

public sealed class RendererTests : IDisposable
{
    private readonly EngineFixture _f = new();
    private readonly DrawList _list = new();
    // 100 × 50 pixels at 100 pixels per unit: one unit wide, half a unit tall.
    private readonly Sprite _sprite = Sprite.Create(new Texture2D("Ship", 100, 50), 100f);

    public RendererTests()
    {
        // Orthographic size 5.4 on a 1080-pixel target: 100 target pixels per world unit, origin at the centre.
        new GameObject("Main Camera").AddComponent<Camera>().tag = "MainCamera";
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Builds into the same _list on each call. Tests that call it again rely on the previous
    /// frame's commands being gone, so read what you need from one result before asking for the
    /// next.
    /// </summary>
    private List<DrawCommand> Frame()
    {
        FrameRenderer.Of(_f.World).Build(_f.World, _list, new ApproximateFontMetrics());
        return _list.Commands;
    }

    private SpriteRenderer Ship(Vector3 pos)
    {
        var sr = new GameObject("Ship").AddComponent<SpriteRenderer>();
        sr.sprite = _sprite;
        sr.transform.position = pos;
        return sr;
    }

    /// <summary>
    /// Allows a hundredth of a pixel or unit, since rotation and camera arithmetic leave small
    /// float errors.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    [Fact]
    public void Sprite_quad_is_placed_scaled_and_turned_through_the_camera()
    {
        var sr = Ship(new Vector3(1, 0, 0));
        var q = Assert.Single(Frame());
        // The centre is at pixel (1060, 540) and the sprite measures 100 × 50, so the corners lie
        // 50 and 25 away: 1010 and 515, 1110 and 565.
        Near(new(1010, 515), q.P0);
        Near(new(1110, 565), q.P2);

        sr.transform.localScale = new Vector3(2, 2, 1);
        q = Assert.Single(Frame());
        Near(new(960, 490), q.P0);
        Near(new(1160, 590), q.P2);

        sr.transform.localScale = Vector3.One;
        sr.transform.localRotationZ = 90; // counter-clockwise: the top-left corner swings to the bottom-left
        q = Assert.Single(Frame());
        // The top-left offset (−0.5, 0.25) turns into (−0.25, −0.5), which is 25 px left of the
        // centre and 50 px below it.
        Near(new(1035, 590), q.P0);
        Near(new(1085, 490), q.P2);

        // Bounds follow the rotation: the turned ship is 0.5 wide and 1 tall around (1, 0), so the
        // minimum is (0.75, −0.5).
        var (min, size) = sr.bounds;
        Near(new(0.75f, -0.5f), min);
        Near(new(0.5f, 1f), size);
    }

    [Fact]
    public void Flips_swap_texture_coordinates_and_a_half_turn_about_y_mirrors()
    {
        var sr = Ship(Vector3.Zero);
        sr.flipX = true;
        var q = Assert.Single(Frame());
        // A flip exchanges the left and right texture coordinates, whereas the half turn below
        // moves the corners and leaves the coordinates alone.
        Assert.Equal(new Vector2(1, 0), q.Uv0);
        Assert.Equal(new Vector2(0, 1), q.Uv2);

        sr.flipX = false;
        sr.transform.localEulerAngles = new Vector3(0, 180, 0);
        q = Assert.Single(Frame());
        Near(new(1010, 515), q.P0); // the top-left corner now draws on the right
        Assert.Equal(new Vector2(0, 0), q.Uv0);
    }

    [Fact]
    public void Colour_material_and_overlay_make_the_draw_commands()
    {
        var sr = Ship(Vector3.Zero);
        sr.color = new Color(1, 0.5f, 0.5f, 0.5f);
        var super = new Material("Super") { color = new Color(0.5f, 1, 1), overlayColor = new Color(1, 0, 1, 0.8f) };
        sr.material = super;
        var cmds = Frame();
        Assert.Equal(2, cmds.Count);
        // Sprite and material colours multiply per channel: (1, 0.5, 0.5) by (0.5, 1, 1) gives 0.5
        // throughout. The overlay is a second, additive command with alpha 0.8 × 0.5 = 0.4.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), cmds[0].Color);
        Assert.Equal(BlendMode.Alpha, cmds[0].Blend);
        Assert.Equal(BlendMode.Additive, cmds[1].Blend);
        Assert.Equal(new Color(1, 0, 1, 0.4f), cmds[1].Color); // the overlay fades with the sprite

        // With the material gone the overlay command goes too, and the renderer's own additive
        // flag decides the blend.
        sr.material = null;
        sr.additive = true;
        Assert.Equal(BlendMode.Additive, Assert.Single(Frame()).Blend);

        sr.sprite = null;
        Assert.Empty(Frame());
        sr.sprite = _sprite;
        sr.enabled = false;
        Assert.Empty(Frame());
    }

    [Fact]
    public void Sorting_layers_and_orders_decide_draw_order()
    {
        var back = Ship(Vector3.Zero);
        back.color = Color.red;
        back.sortingOrder = 5;
        var front = Ship(Vector3.Zero);
        front.color = Color.blue;
        // The layer outranks the order: blue keeps its default order and still draws last, after
        // orders 5 and 6. Green is created last but draws second, so creation order does not
        // decide here.
        front.sortingLayerName = "Foreground";
        var mid = Ship(Vector3.Zero);
        mid.color = Color.green;
        mid.sortingOrder = 6;
        Assert.Equal(new[] { Color.red, Color.green, Color.blue }, Frame().Select(c => c.Color));
    }

    [Fact]
    public void Line_is_a_strip_of_the_given_width_with_blended_colours()
    {
        var line = new GameObject("Beam").AddComponent<LineRenderer>();
        line.positionCount = 3;
        line.SetPosition(0, new Vector3(0, 0, 0));
        line.SetPosition(1, new Vector3(1, 0, 0));
        line.SetPosition(2, new Vector3(2, 0, 0));
        line.startWidth = line.endWidth = 0.2f;
        line.startColor = Color.white;
        line.endColor = Color.white.WithAlpha(0);
        line.additive = true;

        var cmd = Assert.Single(Frame());
        Assert.Equal(DrawKind.Triangles, cmd.Kind);
        Assert.Equal(BlendMode.Additive, cmd.Blend);
        // Three points give two vertices each, and two segments give two triangles of three
        // indices each: 6 and 12.
        Assert.Equal(6, cmd.Vertices!.Length);
        Assert.Equal(12, cmd.Indices!.Length);
        Near(new(1060, 550), cmd.Vertices[2].Position); // 10 px either side of the middle point
        Near(new(1060, 530), cmd.Vertices[3].Position);
        // The middle point is halfway from alpha 1 to alpha 0.
        Assert.Equal(0.5f, cmd.Vertices[2].Color.a, 3);

        // In local space the points move with the transform, so one unit up turns y 550 into 450.
        line.useWorldSpace = false;
        line.transform.position = new Vector3(0, 1, 0);
        Near(new(1060, 450), Assert.Single(Frame()).Vertices![2].Position);

        // A single point has no segment, so no command is made.
        line.positionCount = 1;
        Assert.Empty(Frame());
    }

    [Fact]
    public void Trail_keeps_points_for_its_time_and_runs_out_when_it_stops_emitting()
    {
        var trail = new GameObject("Tracer").AddComponent<TrailRenderer>();
        trail.time = 0.25f;
        trail.minVertexDistance = 0.05f;
        for (var i = 0; i < 30; i++)
        {
            // At 1/60 unit per frame the trail gains a point about every third frame, the distance
            // of 0.05. A quarter of a second then holds around five, and the range below leaves
            // room for rounding.
            trail.transform.position += new Vector3(1f / 60, 0, 0);
            _f.Step();
        }
        Assert.InRange(trail.positionCount, 3, 8);
        var cmd = Assert.Single(Frame());
        Assert.Equal(DrawKind.Triangles, cmd.Kind);
        // The tail is at most a quarter of a second (a quarter unit) behind the head at x = 0.5.
        Assert.True(cmd.Vertices![0].Position.X >= 960 + 25 - 1);
        Assert.Equal(1f, cmd.Vertices[^1].Color.a); // the head is opaque

        trail.emitting = false;
        // Sixteen frames are about 0.27 seconds, just past the trail's time of 0.25, so the last
        // point has expired.
        _f.Step(16);
        Assert.Equal(0, trail.positionCount);
        Assert.Empty(Frame());
    }

    [Fact]
    public void Sliced_sprites_keep_their_corners_and_stretch_the_rest()
    {
        // 30 × 30 pixels at 10 per unit with a 10-pixel border: one-unit corners.
        var frame = Sprite.Create(new Texture2D("Frame", 30, 30), 10f, new Vector4(10, 10, 10, 10));
        var sr = new GameObject("Platform").AddComponent<SpriteRenderer>();
        sr.sprite = frame;
        sr.drawMode = SpriteDrawMode.Sliced;
        sr.size = new Vector2(6, 3);

        var quads = Frame();
        Assert.Equal(9, quads.Count);
        // The 6 × 3 platform spans 600 × 300 px around (960, 540), which puts its top-left corner
        // at (660, 390). The corner piece covers 10 of the 30 texture pixels, hence 1/3.
        var topLeft = quads.Single(q => q.P0 == new Vector2(660, 390));
        Near(new(760, 490), topLeft.P2); // one unit square
        Assert.Equal(new Vector2(0, 0), topLeft.Uv0);
        Assert.Equal(1 / 3f, topLeft.Uv2.X, 4);
        Assert.Equal(new Vector2(6, 3), sr.bounds.size);

        // Two one-unit corners do not fit into a width of 1, so each gets half a unit. Two columns
        // by three rows leave 6 quads.
        sr.size = new Vector2(1, 3); // narrower than both corners: they share the width, no centre column
        quads = Frame();
        Assert.Equal(6, quads.Count);
        Assert.Equal(1010f, quads.Max(q => q.P1.X), 3); // half a unit right of the centre
    }
}
