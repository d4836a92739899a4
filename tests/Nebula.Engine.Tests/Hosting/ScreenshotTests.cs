/*
 * Tests the image side of screenshots in three stages: PngCodec reading and writing bytes,
 * SoftwareRasterizer turning a DrawList into pixels, and a host saving a whole screen as a PNG.
 * Pixels are RGBA bytes, row by row from the top, and the tests compare them as text so that a
 * failure shows readable numbers.
 */
using System.Numerics;
using Nebula.Engine;

namespace Nebula.Engine.Tests.Hosting;

public sealed class ScreenshotTests
{
    // Made by an independent encoder: RGB 3×4 with the rows filtered Sub, Up, Average, Paeth; a 2×2 palette with
    // transparency; grey+alpha (Paeth); grey (Sub).
    [Theory]
    [InlineData("iVBORw0KGgoAAAANSUhEUgAAAAMAAAAECAIAAADETxJQAAAAM0lEQVR4nAEoANf/AQoUHr5QFDecTgIBAQH2Cgr7BfgD+/bx+33cdOChBGRkZBScLunM4R3REVqnb8Y5AAAAAElFTkSuQmCC", 3, 4,
        "10,20,30,255 200,100,50,255 255,0,128,255 11,21,31,255 190,110,60,255 250,5,120,255 0,0,0,255 90,180,250,255 30,60,90,255 100,100,100,255 120,80,40,255 7,8,9,255")]
    [InlineData("iVBORw0KGgoAAAANSUhEUgAAAAIAAAACCAMAAABFaP0WAAAACVBMVEX/AAAA/wAAAP8tSs2KAAAAAnRSTlP/gAgPs2oAAAAOSURBVHicY2BgZGBiAAAADgAExoh8+AAAAABJRU5ErkJggg==", 2, 2,
        "255,0,0,255 0,255,0,128 0,0,255,255 255,0,0,255")]
    [InlineData("iVBORw0KGgoAAAANSUhEUgAAAAIAAAABCAQAAABeK7cBAAAADUlEQVR4nGPR+L+AGwAFAQHXRn9r0AAAAABJRU5ErkJggg==", 2, 1, "40,40,40,255 200,200,200,10")]
    [InlineData("iVBORw0KGgoAAAANSUhEUgAAAAIAAAABCAAAAADRSSBWAAAAC0lEQVR4nGNk+A8AAQUBAbS8lIEAAAAASUVORK5CYII=", 2, 1, "0,0,0,255 255,255,255,255")]
    public void Reads_the_usual_png_kinds(string base64, int w, int h, string expected)
    {
        var img = PngCodec.Read(Convert.FromBase64String(base64));
        // Read reports data it cannot use by returning null, so this has to pass before Value is
        // touched.
        Assert.NotNull(img);
        Assert.Equal((w, h), (img.Value.width, img.Value.height));
        Assert.Equal(expected, Pixels(img.Value.rgba));
    }

    [Fact]
    public void What_it_writes_it_reads_back_and_rejects_what_is_not_a_png()
    {
        // Makes 60 bytes for 5×3 pixels. The cast wraps, so i = 37 gives 259 - 256 = 3, and alpha
        // varies like the colours, which shows that it is stored too.
        var rgba = Enumerable.Range(0, 5 * 3 * 4).Select(i => (byte)(i * 7)).ToArray();
        using var ms = new MemoryStream();
        PngCodec.Write(ms, 5, 3, rgba);
        var back = PngCodec.Read(ms.ToArray());
        Assert.Equal(rgba, back!.Value.rgba);

        Assert.Null(PngCodec.Read(new byte[] { 1, 2, 3 }));
        // A PNG begins with an 8-byte signature and a 25-byte header chunk, 33 bytes together.
        // Forty bytes therefore keep a valid header but lose the pixel data, and Read must return
        // null instead of throwing or giving half an image.
        var cut = ms.ToArray()[..40];
        Assert.Null(PngCodec.Read(cut));
    }

    /// <summary>
    /// Formats each group of four bytes as "r,g,b,a" with spaces between pixels, so
    /// 255,0,0,255,0,0,255,255 becomes "255,0,0,255 0,0,255,255".
    /// </summary>
    private static string Pixels(byte[] rgba) =>
        string.Join(' ', rgba.Chunk(4).Select(p => string.Join(',', p)));

