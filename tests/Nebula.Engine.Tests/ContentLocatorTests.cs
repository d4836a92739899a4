namespace Nebula.Engine.Tests;

public sealed class ContentLocatorTests : IDisposable
{
    // checkout/Nebula.sln and checkout/content; a release folder inside the checkout with its own copy, one without;
    // and a folder outside any checkout.
    private readonly string _root = Path.Combine(Path.GetTempPath(), "nebula-locator-" + Guid.NewGuid().ToString("N"));

    public ContentLocatorTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "checkout", "content", "ScriptableObjects"));
        File.WriteAllText(Path.Combine(_root, "checkout", "Nebula.sln"), "");
        Directory.CreateDirectory(Path.Combine(_root, "checkout", "dist", "own", "content", "Sprites"));
        Directory.CreateDirectory(Path.Combine(_root, "checkout", "dist", "bare"));
        Directory.CreateDirectory(Path.Combine(_root, "elsewhere", "content", "Sprites"));
        Directory.CreateDirectory(Path.Combine(_root, "outside"));
    }

    public void Dispose() => Directory.Delete(_root, true);

    public static TheoryData<string?, string, string, bool, string?> Cases => new()
    {
        // setting, executable folder, working folder, release build, expected (relative to the root)
        { "elsewhere/content", "checkout/dist/own", "outside", true, "elsewhere/content" },
        { "elsewhere/missing", "checkout/dist/own", "outside", true, "checkout/dist/own/content" },
        // The copy beside the executable wins over the checkout around it, in both kinds of build.
        { null, "checkout/dist/own", "checkout", false, "checkout/dist/own/content" },
        { null, "checkout/dist/own", "checkout", true, "checkout/dist/own/content" },
        // Without one, a development build walks up to the checkout; a release build never does.
        { null, "checkout/dist/bare", "outside", false, "checkout/content" },
        { null, "checkout/dist/bare", "outside", true, null },
        { null, "outside", "checkout/dist/bare", false, "checkout/content" },
        { null, "outside", "checkout/dist/bare", true, null },
        { null, "outside", "outside", false, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void FindsTheSettingThenTheCopyBesideTheExecutableThenInDevelopmentTheCheckout(
        string? setting, string exe, string cwd, bool release, string? expected)
    {
        string Full(string p) => Path.Combine(_root, p.Replace('/', Path.DirectorySeparatorChar));
        var found = ContentLocator.Find(setting == null ? null : Full(setting), Full(exe), Full(cwd), release);
        Assert.Equal(expected == null ? null : Full(expected), found);
    }
}
