using System.Diagnostics;

namespace Nebula.Engine.Desktop;

/// <summary>Opens web pages in the player's browser.</summary>
public static class Browser
{
    /// <summary>Only absolute http and https addresses open: the text comes from game data and server replies.</summary>
    public static bool IsOpenable(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);

    public static bool Open(string url, DevLog? log)
    {
        if (!IsOpenable(url))
        {
            log?.Warning($"not opening '{url}': only http and https addresses open in the browser", "desktop");
            return false;
        }
        try
        {
            // The address is one argument to the opener; no shell sees it.
            var psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(new Uri(url).AbsoluteUri);
            using var _ = Process.Start(psi);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log?.Warning($"could not open the browser: {e.Message}", "desktop");
            return false;
        }
    }
}
