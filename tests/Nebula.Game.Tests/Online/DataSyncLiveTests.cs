/*
 * Runs DBManager in a headless host that talks over real HTTP to a LiveServer, and checks pulls,
 * pushes and rankings from both ends. The constructor signs a new player in, and NewManager then
 * creates the manager and waits for its first ranking reply. Tests count the game's own requests
 * through _wire and look at the stored record through ServerCopy. Replies arrive in real time, so
 * waiting goes through RunUntilReal and not through a fixed number of steps.
 */
using Nebula.Engine;
using Nebula.Game.Data;
using Nebula.Game.Online;
using Nebula.Game.Shell;

namespace Nebula.Game.Tests.Online;

/// <summary>The player data sync against the real server on loopback.</summary>
public sealed class DataSyncLiveTests : IClassFixture<LiveServer>, IDisposable
{
    private readonly LiveServer _server;
    /// <summary>
    /// Sits under the host's HTTP client and counts requests by path, those sent apart from those
    /// answered.
    /// </summary>
    private readonly CountingHandler _wire = new();
    private readonly HeadlessHost _host;
    private readonly (int id, string nickname, string token) _player;

    public DataSyncLiveTests(LiveServer server)
    {
        _server = server;
        _host = new HeadlessHost(new HeadlessHostOptions
        {
            Http = new HttpClientHttp(_wire), InMemorySettings = true, ContentRoots = Array.Empty<string>(), RenderEvery = 0,
        });
        _host.Register("A", () => { });
        _host.Register("B", () => { });
        _host.LoadScene("A");
        // The server is shared by the tests of this class, so each test takes a new player and
        // does not meet a record stored by another.
        _player = server.NewPlayer();
        ServerApi.BaseUrl = server.BaseUrl;
        ServerApi.SetSessionToken(_player.token);
        SaveDataController.CheckInitialized();
        SaveDataController.SetQuorviID(_player.id);
        SaveDataController.SetUsername(_player.nickname);
        // Makes sure that characters[0] exists for the test that raises its level.
        CharacterSaveDataController.AddCharacter(3);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Returns only after the first ranking reply, so that a test can take the number of answers so
    /// far as its starting point.
    /// </summary>
    private DBManager NewManager()
    {
        var db = new GameObject("DBManager").AddComponent<DBManager>();
        db.OnLoadFromFile(); // as the boot does when it keeps the local record
        // The ranking fetch of its creation.
        Assert.True(_host.RunUntilReal(() => _wire.Answered("/KVR/get_user_ranking.php") >= 1));
        return db;
    }

    private void Await(System.Collections.IEnumerator routine)
    {
        var c = new GameObject("Runner").AddComponent<RoutineRunner>().Run(routine);
        Assert.True(_host.RunUntilReal(() => c.IsDone), "routine did not end");
    }

    /// <summary>
    /// Asks the server directly with the player's token. This does not pass through _wire, so
    /// looking at the copy leaves the counts as they are.
    /// </summary>
    private string ServerCopy() => _server.Send(HttpMethod.Post, "/KVR/getuser", _player.token, ("quorviid", _player.id.ToString()));

    [Fact]
    public void PullWithoutServerRecordCreatesItFromTheLocalOne()
    {
        var db = NewManager();
        var created = 0;
        DBManager.ServerRecordCreated.AddListener(() => created++);
        EconomySaveDataController.AddGold(321);
        var local = SaveDataController.GetSaveData();

        Await(db.CrGetUserdata());

        Assert.Equal(1, _wire.Answered("/KVR/getuser"));
        Assert.True(_host.LogLines.Contains("No existe, lo creamos"));
        Assert.Equal(1, created);
        Assert.False(db.IsSaving);
        Assert.True(db.SyncConfirmed);
        // Nothing was read from the reply; the local record went up as it was.
        Assert.Same(local, SaveDataController.GetSaveData());
        var copy = SaveDataController.FromJson(ServerCopy())!;
        Assert.Equal(_player.id, copy.QuorviID);
        Assert.Equal(SaveDataController.GetSaveData().gold, copy.gold);
        Assert.Equal(1, SaveDataController.GetUserRanking());
    }

    [Fact]
    public void PullReplacesTheLocalRecordWithTheServerCopy()
    {
        var remote = new SaveData(SaveDataController.GetSaveData()) { gold = 777, gems = 55 };
        // Stores the remote record before the manager exists and outside _wire, so the 0 at the
        // end speaks of the game's own pushes.
        _server.Send(HttpMethod.Post, "/KVR/update_user", _player.token, ("username", _player.nickname), ("quorviid", _player.id.ToString()),
            ("currentuserdata", SaveDataController.ToJson(remote)), ("customname", ""), ("totalpoints", "0"));
        var db = NewManager();

        Await(db.CrGetUserdata());

        Assert.Equal(777, SaveDataController.GetSaveData().gold);
        Assert.Equal(777, SaveFile.TryRead(SaveDataController.FilePath, out _)!.gold);
        Assert.True(SaveDataController.CompareSaveData(db.LastSaveData!));
        // The pulled copy is what the server has: the next scene change sends nothing.
        GameEvents.SaveOnDB.Raise();
        _host.Step(3);
        Assert.Equal(0, _wire.Sent("/KVR/update_user"));
    }

    [Fact]
    public void SceneChangesPushOnlyAfterTheRecordChanged()
    {
        var db = NewManager();
        db.OnLoadFromFile();
        var pushes = new List<int>();
        // Applies the change, raises the save event and only then loads the scene, as the push has
        // to survive the load. The total of pushes so far is noted once saving has ended.
        void ChangeScene(string name, Action? change = null)
        {
            change?.Invoke();
            GameEvents.SaveOnDB.Raise();
            _host.LoadScene(name);
            Assert.True(_host.RunUntilReal(() => !db.IsSaving));
            pushes.Add(_wire.Sent("/KVR/update_user"));
        }

        ChangeScene("B");
        ChangeScene("A", () => EconomySaveDataController.AddGold(10));
        ChangeScene("B");
        // The level is raised straight on the record, without a save method, and must still be
        // noticed as a change.
        ChangeScene("A", () => SaveDataController.GetSaveData().characters[0].level++);
        ChangeScene("B");

        // These are running totals: 0 with nothing changed, 1 after the gold, still 1, 2 after the
        // level, still 2.
        Assert.Equal(new[] { 0, 1, 1, 2, 2 }, pushes);
        Assert.Same(db, DBManager.cDBManager);
        Assert.Equal(SaveDataController.GetSaveData().gold, SaveDataController.FromJson(ServerCopy())!.gold);
    }

    [Fact]
    public void LeavingTheGameWaitsForThePushAndItsRanking()
    {
        var db = NewManager();
        // The fetch at creation is already in this count, so it is subtracted below to leave only
        // the ranking that follows the push.
        var rankingsBefore = _wire.Answered("/KVR/get_user_ranking.php");
        var quitAt = (update: -1, ranking: -1);
        IEnumerator<object?> Exit()
        {
            GameEvents.DirectSaveOnDB.Raise();
            while (db.IsSaving) yield return null;
            // Taken in the first frame without IsSaving. A pair of (1, 1) means that both replies
            // had arrived by then; -1 would mean that the routine never got here.
            quitAt = (_wire.Answered("/KVR/update_user"), _wire.Answered("/KVR/get_user_ranking.php") - rankingsBefore);
        }

        Await(Exit());

        Assert.Equal((1, 1), quitAt);
    }

    [Fact]
    public void ASecondInstanceRemovesItself()
    {
        var first = NewManager();
        var second = new GameObject("DBManager 2").AddComponent<DBManager>();
        _host.Step(2);

        // The variable still holds its reference, so this comparison relies on the engine's own
        // operator, which reports a destroyed component as null.
        Assert.True(second == null);
        Assert.Same(first, DBManager.cDBManager);
        GameEvents.DirectSaveOnDB.Raise();
        Assert.True(_host.RunUntilReal(() => !first.IsSaving && _wire.Answered("/KVR/update_user") > 0));
        // A few more steps give a second listener time to send its push, which would raise the
        // count to 2.
        _host.Step(5);
        Assert.Equal(1, _wire.Sent("/KVR/update_user"));
    }
}
