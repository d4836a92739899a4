/*
 * Covers engine services that other code leans on: events, HTTP requests, settings, resource
 * loading, instantiation and values kept per context. Tests that need a world open an
 * EngineFixture in a using, so the context closes when the test ends; the others use the type
 * directly. Small private behaviours act as listeners, coroutine hosts and reference holders.
 * Where timing matters, a test steps frames or pumps HTTP itself, so the order of those calls is
 * part of what it checks.
 */
using System.Collections;
using Nebula.Engine;
using Nebula.Engine.Testing;

namespace Nebula.Engine.Tests;

public class EventsAndServicesTests
{
    /// <summary>
    /// Hear is an instance method, so a delegate to it carries the behaviour as its target, and
    /// that is how an event can tell that the owner was destroyed.
    /// </summary>
    private sealed class Listener : Behaviour
    {
        public List<string>? Into;
        public void Hear() => Into!.Add(name);
    }

    [Fact]
    public void DestroyedOwnersAreSkippedAndOrderIsKept()
    {
        using var f = new EngineFixture();
        var heard = new List<string>();
        var e = new GameEvent();
        var a = new GameObject("a").AddComponent<Listener>();
        var b = new GameObject("b").AddComponent<Listener>();
        var c = new GameObject("c").AddComponent<Listener>();
        foreach (var l in new[] { a, b, c }) { l.Into = heard; e.AddListener(l.Hear); }
        e.AddListener(() => heard.Add("free"));
        EngineObject.Destroy(b.gameObject);
        // Destruction lands at the end of a frame, so b counts as gone only after this step.
        f.Step();
        e.Raise();
        Assert.Equal(new[] { "a", "c", "free" }, heard);
        // Three remain: a, c and the lambda, which belongs to no engine object and so is not
        // dropped.
        Assert.Equal(3, e.ListenerCount);
    }

    [Fact]
    public void AnEventNeverRaisedLetsGoOfDestroyedListeners()
    {
        using var f = new EngineFixture();
        var e = new GameEvent();
        var gone = ListenAndDestroy(e, f);
        // The event is never raised here; adding another listener is the only call made on it
        // after the destroy.
        e.AddListener(() => { });
        // The second collection reclaims objects that were kept alive by a finalizer during the
        // first.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(gone.IsAlive); // a screen built again and again would pile up behind the event otherwise
        Assert.Equal(1, e.ListenerCount);
    }

    /// <summary>
    /// The listener lives only in this method's frame. If the method were inlined, the caller's
    /// frame could keep a reference to it, and the weak reference would stay alive whatever the
    /// event does.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference ListenAndDestroy(GameEvent e, EngineFixture f)
    {
        var l = new GameObject("screen").AddComponent<Listener>();
        e.AddListener(l.Hear);
        EngineObject.Destroy(l.gameObject);
        f.Step();
        return new WeakReference(l);
    }

    [Fact]
    public void ListenersAddedDuringARaiseWaitForTheNext()
    {
        var e = new GameEvent<int>();
        var seen = new List<int>();
        // The inner listener would add -1 if it ran during the same raise, so a lone 1 proves that
        // it waited.
        e.AddListener(v => { seen.Add(v); e.AddListener(w => seen.Add(-w)); });
        e.Raise(1);
        Assert.Equal(new[] { 1 }, seen);
    }

    private sealed class HttpWaiter : Behaviour
    {
        public string? Reply;
        public int FrameSeen;
        public IEnumerator Ask()
        {
            var op = GameContext.Current.Http.Get("http://server/time.php");
            // Suspends the routine until the request is done, so op.Text is read only after the
            // reply has arrived.
            yield return op;
            Reply = op.Text;
            FrameSeen = Time.frameCount;
        }
    }

    [Fact]
    public void FakeRequestCompletesAWaitingRoutineInsideAFrame()
    {
        var http = new FakeHttp(_ => FakeReply.Ok("12/31/2025 23:59:59", delayFrames: 2));
        using var f = new EngineFixture(new GameContextOptions { Http = http });
        var w = new GameObject("h").AddComponent<HttpWaiter>();
        var thread = Environment.CurrentManagedThreadId;
        w.StartCoroutine(w.Ask());
        // Starting the routine sends the request but cannot finish it; the reply needs frames to
        // pass.
        Assert.Null(w.Reply);
        // Five frames leave room for the two frames of delay and for the routine to resume.
        f.Step(5);
        Assert.Equal("12/31/2025 23:59:59", w.Reply);
        Assert.Equal(thread, Environment.CurrentManagedThreadId);
        Assert.Single(http.SentTo("/time.php"));
    }

