using Nebula.Engine;

namespace Nebula.App.Demo;

/// <summary>Shows the demo scene while the game has no scenes of its own.</summary>
public sealed class DemoBootstrap : IGameBootstrap
{
    public const string SceneName = "Demo";

    public string Start(GameContext context, GameStartInfo info)
    {
        context.World.Registry.Register(SceneName, DemoScene.Build);
        return SceneName;
    }

    public void Stop() { }
}
