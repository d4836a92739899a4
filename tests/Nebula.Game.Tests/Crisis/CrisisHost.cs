/*
 * Runs the crisis scenes without a display and answers their HTTP requests from fields that a test
 * can change. The constructor registers the scenes, installs the request handler and writes a
 * known save, all before any scene loads. A test then calls OpenSelector or OpenBattle, which
 * return the host for chaining, and reaches the live scene through Manager, Team or Battle. Loaded
 * scenes, advice and sent attacks are kept for assertions.
 */
using Nebula.Engine;
using Nebula.Engine.Testing;
using Nebula.Game.Battle;
using Nebula.Game.Crisis;
using Nebula.Game.Data;
using Nebula.Game.Online;
using Nebula.Game.Scenes;
using Nebula.Game.Shell;

namespace Nebula.Game.Tests.Crisis;

/// <summary>The crisis scenes on a headless host over the repository's content, with a scripted game server.</summary>
public sealed class CrisisHost : IDisposable
{
    /// <summary>
    /// Must stay a constant, because the request handler uses it as a switch pattern.
    /// </summary>
    public const string AttackPath = "/KVR/add_crisis_attack.php";

    public readonly FakeHttp Http = new();
    public readonly HeadlessHost Host;
    public readonly List<string> Scenes = new();
    public readonly List<string> Advice = new();

    /// <summary>
    /// The handler reads these reply texts at each request, so a change made mid-test applies from
    /// the next request on.
    /// </summary>
    public string Time = "12/24/2026 13:00:00";
    public string Crisis = "12,1,5000,10000";
    public string Ranking = "Ana,900?Bo,500?Cy,100?9999,0";
    public string FullRanking = "Ana,900?Bo,500?Cy,100";
    public string MyRanking = "Ana,900?Bo,500?Cy,100?1,900";
    /// <summary>
    /// Receives the request, so a reply can depend on the posted form, such as echoing the damage.
    /// </summary>
    public Func<HttpExchange, FakeReply> Attack = _ => FakeReply.Ok("OK 4000 1000 HIT");

    /// <summary>
    /// A pair's place in the roster is the position that OpenBattle's team refers to. The record
    /// callback runs after the defaults and before the save is written, so it can override any of
    /// them.
    /// </summary>
    public CrisisHost((int so, int level)[]? roster = null, IRandomSource? random = null, Action<SaveData>? record = null)
    {
        // Without a random source from the test, the fixed seed makes runs repeatable.
        Host = new HeadlessHost(new HeadlessHostOptions
        {
            InMemorySettings = true, Random = random ?? new SeededRandom(5), RenderEvery = 0, Http = Http,
        });
        GameScenes.RegisterAll(Host.Scenes);
        ServerApi.BaseUrl = "http://server";
        Http.Handler = ex => ex.Path switch
        {
            "/time.php" => FakeReply.Ok(Time),
            "/KVR/get_current_crisis.php" => FakeReply.Ok(Crisis),
            "/KVR/get_crisis_ranking.php" => FakeReply.Ok(Ranking),
            "/KVR/get_full_crisis_ranking.php" => FakeReply.Ok(FullRanking),
            "/KVR/get_my_ranking.php" => FakeReply.Ok(MyRanking),
            AttackPath => Attack(ex),
            _ => FakeReply.Ok("OK"),
        };
        var d = SaveDataController.GetSaveData();
        d.QuorviID = 42;
        d.userName = "nova";
        d.customName = "Nova";
        d.campaignInfo = true;
        d.userLevel = 5;
        d.energy = 15;
        d.gems = 500;
        // Emptied first, so that roster positions start at 0 with the heroes added next.
        d.characters.Clear();
        foreach (var (so, level) in roster ?? new[] { (0, 12), (1, 12), (2, 12), (3, 12), (4, 12) }) d.characters.Add(new Character(so) { level = level });
        record?.Invoke(d);
        SaveDataController.SaveToFile();
        GameFlowEvents.LoadScene.AddListener(Scenes.Add);
        GameEvents.ShowAdvice.AddListener(Advice.Add);
    }

    /// <summary>
    /// Looked up afresh on each access, so it follows scene changes and throws when that scene is
    /// not open.
    /// </summary>
    public CrisisSelectorManager Manager => EngineObject.FindObjectOfType<CrisisSelectorManager>() ?? throw new InvalidOperationException("no crisis screen");
    public CrisisCharactersSelector Team => EngineObject.FindObjectOfType<CrisisCharactersSelector>() ?? throw new InvalidOperationException("no crisis screen");
    public CrisisBattleManager Battle => EngineObject.FindObjectOfType<CrisisBattleManager>() ?? throw new InvalidOperationException("no crisis battle");

    /// <summary>Opens the crisis screen and waits until the boss, the ranking and the heroes are in.</summary>
    public CrisisHost OpenSelector()
    {
        Host.LoadScene(SceneNames.CrisisSelector);
        Assert.True(Host.RunUntil(() => Manager.Loaded, 10), "the crisis screen did not load");
        return this;
    }

    /// <summary>Opens the battle directly with a team of roster positions against a boss the server holds.</summary>
    public CrisisHost OpenBattle(BossData boss, params int[] team)
    {
        // Clears all five slots, or a team of three would inherit the fourth and fifth heroes of
        // an earlier battle. A team of 3, 1 then puts roster position 3 in slot 0 and position 1
        // in slot 1.
        for (var slot = 0; slot < 5; slot++) PlayerPrefs.DeleteKey(BattleController.SlotKeyPrefix + slot);
        for (var n = 0; n < team.Length; n++) PlayerPrefs.SetInt(BattleController.SlotKeyPrefix + n, team[n]);
        PlayerPrefs.SetInt(GameController.CharactersToSpawnKey, team.Length);
        // Boss is static and has to be set, like the slot keys, before the scene loads.
        CrisisSelectorManager.Boss = boss;
        Host.LoadScene(SceneNames.BattleCrisis);
        Host.Step();
        return this;
    }

    /// <summary>
    /// Requests that were answered with a failure are included, so each resend raises the count.
    /// </summary>
    public IEnumerable<HttpExchange> Attacks => Http.SentTo(AttackPath);

    public void Dispose() => Host.Dispose();
}
