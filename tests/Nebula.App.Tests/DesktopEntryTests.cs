/*
 * Checks how the app registers itself with a Linux desktop: DesktopEntry.Quote turns a path into
 * one quoted Exec argument, and DesktopEntry.Install writes the entry and copies the icon. The
 * Quote tests are pure string comparisons, while the Install test works below a temp folder, so
 * the user's real data home stays untouched.
 */
namespace Nebula.App.Tests;

public sealed class DesktopEntryTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("nebula-desktop-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("/opt/nebula/Nebula.App", "\"/opt/nebula/Nebula.App\"")]
    [InlineData("/home/p/My Games/Nebula.App", "\"/home/p/My Games/Nebula.App\"")]
    // Quoting reserves " ` $ and \ (escaped), % starts a field code (doubled), and the file's string rules double
    // every backslash once more: a literal backslash ends up as four.
    [InlineData("/home/p/$HOME `id` \"x\"/Nebula.App", "\"/home/p/\\\\$HOME \\\\`id\\\\` \\\\\"x\\\\\"/Nebula.App\"")]
    [InlineData("/home/p/100%/a\\b", "\"/home/p/100%%/a\\\\\\\\b\"")]
    public void Exec_quotes_every_path_so_it_stays_one_argument(string path, string expected) =>
        Assert.Equal(expected, DesktopEntry.Quote(path));

    /// <summary>
    /// An entry is read line by line, so a line break inside a path would start a new key. Quote
    /// throws for these instead of escaping them.
    /// </summary>
    [Theory]
    [InlineData("/tmp/x\nExec=evil")]
    [InlineData("/tmp/x\r")]
    public void A_path_that_could_end_the_line_is_refused(string path) =>
        Assert.Throws<ArgumentException>(() => DesktopEntry.Quote(path));

    [Fact]
    public void Install_writes_the_entry_and_the_icon_under_the_data_home()
    {
        var icon = Path.Combine(_dir, "Icon.png");
        // Four bytes will do, because the test only compares the installed copy with this source
        // and never decodes it.
        File.WriteAllBytes(icon, new byte[] { 0x89, 0x50, 0x4E, 0x47 });
        var home = Path.Combine(_dir, "share");

        var done = DesktopEntry.Install(home, new[] { "/usr/share/dotnet/dotnet", "/src/Nebula.App.dll" }, icon);

        Assert.Equal(Path.Combine(home, "applications", "nebula-vanguard.desktop"), done.Entry);
        Assert.Equal(Path.Combine(home, "icons", "hicolor", "256x256", "apps", "nebula-vanguard.png"), done.Icon);
        Assert.Equal(File.ReadAllBytes(icon), File.ReadAllBytes(done.Icon));
        var lines = File.ReadAllLines(done.Entry);
        Assert.Equal("[Desktop Entry]", lines[0]);
        // The command parts are quoted one by one and joined with a space, so a runtime and its
        // dll remain two arguments.
        Assert.Contains("Exec=\"/usr/share/dotnet/dotnet\" \"/src/Nebula.App.dll\"", lines);
        Assert.Contains("Icon=nebula-vanguard", lines);
        Assert.Contains("Type=Application", lines);
        // A missing icon has to surface as an exception, even though the same home already holds
        // an icon from the first install.
        Assert.Throws<FileNotFoundException>(() => DesktopEntry.Install(home, new[] { "/x" }, Path.Combine(_dir, "none.png")));
    }
}
