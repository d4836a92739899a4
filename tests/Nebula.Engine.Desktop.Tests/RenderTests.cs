/*
 * Draws real frames on one shared graphics device and checks the pixels that come back.
 * DeviceFixture builds the context, fonts and host once, and the "device" collection hands it to
 * the test classes that name it. A test fills a DrawList, passes it to Render, and probes the
 * returned Image at single points or by its lit columns. Colours are compared with a tolerance
 * because blending and rounding may differ slightly between drivers.
 */
using System.Numerics;
using Nebula.Engine.Testing;

namespace Nebula.Engine.Desktop.Tests;

/// <summary>
/// One real graphics device for the whole assembly: the offscreen video driver renders through EGL and llvmpipe
/// with no display, and one MonoGame game per process is all that is safe.
/// </summary>
public sealed class DeviceFixture : IDisposable
{
    public DeviceFixture()
    {
        // Both variables must be set before the host is made, because SDL and OpenAL read them
        // when they start up. They allow a run with no display and no sound card.
        Environment.SetEnvironmentVariable("SDL_VIDEODRIVER", "offscreen");
        Environment.SetEnvironmentVariable("ALSOFT_DRIVERS", "null");
        Context = GameContext.Create(new GameContextOptions { Http = new FakeHttp(), InMemorySettings = true, LogToConsole = false });
        Fonts = FontLocator.Find(null);
        Host = new DesktopHost(Context, new DesktopHostOptions { VSync = false, Fonts = Fonts, WindowWidth = 320, WindowHeight = 180 });
        // A frame is run here so that the host is started before a test reads Renderer, which
        // assumes Host.Renderer is not null.
        Host.RunOneFrame();
    }

    public GameContext Context { get; }
    /// <summary>
    /// Null when no DejaVu font was found; the text tests assert on it first so that the cause is
    /// plain.
    /// </summary>
    public FontFiles? Fonts { get; }
    public DesktopHost Host { get; }
    public DrawListRenderer Renderer => Host.Renderer!;

