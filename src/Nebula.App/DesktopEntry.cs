using System.Text;

namespace Nebula.App;

/// <summary>
/// The Linux desktop entry and icon that put the game into one user's application menu: the entry goes to
/// $XDG_DATA_HOME/applications, the icon (the generated window icon) into the hicolor theme beside it.
/// </summary>
public static class DesktopEntry
{
    public const string Id = "nebula-vanguard";
    /// <summary>The icon's name in a release folder, beside the executable.</summary>
    public const string IconFile = Id + ".png";

    public sealed record Installed(string Entry, string Icon);

    /// <summary>The entry's text for a command line (the executable and any arguments before the game's own).</summary>
    public static string Text(IReadOnlyList<string> command)
    {
        var exec = string.Join(' ', command.Select(Quote));
        return "[Desktop Entry]\n" +
               "Type=Application\n" +
               "Name=Nebula Vanguard\n" +
               "Comment=Science-fiction hero-collecting battle game\n" +
               $"Exec={exec}\n" +
               $"Icon={Id}\n" +
               "Terminal=false\n" +
               "Categories=Game;\n" +
               "StartupWMClass=Nebula.App\n";
    }

    /// <summary>
    /// One argument of Exec: quoted, with the characters that quoting reserves escaped, "%" doubled (field codes),
    /// then the backslashes doubled once more by the string rules of the file. A path can never end the line and
    /// start a key of its own: control characters are refused.
    /// </summary>
    public static string Quote(string argument)
    {
        if (argument.Any(char.IsControl)) throw new ArgumentException("a path with control characters cannot go into a desktop entry");
        var quoted = new StringBuilder("\"");
        foreach (var c in argument)
        {
            if (c is '"' or '`' or '$' or '\\') quoted.Append('\\');
            quoted.Append(c);
        }
        quoted.Append('"');
        return quoted.ToString().Replace("%", "%%").Replace("\\", "\\\\");
    }

    /// <summary>How this process is started again: the executable itself, or dotnet and the game's assembly in a development run.</summary>
    public static IReadOnlyList<string> CurrentCommand()
    {
        var process = Environment.ProcessPath ?? throw new InvalidOperationException("the executable's path is unknown");
        return Path.GetFileNameWithoutExtension(process) == "dotnet"
            ? new[] { process, typeof(Program).Assembly.Location }
            : new[] { process };
    }

    /// <summary>Writes the entry and copies the icon under <paramref name="dataHome"/> (normally ~/.local/share).</summary>
    public static Installed Install(string dataHome, IReadOnlyList<string> command, string iconSource)
    {
        if (!File.Exists(iconSource)) throw new FileNotFoundException("the icon is missing", iconSource);
        var entry = Path.Combine(dataHome, "applications", Id + ".desktop");
        var icon = Path.Combine(dataHome, "icons", "hicolor", "256x256", "apps", Id + ".png");
        var text = Text(command);
        Directory.CreateDirectory(Path.GetDirectoryName(entry)!);
        Directory.CreateDirectory(Path.GetDirectoryName(icon)!);
        File.Copy(iconSource, icon, overwrite: true);
        // Written whole, then moved: a menu that reads the folder meanwhile never sees half an entry.
        var tmp = entry + ".tmp";
        File.WriteAllText(tmp, text, new UTF8Encoding(false));
        File.Move(tmp, entry, overwrite: true);
        return new Installed(entry, icon);
    }
}