    /// <summary>
    /// The first value selects a branch of the switch in Paints_draw_commands. A name without a
    /// branch draws nothing and leaves the black clear colour, so a new case needs an entry in both
    /// places.
    /// </summary>
    public static TheoryData<string, int, int, string> RasterCases => new()
    {
        // case, x, y, expected RGB at that pixel (clear colour is black)
        { "opaque red", 15, 15, "255,0,0" },
        { "outside the quad", 40, 40, "0,0,0" },
        { "half alpha over white", 15, 15, "255,128,128" },
        { "additive over grey", 15, 15, "128,64,64" },
        { "clipped away", 15, 15, "0,0,0" },
        { "inside the clip", 11, 11, "255,0,0" },
        { "texture left texel", 12, 15, "255,0,0" },
        { "texture flipped", 12, 15, "0,0,255" },
        { "shared edge blended once", 20, 15, "128,0,0" },
        { "text as blocks", 8, 20, "255,255,255" },
    };

    [Theory]
    [MemberData(nameof(RasterCases))]
    public void Paints_draw_commands(string scenario, int x, int y, string rgb)
    {
        // The test uses x and y both as layout units and as pixels, so it depends on one pixel per
        // unit.
        var list = new DrawList { ClearColor = Color.black, LogicalSize = new Vector2(64, 48) };
        var quad = new RectF(10, 10, 20, 20);
        // Red on the left, blue on the right. Stretched over the quad from x = 10 to 30, each
        // texel covers 10 units, so x = 12 shows the left one, or the right one when flipped.
        var twoTone = new Texture2D("two", 2, 1, null, new byte[] { 255, 0, 0, 255, 0, 0, 255, 255 });
        switch (scenario)
        {
            case "opaque red" or "outside the quad": list.Rect(quad, null, Color.red); break;
            case "half alpha over white":
                list.Rect(quad, null, Color.white);
                // Green and blue keep half of the white below: 255 × 0.5 = 127.5, rounded to 128.
                list.Rect(quad, null, Color.red.WithAlpha(0.5f));
                break;
            case "additive over grey":
                list.Rect(quad, null, new Color(0.25f, 0.25f, 0.25f));
                // The source is scaled by its alpha and then added: red is 0.25 + 0.5 × 0.5 = 0.5,
                // or 128, while green and blue stay at 0.25, or 64.
                list.Rect(quad, null, new Color(0.5f, 0, 0, 0.5f), blend: BlendMode.Additive);
                break;
            case "clipped away" or "inside the clip":
                // Set before the quad because the clip applies to commands added after it. The
                // quad starts at 10, so only the part from 10 to 12 remains: (11, 11) is red and
                // (15, 15) stays black.
                list.CurrentClip = new RectF(0, 0, 12, 12);
                list.Rect(quad, null, Color.red);
                break;
            case "texture left texel": list.Rect(quad, twoTone, Color.white); break;
            case "texture flipped": list.Rect(quad, twoTone, Color.white, flipX: true); break;
            case "shared edge blended once":
                // Two half-alpha halves that meet at x = 20 must not double up on the seam column.
                list.Rect(new RectF(10, 10, 10, 20), null, Color.red.WithAlpha(0.5f));
                // Column 20 belongs to this half alone, giving 255 × 0.5 = 128. If both halves
                // touched it, red would come to about 191.
                list.Rect(new RectF(20, 10, 10, 20), null, Color.red.WithAlpha(0.5f));
                break;
            case "text as blocks": list.Text("AB", new Vector2(6, 10), 20, Color.white); break;
        }

        var (w, _, px) = new SoftwareRasterizer().Render(list);
        // Four bytes per pixel, row after row: (15, 15) at width 64 starts at (15 × 64 + 15) × 4 =
        // 3900.
        var i = (y * w + x) * 4;
        Assert.Equal(rgb, $"{px[i]},{px[i + 1]},{px[i + 2]}");
    }

    [Fact]
    public void A_png_screenshot_of_a_screen_shows_its_elements()
    {
        var dir = Path.Combine(Path.GetTempPath(), "nebula-png-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = MenuScene.NewHost(new HeadlessHostOptions { ScreenshotFolder = dir, RenderEvery = 0 });
            // Halves the 1920×1080 screen to 960×540, so positions in the image are half of those
            // in the layout.
            host.ScreenshotScale = 0.5f;
            host.Screenshot("menu.png");
            var img = PngCodec.Read(File.ReadAllBytes(Path.Combine(dir, "menu.png")))!.Value;
            Assert.Equal((960, 540), (img.width, img.height));
            // The summon button (white image at 100,100 200×80) against the clear colour.
            var at = (int px, int py) => string.Join(',', img.rgba.Skip((py * img.width + px) * 4).Take(3));
            // Image pixel (60, 55) is layout point (120, 110), inside the button. Pixel (20, 20)
            // is (40, 40), outside it.
            Assert.Equal("255,255,255", at(60, 55));
            Assert.NotEqual("255,255,255", at(20, 20));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
