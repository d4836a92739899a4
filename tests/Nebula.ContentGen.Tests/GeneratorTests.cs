/*
 * Runs the generator, both directly and through its command line, and inspects the files and exit
 * codes it leaves. Tests that write do so below _root, which Dispose removes afterwards; ReadTree
 * turns a folder into a map from relative path to bytes for comparison. The remaining tests look
 * at the repository's content folder and compare its ignore list with the catalogue, without
 * generating anything.
 */
using Nebula.ContentGen.Core;

namespace Nebula.ContentGen.Tests;

public sealed class GeneratorTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so every test gets its own folder name and
    /// cannot see another's output.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "nebula-contentgen-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder exists only if the test wrote something, and Directory.Delete throws on a
        // missing one.
        if (Directory.Exists(_root)) Directory.Delete(_root, true);
    }

    /// <summary>
    /// Separators become forward slashes so that the keys match resource paths on Windows too.
    /// </summary>
    private static Dictionary<string, byte[]> ReadTree(string dir) =>
        Directory.GetFiles(dir, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(dir, f).Replace('\\', '/'), File.ReadAllBytes);

    [Fact]
    public void TwoRunsWriteIdenticalFilesByResourcePath()
    {
        var a = Path.Combine(_root, "a");
        var b = Path.Combine(_root, "b");
        // A prefix need not end at a folder boundary: "Audio/UI/UI_T" is enough to select UI_Tap.
        foreach (var dir in new[] { a, b })
            foreach (var prefix in new[] { "Prefabs/Chibis/4/", "Portraits/9", "Sprites/Economy/", "Audio/UI/UI_T" })
                Generator.Run(dir, prefix);

        var first = ReadTree(a);
        var second = ReadTree(b);
        // Comparing the names first means the lookup in second below cannot hit a missing key.
        Assert.Equal(first.Keys.OrderBy(k => k), second.Keys.OrderBy(k => k));
        foreach (var (file, bytes) in first) Assert.True(bytes.AsSpan().SequenceEqual(second[file]), file + " differs");

        Assert.Contains("Prefabs/Chibis/4/parts.json", first.Keys);
        Assert.Contains("Portraits/9.png", first.Keys);
        Assert.Contains("Audio/UI/UI_Tap.wav", first.Keys);
        // A partial run leaves the manifest alone: it always lists the whole set.
        Assert.DoesNotContain("manifest.txt", first.Keys);
    }

    [Fact]
    public void CommandLineWritesOnlyTheRequestedPrefixAndRejectsUnknownArguments()
    {
        var dir = Path.Combine(_root, "cli");
        Assert.Equal(0, Program.Main(new[] { "--out", dir, "--only", "Sprites/ElementIcons/" }));
        // Equality with the whole tree also proves that no other file, such as a manifest, was
        // written. Sorting as text is fine while the indices have one digit.
        Assert.Equal(Enumerable.Range(0, 5).Select(i => $"Sprites/ElementIcons/{i}.png"), ReadTree(dir).Keys.OrderBy(k => k));
        Assert.Equal(2, Program.Main(new[] { "--bogus" }));
    }

    [Fact]
    public void StampedRunSkipsAnUpToDateFolderAndWaitsForAnotherBuildsLock()
    {
        var dir = Path.Combine(_root, "stamped");
        Directory.CreateDirectory(dir);
        // The stamp on disk ends in a newline and the argument does not, so the run must ignore
        // that difference to count as up to date.
        File.WriteAllText(Path.Combine(dir, ".generated"), "abc\n");
        Assert.Equal(0, Program.Main(new[] { "--out", dir, "--stamp", "abc" }));
        // Only the stamp may remain: a picture drawn or a lock file left behind would make this
        // fail.
        Assert.Single(Directory.GetFiles(dir, "*", SearchOption.AllDirectories));

        // Another build is drawing: this one waits for it rather than drawing the same files at once.
        using (new FileStream(Path.Combine(dir, ".generate.lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
            Assert.Equal(1, Program.GenerateStamped(dir, "new", lockWait: TimeSpan.FromMilliseconds(300)));
        // A run that gave up must leave the old stamp, or a later build asking for "new" would
        // skip a folder that was never drawn.
        Assert.Equal("abc", File.ReadAllText(Path.Combine(dir, ".generated")).Trim());
        Assert.False(Directory.Exists(Path.Combine(dir, "Sprites")));
    }

    [Fact]
    public void DefaultFolderIsTheRepositoryContentFolder()
    {
        var dir = Generator.DefaultContentFolder();
        Assert.NotNull(dir);
        Assert.True(File.Exists(Path.Combine(Path.GetDirectoryName(dir)!, "Nebula.sln")));
        Assert.Equal("content", Path.GetFileName(dir));
    }
}

public class OutputStaysOutOfGitTests
{
    [Fact]
    public void EveryGeneratedFolderIsIgnored()
    {
        // A new top-level folder that is not ignored would leave every checkout dirty after a build.
        var content = Generator.DefaultContentFolder()!;
        // Entries are matched as whole lines after trimming, so a root needs both slashes:
        // "/Sprites/" counts, "Sprites/" does not.
        var ignored = File.ReadAllLines(Path.Combine(content, ".gitignore")).Select(l => l.Trim()).ToHashSet();
        var roots = Catalog.Assets().Select(a => a.Path.Split('/')[0]).Distinct();
        foreach (var root in roots) Assert.Contains("/" + root + "/", ignored);
        Assert.Contains("/manifest.txt", ignored);
        Assert.Contains("/.generated", ignored);
    }
}
