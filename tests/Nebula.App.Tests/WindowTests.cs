/*
 * Runs the demo scene in a window on a private X server and judges it from outside, by screen
 * captures and by what the app logs. The test waits for a drawn frame, checks the icon, resizes to
 * a square and keeps that capture as the "before" picture. It then clicks and types at places
 * converted from scene to window coordinates and compares a second capture with the first. Most
 * helpers work on captures as RGBA bytes, row by row, four bytes a pixel.
 */
using System.Numerics;
using System.Text;
using Nebula.App.Demo;
using Nebula.Engine;
using Nebula.Engine.Desktop;
using Xunit.Abstractions;

namespace Nebula.App.Tests;

/// <summary>The real window under Xvfb, driven by xdotool like a player: resize, click, type.</summary>
public sealed class WindowTests : IDisposable
{
    private readonly ITestOutputHelper _out;
    private readonly string _dir = Directory.CreateTempSubdirectory("nebula-x11-").FullName;

    public WindowTests(ITestOutputHelper output) => _out = output;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_resized_window_is_letterboxed_in_black_and_the_pointer_lands_where_it_is_shown()
    {
        if (!X11.ToolsPresent)
        {
            _out.WriteLine("Xvfb, xdotool or ImageMagick missing: the window is not checked here");
            return;
        }
        // Declared before the app, so it is disposed after it: the display stays up until the
        // app's process has been ended.
        using var x = X11.Start();
        var output = new StringBuilder();
        var error = new StringBuilder();
        using var app = AppProcess.Start(
            new[] { "--demo", "--window", "1280x720", "--exit-after", "60", "--data-dir", Path.Combine(_dir, "data") },
            new Dictionary<string, string?> { ["DISPLAY"] = x.Display, ["SDL_VIDEODRIVER"] = "x11" }, output, error);
        try
        {
            var win = x.WaitForWindow("Nebula Vanguard");
            WaitForFirstFrame(x, win);
            AssertIconIsTheGenerated(x, win);
            var (w, h, before) = ResizeAndWait(x, win, 800, 800);
            Assert.True((w, h) == (800, 800), $"the window is {w}x{h}, not 800x800");

            // 800×800 holds a 800×450 picture with bars of 175 pixels above and below.
            var box = Letterbox.Fit(new Vector2(1920, 1080), 800, 800);
            Assert.Equal((0f, 175f, 800f, 450f), (box.X, box.Y, box.Width, box.Height));
            // The picture covers rows 175 to 624, so three of these rows lie in the upper bar and
            // three in the lower one. A brightness below 8 still counts as black.
            foreach (var y in new[] { 2, 100, 170, 630, 700, 797 })
            foreach (var px in new[] { 5, 400, 795 })
                Assert.True(Brightness(before, w, px, y) < 8, $"bar pixel {px},{y} is not black");
            Assert.True(Brightness(before, w, 400, 190) > 15, "the picture does not start below the bar");

            // Click the button and type into the field through the window, at the places the letterbox shows them.
            Click(x, win, box.TargetToWindow(Center(DemoScene.StatusRect with { X = 680, Y = 860, Width = 400, Height = 110 })));
            Click(x, win, box.TargetToWindow(Center(DemoScene.FieldRect)));
            // No target is given: the keys go to whatever has the focus, so the click on the field
            // has to come first.
            x.Run("/usr/bin/xdotool", "type", "--delay", "60", "Nova");
            Thread.Sleep(800);
            var (_, _, after) = x.Capture(win, Path.Combine(_dir, "after.png"));

            var status = box.TargetToWindow(Center(DemoScene.StatusRect));
            AssertColor(DemoScene.StatusIdle, Pixel(before, w, status));
            AssertColor(DemoScene.StatusClicked, Pixel(after, w, status));
            var f = DemoScene.FieldRect;
            var tl = box.TargetToWindow(new Vector2(f.X, f.Y));
            var br = box.TargetToWindow(new Vector2(f.Right, f.Bottom));
            Assert.True(Changed(before, after, w, tl, br) > 100, "typing did not change the field");

            // F11 and Alt+Enter toggle fullscreen, even as taps shorter than a frame.
            x.Run("/usr/bin/xdotool", "key", "F11");
            // Waiting for the log line before the next key checks each toggle by itself.
            WaitForOutput(output, "fullscreen");
            x.Run("/usr/bin/xdotool", "key", "alt+Return");
            WaitForOutput(output, "windowed");
        }
        finally
        {
            // Also reached when an assertion fails, so no window is left running and the app's
            // output is still printed with the failure.
            if (!app.HasExited) app.Kill(entireProcessTree: true);
            app.WaitForExit(10000);
            _out.WriteLine(output.ToString());
            _out.WriteLine(error.ToString());
        }
    }