    /// <summary>Answers 200 and keeps the headers each request went out with.</summary>
    private sealed class HeaderCapture : HttpMessageHandler
    {
        public readonly List<Dictionary<string, string>> Seen = new();

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
        {
            // The client may send from several threads, so the list is locked. Multiple values of
            // one header are joined with commas to allow a plain string comparison.
            lock (Seen) Seen.Add(request.Headers.ToDictionary(h => h.Key, h => string.Join(",", h.Value)));
            return Task.FromResult(new HttpResponseMessage(System.Net.HttpStatusCode.OK));
        }
    }

    public static TheoryData<string, bool, string?> OwnHeaderCases => new()
    {
        // Whose headers a request carries, on the fake and on the wire: null keeps the defaults.
        { "defaults", false, "Bearer game" },
        { "defaults", true, "Bearer game" },
        { "none of its own", false, null },
        { "none of its own", true, null },
        { "its own token", false, "Bearer portal" },
        { "its own token", true, "Bearer portal" },
    };

    [Theory]
    [MemberData(nameof(OwnHeaderCases))]
    public void ARequestWithItsOwnHeadersSendsThoseInsteadOfTheDefaults(string own, bool onTheWire, string? authorization)
    {
        // Null and an empty dictionary mean different things: null sends the defaults, while an
        // empty one replaces them with nothing.
        IReadOnlyDictionary<string, string>? headers = own switch
        {
            "defaults" => null,
            "none of its own" => new Dictionary<string, string>(),
            _ => new Dictionary<string, string> { ["Authorization"] = "Bearer portal" },
        };
        var capture = new HeaderCapture();
        var fake = new FakeHttp(_ => FakeReply.Ok(""));
        // The capturing handler stands in for the network, so the real client code runs without a
        // connection.
        using var wire = new HttpClientHttp(capture);
        HttpBase http = onTheWire ? wire : fake;
        http.DefaultHeaders["Authorization"] = "Bearer game";

        var get = http.Get("http://server.test/portal/profile", headers: headers);
        var post = http.PostForm("http://server.test/portal/signin", [KeyValuePair.Create("id", "5")], headers: headers);
        var end = DateTime.UtcNow.AddSeconds(10);
        // No world is stepped here, so the test pumps the replies through itself. The ten-second
        // limit turns a lost reply into a failed assertion below instead of a hang.
        while (!(get.IsDone && post.IsDone) && DateTime.UtcNow < end)
        {
            http.WaitForCompletion(TimeSpan.FromMilliseconds(50));
            http.Pump();
        }

        Assert.True(get.Succeeded && post.Succeeded);
        var sent = onTheWire ? capture.Seen : fake.Sent.Select(s => s.Headers.ToDictionary()).ToList();
        Assert.Equal(2, sent.Count);
        // A request without the header yields null from GetValueOrDefault, which matches the null
        // expected in the "none of its own" cases.
        Assert.All(sent, h => Assert.Equal(authorization, h.GetValueOrDefault("Authorization")));
    }

    [Fact]
    public void SettingsSurviveAnInterruptedWriteAndACorruptFile()
    {
        using var f = new EngineFixture();
        var path = Path.Combine(f.Context.DataFolder, "prefs-test.json");
        var store = new SettingsStore(path);
        store.SetInt("Auto", 1);
        store.SetString("Name", "Kira");

        // Throws just before the new file would replace the old one. The hook is static, so the
        // finally must clear it, or later writes in the test process would fail too.
        AtomicFile.BeforeReplace = _ => throw new IOException("power cut");
        try { store.SetInt("Auto", 0); }
        catch (IOException) { }
        finally { AtomicFile.BeforeReplace = null; }

        // A new store reads from disk, so this shows the file's content and not the first store's
        // memory: Auto is still 1, not 0.
        var reread = new SettingsStore(path);
        Assert.Equal(1, reread.GetInt("Auto"));
        Assert.Equal("Kira", reread.GetString("Name"));

        // The JSON is cut off in the middle. The new store then starts empty, leaves a file with a
        // ".corrupt-" suffix beside the path and logs the problem.
        File.WriteAllText(path, "{\"ints\": {\"Auto\": 1");
        var log = new DevLog { WriteToConsole = false };
        var fresh = new SettingsStore(path, log);
        Assert.False(fresh.HasKey("Auto"));
        Assert.Single(Directory.GetFiles(f.Context.DataFolder, "prefs-test.json.corrupt-*"));
        Assert.True(log.Contains("settings file unreadable"));
    }

