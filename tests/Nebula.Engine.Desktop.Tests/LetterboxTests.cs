using System.Numerics;

namespace Nebula.Engine.Desktop.Tests;

public class LetterboxTests
{
    private static readonly Vector2 Target = new(1920, 1080);

    [Theory]
    // window w, h → image x, y, w, h
    [InlineData(1920, 1080, 0, 0, 1920, 1080)]
    [InlineData(1280, 720, 0, 0, 1280, 720)]
    [InlineData(1000, 1000, 0, 218, 1000, 563)]   // taller: bars above and below
    [InlineData(2000, 800, 289, 0, 1422, 800)]    // wider: bars left and right
    [InlineData(801, 450, 0, 0, 800, 450)]        // one spare column stays black on the right
    public void The_picture_keeps_its_shape_and_is_centred(int ww, int wh, float x, float y, float w, float h)
    {
        var box = Letterbox.Fit(Target, ww, wh);
        Assert.Equal(x, box.X, 0);
        Assert.Equal(y, box.Y, 0);
        Assert.Equal(w, box.Width, 0);
        Assert.Equal(h, box.Height, 0);
        Assert.Equal(16f / 9f, box.Width / box.Height, 2);
        Assert.True(box.X + box.Width <= ww && box.Y + box.Height <= wh);
    }

    [Theory]
    [InlineData(1000, 1000, 500, 500, 960, 540)]   // window centre is the target centre
    [InlineData(1000, 1000, 0, 218, 0, 0)]         // top-left of the picture
    [InlineData(1000, 1000, 1000, 781.25, 1920, 1080)]
    [InlineData(2000, 800, 289, 400, 0, 540)]
    [InlineData(960, 540, 480, 0, 960, 0)]
    public void Window_pixels_map_to_target_pixels(int ww, int wh, float wx, float wy, float tx, float ty)
    {
        var box = Letterbox.Fit(Target, ww, wh);
        var t = box.WindowToTarget(new Vector2(wx, wy));
        // Within a window pixel: the picture sits on whole pixels.
        Assert.Equal(tx, t.X, 1f / box.Scale);
        Assert.Equal(ty, t.Y, 1f / box.Scale);
        var back = box.TargetToWindow(t);
        Assert.Equal(wx, back.X, 2);
        Assert.Equal(wy, back.Y, 2);
    }

    [Fact]
    public void Points_on_the_bars_fall_outside_the_target()
    {
        var box = Letterbox.Fit(Target, 1000, 1000);
        var onBar = new Vector2(500, 100);
        Assert.False(box.Covers(onBar));
        Assert.True(box.WindowToTarget(onBar).Y < 0);
        Assert.True(box.Covers(new Vector2(500, 500)));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-5, 600)]
    public void A_window_with_no_area_does_not_divide_by_zero(int ww, int wh)
    {
        var box = Letterbox.Fit(Target, ww, wh);
        var p = box.WindowToTarget(new Vector2(10, 10));
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y));
    }
}
