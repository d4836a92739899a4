/*
 * Gives a test a running GameContext with one empty scene loaded, steps its world by a fixed time
 * and removes its data folder on disposal.
 */
using Nebula.Engine;
using Nebula.Engine.Testing;

namespace Nebula.Engine.Tests;

/// <summary>A fresh context with an empty scene and a fixed frame step.</summary>
public sealed class EngineFixture : IDisposable
{
    public const float Dt = 1f / 60f;

    /// <summary>
    /// Changes the options object passed in: console logging is switched off regardless, while
    /// content roots and HTTP are filled in only when null.
    /// </summary>
    public EngineFixture(GameContextOptions? options = null)
    {
        options ??= new GameContextOptions();
        options.LogToConsole = false;
        options.ContentRoots ??= Array.Empty<string>();
        options.Http ??= new FakeHttp();
        Context = GameContext.Create(options);
        // The scene must be registered before it can be loaded by name; its builder adds nothing.
        Context.World.Registry.Register("Test", () => { });
        SceneManager.LoadSceneNow("Test");
    }

    public GameContext Context { get; }
    public World World => Context.World;

    public void Step(int frames = 1, float dt = Dt)
    {
        for (var i = 0; i < frames; i++) World.Step(dt);
    }

    public void Dispose()
    {
        Context.Close();
        // The context is closed before its folder is deleted. An IOException, which includes a
        // missing folder, does not fail the test.
        try { Directory.Delete(Context.DataFolder, recursive: true); } catch (IOException) { }
    }
}
