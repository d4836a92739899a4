namespace Nebula.Engine;

/// <summary>
/// Finds the content folder. The first of these that exists wins:
/// 1. the folder named by the NEBULA_CONTENT setting;
/// 2. "content" beside the executable: the copy a release build ships;
/// 3. in a development build only, the content folder of the checkout (the folder holding Nebula.sln) at or above
///    the executable's folder, then at or above the working folder.
/// A release build stops after step 2: it plays its own copy, never the content of a checkout it happens to sit in.
/// </summary>
public static class ContentLocator
{
    public const string EnvironmentVariable = "NEBULA_CONTENT";

    /// <summary>The content roots of a development run (tests, benchmarks, dotnet run).</summary>
    public static IEnumerable<string> DefaultRoots() => DefaultRoots(releaseBuild: false);

    public static IEnumerable<string> DefaultRoots(bool releaseBuild)
    {
        var found = Find(Environment.GetEnvironmentVariable(EnvironmentVariable), AppContext.BaseDirectory,
            Directory.GetCurrentDirectory(), releaseBuild);
        return found == null ? Array.Empty<string>() : new[] { found };
    }

    /// <summary>The content folder by the rules above, or null.</summary>
    public static string? Find(string? setting, string executableFolder, string workingFolder, bool releaseBuild)
    {
        if (!string.IsNullOrWhiteSpace(setting) && Directory.Exists(setting)) return Path.GetFullPath(setting);
        var beside = Path.Combine(executableFolder, "content");
        if (IsContentFolder(beside)) return beside;
        if (releaseBuild) return null;
        return CheckoutContent(executableFolder) ?? CheckoutContent(workingFolder);
    }

    /// <summary>"content" beside the start, else the checkout's content folder at or above it.</summary>
    public static string? FindContentFolder(string start)
    {
        var beside = Path.Combine(start, "content");
        return IsContentFolder(beside) ? beside : CheckoutContent(start);
    }

    /// <summary>The repository root (the folder holding Nebula.sln) above the start, or null.</summary>
    public static string? FindRepositoryRoot(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Nebula.sln"))) return dir.FullName;
        return null;
    }

    private static bool IsContentFolder(string dir) =>
        Directory.Exists(Path.Combine(dir, "ScriptableObjects")) || Directory.Exists(Path.Combine(dir, "Sprites"));

    private static string? CheckoutContent(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Nebula.sln")) && Directory.Exists(Path.Combine(dir.FullName, "content")))
                return Path.Combine(dir.FullName, "content");
        return null;
    }
}