    /// <summary>Draws the list into the target and reads it back.</summary>
    public Image Render(DrawList list)
    {
        // The clear colour of the caller's list is overwritten, so expected values can be worked
        // out as blends over black.
        list.ClearColor = Color.black;
        Renderer.Render(list);
        return new Image(Renderer.ReadPixels(), Renderer.Target.Width);
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>
/// A read-back picture with four bytes per pixel, row after row with no padding, so its height is
/// not stored.
/// </summary>
public readonly record struct Image(byte[] Rgba, int Width)
{
    public (int r, int g, int b) At(float x, float y)
    {
        // Fractions are cut off. In a picture 1920 wide, point (50, 2) is pixel 3890 and starts at
        // byte 15560.
        var i = ((int)y * Width + (int)x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
    }

    /// <summary>Columns in the rectangle that hold any pixel brighter than the threshold: first and last, or (-1, -1).</summary>
    public (int first, int last) LitColumns(RectF r, int threshold = 60)
    {
        int first = -1, last = -1;
        // Walks column by column and leaves a column at its first bright pixel. The right and
        // bottom edges are excluded, and last - first is one less than the number of columns
        // spanned.
        for (var x = (int)r.X; x < (int)r.Right; x++)
        for (var y = (int)r.Y; y < (int)r.Bottom; y++)
        {
            var (cr, cg, cb) = At(x, y);
            if (Math.Max(cr, Math.Max(cg, cb)) <= threshold) continue;
            if (first < 0) first = x;
            last = x;
            break;
        }
        return (first, last);
    }
}

/// <summary>
/// xUnit creates one fixture for the classes marked with this name and does not run those classes
/// in parallel with each other, so they can share the device.
/// </summary>
[CollectionDefinition("device")]
public sealed class DeviceCollection : ICollectionFixture<DeviceFixture>;

[Collection("device")]
public sealed class RenderTests(DeviceFixture f)
{
    private static void Near((int r, int g, int b) want, (int r, int g, int b) have, int tolerance = 4) =>
        Assert.True(Math.Abs(want.r - have.r) <= tolerance && Math.Abs(want.g - have.g) <= tolerance && Math.Abs(want.b - have.b) <= tolerance,
            $"expected {want}, found {have}");

    [Fact]
    public void Alpha_and_additive_blending_and_clipping()
    {
        var l = new DrawList();
        l.Rect(new RectF(0, 0, 100, 100), null, new Color(1, 0, 0, 0.5f));
        l.Rect(new RectF(200, 0, 100, 100), null, new Color(0.25f, 0.25f, 0.25f), blend: BlendMode.Additive);
        l.Rect(new RectF(200, 0, 100, 100), null, new Color(0.5f, 0.5f, 0.5f, 0.5f), blend: BlendMode.Additive);
        // The clip applies to shapes added after it is set, so the two additive squares above are
        // not cut.
        l.CurrentClip = new RectF(400, 0, 50, 50);
        l.Rect(new RectF(400, 0, 100, 100), null, Color.green);
        var img = f.Render(l);

        Near((128, 0, 0), img.At(50, 50));      // half-transparent red over black
        Near((128, 128, 128), img.At(250, 50)); // 0.25 + 0.5 × 0.5
        Near((0, 255, 0), img.At(425, 25));     // inside the clip
        Near((0, 0, 0), img.At(475, 75));       // outside it
    }

    [Fact]
    public void Free_quads_and_triangles_fill_their_own_shape()
    {
        var l = new DrawList();
        // A diamond inside the box 100..300: its centre is filled, the box's corner is not.
        l.Quad(new Vector2(200, 100), new Vector2(300, 200), new Vector2(200, 300), new Vector2(100, 200), null, Color.white,
            Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY);
        // The right angle is at (400, 100) and the long side runs along x + y = 700, so (590, 290)
        // lies outside.
        var tri = new[]
        {
            new Vertex { Position = new Vector2(400, 100), Color = Color.red },
            new Vertex { Position = new Vector2(600, 100), Color = Color.red },
            new Vertex { Position = new Vector2(400, 300), Color = Color.blue },
        };
        l.Triangles(tri, new[] { 0, 1, 2 }, null);
        var img = f.Render(l);

        Near((255, 255, 255), img.At(200, 200));
        Near((0, 0, 0), img.At(110, 110));
        Near((255, 0, 0), img.At(410, 102), 8);
        // This point is 190 of the 200 pixels down towards the blue corner, so blue should be
        // about 0.95 × 255 = 242.
        Assert.True(img.At(402, 290).b > 200, "vertex colours are not interpolated");
        Near((0, 0, 0), img.At(590, 290));      // the other half of the box
    }

    [Fact]
    public void Code_made_textures_are_sent_again_when_their_pixels_change()
    {
        var tex = Texture2D.Solid("t", 2, 2, 255, 0, 0, 255);
        var l = new DrawList();
        l.Rect(new RectF(0, 0, 64, 64), tex, Color.white);
        Near((255, 0, 0), f.Render(l).At(32, 32));

        var blue = new byte[16];
        for (var i = 0; i < 16; i += 4) { blue[i + 2] = 255; blue[i + 3] = 255; }
        tex.SetPixels(blue);
        // The same list is drawn again without being refilled, so the new colour must come from
        // the texture's changed pixels.
        Near((0, 0, 255), f.Render(l).At(32, 32));
    }

    [Fact]
    public void Transparent_pixels_from_files_are_premultiplied_so_edges_do_not_glow()
    {
        var dir = Directory.CreateTempSubdirectory("nebula-tex-").FullName;
        try
        {
            var path = Path.Combine(dir, "half.png");
            var px = new byte[4 * 4 * 4];
            // White at alpha 128 must show as 128 grey over black; without premultiplying it would
            // come out brighter.
            for (var i = 0; i < px.Length; i += 4) { px[i] = px[i + 1] = px[i + 2] = 255; px[i + 3] = 128; }
            PngFile.Write(path, 4, 4, px);
            var l = new DrawList();
            l.Rect(new RectF(0, 0, 64, 64), new Texture2D("half", 4, 4, path), Color.white);
            Near((128, 128, 128), f.Render(l).At(32, 32));

            // A file that is not a picture draws as plain white and is reported once.
            File.WriteAllText(Path.Combine(dir, "bad.png"), "nope");
            var bad = new DrawList();
            bad.Rect(new RectF(0, 0, 64, 64), new Texture2D("bad", 4, 4, Path.Combine(dir, "bad.png")), Color.white);
            Near((255, 255, 255), f.Render(bad).At(32, 32));
            Assert.True(f.Context.Log.Contains("texture 'bad' could not be loaded"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Text_draws_in_its_face_with_outline_and_fixed_width_digits()
    {
        Assert.NotNull(f.Fonts); // fonts-dejavu-core is part of the test machine's packages
        var area = new RectF(0, 0, 1900, 200);
        // Draws the text from x 10 and returns the span of its lit columns. LitColumns gives -1
        // when nothing is lit, which the check on a catches.
        int Width(FontStyle style, float mono = 0, string text = "Vanguard 1111")
        {
            var l = new DrawList();
            l.Text(text, new Vector2(10, 20), 60, Color.white, style, mono);
            var (a, b) = f.Render(l).LitColumns(area);
            Assert.True(a >= 10, $"{style} text drew nothing");
            return b - a;
        }
        Assert.True(Width(FontStyle.Bold) > Width(FontStyle.Normal), "bold is not wider");
        // Fixed-width runs: "1111" and "0000" take the same room.
        Assert.InRange(Width(FontStyle.Normal, 40, "1111") - Width(FontStyle.Normal, 40, "0000"), -20, 20);

        var o = new DrawList();
        o.Text("O", new Vector2(100, 20), 80, Color.white, outline: 4, outlineColor: Color.red);
        var img = f.Render(o);
        var reds = 0;
        for (var x = 90; x < 180; x++)
        for (var y = 10; y < 120; y++)
        {
            var (r, g, _) = img.At(x, y);
            // Low green tells the red outline from the white fill, which is high in all three
            // channels.
            if (r > 200 && g < 60) reds++;
        }
        Assert.True(reds > 50, "no outline drawn");
    }

    [Fact]
    public void Fonts_measure_like_they_draw()
    {
        Assert.NotNull(f.Host.Fonts);
        var m = f.Host.Fonts!.Measure("Vanguard", 60, FontStyle.Normal);
        var l = new DrawList();
        l.Text("Vanguard", new Vector2(10, 20), 60, Color.white);
        var (a, b) = f.Render(l).LitColumns(new RectF(0, 0, 1900, 200));
        // Measure may count the blank space beside the letters while the lit span does not, so the
        // ink may be up to 12 pixels narrower.
        Assert.InRange(b - a, m.X - 12, m.X + 4);
        Assert.InRange(f.Host.Fonts.LineHeight(60), 55f, 90f);
    }
}
