using System.Diagnostics;

namespace Nebula.App.Tests;

/// <summary>A private X server (Xvfb) for tests that need a real window, with xdotool, xprop and ImageMagick beside it.</summary>
public sealed class X11 : IDisposable
{
    private readonly Process _server;

    private X11(Process server, string display)
    {
        _server = server;
        Display = display;
    }

    public string Display { get; }

    public static bool ToolsPresent =>
        new[] { "/usr/bin/Xvfb", "/usr/bin/xdotool", "/usr/bin/import", "/usr/bin/xprop" }.All(File.Exists);

    public static X11 Start(int width = 1600, int height = 1000)
    {
        // Xvfb picks a free display itself (stale locks of killed servers included) and writes its number.
        var psi = new ProcessStartInfo("/usr/bin/Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(10000) || !int.TryParse(line.Result, out var n))
        {
            if (!p.HasExited) p.Kill();
            p.Dispose();
            throw new InvalidOperationException("Xvfb did not start");
        }
        return new X11(p, $":{n}");
    }

    /// <summary>Runs a tool on this display; returns its standard output.</summary>
    public string Run(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = Display;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(20000))
        {
            p.Kill();
            throw new TimeoutException($"{tool} {string.Join(' ', args)} did not finish");
        }
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{tool} {string.Join(' ', args)} failed: {stderr.Result}");
        return output.Result;
    }

    /// <summary>The id of the first window with this title, waiting for it to appear.</summary>
    public string WaitForWindow(string title, int timeoutMs = 30000)
    {
        var deadline = Environment.TickCount64 + timeoutMs;
        while (Environment.TickCount64 < deadline)
        {
            try
            {
                var ids = Run("/usr/bin/xdotool", "search", "--onlyvisible", "--name", title).Split('\n', StringSplitOptions.RemoveEmptyEntries);
                if (ids.Length > 0) return ids[0].Trim();
            }
            catch (InvalidOperationException) { /* not there yet: xdotool exits 1 */ }
            Thread.Sleep(200);
        }
        throw new TimeoutException($"no window '{title}'");
    }

    /// <summary>
    /// What the window shows, as RGBA: the screen cut to the window's geometry (grabbing the window itself can
    /// block while it is being mapped).
    /// </summary>
    public (int w, int h, byte[] rgba) Capture(string window, string file)
    {
        var geo = Run("/usr/bin/xdotool", "getwindowgeometry", "--shell", window)
            .Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('='))
            .Where(kv => kv.Length == 2).ToDictionary(kv => kv[0].Trim(), kv => int.Parse(kv[1].Trim()));
        Run("/usr/bin/import", "-window", "root", "PNG32:" + file);
        var (sw, _, screen) = Nebula.Engine.Desktop.PngFile.Read(file);
        int x0 = geo["X"], y0 = geo["Y"], w = geo["WIDTH"], h = geo["HEIGHT"];
        var px = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
            Array.Copy(screen, ((y0 + y) * sw + x0) * 4, px, y * w * 4, w * 4);
        return (w, h, px);
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    public void Dispose()
    {
        // A terminated server removes its lock and socket; a killed one leaves them behind.
        try { if (!_server.HasExited) kill(_server.Id, 15); } catch (InvalidOperationException) { }
        if (!_server.WaitForExit(3000)) try { _server.Kill(); } catch (InvalidOperationException) { }
        _server.WaitForExit(5000);
        _server.Dispose();
    }
}
