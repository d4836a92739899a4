/*
 * Runs one game's frame loop and keeps the life cycle of its components. A new component enters
 * through ComponentAdded, gets Awake once its object is active, joins the loop lists for the hooks
 * it has, and waits in the pending list for Start. Step then advances time and calls systems,
 * behaviours and coroutines in a fixed order, with destruction and scene changes near the end.
 * RefreshHierarchyActive and RefreshRunning turn changes of activity into enable and disable
 * calls. Exceptions thrown by those hooks are logged, so one failing component does not stop the
 * frame.
 */
namespace Nebula.Engine;

/// <summary>
/// Everything live in one game: scenes and their objects, the frame loop, coroutines, time and the destroy queue.
/// See <see cref="Behaviour"/> for the order of calls.
/// </summary>
public sealed partial class World
{
    private readonly List<Scene> _scenes = new();
    /// <summary>
    /// The three loop lists only grow during a frame. Disabled behaviours stay in them and are
    /// skipped by their running flag; destroyed ones leave in CompactLoops. Removing an entry
    /// elsewhere would shift the indexes of a running loop.
    /// </summary>
    private readonly List<Behaviour> _updates = new();
    private readonly List<Behaviour> _lateUpdates = new();
    private readonly List<Behaviour> _fixedUpdates = new();
    /// <summary>
    /// Behaviours that have been enabled but not yet given Start.
    /// </summary>
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<(EngineObject obj, double at)> _delayedDestroys = new();
    // Replaced, never changed in place: systems join lazily (the first sound, particle or collider), often from inside
    // another system's hook, and a running loop over the old list must not break.
    private List<WorldSystem> _systems = new();
    private List<Component>? _deferredAwake;
    /// <summary>
    /// Nesting depth of the begin and end pairs; components are held back while it is above 0.
    /// </summary>
    private int _deferDepth;
    private bool _loopsDirty;
    /// <summary>
    /// Scaled seconds not yet consumed by fixed steps, carried from frame to frame.
    /// </summary>
    private double _fixedAccumulator;
    private Scene? _buildTarget;

    public World(DevLog log, SceneRegistry? registry = null)
    {
        Log = log;
        Coroutines = new CoroutineScheduler(this);
        Registry = registry ?? new SceneRegistry();
        DontDestroyScene = new Scene("DontDestroyOnLoad");
        TemplateScene = new Scene("Templates", dormant: true);
        ActiveScene = new Scene("Empty");
        // Only the active scene is listed at first. DontDestroyScene joins when an object is first
        // moved there, and TemplateScene is not added here, so lookups over the list do not reach
        // the templates.
        _scenes.Add(ActiveScene);
        SceneManagerState = new SceneLoader(this);
    }

    /// <summary>The world of the current game context.</summary>
    public static World Current => GameContext.Current.World;

    public DevLog Log { get; }
    public TimeState Time { get; } = new();
    public CoroutineScheduler Coroutines { get; }
    public SceneRegistry Registry { get; }
    public Scene ActiveScene { get; internal set; }
    public Scene DontDestroyScene { get; }
    /// <summary>Holds prefab templates; never active.</summary>
    public Scene TemplateScene { get; }
    internal SceneLoader SceneManagerState { get; }
    public IReadOnlyList<Scene> LoadedScenes => _scenes;

    /// <summary>Where new root objects go: the scene being built, else the active scene.</summary>
    internal Scene TargetScene => _buildTarget ?? ActiveScene;

    /// <summary>
    /// Counts the behaviours registered for Update, including disabled ones.
    /// </summary>
    public int BehaviourCount => _updates.Count;

    // The main camera, found once a frame (see Camera.FindMain).
    internal readonly List<Camera> Cameras = new();
    internal int CameraVersion;
    internal Camera? MainCamera;
    internal int MainCameraFrame = -1;
    internal int MainCameraVersion = -1;

    // ----- systems -----

    public T AddSystem<T>(T system) where T : WorldSystem
    {
        var next = new List<WorldSystem>(_systems) { system };
        // This sort is not stable, so systems with equal Order have no guaranteed order among
        // themselves.
        next.Sort((a, b) => a.Order.CompareTo(b.Order));
        _systems = next;
        return system;
    }

    /// <summary>
    /// Returns the first match in Order, or null when there is none.
    /// </summary>
    public T? GetSystem<T>() where T : WorldSystem
    {
        foreach (var s in _systems)
            if (s is T t) return t;
        return null;
    }

    public IReadOnlyList<WorldSystem> Systems => _systems;

