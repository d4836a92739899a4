namespace Nebula.Engine;

/// <summary>What the executable knows when it hands over to the game.</summary>
public sealed record GameStartInfo(string DataFolder, string? ServerUrl, bool Headless, Func<string, string?> Setting);

/// <summary>
/// The game's entry point as the executable sees it: register scenes and services (and start whatever the game
/// needs beside it, such as a local server), then name the first scene.
/// </summary>
public interface IGameBootstrap
{
    /// <summary>Called once the context exists, before the first frame. Returns the first scene's name.</summary>
    string Start(GameContext context, GameStartInfo info);

    /// <summary>Called once when the run ends.</summary>
    void Stop();
}
