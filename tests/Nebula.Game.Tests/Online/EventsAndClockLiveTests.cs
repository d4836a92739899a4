/*
 * Runs the game's clock and event code against a real server over HTTP, inside a headless host.
 * The class fixture supplies one server for both tests, while the constructor builds a host for
 * each and points the static ServerApi.BaseUrl at that server. Adding the component starts the
 * request, and RunUntilReal then steps frames until the reply has come in.
 */
using Nebula.Engine;
using Nebula.Engine.Testing;
using Nebula.Game.Data;
using Nebula.Game.Online;

namespace Nebula.Game.Tests.Online;

/// <summary>The clock and the live events as the real server answers them.</summary>
public sealed class EventsAndClockLiveTests : IClassFixture<LiveServer>, IDisposable
{
    private readonly HeadlessHost _host;

    public EventsAndClockLiveTests(LiveServer server)
    {
        _host = new HeadlessHost(new HeadlessHostOptions
        {
            Http = new HttpClientHttp(), InMemorySettings = true, ContentRoots = Array.Empty<string>(), RenderEvery = 0,
        });
        _host.Register("A", () => { });
        _host.LoadScene("A");
        ServerApi.BaseUrl = server.BaseUrl;
        SaveDataController.CheckInitialized();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void TheServerClockParsesToTheServersUtcTime()
    {
        // The device clock is far off, so a fallback would show.
        _host.Context.Clock = new ManualClock(new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        // Two seconds of slack on each side cover a reply cut to whole seconds.
        var before = DateTime.UtcNow.AddSeconds(-2);
        new GameObject("Clock").AddComponent<ServerTimeManager>();
        _host.Step();
        Assert.True(_host.RunUntilReal(() => !ServerTimeManager.Loading));

        // DateTime compares ticks and ignores the kind, so the bounds are UTC ticks without their
        // kind.
        Assert.InRange(ServerTimeManager.ServerDT, DateTime.SpecifyKind(before, DateTimeKind.Unspecified),
            DateTime.SpecifyKind(DateTime.UtcNow.AddSeconds(2), DateTimeKind.Unspecified));
    }

    [Fact]
    public void TheServersEventsAreReadAndApplied()
    {
        var u = new GameObject("Updater").AddComponent<SaveDataUpdater>();
        Assert.True(_host.RunUntilReal(() => u.Loaded));
        // Loaded turns true after a failed fetch too, so only the log tells that these values came
        // from the server.
        Assert.False(_host.LogLines.Contains("Events answer unusable"));
        Assert.False(_host.LogLines.Contains("Events not received"));

        // The seeded defaults: no multipliers, featured hero 4, three codes with reward records.
        Assert.False(u.DoubleExp || u.DoubleGold || u.DoubleMatter);
        Assert.Equal(4, u.WeekGirl);
        Assert.All(SaveDataUpdater.PromoCodesRewards, r => Assert.StartsWith("{", r));
        // Fetching fills the updater only; this call copies its values into the save record.
        u.CheckUpdates();
        Assert.Equal(4, SaveDataController.GetSaveData().weekGirl);
        Assert.Equal(u.PromoCodes, SaveDataController.GetSaveData().currentPromoCodes);
    }
}