    // ----- the frame -----

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> real seconds.</summary>
    public void Step(float unscaledDelta)
    {
        var t = Time;
        if (unscaledDelta < 0 || float.IsNaN(unscaledDelta)) unscaledDelta = 0;
        // A stall of 2 seconds counts as 1/3 second at the default limit. The unscaled clock
        // advances by the limited value too, so it can fall behind real time.
        unscaledDelta = Math.Min(unscaledDelta, t.maximumDeltaTime);
        t.frameCount++;
        t.unscaledDeltaTime = unscaledDelta;
        t.unscaledTimeAsDouble += unscaledDelta;
        t.deltaTime = unscaledDelta * t.timeScale;
        t.timeAsDouble += t.deltaTime;

        RunSystems(Hook.EarlyUpdate);

        // Comes before the update loop, which skips behaviours that have not started.
        RunPendingStarts();

        // The count is taken up front: behaviours registered during the loop get their first
        // Update in a later frame.
        var n = _updates.Count;
        for (var i = 0; i < n; i++)
        {
            var b = _updates[i];
            // Checked right before the call, so a behaviour disabled by an earlier one in this
            // same loop is left out.
            if (!b._running || !b._started) continue;
            try { b.CallUpdate(); }
            catch (Exception e) { Report(b, "Update", e); }
        }

        Coroutines.ResumeAll();

        FixedSteps();

        n = _lateUpdates.Count;
        for (var i = 0; i < n; i++)
        {
            var b = _lateUpdates[i];
            if (!b._running || !b._started) continue;
            try { b.CallLateUpdate(); }
            catch (Exception e) { Report(b, "LateUpdate", e); }
        }
        RunSystems(Hook.LateUpdate);

        // Due timed destroys must enter the queue before the flush, or they would last another
        // frame.
        ProcessDelayedDestroys();
        FlushDestroyQueue();
        SceneManagerState.ProcessFrameEnd();
        // A second flush takes whatever was queued during the scene work, so it does not linger
        // into the next frame.
        FlushDestroyQueue();
        // By now the update loops have finished, so entries can be removed without upsetting their
        // indexes.
        if (_loopsDirty) CompactLoops();
        RunSystems(Hook.EndOfFrame);
    }

    private void FixedSteps()
    {
        var t = Time;
        // While time is paused nothing accumulates, and a step length of 0 would never use up the
        // backlog.
        if (t.timeScale <= 0 || t.fixedDeltaTime <= 0) return;
        _fixedAccumulator += t.deltaTime;
        var steps = 0;
        // The 0.999 absorbs rounding, so a frame that falls a hair short of a step still gets it.
        // The accumulator may then dip just below 0, which the next frames make up. With steps of
        // 1/60, a frame of 1/30 runs two.
        while (_fixedAccumulator >= t.fixedDeltaTime * 0.999 && steps < 8)
        {
            _fixedAccumulator -= t.fixedDeltaTime;
            steps++;
            // Makes Time.deltaTime report the fixed delta to the code called below; the finally
            // block resets it whatever happens.
            t.InFixedStep = true;
            try
            {
                var systems = _systems;
                for (var i = 0; i < systems.Count; i++)
                {
                    var s = systems[i];
                    try { s.FixedStep(this, t.fixedDeltaTime); }
                    catch (Exception e) { Log.Error($"{s.GetType().Name}.FixedStep threw: {e}", "engine"); }
                }
                // Behaviours run after the systems within a step. The count is read anew for each
                // step, so one registered during a step can join the next.
                var n = _fixedUpdates.Count;
                for (var i = 0; i < n; i++)
                {
                    var b = _fixedUpdates[i];
                    if (!b._running || !b._started) continue;
                    try { b.CallFixedUpdate(); }
                    catch (Exception e) { Report(b, "FixedUpdate", e); }
                }
            }
            finally { t.InFixedStep = false; }
        }
        // A frame of 1/3 second at steps of 1/60 owes 20 steps; 8 run and the other 12 are
        // dropped.
        if (steps == 8) _fixedAccumulator = 0; // too far behind: drop the backlog rather than spiral
    }

    private void RunPendingStarts()
    {
        // Starts may create objects whose own Start must also come before their first Update.
        while (_pendingStart.Count > 0)
        {
            // The batch is copied and the list cleared first, so a Start that enables other
            // behaviours can add to the list safely.
            var batch = _pendingStart.ToArray();
            _pendingStart.Clear();
            foreach (var b in batch)
            {
                if (b._started || b._destroyed) continue;
                if (!b._running) continue; // started later, when enabled
                try { b.CallStart(); }
                catch (Exception e) { Report(b, "Start", e); }
            }
        }
    }

    private enum Hook { EarlyUpdate, LateUpdate, EndOfFrame }

