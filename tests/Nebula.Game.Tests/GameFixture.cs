/*
 * Builds a game context around a manual clock, a fake HTTP object and in-memory settings, so a
 * test decides what time it is. The constructor makes the clock before the context that receives
 * it, and Dispose closes the context before deleting the folders it worked in.
 */
using Nebula.Engine;
using Nebula.Engine.Testing;

namespace Nebula.Game.Tests;

/// <summary>A fresh context over a temporary data folder and an optional temporary content folder.</summary>
public sealed class GameFixture : IDisposable
{
    public static readonly DateTime Start = new(2026, 3, 14, 9, 30, 0, DateTimeKind.Utc);

    public GameFixture(bool withContent = false)
    {
        // The path is set even when no content is wanted; the GUID keeps fixtures from sharing a
        // folder.
        ContentFolder = Path.Combine(Path.GetTempPath(), "nebula-content-" + Guid.NewGuid().ToString("N"));
        if (withContent) Directory.CreateDirectory(ContentFolder);
        Clock = new ManualClock(Start);
        Context = GameContext.Create(new GameContextOptions
        {
            Clock = Clock,
            Http = new FakeHttp(),
            LogToConsole = false,
            InMemorySettings = true,
            ContentRoots = withContent ? new[] { ContentFolder } : Array.Empty<string>(),
        });
    }

    public GameContext Context { get; }
    public ManualClock Clock { get; }
    public string ContentFolder { get; }
    public string DataFolder => Context.DataFolder;

    /// <summary>Writes a content file under a resource path ("ScriptableObjects/Characters/3" gets ".json").</summary>
    public void WriteContent(string resourcePath, string json)
    {
        // Without withContent the context got no content roots, so a file written here lies
        // outside them.
        var file = Path.Combine(ContentFolder, resourcePath + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }

    public void Dispose()
    {
        Context.Close();
        foreach (var dir in new[] { Context.DataFolder, ContentFolder })
        {
            // A folder still in use raises IOException, which leaves it behind instead of failing
            // the test.
            try { if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
