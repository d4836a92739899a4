/*
 * Checks how the DejaVu font files are found, using throwaway folders filled with dummy files.
 * Each test builds its folders under _dir, passes them to FontLocator.Find as the named or the
 * known folders, and looks at the paths that come back. xUnit makes a new instance for each test,
 * so every test has its own _dir, which Dispose removes.
 */
namespace Nebula.Engine.Desktop.Tests;

public sealed class FontLocatorTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("nebula-fonts-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The files hold a single zero byte, so a match rests on the file name and not on readable
    /// font data.
    /// </summary>
    private string Folder(string name, params string[] files)
    {
        var d = Path.Combine(_dir, name);
        Directory.CreateDirectory(d);
        foreach (var f in files) File.WriteAllBytes(Path.Combine(d, f), new byte[] { 0 });
        return d;
    }

    [Fact]
    public void A_folder_with_every_face_gives_each_its_own_file()
    {
        var d = Folder("all", "DejaVuSans.ttf", "DejaVuSans-Bold.ttf", "DejaVuSans-Oblique.ttf", "DejaVuSans-BoldOblique.ttf");
        // Fontconfig is off and no known folders are given, so fonts installed on the machine
        // cannot change the result.
        var f = FontLocator.Find(d, useFontconfig: false, knownFolders: Array.Empty<string>())!;
        Assert.Equal(new[] { "DejaVuSans.ttf", "DejaVuSans-Bold.ttf", "DejaVuSans-Oblique.ttf", "DejaVuSans-BoldOblique.ttf" },
            new[] { f.Regular, f.Bold, f.Italic, f.BoldItalic }.Select(Path.GetFileName));
    }

    [Fact]
    public void Missing_styled_faces_fall_back_to_the_nearest_one()
    {
        var d = Folder("some", "DejaVuSans.ttf", "DejaVuSans-Bold.ttf");
        var f = FontLocator.Find(d, useFontconfig: false, knownFolders: Array.Empty<string>())!;
        Assert.Equal("DejaVuSans.ttf", Path.GetFileName(f.Italic));
        // Weight counts before slant: bold italic takes the bold file, not the regular one.
        Assert.Equal("DejaVuSans-Bold.ttf", Path.GetFileName(f.BoldItalic));
    }

    [Fact]
    public void The_named_folder_wins_and_known_folders_are_the_last_resort()
    {
        var named = Folder("named", "DejaVuSans.ttf");
        var known = Folder("known", "DejaVuSans.ttf");
        Assert.StartsWith(named, FontLocator.Find(named, false, new[] { known })!.Regular);
        // A named folder without the font does not stop the search.
        Assert.StartsWith(known, FontLocator.Find(Folder("empty"), false, new[] { known })!.Regular);
    }

    [Fact]
    public void Nothing_found_is_null_and_the_message_names_the_package()
    {
        // A folder with other fonts and a folder that does not exist both count as no match,
        // without an exception.
        Assert.Null(FontLocator.Find(Folder("none", "Other.ttf"), false, new[] { Path.Combine(_dir, "missing") }));
        Assert.Contains("fonts-dejavu-core", FontLocator.MissingMessage);
        Assert.Contains("NEBULA_FONTS", FontLocator.MissingMessage);
    }
}