    // A switch rather than a delegate per call: the hooks run every frame and must not allocate.
    private void RunSystems(Hook hook)
    {
        var systems = _systems;
        for (var i = 0; i < systems.Count; i++)
        {
            var s = systems[i];
            try
            {
                switch (hook)
                {
                    case Hook.EarlyUpdate: s.EarlyUpdate(this); break;
                    case Hook.LateUpdate: s.LateUpdate(this); break;
                    default: s.EndOfFrame(this); break;
                }
            }
            catch (Exception e) { Log.Error($"{s.GetType().Name}.{hook} threw: {e}", "engine"); }
        }
    }

    private void Report(Behaviour b, string where, Exception e) =>
        Log.Error($"{b.GetType().Name}.{where} on '{SafePath(b)}' threw: {e}", "engine");

    private static string SafePath(Component c)
    {
        // Building the path can fail on an object that is partly torn down; the name is used
        // instead, so that reporting an error does not raise another.
        try { return c.transform.GetPath(); }
        catch { return c.name; }
    }

    private void CompactLoops()
    {
        _updates.RemoveAll(static b => b._destroyed);
        _lateUpdates.RemoveAll(static b => b._destroyed);
        _fixedUpdates.RemoveAll(static b => b._destroyed);
        _loopsDirty = false;
    }

    // ----- component and activity bookkeeping -----

    internal void ComponentAdded(Component c)
    {
        if (_deferDepth > 0)
        {
            (_deferredAwake ??= new List<Component>()).Add(c);
            return;
        }
        // On an inactive object nothing happens yet; RefreshHierarchyActive delivers Awake when
        // the object becomes active.
        if (c.gameObject._activeInHierarchy) AwakeAndEnable(c);
    }

    /// <summary>Holds Awake and OnEnable of everything created until the matching end, so builders can wire first.</summary>
    public void BeginDeferredAwake() => _deferDepth++;

    public void EndDeferredAwake()
    {
        // An end without a begin is ignored, and only the outermost end releases the held
        // components.
        if (_deferDepth == 0) return;
        if (--_deferDepth > 0) return;
        var list = _deferredAwake;
        // Detached before the walk: the depth is 0 again, so components created by an Awake below
        // are handled at once, and a new begin collects into a fresh list.
        _deferredAwake = null;
        if (list == null) return;
        foreach (var c in list)
        {
            // Something destroyed or queued for destruction while it was held back gets no Awake
            // here.
            if (c._destroyed || c._destroyQueued) continue;
            if (c.gameObject._activeInHierarchy) AwakeAndEnable(c);
        }
    }

    private void AwakeAndEnable(Component c)
    {
        if (c is Behaviour b)
        {
            if (!b._awoken)
            {
                // Registering before Awake puts a behaviour ahead of those its own Awake creates
                // in the loop lists.
                Register(b);
                try { b.CallAwake(); }
                catch (Exception e) { Report(b, "Awake", e); }
                c.gameObject._awakeDelivered = true;
            }
            // Runs even if Awake threw, because the exception has been caught above.
            RefreshRunning(b);
        }
        else
        {
            try { c.EngineAwake(); }
            catch (Exception e) { Log.Error($"{c.GetType().Name} awake threw: {e}", "engine"); }
        }
    }

    private void Register(Behaviour b)
    {
        if (b._registered) return;
        b._registered = true;
        // Listed only for the hooks it has, so the loops do not visit behaviours with nothing to
        // call.
        if (b._hooks.Update) _updates.Add(b);
        if (b._hooks.LateUpdate) _lateUpdates.Add(b);
        if (b._hooks.FixedUpdate) _fixedUpdates.Add(b);
    }

    /// <summary>Brings a behaviour's running state (enabled and active) up to date, calling OnEnable/OnDisable.</summary>
    internal void RefreshRunning(Behaviour b)
    {
        if (!b._awoken || b._destroyed) return;
        var should = b._enabled && b.gameObject._activeInHierarchy && !b.gameObject._destroyed;
        // Calls are made only on a real change, so OnEnable and OnDisable alternate.
        if (should == b._running) return;
        // Set before the callbacks, so a nested call that asks for the same state returns at the
        // check above.
        b._running = should;
        if (should)
        {
            // Also catches a behaviour that was disabled before its Start came round and so
            // dropped out of the list. The Contains test stops a quick off and on from listing it
            // twice.
            if (!b._started && !_pendingStart.Contains(b)) _pendingStart.Add(b);
            // The engine's part goes first when enabling and last when disabling, so both game
            // callbacks run with the engine side in place.
            try { b.EngineEnabled(); b.CallOnEnable(); }
            catch (Exception e) { Report(b, "OnEnable", e); }
        }
        else
        {
            try { b.CallOnDisable(); }
            catch (Exception e) { Report(b, "OnDisable", e); }
            try { b.EngineDisabled(); }
            catch (Exception e) { Report(b, "disable", e); }
        }
    }

