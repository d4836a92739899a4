/*
 * Runs DBManager in a headless host against a FakeHttp with scripted replies, and checks what is
 * sent, which record stays current and what is remembered. A test assigns _getUser or _updateUser,
 * or replaces the whole handler, to choose the replies. NewManager comes before any counting,
 * since it lets the creation traffic pass and clears it. The test then raises a save event, steps
 * the host until IsSaving drops, and reads the sent requests and the static record in
 * SaveDataController.
 */
using Nebula.Engine;
using Nebula.Engine.Testing;
using Nebula.Game.Data;
using Nebula.Game.Online;
using Nebula.Game.Shell;

namespace Nebula.Game.Tests.Online;

/// <summary>The player data sync with a scripted server: failures, timing and replies the real one never gives.</summary>
public sealed class DataSyncFaultTests : IDisposable
{
    private const string UpdateUser = "/KVR/update_user";
    private const string GetUser = "/KVR/getuser";
    private const string Ranking = "/KVR/get_user_ranking.php";

    private readonly FakeHttp _http = new();
    private readonly HeadlessHost _host;
    /// <summary>
    /// Each test instance gets its own folder on the real disk, so a second host can read what the
    /// first one saved.
    /// </summary>
    private readonly string _dataFolder = Path.Combine(Path.GetTempPath(), "nebula-sync-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// By default the status is OK but the text says there is no record. That counts as a proper
    /// answer, unlike a failed request, and allows the local record to go up.
    /// </summary>
    private Func<HttpExchange, FakeReply> _getUser = _ => FakeReply.Ok("Error: no record for this player");
    private Func<HttpExchange, FakeReply> _updateUser = _ => FakeReply.Ok("OK 1");

    /// <summary>
    /// The host comes first because the record is kept in its data folder. Signing in as 42 gives
    /// the record the id that the tests compare with.
    /// </summary>
    public DataSyncFaultTests()
    {
        _host = NewHost();
        SaveDataController.CheckInitialized();
        SaveDataController.SetQuorviID(42);
        SaveDataController.SetUsername("nova");
    }

    /// <summary>
    /// Also makes the second start in the restart test, so the folder and the FakeHttp come from
    /// the fields and are not made anew here.
    /// </summary>
    private HeadlessHost NewHost()
    {
        var host = new HeadlessHost(new HeadlessHostOptions
        {
            Http = _http, DataFolder = _dataFolder, ContentRoots = Array.Empty<string>(), RenderEvery = 0,
        });
        host.Register("A", () => { });
        host.LoadScene("A");
        ServerApi.BaseUrl = "http://server";
        // The delegates are read at each request, so a test can assign _getUser or _updateUser
        // after this point and the next request sees it.
        _http.Handler = ex => ex.Path switch
        {
            UpdateUser => _updateUser(ex),
            Ranking => FakeReply.Ok("7"),
            GetUser => _getUser(ex),
            _ => FakeReply.Fail(),
        };
        return host;
    }

    public void Dispose()
    {
        _host.Dispose();
        // A folder that was never made or is still in use raises an IOException, and a failed
        // cleanup must not fail the test.
        try { Directory.Delete(_dataFolder, true); } catch (IOException) { }
    }

    /// <summary>
    /// The three steps let the ranking fetch set off by OnLoadFromFile finish, and ClearSent drops
    /// it from the list, so later counts hold only what the test itself causes.
    /// </summary>
    private DBManager NewManager()
    {
        var db = new GameObject("DBManager").AddComponent<DBManager>();
        db.OnLoadFromFile(); // as the boot does when it keeps the local record
        _host.Step(3);
        _http.ClearSent();
        return db;
    }

    [Fact]
    public void The_ranking_at_creation_waits_until_the_boot_has_the_record()
    {
        _http.Handler = _ => FakeReply.Ok("7");
        var db = new GameObject("DBManager").AddComponent<DBManager>();
        _host.Step(5);
        // Before the sign-in and the record there is nothing the server could answer.
        Assert.Empty(_http.SentTo("/KVR/get_user_ranking.php"));
        db.OnLoadFromFile();
        _host.Step(3);
        Assert.Single(_http.SentTo("/KVR/get_user_ranking.php"));
        Assert.Equal(7, SaveDataController.GetUserRanking());
    }

    /// <summary>
    /// Steps the host until the routine is done; one that hangs fails the test with a message
    /// instead of blocking the run.
    /// </summary>
    private void Await(System.Collections.IEnumerator routine)
    {
        var c = new GameObject("Runner").AddComponent<RoutineRunner>().Run(routine);
        Assert.True(_host.RunUntil(() => c.IsDone, 5), "routine did not end");
    }

    private int Sent(string path) => _http.SentTo(path).Count();

    [Fact]
    public void PlayerWithoutIdStillPushesWithIdZero()
    {
        SaveDataController.SetQuorviID(0);
        var db = NewManager();

        GameEvents.DirectSaveOnDB.Raise();
        Assert.True(_host.RunUntil(() => !db.IsSaving, 5));

        var push = Assert.Single(_http.SentTo(UpdateUser));
        // The key lists are compared in sequence, so the order of the form fields is fixed as
        // well.
        Assert.Equal(new[] { "username", "quorviid", "currentuserdata", "customname", "totalpoints" }, push.Form.Select(f => f.Key));
        Assert.Equal("0", push.Field("quorviid"));
        Assert.Equal(0, SaveDataController.FromJson(push.Field("currentuserdata"))!.QuorviID);
        // The missing id is logged but does not stop the push.
        Assert.True(_host.LogLines.Contains("No tenemos el ID"));
    }

    [Fact]
    public void ANewPushStopsTheRunningOneAndKeepsSavingTrue()
    {
        var db = NewManager();
        // With replies held back, the first push is still waiting when the second one is raised.
        _http.Hold = true;
        GameEvents.DirectSaveOnDB.Raise();
        _host.Step(2);
        EconomySaveDataController.AddGold(5);
        GameEvents.DirectSaveOnDB.Raise();
        _host.Step(2);
        Assert.True(db.IsSaving);

        _http.Release();
        Assert.True(_host.RunUntil(() => !db.IsSaving, 5));
        _host.Step(3);

        // Both requests had left before any reply came. Stopping the first routine does not take
        // its request back; it only keeps that routine from going on to the ranking.
        Assert.Equal(2, Sent(UpdateUser));
        // Only the second routine lived to fetch the ranking.
        Assert.Equal(1, Sent(Ranking));
        Assert.Equal(7, SaveDataController.GetUserRanking());
    }

    [Fact]
    public void AFailedPushIsSentAgainOnTheNextSceneChangeUntilOneGoesThrough()
    {
        var db = NewManager();
        db.OnLoadFromFile();
        // This handler fails every path, so the ranking fetch that follows the push fails too and
        // leaves its own log line.
        _http.Handler = _ => FakeReply.Status_(503);
        EconomySaveDataController.AddGold(5);

        GameEvents.SaveOnDB.Raise();
        Assert.True(_host.RunUntil(() => !db.IsSaving, 5));
        Assert.True(_host.LogLines.Contains("Error al guardar datos del jugador"));
        Assert.True(_host.LogLines.Contains("Error al cargar ranking"));

        // The server never got the gold: the next scene change sends it again, and once through, nothing more.
        _http.Handler = _ => FakeReply.Ok("OK 1");
        GameEvents.SaveOnDB.Raise();
        Assert.True(_host.RunUntil(() => !db.IsSaving, 5));
        GameEvents.SaveOnDB.Raise();
        _host.Step(3);
        // The failed push and its resend make 2; the third raise finds the record unchanged since
        // the accepted one.
        Assert.Equal(2, Sent(UpdateUser));
    }

    [Theory]
    [InlineData("12", 12)]
    [InlineData("not a number", 99999)]
    [InlineData("", 99999)]
    public void RankingReplyIsStoredOnlyWhenItIsANumber(string reply, int expected)
    {
        // The observer is created before the manager so that it hears both ranking replies, the
        // one at creation and the one from RefreshRanking. That makes 2 calls for a number and 0
        // for other text.
        var observer = new GameObject("Name").AddComponent<RankingObserver>();
        _http.Handler = _ => FakeReply.Ok(reply);

        var db = NewManager();
        db.RefreshRanking();
        _host.Step(3);

        // 99999 is what the record holds while no ranking has been stored.
        Assert.Equal(expected, SaveDataController.GetUserRanking());
        Assert.Equal(expected == 99999 ? 0 : 2, observer.Refreshed);
    }

    private sealed class RankingObserver : Behaviour, IUserRankingObserver
    {
        public int Refreshed;
        public void Refresh() => Refreshed++;
    }

    // ----- a pull that could not be confirmed -----

    public static TheoryData<string, FakeReply> UnconfirmedPulls => new()
    {
        { "no reply", FakeReply.Fail() },
        { "server error", FakeReply.Status_(503, "storage unavailable") },
        { "refused", FakeReply.Status_(401, "Error: the request names another player") },
        { "not a record", FakeReply.Ok("<html>proxy login</html>") },
    };

    /// <summary>
    /// None of these replies says that the server has no record, so a push of the local one could
    /// replace a better copy.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnconfirmedPulls))]
    public void AnUnconfirmedPullNeverLetsTheFreshRecordOverwriteTheServerCopy(string why, FakeReply reply)
    {
        _getUser = _ => reply;
        var db = NewManager();
        var local = SaveDataController.GetSaveData();

        Await(db.CrGetUserdata());
        Assert.Same(local, SaveDataController.GetSaveData());
        Assert.False(db.SyncConfirmed, why);

        // Saves of any kind ask the server again instead of pushing.
        EconomySaveDataController.AddGold(50);
        GameEvents.SaveOnDB.Raise();
        Assert.True(_host.RunUntil(() => !db.IsSaving, 5));
        GameEvents.DirectSaveOnDB.Raise();
        Assert.True(_host.RunUntil(() => !db.IsSaving, 5));
        Assert.Equal(0, Sent(UpdateUser));
        // The awaited pull and the two saves asked once each, which makes 3.
        Assert.Equal(3, Sent(GetUser));

        // Once the server answers, its copy wins and later changes go up as usual.
        var remote = new SaveData(local) { gold = 9000, QuorviID = 42 };
        _getUser = _ => FakeReply.Ok(SaveDataController.ToJson(remote));
        GameEvents.SaveOnDB.Raise();
        Assert.True(_host.RunUntil(() => !db.IsSaving, 5));
        Assert.True(db.SyncConfirmed);
        // The server's copy replaces the record as a whole; the 50 gold added locally are not
        // merged in.
        Assert.Equal(9000, SaveDataController.GetSaveData().gold);
        Assert.Equal(0, Sent(UpdateUser));

        EconomySaveDataController.AddGold(1);
        GameEvents.SaveOnDB.Raise();
        Assert.True(_host.RunUntil(() => !db.IsSaving, 5));
        Assert.Equal(9001, SaveDataController.FromJson(Assert.Single(_http.SentTo(UpdateUser)).Field("currentuserdata"))!.gold);
    }

    [Fact]
    public void TheUnconfirmedAccountIsRememberedAcrossARestart()
    {
        _getUser = _ => FakeReply.Fail();
        Await(NewManager().CrGetUserdata());
        // Ends the first run. The data folder stays until the test class is disposed, so the next
        // host finds the saved record there.
        _host.Dispose();

        // Next start: the record already carries the signed-in id, so the boot keeps the file.
        using var host = NewHost();
        SaveDataController.CheckInitialized();
        Assert.Equal(42, SaveDataController.GetSaveData().QuorviID);
        var db = new GameObject("DBManager").AddComponent<DBManager>();
        host.Step(3);
        _http.ClearSent();
        db.OnLoadFromFile();
        EconomySaveDataController.AddGold(5);
        GameEvents.DirectSaveOnDB.Raise();
        Assert.True(host.RunUntil(() => !db.IsSaving, 5));
        // This DBManager is a new instance and still asks before pushing, so the open question was
        // read back from storage and not from the old object.
        Assert.Equal(0, Sent(UpdateUser));
        Assert.Equal(1, Sent(GetUser));

        // The server still has nothing: only now does the local record go up.
        _getUser = _ => FakeReply.Ok("Error: no record for this player");
        GameEvents.DirectSaveOnDB.Raise();
        Assert.True(host.RunUntil(() => !db.IsSaving, 5));
        Assert.Equal(1, Sent(UpdateUser));
        Assert.True(db.SyncConfirmed);
    }

    [Fact]
    public void AnotherAccountIsNotHeldBackByAnEarlierUnconfirmedOne()
    {
        _getUser = _ => FakeReply.Fail();
        var db = NewManager();
        Await(db.CrGetUserdata());
        Assert.False(db.SyncConfirmed);

        // The doubt belongs to account 42. Changing the id to 43 is enough to make SyncConfirmed
        // true, without a pull.
        SaveDataController.RestoreData();
        SaveDataController.SetQuorviID(43);
        Assert.True(db.SyncConfirmed);
        GameEvents.DirectSaveOnDB.Raise();
        Assert.True(_host.RunUntil(() => !db.IsSaving, 5));
        Assert.Equal("43", Assert.Single(_http.SentTo(UpdateUser)).Field("quorviid"));
    }

    // ----- the save counter and the offline notice -----

    [Fact]
    public void A_push_refused_as_older_makes_the_servers_newer_copy_current()
    {
        var db = NewManager();
        db.OnLoadFromFile();
        SaveDataController.SetDoubleGold(true);
        var local = SaveDataController.GetSaveData();
        // A lead of 40 is more than the few writes of this test can catch up with, so the push is
        // sure to be the older copy.
        var newer = new SaveData(local) { gold = 7000, saveCounter = local.saveCounter + 40, QuorviID = 42 };
        newer.characters.Add(new Character(6) { level = 30 });
        _getUser = _ => FakeReply.Ok(SaveDataController.ToJson(newer));
        // Plays the server's check: a pushed copy whose counter is below that of the newer one
        // gets a 409, and one at or above it is stored.
        _updateUser = ex => SaveDataController.FromJson(ex.Field("currentuserdata"))!.saveCounter < newer.saveCounter
            ? FakeReply.Status_(409, "a newer copy is stored") : FakeReply.Ok("OK 2");
        var heard = new List<PlayerChange>();
        SaveDataController.Changed.AddListener(heard.Add);

        EconomySaveDataController.AddGold(5);
        GameEvents.SaveOnDB.Raise();
        Assert.True(_host.RunUntil(() => !db.IsSaving, 5));

        // Gold is 7000 and not 7005, because the pulled copy replaces the local change; the last
        // character is the level 30 one added to it above.
        var d = SaveDataController.GetSaveData();
        Assert.Equal((7000, 30), (d.gold, d.characters[^1].level));
        Assert.True(d.saveCounter > newer.saveCounter, "writes go on counting from the newer copy");
        // This run's server events stay on the record.
        Assert.True(d.doubleGold);
        Assert.Equal(7000, SaveFile.TryRead(SaveDataController.FilePath, out _)!.gold);
        Assert.Contains(heard, c => c == PlayerChange.Record);
        Assert.False(GamePlatform.Offline);
        Assert.Equal(1, Sent(GetUser));

        // The server's copy is the record now: nothing to send, and later changes go up with a higher counter.
        GameEvents.SaveOnDB.Raise();
        _host.Step(3);
        Assert.Equal(1, Sent(UpdateUser));
        EconomySaveDataController.AddPurchaseGold(1);
        GameEvents.SaveOnDB.Raise();
        Assert.True(_host.RunUntil(() => !db.IsSaving, 5));
        Assert.Equal(7001, SaveDataController.FromJson(_http.SentTo(UpdateUser).Last().Field("currentuserdata"))!.gold);
    }

    [Fact]
    public void A_push_refused_as_older_keeps_the_local_record_when_the_newer_copy_cannot_be_read()
    {
        var db = NewManager();
        db.OnLoadFromFile();
        _updateUser = _ => FakeReply.Status_(409);
        // The status is OK but the text is not valid JSON, so the pull that follows the 409 yields
        // no record.
        _getUser = _ => FakeReply.Ok("{ cut short");
        EconomySaveDataController.AddGold(5);
        var local = SaveDataController.GetSaveData();

        GameEvents.SaveOnDB.Raise();
        Assert.True(_host.RunUntil(() => !db.IsSaving, 5));
        Assert.Same(local, SaveDataController.GetSaveData());
        Assert.Equal(5, local.gold);
        Assert.True(_host.LogLines.Contains("newer copy of the player record could not be read"));
        // Not taken as sent: the next scene change tries again.
        GameEvents.SaveOnDB.Raise();
        Assert.True(_host.RunUntil(() => !db.IsSaving, 5));
        Assert.Equal(2, Sent(UpdateUser));
    }

    /// <summary>
    /// The flag is the expected offline state. An OK status alone does not count as online: a page
    /// without the game server's own answer still sets the notice.
    /// </summary>
    public static TheoryData<string, FakeReply, bool> PushReplies => new()
    {
        { "no reply", FakeReply.Fail(), true },
        { "server error", FakeReply.Status_(503, "storage unavailable"), true },
        { "a page that is not the game server's", FakeReply.Ok("<html>hotel wifi</html>"), true },
        { "stored", FakeReply.Ok("OK 3"), false },
        // The server answered: it is there, only the copy was older.
        { "refused as older", FakeReply.Status_(409), false },
    };

    [Theory]
    [MemberData(nameof(PushReplies))]
    public void The_offline_notice_follows_the_last_push(string why, FakeReply reply, bool offline)
    {
        // Starting from the opposite value keeps the check from passing on a flag that was never
        // touched.
        GamePlatform.Offline = !offline;
        var db = NewManager();
        _updateUser = _ => reply;
        GameEvents.DirectSaveOnDB.Raise();
        Assert.True(_host.RunUntil(() => !db.IsSaving, 5));
        Assert.True(offline == GamePlatform.Offline, why);
    }

    [Fact]
    public void A_scene_change_while_the_same_record_is_going_up_sends_nothing_more_but_later_changes_go()
    {
        var db = NewManager();
        db.OnLoadFromFile();
        _http.Hold = true;
        EconomySaveDataController.AddGold(5);
        GameEvents.SaveOnDB.Raise();
        _host.Step(2);
        // The record equals the one already on its way, so this event leaves the running push
        // alone and starts no other.
        GameEvents.SaveOnDB.Raise();
        _host.Step(2);
        Assert.Equal(1, Sent(UpdateUser));

        // Gold earned while the push is out is not in it: the next scene change sends it.
        EconomySaveDataController.AddGold(7);
        _http.Release();
        Assert.True(_host.RunUntil(() => !db.IsSaving, 5));
        GameEvents.SaveOnDB.Raise();
        Assert.True(_host.RunUntil(() => !db.IsSaving, 5));
        // A push carries the whole record, so the last one holds 5 + 7 = 12 gold and not just the
        // later 7.
        Assert.Equal(12, SaveDataController.FromJson(_http.SentTo(UpdateUser).Last().Field("currentuserdata"))!.gold);
        Assert.Equal(2, Sent(UpdateUser));
    }
}
