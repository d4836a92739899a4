/*
 * Builds pictures in memory and judges them by their decoded pixels. Catalogue pictures are
 * fetched through Find and checked for size, content, transparency and repeatable bytes, while
 * hero figures are drawn directly with Png.Draw and HeroArt so that they can be compared, layered
 * and checked at the frame's edges. OpaqueFraction and MeanDifference reduce bitmaps to one
 * number, which the tests hold against a threshold. Bitmaps wrap native memory, so each one is
 * disposed by the test that made it.
 */
using Nebula.ContentGen.Core;
using Nebula.ContentGen.Heroes;
using SkiaSharp;

namespace Nebula.ContentGen.Tests;

public class PictureTests
{
    /// <summary>
    /// Single makes a missing or doubly listed picture fail at the lookup. The extension is part of
    /// the match because other kinds of asset may share the path.
    /// </summary>
    private static Asset Find(string path) => Catalog.Assets().Single(a => a.Path == path && a.Extension == "png");

    public static TheoryData<string, int, int> Sizes => new()
    {
        { "Prefabs/Chibis/0/body", 320, 320 },
        { "Prefabs/Chibis/20/back", 320, 320 },
        { "Sprites/Chibis/5", 320, 320 },
        { "Portraits/17", 256, 256 },
        { "Sprites/BigDraws/3/4", 720, 900 },
        { "Sprites/Economy/diamondSCoin", 128, 128 },
        { "Sprites/ElementIcons/4", 128, 128 },
        { "Sprites/Backgrounds/stars", 1920, 1080 },
        { "Prefabs/Starships/Ship03/ship", 256, 192 },
        { "Prefabs/Bosses/Boss2/hull", 640, 512 },
        { "Sprites/UI/Frames/4", 256, 256 },
        { "Sprites/UI/Logo", 1024, 384 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void PicturesDecodeAtTheirStatedSizeAndAreNotBlank(string path, int width, int height)
    {
        var bytes = Find(path).Build();
        // These are the first four bytes of the PNG signature, checked before decoding because
        // SKBitmap.Decode accepts other image formats as well.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
        using var bmp = SKBitmap.Decode(bytes);
        Assert.NotNull(bmp);
        Assert.Equal((width, height), (bmp.Width, bmp.Height));
        // For a 320 by 320 picture 6400 points are sampled, so more than 128 of them must be
        // visible.
        Assert.True(OpaqueFraction(bmp) > 0.02, path + " is almost empty");
    }

    [Fact]
    public void SpritesKeepTransparentCornersWhileBackdropsAreFull()
    {
        using var figure = SKBitmap.Decode(Find("Sprites/Chibis/0").Build());
        Assert.Equal(0, figure.GetPixel(0, 0).Alpha);
        using var portrait = SKBitmap.Decode(Find("Portraits/0").Build());
        // The point is the middle of the top edge, four pixels down, where a backdrop must already
        // be fully opaque.
        Assert.Equal(255, portrait.GetPixel(128, 4).Alpha);
    }

    [Fact]
    public void SameAssetBuildsTheSameBytesTwice()
    {
        // Each side does its own lookup and build, so state carried over from one build to the
        // next would show as differing bytes.
        foreach (var path in new[] { "Prefabs/Chibis/6/back", "Sprites/BigDraws/14/2", "Sprites/UI/Buttons/Premium", "Sprites/Effects/Explosion/3", "Sprites/Enemies/4" })
            Assert.Equal(Find(path).Build(), Find(path).Build());
    }

    [Fact]
    public void HeroesAreDistinctAtBattleSize()
    {
        // Render each figure at roughly battle size and compare every pair: a copy-paste look would show up here.
        var small = Roster.All.Select(h =>
        {
            // The full-size bitmap is released as soon as it is scaled; the small copies must
            // outlive the Select and are disposed after the comparison.
            using var full = Png.Draw(320, 320, c => HeroArt.Figure(c, h));
            var info = new SKImageInfo(80, 80, SKColorType.Rgba8888, SKAlphaType.Premul);
            var s = new SKBitmap(info);
            full.ScalePixels(s, new SKSamplingOptions(SKFilterMode.Linear));
            return s;
        }).ToArray();
        // Starting b at a + 1 visits each pair once and never compares a hero with itself. The
        // mean covers the whole frame, so pixels transparent in both figures pull it down: a
        // difference of 48 over a quarter of the frame gives exactly 12, which still fails.
        for (int a = 0; a < small.Length; a++)
            for (int b = a + 1; b < small.Length; b++)
                Assert.True(MeanDifference(small[a], small[b]) > 12, $"{Roster.All[a].Name} and {Roster.All[b].Name} look alike");
        foreach (var s in small) s.Dispose();
    }

    [Fact]
    public void LayersStackIntoTheWholeFigure()
    {
        var h = Roster.All[10];
        using var whole = Png.Draw(320, 320, c => HeroArt.Figure(c, h));
        using var stacked = Png.Draw(320, 320, c =>
        {
            // Parts are stacked in the order of HeroArt.Parts, each from its own transparent
            // bitmap, so a part that is missing or out of order changes the result.
            foreach (var part in HeroArt.Parts)
            {
                using var layer = Png.Draw(320, 320, cc => HeroArt.DrawPart(cc, h, part));
                Ink.Image(c, layer, new SKRect(0, 0, 320, 320));
            }
        });
        // Less than one level out of 255 on average leaves room for rounding when soft edges are
        // blended through separate bitmaps.
        Assert.True(MeanDifference(whole, stacked) < 1.0);
    }

    [Fact]
    public void HeroPartsDescribeAFrameTheGameCanAssemble()
    {
        foreach (var h in Roster.All)
        {
            using var doc = System.Text.Json.JsonDocument.Parse(HeroArt.PartsJson(h));
            var root = doc.RootElement;
            var size = root.GetProperty("size");
            float w = size[0].GetSingle(), hgt = size[1].GetSingle();
            var shoot = root.GetProperty("shootPoint");
            Assert.InRange(shoot[0].GetSingle(), 0, w);
            Assert.InRange(shoot[1].GetSingle(), 0, hgt);
            var orders = root.GetProperty("parts").EnumerateArray().Select(p => p.GetProperty("order").GetInt32()).ToList();
            // The parts must already be listed in ascending order; equal order values pass.
            Assert.Equal(orders.OrderBy(o => o), orders);
            Assert.True(root.GetProperty("pixelsPerUnit").GetSingle() > 0);
        }
    }

    /// <summary>
    /// Samples every fourth pixel in both directions and ignores alpha of 16 or less, so a faint
    /// haze does not count as content.
    /// </summary>
    private static double OpaqueFraction(SKBitmap bmp)
    {
        long opaque = 0;
        for (int y = 0; y < bmp.Height; y += 4)
            for (int x = 0; x < bmp.Width; x += 4)
                if (bmp.GetPixel(x, y).Alpha > 16) opaque++;
        // Adding 3 before dividing rounds up to match the loops: a width of 5 is sampled at 0 and
        // 4, and (5 + 3) / 4 is 2.
        return opaque / (double)((bmp.Height + 3) / 4 * ((bmp.Width + 3) / 4));
    }

    /// <summary>
    /// Averages the absolute difference of the four channels, giving 0 for identical bitmaps and at
    /// most 255. A pixel that differs only in alpha by 40 adds 10. Both bitmaps must have the same
    /// size, since b is read at a's coordinates.
    /// </summary>
    private static double MeanDifference(SKBitmap a, SKBitmap b)
    {
        double sum = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                var p = a.GetPixel(x, y);
                var q = b.GetPixel(x, y);
                sum += (Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue) + Math.Abs(p.Alpha - q.Alpha)) / 4.0;
            }
        return sum / (a.Width * a.Height);
    }
}

public class FramingTests
{
    /// <summary>
    /// One row per hero lets each be reported separately. The index is later used as a position in
    /// Roster.All, so the roster must stay in index order.
    /// </summary>
    public static TheoryData<int> Heroes()
    {
        var d = new TheoryData<int>();
        foreach (var h in Roster.All) d.Add(h.Index);
        return d;
    }

    [Theory]
    [MemberData(nameof(Heroes))]
    public void FigureFitsInsideItsFrame(int index)
    {
        // A weapon or wing that runs off the frame would be cut in battle and in the layered parts.
        using var bmp = Png.Draw(320, 320, c => HeroArt.Figure(c, Roster.All[index]));
        // One loop walks the top, left and right edges together, which works because the frame is
        // square. Alpha below 40 is allowed, so a faint soft edge may touch the border.
        for (int i = 0; i < 320; i++)
        {
            Assert.True(bmp.GetPixel(i, 0).Alpha < 40, $"top edge at x {i}");
            Assert.True(bmp.GetPixel(0, i).Alpha < 40, $"left edge at y {i}");
            Assert.True(bmp.GetPixel(319, i).Alpha < 40, $"right edge at y {i}");
        }
    }
}
