/*
 * Runs the game as child processes against a server hosted inside the test process, so a test can
 * seed the boss and rivals directly and check the outcome on both sides. xUnit builds a new
 * instance for each test case, calling InitializeAsync before it and DisposeAsync after, so port,
 * folder and server clock belong to one case. In the main test, rivals damage a boss over HTTP, a
 * headless run signs the player in, the save file is edited between runs, and a windowed run
 * fights. Run launches the app and AssertPicture checks what it drew.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text.Json;
using Nebula.Engine.Desktop;
using Nebula.Game.Crisis;
using Nebula.Game.Data;
using Nebula.Server;
using Nebula.Server.Hosting;

namespace Nebula.App.Tests;

/// <summary>
/// The crisis in the window against a real server in this process: the crisis screen with the boss, its
/// countdown, the ranking and a team beside a resting hero, the battle, and the results with the defeated panel;
/// then each boss in a practice battle. Screens land in "screens/" beside the test assembly for people to look at.
/// </summary>
public sealed class CrisisWindowTests : IAsyncLifetime
{
    private readonly string _dir = Directory.CreateTempSubdirectory("nebula-crisis-window-").FullName;
    /// <summary>
    /// Picked before the server starts, because both the server's options and the app's --server
    /// argument are built from it through Url.
    /// </summary>
    private readonly int _port = FreePort();
    /// <summary>
    /// The server's date is fixed here but not frozen: ServerNow adds the stopwatch's elapsed time,
    /// so countdowns still run at real speed. Ten seconds after construction the server reads
    /// 13:00:10 on this day, whatever the machine's clock says.
    /// </summary>
    private readonly DateTimeOffset _start = new(2026, 12, 24, 13, 0, 0, TimeSpan.Zero);
    private readonly Stopwatch _since = Stopwatch.StartNew();
    private RunningServer _server = null!;
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(30) };

    private string Url => $"http://127.0.0.1:{_port}";
    private DateTimeOffset ServerNow => _start + _since.Elapsed;

    private static string Screens => Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "screens")).FullName;
    private static string Shot(string name) => Path.Combine(Screens, "crisis-" + name + ".png");

    /// <summary>
    /// The clock is handed over as a delegate, so the server and the test's own dates are both
    /// computed from ServerNow and cannot drift apart.
    /// </summary>
    public async Task InitializeAsync() => _server = await GameServerHost.StartAsync(new ServerOptions
    {
        DataDir = Path.Combine(_dir, "server"), Urls = Url, RateLimitPerSecond = 0, RegistrationsPerHour = 0,
        Clock = new Pinned(() => ServerNow),
    });

    /// <summary>
    /// The server stops before the folder goes, since its data lives in there. An IOException from
    /// the deletion is swallowed, so leftover files do not turn a passed test into a failed one.
    /// </summary>
    public async Task DisposeAsync()
    {
        _http.Dispose();
        await _server.DisposeAsync();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public async Task The_crisis_screen_its_battle_and_the_defeated_results_in_the_window()
    {
        // A boss with two rivals' damage on it: what is left falls to the player's battle.
        var now = ServerNow.ToUnixTimeMilliseconds();
        // The boss has 60,000 health and an end time one day (86,400,000 ms) after the server's
        // now. The rivals take 26,000 + 19,500 = 45,500, which leaves 14,500 for the player's
        // battle to remove.
        var boss = await _server.Store.CreateBossAsync(2, 60_000, 0, now + 86_400_000, now);
        foreach (var (name, damage) in new[] { ("Vega", 26_000), ("Orion", 19_500) })
        {
            // A rival needs an account and a pushed record before its attack is posted; the token
            // from Register authorises both later calls.
            var (id, token) = await Register(name);
            await Push(token, Record(id, name, name));
            Assert.Equal(HttpStatusCode.OK, (await Post(token, "/KVR/add_crisis_attack.php", ("quorviID", id.ToString()), ("bossPrimaryID", boss.ToString()),
                ("causedDamage", damage.ToString()))).StatusCode);
        }

        // The player: signed in by the game, then given a squad, one of them resting from an earlier battle.
        var data = Path.Combine(_dir, "nova");
        // This run has to finish before the save is touched: it creates the account and the record
        // that the edit below loads, and the windowed run then reuses the same folder.
        var signIn = Run(data, headless: true, """
            wait 0.5
            type PortalSignIn/Panel/Nickname Nova
            click PortalSignIn/Panel/OK
            wait-scene Intro 60
            wait 0.6
            click Canvas/Skip
            wait-scene NameEntry
            wait 0.6
            click Canvas/Panel/ConfirmButton
            wait-scene Campaign 60
            wait 1
            """);
        Assert.True(signIn.ExitCode == 0, signIn.ToString());
        var file = Path.Combine(data, SaveDataController.FileName);
        var d = SaveFile.TryRead(file, out var error) ?? throw new InvalidOperationException(error);
        d.characters.Clear();
        // The roster is replaced as a whole, so the squad does not depend on what a first start
        // hands out. Hero 4 is in it because it is the one marked as resting below.
        foreach (var (so, level) in new[] { (0, 40), (1, 40), (2, 40), (3, 38), (4, 40), (6, 30), (7, 35), (9, 25) })
            d.characters.Add(new Character(so) { level = level });
        d.campaignInfo = true;
        d.userLevel = 5;
        d.currentExperience = 0;
        // Keeps the totals consistent: level 5 with no current experience means exactly the
        // requirements of levels 1 to 4 have been earned.
        d.totalExperience = Enumerable.Range(1, 4).Sum(UserLevelGameData.GetRequiredExp);
        d.energy = 15;
        d.gems = 250;
        // The rest ends 37 minutes after the server's time, not the machine's, which may be on a
        // quite different date. The value holds the UTC wall time with its kind cleared to
        // Unspecified before it is turned into text.
        var restEnds = DateTime.SpecifyKind((ServerNow + TimeSpan.FromMinutes(37)).UtcDateTime, DateTimeKind.Unspecified);
        d.crisisUsedChars.Add(new CrisisUsedCharacter(4, SaveDates.ToBinaryText(restEnds)));
        d.saveCounter += 1;
        SaveFile.Write(file, SaveFile.Encode(d));

        var shots = new[] { "screen", "team", "battle", "results" };
        // Pictures from an earlier run would otherwise satisfy the checks below even if this run
        // never took its own.
        foreach (var s in shots) File.Delete(Shot(s));
        // The battle is started by hand through the team screen, then left to AutoSwitch, so the
        // script needs no aiming and only waits for the results scene.
        var r = Run(data, headless: false, $"""
            wait-scene Campaign 60
            wait 1.5
            click Daily/Panel/Window/CloseButton
            wait 0.5
            click Menu/Bar/RightSide/Crisis
            wait-scene CrisisSelector 30
            wait 4
            expect-text Canvas/Boss/StateBox/State ACTIVE
            screenshot {Shot("screen")}
            click Canvas/AutoButton
            wait 0.4
            click Roster/Viewport/Content/Hero5
            click Roster/Viewport/Content/Hero6
            wait 0.6
            screenshot {Shot("team")}
            click Canvas/BattleButton
            wait-scene Battle_Crisis 30
            wait 1.5
            click Combat/AutoSwitch
            wait 9
            screenshot {Shot("battle")}
            wait-scene BattleResults_Crisis 90
            wait 4.5
            screenshot {Shot("results")}
            """);
        Assert.True(r.ExitCode == 0, r.ToString());
        foreach (var s in shots) AssertPicture(Shot(s));
        // The server says this battle brought the boss down, and the game paid it.
        var after = (await _server.Store.GetBossAsync(boss))!;
        // Zero is reachable only if the remaining 14,500 was credited to this battle; the rivals'
        // damage alone leaves the boss standing.
        Assert.Equal(0, after.CurrentHp);
        var record = SaveFile.TryRead(file, out _)!;
        Assert.Equal(1, record.a_defeatedBosses);
    }

    /// <summary>
    /// Practice battles pass extra arguments, so Run leaves out --server and the app is not pointed
    /// at the server that InitializeAsync started.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Each_boss_fights_in_the_window(int boss)
    {
        string Frame(int i) => Shot($"boss{boss + 1}-{i}");
        // Twelve pictures 0.7 seconds apart, starting 5 seconds into the scene, cover about 7.7
        // seconds of the fight, so different attacks have a chance to be seen. Boss 0 gives names
        // from "crisis-boss1-0.png" to "crisis-boss1-11.png".
        var script = "wait-scene Battle_Crisis 60\nwait 5\n" +
                     string.Join("\n", Enumerable.Range(0, 12).Select(i => $"screenshot {Frame(i)}\nwait 0.7"));
        var r = Run(Path.Combine(_dir, "practice" + boss), headless: false, script, "--crisis", boss.ToString(), "--auto");
        Assert.True(r.ExitCode == 0, r.ToString());
        for (var i = 0; i < 12; i++) AssertPicture(Frame(i));
    }

    private static void AssertPicture(string path)
    {
        var (w, h, px) = PngFile.Read(path);
        Assert.Equal((1920, 1080), (w, h));
        var colours = new HashSet<int>();
        // Pixels take four bytes, so the step reads one in 97: about 21,400 samples of the
        // 2,073,600 in a full frame. Red, green and blue are packed into one int and the fourth
        // byte is ignored. A blank or nearly flat screen yields few distinct values and fails.
        for (var i = 0; i < px.Length; i += 4 * 97) colours.Add(px[i] << 16 | px[i + 1] << 8 | px[i + 2]);
        Assert.True(colours.Count > 500, $"{Path.GetFileName(path)} has only {colours.Count} colours");
    }

    // ----- the app -----

    private AppProcess.Result Run(string dataDir, bool headless, string script, params string[] extra)
    {
        Directory.CreateDirectory(dataDir);
        // A fresh name per run keeps the sign-in script and the battle script apart, as both are
        // written into the same data folder.
        var file = Path.Combine(dataDir, "script-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(file, script);
        var args = new List<string> { "--data-dir", dataDir, "--script", file };
        // Any extra argument means a developer start such as --crisis; only plain starts are
        // connected to the test server.
        if (extra.Length == 0) args.AddRange(new[] { "--server", Url });
        args.AddRange(extra);
        if (headless) args.Add("--headless");
        return AppProcess.Run(args, timeoutSeconds: 180);
    }

    // ----- rivals through the server's own endpoints -----

    private async Task<(int id, string token)> Register(string nickname)
    {
        // Registering returns an id and a secret, and signing in with the two returns the session
        // token. The id arrives as a JSON string, hence the parse to int on return.
        using var reg = JsonDocument.Parse(await (await _http.PostAsync(Url + "/portal/register", Form(("nickname", nickname)))).Content.ReadAsStringAsync());
        var id = reg.RootElement.GetProperty("id").GetString()!;
        var secret = reg.RootElement.GetProperty("secret").GetString()!;
        using var s = JsonDocument.Parse(await (await _http.PostAsync(Url + "/portal/signin", Form(("id", id), ("secret", secret)))).Content.ReadAsStringAsync());
        return (int.Parse(id), s.RootElement.GetProperty("token").GetString()!);
    }

    private static string Record(int id, string name, string shown)
    {
        var d = new SaveData { QuorviID = id, userName = name, customName = shown, campaignInfo = true };
        // Cleared first so that the record holds exactly these five heroes.
        d.characters.Clear();
        foreach (var so in new[] { 0, 1, 2, 3, 4 }) d.characters.Add(new Character(so) { level = 40 });
        return SaveDataController.ToJson(d);
    }

    private async Task Push(string token, string json)
    {
        // The form fields are read back out of the JSON instead of being passed separately, so
        // name and id cannot disagree with the record they accompany.
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        var r = await Post(token, "/KVR/update_user", ("username", root.GetProperty("userName").GetString()!),
            ("quorviid", root.GetProperty("QuorviID").GetInt32().ToString()), ("currentuserdata", json),
            ("customname", root.GetProperty("customName").GetString()!), ("totalpoints", "0"));
        Assert.True(r.IsSuccessStatusCode, await r.Content.ReadAsStringAsync());
    }

    private async Task<HttpResponseMessage> Post(string token, string path, params (string, string)[] fields)
    {
        // The request is disposed here, while the response goes to the caller, who reads its
        // status or body.
        using var req = new HttpRequestMessage(HttpMethod.Post, Url + path) { Content = Form(fields) };
        req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return await _http.SendAsync(req);
    }

    private static FormUrlEncodedContent Form(params (string key, string value)[] fields) =>
        new(fields.Select(f => KeyValuePair.Create(f.key, f.value)));

    private static int FreePort()
    {
        // Port 0 lets the system choose an unused port. The listener is stopped before returning
        // so that the server can bind the number itself.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>
    /// Asks the delegate again on each reading, so despite the name the time it reports moves on.
    /// </summary>
    private sealed class Pinned(Func<DateTimeOffset> now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now();
    }
}