    /// <summary>Recomputes the hierarchy-active flag of an object's tree after SetActive or a re-parent.</summary>
    internal void RefreshHierarchyActive(GameObject go)
    {
        var now = go.ComputeActiveInHierarchy();
        if (now == go._activeInHierarchy)
        {
            // Its own state is unchanged, but a child may have been re-parented under it.
            return;
        }
        // Must be set before the components are visited, because RefreshRunning reads it to decide
        // whether they should run.
        go._activeInHierarchy = now;
        if (now)
        {
            // A copy, since Awake and OnEnable may add or remove components.
            foreach (var c in go._components.ToArray())
            {
                if (c._destroyed) continue;
                if (c is Behaviour b && !b._awoken) AwakeAndEnable(b);
                else if (c is Behaviour b2) RefreshRunning(b2);
                else if (!go._awakeDelivered) AwakeAndEnable(c);
                c.HierarchyActiveChanged();
            }
            go._awakeDelivered = true;
        }
        else
        {
            foreach (var c in go._components.ToArray())
            {
                if (c._destroyed) continue;
                if (c is Behaviour b)
                {
                    // Deactivating an object ends its routines.
                    Coroutines.StopAll(b);
                    RefreshRunning(b);
                }
                c.HierarchyActiveChanged();
            }
        }
        // Children come after their parent because their state is computed from it. One that is
        // inactive in its own right does not change, and the walk stops there.
        foreach (var child in go._transform._children.ToArray())
            if (!child._destroyed) RefreshHierarchyActive(child.gameObject);
    }

    // ----- roots -----

    internal void AddRoot(GameObject go, Scene? scene)
    {
        scene ??= TargetScene;
        go._scene = scene;
        // Adding a root twice leaves its position in the list alone.
        if (!scene._roots.Contains(go)) scene._roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => go._scene?._roots.Remove(go);

    internal int RootIndex(GameObject go) => go._scene?._roots.IndexOf(go) ?? -1;

    internal void SetRootIndex(GameObject go, int index)
    {
        var roots = go._scene?._roots;
        if (roots == null) return;
        roots.Remove(go);
        // Clamped after the removal, so an index beyond the end places the object last.
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    internal void MarkDontDestroyOnLoad(EngineObject obj)
    {
        var go = obj switch { GameObject g => g, Component c => c.gameObject, _ => null };
        if (go == null || go._destroyed) return;
        // Whole trees move: marking a child takes its root along, with everything below.
        var root = go.transform.root.gameObject;
        if (root._scene == DontDestroyScene) return;
        // RemoveRoot finds the list through the object's current scene, so it has to run before
        // AddRoot overwrites that.
        RemoveRoot(root);
        AddRoot(root, DontDestroyScene);
        SetSceneOfTree(root.transform, DontDestroyScene);
        if (!_scenes.Contains(DontDestroyScene)) _scenes.Add(DontDestroyScene);
    }

    private static void SetSceneOfTree(Transform t, Scene s)
    {
        t.gameObject._scene = s;
        foreach (var c in t._children) SetSceneOfTree(c, s);
    }

    /// <summary>Runs a builder with new root objects going into <paramref name="scene"/>, Awake held until it returns.</summary>
    public void BuildInto(Scene scene, Action build)
    {
        // Remembered so that a build started inside another one hands the target back to the outer
        // build.
        var previous = _buildTarget;
        _buildTarget = scene;
        BeginDeferredAwake();
        try { build(); }
        finally
        {
            // Restored before the held Awakes run, so root objects they create go to the previous
            // target rather than to this scene. Both steps also happen when the builder throws.
            _buildTarget = previous;
            EndDeferredAwake();
        }
    }

    internal void AddScene(Scene s)
    {
        if (!_scenes.Contains(s)) _scenes.Add(s);
    }

    /// <summary>
    /// Only unlists the scene and clears its flag; its objects are not destroyed here.
    /// </summary>
    internal void RemoveScene(Scene s)
    {
        _scenes.Remove(s);
        s.isLoaded = false;
    }

    internal IEnumerable<Scene> ScenesInOrder()
    {
        // Walks the live list lazily, so adding or removing a scene during this loop makes the
        // enumeration throw. The persistent scene is held back so that it comes last, whenever it
        // was added.
        foreach (var s in _scenes)
            if (s != DontDestroyScene) yield return s;
        if (_scenes.Contains(DontDestroyScene)) yield return DontDestroyScene;
    }
}
