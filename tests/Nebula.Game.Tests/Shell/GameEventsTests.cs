/*
 * Checks that event listeners live and die with the game context they were added in. Raising
 * reaches the listeners of the current context only.
 */
using Nebula.Engine;
using Nebula.Engine.Testing;
using Nebula.Game.Shell;

namespace Nebula.Game.Tests.Shell;

public class GameEventsTests
{
    [Fact]
    public void HubsBelongToTheirContext()
    {
        GameContext.Create(new GameContextOptions { Http = new FakeHttp(), LogToConsole = false, InMemorySettings = true, ContentRoots = Array.Empty<string>() });
        var heard = new List<string>();
        GameEvents.ShowAdvice.AddListener(heard.Add);
        GameFlowEvents.LoadSceneWaiting.AddListener((s, t) => heard.Add($"{s}@{t}"));
        GameEvents.ShowAdvice.Raise("You need more gems!");
        GameFlowEvents.LoadSceneWaiting.Raise("Campaign", 0.1f);
        Assert.Equal(new[] { "You need more gems!", "Campaign@0.1" }, heard);

        // Creating a second context replaces the current one, so the same static hubs now start
        // without listeners.
        GameContext.Create(new GameContextOptions { Http = new FakeHttp(), LogToConsole = false, InMemorySettings = true, ContentRoots = Array.Empty<string>() });
        GameEvents.ShowAdvice.Raise("again");
        // Still the two entries from before: "again" reached nobody.
        Assert.Equal(2, heard.Count);
        Assert.Equal(0, GameEvents.ShowAdvice.ListenerCount);
    }
}
