/*
 * Runs the built app as a child process and judges it by what it leaves behind: exit code, console
 * output, log, save files, screenshots and recorded sound. Each test instance has a temporary
 * folder for its scripts and for the data folder passed with --data-dir. The tests go through
 * AppProcess.Run, except the SIGTERM one, which needs the process while it is alive. The private
 * helpers read a log that is still open, find the peak of a WAV and compare pixels with some
 * tolerance.
 */
using Nebula.App.Demo;
using Nebula.Engine;
using Nebula.Engine.Desktop;

namespace Nebula.App.Tests;

/// <summary>The executable end to end: headless runs, a UI script in the window, and the screenshot it leaves.</summary>
public sealed class AppRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("nebula-run-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Script(string name, string text)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    private string DataDir => Path.Combine(_dir, "data");

    [Fact]
    public void A_headless_run_needs_no_display_and_writes_its_log_to_the_data_folder()
    {
        // The nulls remove both variables from the child, including the offscreen driver that
        // AppProcess.Start would set, so the run cannot lean on either.
        var r = AppProcess.Run(new[] { "--headless", "--exit-after", "1", "--data-dir", DataDir },
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["SDL_VIDEODRIVER"] = null });
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains("headless run", File.ReadAllText(Path.Combine(DataDir, "log.txt")));
    }

    [Fact]
    public void A_failed_expectation_exits_non_zero_naming_the_line()
    {
        // One click brings the counter to "Clicked 1", so the expectation of 5 fails on the
        // script's second line. The error must give that line number and the text really found.
        var script = Script("fail.txt", "click Canvas/PlayButton\nexpect-text Canvas/Counter Clicked 5\n");
        var r = AppProcess.Run(new[] { "--demo", "--headless", "--script", script, "--data-dir", DataDir });
        Assert.True(r.ExitCode == 1, r.ToString());
        Assert.Contains("line 2", r.Error);
        Assert.Contains("Clicked 1", r.Error);
    }

    [Fact]
    public void Bad_arguments_exit_with_a_message_and_help_succeeds()
    {
        var bad = AppProcess.Run(new[] { "--window", "huge" });
        Assert.Equal(Program.ExitBadArguments, bad.ExitCode);
        Assert.Contains("--window", bad.Error);
        var help = AppProcess.Run(new[] { "--help" });
        Assert.Equal(0, help.ExitCode);
        Assert.Contains("--data-dir DIR", help.Output);
    }

    [Fact]
    public void Without_a_display_the_window_says_so_in_one_line_and_exits()
    {
        // SDL_VIDEODRIVER is removed as well, or the offscreen default would let the window open
        // without a display.
        var r = AppProcess.Run(new[] { "--demo", "--data-dir", DataDir },
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null, ["SDL_VIDEODRIVER"] = null }, timeoutSeconds: 30);
        Assert.True(r.ExitCode == Program.ExitNoDisplay, r.ToString());
        // Single fails on a second non-empty line, so a stack trace after the message would not
        // pass.
        var line = Assert.Single(r.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.Contains("DISPLAY", line);
        Assert.Contains("--headless", line);
    }

    [Fact]
    public void The_window_draws_no_more_frames_than_its_cap_and_is_never_too_small_to_read()
    {
        // 320x180 is below the minimum, so the log must show the minimum size instead. VSync is
        // off so that the frame cap alone holds the rate down.
        var r = AppProcess.Run(new[] { "--demo", "--data-dir", DataDir, "--max-fps", "20", "--exit-after", "2", "--window", "320x180" },
            new Dictionary<string, string?> { ["NEBULA_VSYNC"] = "false" });
        Assert.True(r.ExitCode == 0, r.ToString());
        var log = File.ReadAllText(Path.Combine(DataDir, "log.txt"));
        Assert.Contains($"window {Program.MinWindowWidth}x{Program.MinWindowHeight}", log);
        var m = System.Text.RegularExpressions.Regex.Match(log, @"(\d+) frames in ([\d.]+) s \(at most 20 a second\)");
        Assert.True(m.Success, r.ToString());
        // Frames over seconds as logged: 40 frames in 2.0 s give 20. The upper bound of 24 leaves
        // some room above the cap, and the invariant culture reads the decimal point on any
        // machine.
        var rate = int.Parse(m.Groups[1].Value) / double.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture);
        // Uncapped, the software renderer draws hundreds a second here.
        Assert.InRange(rate, 1, 24);
    }

    [Fact]
    public void SIGTERM_in_the_middle_of_a_battle_closes_the_game_cleanly()
    {
        var output = new System.Text.StringBuilder();
        var error = new System.Text.StringBuilder();
        // Started without waiting, because the signal has to reach a running process by its id.
        using var p = AppProcess.Start(new[] { "--battle", "0", "1", "--data-dir", DataDir }, null, output, error);
        // A run with --battle keeps its files in the developer profile below the data folder, so
        // the log is there too.
        var log = Path.Combine(DataDir, Program.DeveloperProfileFolder, "log.txt");
        // Polls until the log reports the window. Should 60 seconds pass without it, the test goes
        // on and the assertions below decide.
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < deadline && !(File.Exists(log) && ReadShared(log).Contains("desktop] window"))) Thread.Sleep(100);
        Thread.Sleep(1500); // the battle is under way
        // Process.Kill would end the app with SIGKILL, which it cannot handle; the kill command
        // can send SIGTERM.
        using (var kill = System.Diagnostics.Process.Start("kill", new[] { "-TERM", p.Id.ToString() })) kill.WaitForExit();
        var closed = p.WaitForExit(10_000);
        // Comes before the assertion, so a failing test does not leave the game running.
        if (!closed) p.Kill(entireProcessTree: true);
        Assert.True(closed, "still running 10 s after SIGTERM\n" + error);
        // Lets the output readers finish, so the error text in the next message is complete.
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}\n{error}");
        Assert.Contains("closing", ReadShared(log));
    }

    [Fact]
    public void A_developer_battle_leaves_the_players_profile_untouched()
    {
        Directory.CreateDirectory(DataDir);
        var settings = Path.Combine(DataDir, SettingsStore.FileName);
        // Serves as a marker: if the run saved settings here, the content would no longer be
        // exactly this.
        File.WriteAllText(settings, "{}");
        var r = AppProcess.Run(new[] { "--headless", "--battle", "0", "1", "--party", "0", "--auto", "--data-dir", DataDir });
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Equal("{}", File.ReadAllText(settings));
        Assert.False(File.Exists(Path.Combine(DataDir, "SaveData.json")));
        Assert.True(File.Exists(Path.Combine(DataDir, Program.DeveloperProfileFolder, "SaveData.json")));
    }

    private static string ReadShared(string path)
    {
        // The app may still have its log open for writing, so this handle allows others to write
        // and delete meanwhile.
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(f).ReadToEnd();
    }

    [Fact]
    public void A_script_in_the_window_clicks_a_button_and_types_and_the_screenshots_show_it()
    {
        var before = Path.Combine(_dir, "before.png");
        var after = Path.Combine(_dir, "after.png");
        var atExit = Path.Combine(_dir, "exit.png");
        // The first screenshot is taken before the click and the second after both inputs, so
        // their differences show what the click and the typing did.
        var script = Script("play.txt", $"""
            wait 0.2
            screenshot {before}
            click {DemoScene.ButtonPath}
            type {DemoScene.FieldPath} Nova
            expect-text {DemoScene.CounterPath} Clicked 1
            expect-text {DemoScene.FieldPath} Nova
            screenshot {after}
            """);
        var r = AppProcess.Run(new[] { "--demo", "--script", script, "--data-dir", DataDir, "--window", "960x540", "--screenshot", atExit });
        Assert.True(r.ExitCode == 0, r.ToString());

        var (w, h, b) = PngFile.Read(before);
        var (_, _, a) = PngFile.Read(after);
        Assert.Equal((1920, 1080), (w, h)); // screenshots are the logical target, whatever the window
        Assert.True(File.Exists(atExit));

        // The status panel turned from red to green with the click.
        var s = DemoScene.StatusRect;
        AssertColor(DemoScene.StatusIdle, Pixel(b, w, s.X + s.Width / 2, s.Y + s.Height / 2));
        AssertColor(DemoScene.StatusClicked, Pixel(a, w, s.X + s.Width / 2, s.Y + s.Height / 2));
        // The typed text changed the field; a still region (the top-left corner) did not change.
        Assert.True(Changed(b, a, w, DemoScene.FieldRect) > 500, "the typed text left the field unchanged");
        // The counterpart to the check above: it shows that the counted changes are not spread
        // over the whole picture.
        Assert.Equal(0, Changed(b, a, w, new RectF(0, 0, 60, 40)));
    }

    [Fact]
    public void The_button_sound_reaches_the_sound_device()
    {
        // OpenAL Soft's wave driver writes what the device plays into a file.
        var wav = Path.Combine(_dir, "out.wav");
        var conf = Path.Combine(_dir, "alsoft.conf");
        File.WriteAllText(conf, $"[general]\ndrivers=wave\n[wave]\nfile={wav}\n");
        // The last wait keeps the app alive after the click, so the sound has time to reach the
        // file.
        var script = Script("tap.txt", $"wait 0.2\nclick {DemoScene.ButtonPath}\nwait 0.6\n");
        // These entries replace the null sound driver that AppProcess.Start sets by default.
        var r = AppProcess.Run(new[] { "--demo", "--script", script, "--data-dir", DataDir },
            new Dictionary<string, string?> { ["ALSOFT_DRIVERS"] = "wave", ["ALSOFT_CONF"] = conf });
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.True(PeakLevel(wav) > 0.05, "nothing audible was played");
    }

    /// <summary>The loudest sample of a 16-bit PCM or 32-bit float WAV, 0..1.</summary>
    private static double PeakLevel(string path)
    {
        var d = File.ReadAllBytes(path);
        int bits = 16, format = 1;
        double peak = 0;
        // Walks the chunks after the 12-byte RIFF header. Each has a 4-byte id, a 4-byte length
        // and then its body; the loop stops when no full chunk header is left.
        for (var i = 12; i + 8 <= d.Length;)
        {
            var id = System.Text.Encoding.ASCII.GetString(d, i, 4);
            var n = BitConverter.ToInt32(d, i + 4);
            var body = i + 8;
            if (id == "fmt ")
            {
                format = BitConverter.ToUInt16(d, body);
                bits = BitConverter.ToUInt16(d, body + 14);
                if (format == 0xFFFE) format = BitConverter.ToUInt16(d, body + 24); // extensible: the sub-format
            }
            else if (id == "data")
            {
                // The stated length may run past the end of the file, so the shorter of the two
                // counts.
                var end = Math.Min(d.Length, body + n);
                for (var k = body; k + bits / 8 <= end; k += bits / 8)
                    peak = Math.Max(peak, format == 3 && bits == 32 ? Math.Abs(BitConverter.ToSingle(d, k)) : Math.Abs(BitConverter.ToInt16(d, k) / 32768.0));
            }
            // Chunks are padded to an even length: a body of 5 bytes is followed by one filler
            // byte, so 6 are skipped.
            i = body + n + (n & 1);
        }
        return peak;
    }

    /// <summary>
    /// Rows lie one after another with 4 bytes a pixel: at width 1920, the point (10, 2) starts at
    /// byte (2 * 1920 + 10) * 4 = 15400. Fractions of a coordinate are cut off.
    /// </summary>
    private static Color Pixel(byte[] rgba, int width, float x, float y)
    {
        var i = ((int)y * width + (int)x) * 4;
        return Color.FromBytes(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    private static void AssertColor(Color want, Color have)
    {
        // 0.03 of the 0..1 range allows a difference of about 7 in a byte of 255; alpha is not
        // compared.
        var close = MathF.Abs(want.r - have.r) < 0.03f && MathF.Abs(want.g - have.g) < 0.03f && MathF.Abs(want.b - have.b) < 0.03f;
        Assert.True(close, $"expected {want.ToHtml()}, found {have.ToHtml()}");
    }

    /// <summary>
    /// Counts the pixels in the rectangle whose red, green and blue differences add up to more than
    /// 30. Differences of 10, 10 and 10 do not count, 11, 10 and 10 do. The right and bottom edges
    /// are excluded.
    /// </summary>
    private static int Changed(byte[] x, byte[] y, int width, RectF r)
    {
        var n = 0;
        for (var py = (int)r.Y; py < (int)r.Bottom; py++)
        for (var px = (int)r.X; px < (int)r.Right; px++)
        {
            var i = (py * width + px) * 4;
            if (Math.Abs(x[i] - y[i]) + Math.Abs(x[i + 1] - y[i + 1]) + Math.Abs(x[i + 2] - y[i + 2]) > 30) n++;
        }
        return n;
    }
}
