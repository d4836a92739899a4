/*
 * Tests when the engine calls a Behaviour's lifecycle methods, and how scene loads, persistent
 * singletons, coroutines and destruction fit into the frame. Each test opens an EngineFixture,
 * creates objects that join its world without being passed a reference, and moves time on with
 * Step. Small nested behaviours record what happened to them, and the order or count of those
 * records is what the tests compare.
 */
using System.Collections;
using Nebula.Engine;

namespace Nebula.Engine.Tests;

public class LifecycleTests
{
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Static so that all recorders write into one sequence, which also means it outlives a
        /// test: clear it before creating objects.
        /// </summary>
        public static readonly List<string> Log = new();
        /// <summary>
        /// Read at the moment of each call, so an entry shows the tag as it was then.
        /// </summary>
        public string Tag = "";
        protected override void Awake() => Log.Add(Tag + ":Awake");
        protected override void OnEnable() => Log.Add(Tag + ":OnEnable");
        protected override void Start() => Log.Add(Tag + ":Start");
        protected override void Update() => Log.Add(Tag + ":Update");
        protected override void LateUpdate() => Log.Add(Tag + ":LateUpdate");
        protected override void OnDisable() => Log.Add(Tag + ":OnDisable");
        protected override void OnDestroy() => Log.Add(Tag + ":OnDestroy");
    }

    private sealed class Spawner : Behaviour
    {
        public bool Spawned;
        protected override void Update()
        {
            // Spawns once only; otherwise every frame would add another recorder to the log.
            if (Spawned) return;
            Spawned = true;
            var go = new GameObject("late");
            // Awake and OnEnable run inside this call, before the tag is set on the next line.
            var r = go.AddComponent<Recorder>();
            r.Tag = "B";
        }
    }

    [Fact]
    public void CallsComeInLifecycleOrderAndMidFrameObjectsStartNextFrame()
    {
        using var f = new EngineFixture();
        Recorder.Log.Clear();
        var go = new GameObject("a");
        var a = go.AddComponent<Recorder>();
        a.Tag = "A";
        // Added after the recorder, so it updates after A. That is why the new object's entries
        // appear between A:Update and A:LateUpdate in the first frame.
        go.AddComponent<Spawner>();
        f.Step();
        f.Step();
        // OnDisable runs inside this call, whereas Destroy takes effect at the end of the next
        // frame. So A:OnDisable comes before B's updates and A:OnDestroy after them.
        go.SetActive(false);
        EngineObject.Destroy(go);
        f.Step();

        // Awake/OnEnable came with AddComponent (before the tag was set), so they carry an empty tag.
        Assert.Equal(new[]
        {
            ":Awake", ":OnEnable",
            "A:Start", "A:Update", ":Awake", ":OnEnable", "A:LateUpdate",
            "B:Start", "A:Update", "B:Update", "A:LateUpdate", "B:LateUpdate",
            "A:OnDisable", "B:Update", "B:LateUpdate", "A:OnDestroy",
        }, Recorder.Log);
        // The variable still refers to the object; the engine's own == and bool conversion treat a
        // destroyed object as null.
        Assert.True(go == null);
        Assert.False(go);
    }

    [Fact]
    public void BuildersWireBeforeAwake()
    {
        using var f = new EngineFixture();
        Recorder.Log.Clear();
        // While a scene is being built, Awake waits until the builder has returned. The tag is
        // therefore already "W" in the first entry, unlike with a plain AddComponent.
        f.World.Registry.Register("Built", () =>
        {
            var r = new GameObject("x").AddComponent<Recorder>();
            r.Tag = "W";
        });
        SceneManager.LoadScene("Built");
        // LoadScene only requests the load, and this step carries it out. Start follows one frame
        // later.
        f.Step();
        Assert.Equal(new[] { "W:Awake", "W:OnEnable" }, Recorder.Log);
        f.Step();
        Assert.Equal("W:Start", Recorder.Log[2]);
        Assert.Equal("Built", SceneManager.ActiveScene.name);
    }

    private sealed class Keeper : PersistentSingleton<Keeper>
    {
        internal int Woken;
        protected override void Awake()
        {
            // False means that another instance came first and this copy is to be removed, so
            // setup must stop here. Woken counts only instances that were kept.
            if (!KeepFirstInstance()) return;
            Woken++;
        }
    }

    [Fact]
    public void PersistentSingletonKeepsTheFirstAcrossLoadsAndTheSceneCopyRemovesItself()
    {
        using var f = new EngineFixture();
        f.World.Registry.Register("S", () =>
        {
            var holder = new GameObject("holder");
            new GameObject("keeper", holder.transform).AddComponent<Keeper>();
            new GameObject("plain");
        });
        // Loads before it returns, so Instance can be read on the next line. The second load goes
        // through LoadScene and needs a step.
        SceneManager.LoadSceneNow("S");
        var first = Keeper.Instance!;
        Assert.Null(first.transform.parent); // detached, so its scene parent does not go with it
        SceneManager.LoadScene("S");
        f.Step();
        f.Step();
        Assert.Same(first, Keeper.Instance);
        Assert.Equal(1, first.Woken);
        Assert.Single(EngineObject.FindObjectsOfType<Keeper>());
        Assert.NotNull(GameObject.Find("plain"));
        // keeper, the new scene's holder and plain; the copy's keeper object went.
        Assert.Equal(3, f.World.AllObjects(true).Count());
    }

    [Fact]
    public void PersistentSingletonIsPerContextAndADestroyedOneMakesRoom()
    {
        Keeper first;
        // The block ends the first context while its singleton still exists, so the null check
        // below shows that the instance does not carry over.
        using (new EngineFixture())
        {
            first = new GameObject("a").AddComponent<Keeper>();
            Assert.Same(first, Keeper.Instance);
        }
        using var f = new EngineFixture();
        Assert.Null(Keeper.Instance);
        var second = new GameObject("b").AddComponent<Keeper>();
        Assert.Same(second, Keeper.Instance);
        // The instance is given up when the destruction is carried out in the next step; only then
        // can a third one take its place.
        EngineObject.Destroy(second.gameObject);
        f.Step();
        Assert.Null(Keeper.Instance);
        var third = new GameObject("c").AddComponent<Keeper>();
        Assert.Same(third, Keeper.Instance);
        Assert.Equal(1, third.Woken);
    }

    private sealed class Routine : Behaviour
    {
        public int Ticks;
        public IEnumerator Count()
        {
            // Never ends by itself, so a finished handle can only mean that the engine stopped it.
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void CoroutineStopsWithItsObject()
    {
        using var f = new EngineFixture();
        var go = new GameObject("r");
        var r = go.AddComponent<Routine>();
        var handle = r.StartCoroutine(r.Count());
        Assert.Equal(1, r.Ticks); // runs at once up to its first yield
        f.Step(3);
        Assert.Equal(4, r.Ticks);
        // Deactivating ends the routine for good instead of pausing it, so after reactivation a
        // new one has to be started.
        go.SetActive(false);
        f.Step(3);
        Assert.Equal(4, r.Ticks);
        Assert.True(handle.IsDone);

        go.SetActive(true);
        var h2 = r.StartCoroutine(r.Count());
        EngineObject.Destroy(go);
        f.Step(3);
        Assert.True(h2.IsDone);
        Assert.Equal(6, r.Ticks); // the start step and the frame of the destroy
    }

    private sealed class Waiter : Behaviour
    {
        public bool Scaled, Real, Nested;
        public IEnumerator WaitScaled() { yield return new WaitForSeconds(0.5f); Scaled = true; }
        public IEnumerator WaitReal() { yield return new WaitForSecondsRealtime(0.5f); Real = true; }
        public IEnumerator Inner() { yield return new WaitForSeconds(0.1f); yield return null; }
        /// <summary>
        /// Waits for the same inner routine in both supported ways, first as a bare enumerator and
        /// then through a started coroutine.
        /// </summary>
        public IEnumerator Outer()
        {
            yield return Inner();
            yield return StartCoroutine(Inner());
            Nested = true;
        }
    }

    [Fact]
    public void ScaledWaitsHoldAtTimeScaleZeroWhileRealtimeWaitsGoOn()
    {
        using var f = new EngineFixture();
        var w = new GameObject("w").AddComponent<Waiter>();
        Time.timeScale = 0;
        w.StartCoroutine(w.WaitScaled());
        w.StartCoroutine(w.WaitReal());
        // No game time passes in these 60 frames, so the scaled wait makes no progress and still
        // needs its full 0.5 s afterwards.
        f.Step(60);
        Assert.False(w.Scaled);
        Assert.True(w.Real);
        Time.timeScale = 1;
        f.Step(40);
        Assert.True(w.Scaled);
    }

    [Fact]
    public void NestedRoutinesAreAwaited()
    {
        using var f = new EngineFixture();
        var w = new GameObject("w").AddComponent<Waiter>();
        var h = w.StartCoroutine(w.Outer());
        // Too short for two inner waits of 0.1 s each plus their extra frames. If Outer did not
        // wait for them, Nested would already be set.
        f.Step(10);
        Assert.False(w.Nested);
        f.Step(20);
        Assert.True(w.Nested);
        Assert.True(h.IsDone);
    }

    [Fact]
    public void DelayedDestroyUsesGameTime()
    {
        using var f = new EngineFixture();
        var go = new GameObject("d");
        EngineObject.Destroy(go, 0.5f);
        // The object must outlive 20 frames and be gone after 35, so the test holds for steps
        // between 1/70 and 1/40 s.
        f.Step(20);
        Assert.True(go);
        f.Step(15);
        Assert.False(go);
    }
}
