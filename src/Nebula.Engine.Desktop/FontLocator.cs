using System.Diagnostics;

namespace Nebula.Engine.Desktop;

/// <summary>The four faces of the game's font; the styled ones fall back to the regular face when missing.</summary>
public sealed record FontFiles(string Regular, string Bold, string Italic, string BoldItalic);

/// <summary>
/// Finds DejaVu Sans: first in a folder the player names (setting or environment), then through fontconfig,
/// then at the usual Debian place.
/// </summary>
public static class FontLocator
{
    public const string EnvironmentVariable = "NEBULA_FONTS";
    public const string MissingMessage =
        "The font DejaVu Sans was not found. Install the Debian package fonts-dejavu-core (apt-get install fonts-dejavu-core), " +
        "or point the setting Fonts:Directory (environment NEBULA_FONTS) at a folder holding DejaVuSans.ttf.";

    public static readonly string[] KnownFolders =
    {
        "/usr/share/fonts/truetype/dejavu",
        "/usr/share/fonts/dejavu",
        "/usr/share/fonts/TTF",
        "/usr/local/share/fonts",
    };

    private static readonly (string file, string style)[] Faces =
    {
        ("DejaVuSans.ttf", "Book"),
        ("DejaVuSans-Bold.ttf", "Bold"),
        ("DejaVuSans-Oblique.ttf", "Oblique"),
        ("DejaVuSans-BoldOblique.ttf", "Bold Oblique"),
    };

    /// <summary>The fonts, or null when the regular face is nowhere. <paramref name="directory"/> wins when it has it.</summary>
    public static FontFiles? Find(string? directory, bool useFontconfig = true, IEnumerable<string>? knownFolders = null)
    {
        if (!string.IsNullOrWhiteSpace(directory))
        {
            var inDir = FromFolder(directory);
            if (inDir != null) return inDir;
        }
        if (useFontconfig)
        {
            var regular = FontconfigFile(Faces[0].style);
            if (regular != null)
            {
                var folder = FromFolder(Path.GetDirectoryName(regular)!);
                if (folder != null) return folder;
                var found = new string?[4];
                found[0] = regular;
                for (var i = 1; i < 4; i++) found[i] = FontconfigFile(Faces[i].style);
                return Complete(found);
            }
        }
        foreach (var dir in knownFolders ?? KnownFolders)
        {
            var f = FromFolder(dir);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>The faces in one folder by their file names, or null without the regular face.</summary>
    public static FontFiles? FromFolder(string folder)
    {
        try
        {
            if (!Directory.Exists(folder)) return null;
            var found = new string?[4];
            for (var i = 0; i < 4; i++)
            {
                var p = Path.Combine(folder, Faces[i].file);
                found[i] = File.Exists(p) ? Path.GetFullPath(p) : null;
            }
            return Complete(found);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    private static FontFiles? Complete(string?[] f)
    {
        if (f[0] == null) return null;
        var bold = f[1] ?? f[0]!;
        var italic = f[2] ?? f[0]!;
        return new FontFiles(f[0]!, bold, italic, f[3] ?? f[1] ?? f[2] ?? f[0]!);
    }

    /// <summary>Asks fontconfig for one face of DejaVu Sans; only an actual DejaVu Sans answer counts.</summary>
    private static string? FontconfigFile(string style)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, CreateNoWindow = true,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{family}|%{style}|%{file}");
            psi.ArgumentList.Add("DejaVu Sans:style=" + style);
            using var p = Process.Start(psi);
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(5000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            var parts = output.Split('|');
            if (parts.Length != 3) return null;
            if (!parts[0].Split(',').Any(f => f.Trim() == "DejaVu Sans")) return null;
            if (!parts[1].Split(',').Any(s => s.Trim() == style)) return null;
            var file = parts[2].Trim();
            return File.Exists(file) ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null; // no fontconfig on this machine
        }
    }
}
