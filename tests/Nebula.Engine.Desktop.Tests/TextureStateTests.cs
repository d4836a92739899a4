using System.Numerics;

namespace Nebula.Engine.Desktop.Tests;

/// <summary>
/// Textures made in the middle of a frame (a picture's first draw, the glyph cache growing a page) must not change
/// what the shapes already queued show: the frame that makes them looks exactly like the next one.
/// </summary>
[Collection("device")]
public sealed class TextureStateTests(DeviceFixture f)
{
    public static TheoryData<string> Cases => new() { "picture", "glyph page" };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_frame_that_makes_textures_draws_like_the_next_one(string kind)
    {
        var (frame, check) = kind == "picture" ? PictureFrame() : GlyphPageFrame();
        var first = f.Render(frame).Rgba;
        check?.Invoke();
        var next = f.Render(frame).Rgba;

        var differ = 0;
        for (var i = 0; i < first.Length; i += 4)
            if (first[i] != next[i] || first[i + 1] != next[i + 1] || first[i + 2] != next[i + 2]) differ++;
        Assert.True(differ == 0, $"{kind}: {differ} pixels differ from the next frame");
    }

    // Blue drawn twice under two clips, then a picture never drawn before: the second blue batch is sent after the
    // new picture exists.
    private (DrawList, Action?) PictureFrame()
    {
        var red = Texture2D.Solid("red", 2, 2, 255, 0, 0, 255);
        var blue = Texture2D.Solid("blue", 2, 2, 0, 0, 255, 255);
        var warm = new DrawList();
        warm.Rect(new RectF(0, 0, 8, 8), red, Color.white);
        warm.Rect(new RectF(8, 0, 8, 8), blue, Color.white);
        f.Render(warm);

        var l = new DrawList();
        l.Rect(new RectF(0, 0, 64, 64), red, Color.white);
        l.Rect(new RectF(100, 0, 64, 64), blue, Color.white);
        l.CurrentClip = new RectF(200, 0, 100, 100);
        l.Rect(new RectF(200, 0, 64, 64), blue, Color.white);
        l.CurrentClip = null;
        l.Rect(new RectF(300, 0, 64, 64), Texture2D.Solid("green", 2, 2, 0, 255, 0, 255), Color.white);
        return (l, null);
    }

    // Lines of bold text at sizes not drawn before, each under its own clip, enough of them to fill the glyph page in
    // use and start a new one partway through a line.
    private (DrawList, Action?) GlyphPageFrame()
    {
        Assert.NotNull(f.Host.Fonts); // fonts-dejavu-core is part of the test machine's packages
        var atlases = f.Host.Fonts!.Get(40, FontStyle.Bold).FontSystem.Atlases;
        var before = atlases.Count;
        var l = new DrawList();
        l.Rect(new RectF(0, 0, 1920, 1080), null, new Color(0.5f, 0.5f, 0.5f));
        l.CurrentClip = new RectF(0, 0, 1920, 60);
        l.Text("Vanguard", new Vector2(10, 5), 40, Color.white, FontStyle.Bold);
        const string text = "ABCDEFGHIJKLMNOPQRSTUVWXYZ abcdefghijklmnopqrstuvwxyz 0123456789";
        for (var k = 0; k < 5; k++)
        {
            l.CurrentClip = new RectF(0, 60 + k * 200, 1920, 200);
            l.Text(text, new Vector2(10, 60 + k * 200), 241 + k * 9, Color.white, FontStyle.Bold);
        }
        l.CurrentClip = null;
        return (l, () => Assert.True(atlases.Count > before, "the glyph cache did not need a new page"));
    }
}