    /// <summary>The window shows the game's own icon (the one the desktop entry uses), not MonoGame's.</summary>
    private static void AssertIconIsTheGenerated(X11 x, string win)
    {
        // A missing content folder gives null, which the next line reports as a missing icon
        // instead of failing on the path.
        var icon = ContentLocator.FindContentFolder(AppContext.BaseDirectory) is { } content ? Path.Combine(content, "Sprites", "UI", "Icon.png") : null;
        Assert.True(icon != null && File.Exists(icon), "the generated icon is missing");
        var (iw, ih, png) = PngFile.Read(icon);
        // _NET_WM_ICON: width, height, then one ARGB number a pixel.
        var shown = x.Run("/usr/bin/xprop", "-id", win, "-notype", "32c", "_NET_WM_ICON").Split('=')[1]
            .Split(',', StringSplitOptions.TrimEntries).Select(v => uint.Parse(v)).ToArray();
        Assert.Equal((iw, ih), ((int)shown[0], (int)shown[1]));
        foreach (var (px, py) in new[] { (128, 60), (30, 30), (5, 128) })
        {
            // The file has its bytes as R, G, B, A, while the window property has one number with
            // alpha on top: bytes 10, 20, 30, FF in hex become FF102030. The 2 added to the index
            // skips the width and height.
            var i = (py * iw + px) * 4;
            var expected = (uint)png[i + 3] << 24 | (uint)png[i] << 16 | (uint)png[i + 1] << 8 | png[i + 2];
            Assert.Equal(expected, shown[2 + py * iw + px]);
        }
    }

    private static void WaitForOutput(StringBuilder output, string word)
    {
        var deadline = Environment.TickCount64 + 10000;
        while (Environment.TickCount64 < deadline)
        {
            // The app is still running and its output can grow during the search. The lock helps
            // only as long as the writer locks the same builder.
            lock (output)
                if (output.ToString().Contains($"[desktop] {word}")) return;
            Thread.Sleep(100);
        }
        Assert.Fail($"the window did not log '{word}'");
    }

    // A player resizes a window that is already showing the game.
    private void WaitForFirstFrame(X11 x, string win)
    {
        // Running out of time is no failure here: the method just returns, and the checks after it
        // decide.
        var deadline = Environment.TickCount64 + 30000;
        while (Environment.TickCount64 < deadline)
        {
            try
            {
                var (w, h, px) = x.Capture(win, Path.Combine(_dir, "first.png"));
                // A lit centre pixel is taken as the sign that the game has drawn something.
                if (w > 0 && h > 0 && Brightness(px, w, w / 2, h / 2) > 15) return;
            }
            catch (InvalidOperationException) { /* not mapped yet */ }
            Thread.Sleep(200);
        }
    }

    /// <summary>Resizes (again, if the app set its own size meanwhile) until the new size is presented with its bars.</summary>
    private (int w, int h, byte[] rgba) ResizeAndWait(X11 x, string win, int w, int h)
    {
        var deadline = Environment.TickCount64 + 30000;
        while (true)
        {
            x.Run("/usr/bin/xdotool", "windowsize", win, w.ToString(), h.ToString());
            Thread.Sleep(500);
            var shot = x.Capture(win, Path.Combine(_dir, "before.png"));
            // Row 100 must be black and the centre lit, so this suits only sizes whose upper bar
            // covers row 100, as 800x800 does with 175 rows. The size alone would not do, since
            // the window can have it before a frame is drawn for it.
            if (shot.w == w && shot.h == h && Brightness(shot.rgba, w, w / 2, 100) < 8 && Brightness(shot.rgba, w, w / 2, h / 2) > 15)
                return shot;
            // The last capture is returned even if it never matched, so that the caller's
            // assertions can say what is wrong with it.
            if (Environment.TickCount64 > deadline) return shot;
        }
    }

    private static void Click(X11 x, string win, Vector2 at)
    {
        // The button is held for 0.15 seconds so that a frame can see it pressed; a press and
        // release within one frame could be missed.
        x.Run("/usr/bin/xdotool", "mousemove", "--window", win, ((int)at.X).ToString(), ((int)at.Y).ToString(),
            "mousedown", "1", "sleep", "0.15", "mouseup", "1");
        Thread.Sleep(300);
    }

    private static Vector2 Center(RectF r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    private static int Brightness(byte[] rgba, int w, int x, int y)
    {
        var i = (y * w + x) * 4;
        // Takes the strongest channel, so a pure dark blue is not mistaken for black as it could
        // be with an average.
        return Math.Max(rgba[i], Math.Max(rgba[i + 1], rgba[i + 2]));
    }

    private static Color Pixel(byte[] rgba, int w, Vector2 p)
    {
        // Both coordinates are cut to whole numbers before the multiplication: a fraction left in
        // Y would shift the index sideways along the row.
        var i = ((int)p.Y * w + (int)p.X) * 4;
        return Color.FromBytes(rgba[i], rgba[i + 1], rgba[i + 2]);
    }

    /// <summary>
    /// With channels from 0 to 1 the tolerance is about 10 steps of 255, which leaves room for
    /// rounding and blending.
    /// </summary>
    private static void AssertColor(Color want, Color have) =>
        Assert.True(MathF.Abs(want.r - have.r) < 0.04f && MathF.Abs(want.g - have.g) < 0.04f && MathF.Abs(want.b - have.b) < 0.04f,
            $"expected {want.ToHtml()}, found {have.ToHtml()}");

    private static int Changed(byte[] a, byte[] b, int w, Vector2 tl, Vector2 br)
    {
        // Both captures must have the same width. A pixel counts when its channel differences add
        // up to more than 30, so a shift of 10 in each channel is still ignored. The right and
        // lower edges are excluded.
        var n = 0;
        for (var y = (int)tl.Y; y < (int)br.Y; y++)
        for (var x = (int)tl.X; x < (int)br.X; x++)
        {
            var i = (y * w + x) * 4;
            if (Math.Abs(a[i] - b[i]) + Math.Abs(a[i + 1] - b[i + 1]) + Math.Abs(a[i + 2] - b[i + 2]) > 30) n++;
        }
        return n;
    }
}
