/*
 * Checks how event answers and the server clock are parsed, using canned replies and a fixed
 * device clock. Fetch sets the reply, adds a SaveDataUpdater and waits for it to finish; the tests
 * then read the result from the component, from statics on its class and, after CheckUpdates, from
 * the save record. The clock tests do the same with ServerTimeManager, whose Loading flag tells
 * when ServerDT may be read.
 */
using Nebula.Engine;
using Nebula.Engine.Testing;
using Nebula.Game.Data;
using Nebula.Game.Online;

namespace Nebula.Game.Tests.Online;

public sealed class EventsAndClockTests : IDisposable
{
    /// <summary>
    /// Lies in another year than the server time used below, so a test can tell which of the two
    /// clocks was taken.
    /// </summary>
    private static readonly DateTime Device = new(2026, 3, 14, 9, 30, 0, DateTimeKind.Utc);
    private readonly FakeHttp _http = new();
    private readonly HeadlessHost _host;

    public EventsAndClockTests()
    {
        _host = new HeadlessHost(new HeadlessHostOptions
        {
            Http = _http, Clock = new ManualClock(Device), InMemorySettings = true, ContentRoots = Array.Empty<string>(),
        });
        _host.Register("Empty", () => { });
        _host.LoadScene("Empty");
        ServerApi.BaseUrl = "http://server";
        SaveDataController.CheckInitialized();
    }

    public void Dispose() => _host.Dispose();

    private const string Rewards = "{\"_rewards\":[],\"_newLevel\":false}";

    private SaveDataUpdater Fetch(FakeReply reply)
    {
        // The handler must be in place before the component is added, because the updater sends
        // its request by itself.
        _http.Handler = _ => reply;
        var u = new GameObject("Updater").AddComponent<SaveDataUpdater>();
        Assert.True(_host.RunUntil(() => u.Loaded, 5));
        return u;
    }

    [Fact]
    public void AnswerFieldsAreReadExactly()
    {
        // Eleven fields split by question marks: three flags, the featured hero, three codes,
        // three reward records and the last inbox id. A question mark inside a reward would shift
        // the fields after it. Only "YES" turns a flag on, so "no" reads as off.
        var u = Fetch(FakeReply.Ok($"YES?no?YES?4?A?B?C?{Rewards}?{Rewards}?{Rewards}?17"));
        Assert.True(u.DoubleExp);
        Assert.False(u.DoubleGold);
        Assert.True(u.DoubleMatter);
        Assert.Equal(4, u.WeekGirl);
        Assert.Equal(new[] { "A", "B", "C" }, u.PromoCodes);
        Assert.Equal(17, SaveDataUpdater.LastInboxID);
        Assert.Equal(Rewards, SaveDataUpdater.PromoCodesRewards[2]);
        Assert.Single(_http.SentTo("/KVR/getevents.php"));
    }

    [Fact]
    public void LowerCaseYesIsOff()
    {
        // The answer is otherwise well formed, with -1 as a valid hero, so the flags are off
        // because of their case alone.
        var u = Fetch(FakeReply.Ok($"yes?yes?yes?-1?A?B?C?{Rewards}?{Rewards}?{Rewards}?0"));
        Assert.False(u.DoubleExp || u.DoubleGold || u.DoubleMatter);
    }

    [Theory]
    [InlineData("YES?NO?NO?4", false)]                 // too few fields
    [InlineData("YES?NO?NO?x?A?B?C?r?r?r?17", false)]  // featured hero not a number
    [InlineData("", true)]                             // no reply at all
    public void UnusableAnswersKeepTheLastGoodOne(string text, bool noReply)
    {
        // The second Fetch adds a new component, so the values checked on it must have been kept
        // outside the first one.
        Fetch(FakeReply.Ok($"NO?YES?NO?7?X?Y?Z?{Rewards}?{Rewards}?{Rewards}?5"));
        var u = Fetch(noReply ? FakeReply.Fail() : FakeReply.Ok(text));
        Assert.True(u.DoubleGold);
        Assert.Equal(7, u.WeekGirl);
        Assert.Equal(new[] { "X", "Y", "Z" }, u.PromoCodes);
        Assert.Equal(5, SaveDataUpdater.LastInboxID);
    }

    [Fact]
    public void NoAnswerEverGivesPlainDefaults()
    {
        var u = Fetch(FakeReply.Status_(503));
        // Loaded means that the fetch is over, not that it succeeded; code waiting for it must not
        // hang on a server error.
        Assert.True(u.Loaded);
        Assert.Equal(-1, u.WeekGirl);
        Assert.False(u.DoubleExp);
    }

    [Fact]
    public void CheckUpdatesFixesTheRecord()
    {
        // The record starts out of step with itself: an empty custom name, a level below what 250
        // experience gives, and a position of (6, 7). CheckUpdates fills the name from userName,
        // raises level 3 to 4 and brings the position back to (5, 1).
        var d = SaveDataController.GetSaveData();
        d.userName = "Kira";
        d.customName = "";
        d.userLevel = 3;
        d.totalExperience = 250;
        d.currentWorld = 6;
        d.currentStage = 7;
        var u = Fetch(FakeReply.Ok($"YES?NO?NO?4?A?B?C?{Rewards}?{Rewards}?{Rewards}?1"));
        // Set by hand after the fetch, since the answer has no field for it; CheckUpdates copies
        // it to the record.
        u.MaxStage = 60;
        u.CheckUpdates();
        Assert.Equal("Kira", d.customName);
        Assert.Equal(4, d.userLevel);
        Assert.Equal((5, 1), (d.currentWorld, d.currentStage));
        Assert.Equal(60, d.maxStage);
        Assert.Equal(4, d.weekGirl);
        Assert.Equal(new[] { "A", "B", "C" }, d.currentPromoCodes);
        Assert.True(d.doubleExp);
        Assert.True(u.Checked);

        d.userLevel = 9;
        u.CheckUpdates();
        Assert.Equal(9, d.userLevel); // never lowered
    }

    /// <summary>
    /// The form is month/day/year with a 24-hour time. Even one leading space makes the reply
    /// unusable, and the device clock is taken instead.
    /// </summary>
    [Theory]
    [InlineData("12/31/2025 23:59:59", true)]
    [InlineData("2025-12-31 23:59:59", false)]
    [InlineData(" 12/31/2025 23:59:59", false)]
    [InlineData("", false)]
    public void ServerClockParsesOneFormOnly(string reply, bool parses)
    {
        _http.Handler = _ => FakeReply.Ok(reply);
        var runner = new GameObject("Clock").AddComponent<ServerTimeManager>();
        _host.Step();
        Assert.True(_host.RunUntil(() => !ServerTimeManager.Loading, 5));
        var expected = parses ? new DateTime(2025, 12, 31, 23, 59, 59) : Device;
        Assert.Equal(expected, ServerTimeManager.ServerDT, TimeSpan.FromSeconds(1));
        Assert.NotNull(runner);
    }

    [Fact]
    public void ServerClockIsASnapshot()
    {
        _http.Handler = _ => FakeReply.Fail();
        new GameObject("Clock").AddComponent<ServerTimeManager>();
        _host.Step();
        Assert.True(_host.RunUntil(() => !ServerTimeManager.Loading, 5));
        var seen = ServerTimeManager.ServerDT;
        // Two seconds of game time pass without moving ServerDT, so a reader gets the time of the
        // fetch, not a running clock.
        _host.StepSeconds(2);
        Assert.Equal(seen, ServerTimeManager.ServerDT);
    }
}
