using Nebula.Engine;

namespace Nebula.EndToEnd.Tests;

/// <summary>Clicks that wait, as a player does, until the control can take the touch.</summary>
public static class Clicks
{
    /// <summary>Waits for the control to take touches (shown, settled, nothing over it), then clicks it.</summary>
    public static void WhenShown(HeadlessHost host, string path, float timeout = 10)
    {
        bool Reachable() => host.TryFind(path) is { activeInHierarchy: true } go
            && host.TargetPoint(go) is { } p && HostQueries.CoveredBy(host.World, go, p) == null;
        var settled = 0;
        Assert.True(host.RunUntil(() => Reachable() ? ++settled >= 30 : (settled = 0) > 0, timeout),
            $"{path} never reachable in {host.ActiveSceneName}");
        host.Click(path);
    }

    /// <summary>Clicks through a run of pages behind one button until it goes away.</summary>
    public static void WhileShown(HeadlessHost host, string path, int limit = 10)
    {
        WhenShown(host, path);
        for (var i = 1; i < limit && host.RunUntil(() => host.TryFind(path) is not { activeInHierarchy: true }, 1) == false; i++)
            WhenShown(host, path);
        Assert.False(host.TryFind(path) is { activeInHierarchy: true }, $"{path} is still shown");
    }
}