    [Fact]
    public void MissingResourceLogsOnceAndAnswersNull()
    {
        using var f = new EngineFixture();
        Assert.Null(Resources.Load<TextAsset>("Nope/Missing"));
        Assert.Null(Resources.Load<TextAsset>("Nope/Missing"));
        // Two failed loads of the same path leave a single log entry.
        Assert.Single(f.Context.Log.Recent, l => l.Message.Contains("Nope/Missing"));
        Assert.Null(Resources.Load<TextAsset>("../../etc/passwd"));
    }

    /// <summary>
    /// Holds a reference in a plain field and others in a list, the two shapes that the instantiate
    /// test follows into the copy.
    /// </summary>
    private sealed class Holder : Behaviour
    {
        public Transform? Child;
        public List<GameObject> Items = new();
    }

    [Fact]
    public void InstantiatePointsInnerReferencesAtTheCopy()
    {
        using var f = new EngineFixture();
        var root = new GameObject("root");
        var child = new GameObject("child", root.transform);
        var h = root.AddComponent<Holder>();
        h.Child = child.transform;
        h.Items.Add(child);
        var outside = new GameObject("outside");
        h.Items.Add(outside);

        // Passing a component copies its whole object with the children, and returns the matching
        // component on the copy.
        var copy = EngineObject.Instantiate(h);
        Assert.NotSame(h, copy);
        Assert.Equal("child", copy.Child!.name);
        Assert.NotSame(child.transform, copy.Child);
        Assert.Same(copy.Child.gameObject, copy.Items[0]);
        // Only references within the copied tree are redirected; an object outside it stays shared
        // by both.
        Assert.Same(outside, copy.Items[1]);
        // The list must be a new one, or adding to the copy's items would change the source's as
        // well.
        Assert.NotSame(h.Items, copy.Items);
        Assert.Equal(2, EngineObject.FindObjectsOfType<Holder>().Count);
    }
}

/// <summary>
/// Writes a small content folder to disk and loads two sprites from it, one named in the folder's
/// slices.json and one not, to check where nine-slice borders come from.
/// </summary>
public class SliceTableTests
{
    [Fact]
    public void NineSliceBordersComeFromTheFolderTable()
    {
        var root = Directory.CreateTempSubdirectory("nebula-content-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Sprites/UI/Buttons"));
            // A 1×1 PNG is enough: only the header is read.
            var png = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mNk+M9QDwADhgGAWjR9awAAAABJRU5ErkJggg==");
            File.WriteAllBytes(Path.Combine(root, "Sprites/UI/Buttons/Primary.png"), png);
            File.WriteAllBytes(Path.Combine(root, "Sprites/UI/Plain.png"), png);
            // The table sits in Sprites/UI and also covers the Buttons folder below it. Its keys
            // are full resource paths without the extension.
            File.WriteAllText(Path.Combine(root, "Sprites/UI/slices.json"),
                "{ \"Sprites/UI/Buttons/Primary\": { \"size\": [1, 1], \"border\": [1, 2, 3, 4] } }");
            using var f = new EngineFixture(new GameContextOptions { ContentRoots = new[] { root } });
            var s = Resources.Load<Sprite>("Sprites/UI/Buttons/Primary")!;
            // The table lists left, top, right, bottom, while the sprite wants left, bottom,
            // right, top, so [1, 2, 3, 4] becomes (1, 4, 3, 2).
            Assert.Equal(new System.Numerics.Vector4(1, 4, 3, 2), s.border); // left, bottom, right, top
            Assert.Equal(System.Numerics.Vector4.Zero, Resources.Load<Sprite>("Sprites/UI/Plain")!.border);
        }
        finally { Directory.Delete(root, true); }
    }
}

/// <summary>
/// Checks that one static ContextStatic field hands out a separate list per GameContext: the same
/// list within a context, and a new, empty one after the next context is created.
/// </summary>
public class ContextStaticTests
{
    private static readonly ContextStatic<List<string>> Shared = new(static () => new List<string>());

    [Fact]
    public void EachContextGetsItsOwnValueMadeOnFirstUse()
    {
        // Kept outside the using blocks so that the first context's list can be compared with the
        // second's.
        List<string> first;
        using (new EngineFixture())
        {
            first = Shared.Value;
            first.Add("run one");
            Assert.Same(first, Shared.Value);
        }
        using (new EngineFixture())
        {
            Assert.NotSame(first, Shared.Value);
            Assert.Empty(Shared.Value);
        }
    }
}
