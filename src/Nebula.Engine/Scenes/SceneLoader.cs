/*
 * Queues scene loads and unloads and carries them out in order. Queue and QueueUnload only append
 * to _pending; ProcessFrameEnd takes from its front, runs LoadNow or Unload, then completes the
 * operation. LoadNow can also be called directly, which skips the queue. Both routes change the
 * scenes held by the World first and raise the matching event afterwards.
 */
namespace Nebula.Engine;

/// <summary>Carries out scene loads at the end of the frame they were asked for.</summary>
internal sealed class SceneLoader
{
    private readonly World _world;
    private readonly List<AsyncOperation> _pending = new();

    public SceneLoader(World world) => _world = world;

    public event Action<Scene, LoadSceneMode>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;
    public event Action<Scene, Scene>? ActiveSceneChanged;

    public AsyncOperation Queue(string name, LoadSceneMode mode, bool async)
    {
        var op = new AsyncOperation(name, mode);
        if (!async) op.progress = 0.9f;
        op.Async = async;
        _pending.Add(op);
        return op;
    }

    public AsyncOperation QueueUnload(string name)
    {
        var op = new AsyncOperation(name, LoadSceneMode.Additive, unload: true) { Async = true };
        _pending.Add(op);
        return op;
    }

    public void ProcessFrameEnd()
    {
        if (_pending.Count == 0) return;
        // Loads are carried out in the order asked; an async one holds those behind it until it may activate.
        while (_pending.Count > 0)
        {
            var op = _pending[0];
            // Each call takes one step and returns: 0 becomes 0.3, 0.6, then 0.9, so an async
            // operation activates on its fourth call at the earliest.
            if (op.Async && op.progress < 0.9f)
            {
                op.progress = Math.Min(0.9f, op.progress + 0.3f);
                return;
            }
            if (!op.allowSceneActivation) return;
            // Removed before it runs, so a load queued by an event handler joins the end and is
            // reached by this same loop.
            _pending.RemoveAt(0);
            if (op.IsUnload) Unload(op.SceneName);
            else LoadNow(op.SceneName, op.Mode);
            // Reached even when the name was unknown, so isDone alone does not prove that a scene
            // changed.
            op.Complete();
        }
    }

    public Scene? LoadNow(string name, LoadSceneMode mode)
    {
        var entry = _world.Registry.Get(name);
        // Checked before anything is torn down, so an unknown name leaves the loaded scenes
        // untouched.
        if (entry == null)
        {
            _world.Log.Error($"Scene '{name}' is not registered", "engine");
            return null;
        }

        if (mode == LoadSceneMode.Single)
        {
            foreach (var s in _world.Systems) s.BeforeSceneReplace(_world);
            // Both loops walk copies, so removing scenes or roots meanwhile cannot break the
            // enumeration.
            foreach (var old in _world.LoadedScenes.ToArray())
            {
                if (old == _world.DontDestroyScene) continue;
                foreach (var root in old._roots.ToArray()) _world.DestroyNow(root);
                _world.RemoveScene(old);
                SceneUnloaded?.Invoke(old);
            }
            _world.PrunePools();
        }

        var scene = new Scene(name);
        _world.AddScene(scene);
        var previous = _world.ActiveScene;
        if (mode == LoadSceneMode.Single)
        {
            _world.ActiveScene = scene;
            ActiveSceneChanged?.Invoke(previous, scene);
            // The new scene's own physics; an additive load keeps those of the scene it joins.
            ApplyPhysics(entry.Physics);
        }

        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        _world.BuildInto(scene, () =>
        {
            // A throwing builder is only logged; the scene stays with whatever was built, and
            // SceneLoaded is still raised.
            try { entry.Build(scene); }
            catch (Exception e) { _world.Log.Error($"Scene '{name}' builder threw: {e}", "engine"); }
        });
        var ms = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        _world.Log.Info($"scene '{name}' built in {ms:0} ms", "engine");
        SceneLoaded?.Invoke(scene, mode);
        return scene;
    }

    private void ApplyPhysics(PhysicsSettings2D settings)
    {
        // A world without physics starts at the defaults when its first collider or body joins.
        var physics = _world.GetSystem<PhysicsSystem>();
        // A physics system that already exists is given even the default settings, so those of the
        // replaced scene do not linger.
        if (physics == null && ReferenceEquals(settings, PhysicsSettings2D.Default)) return;
        (physics ?? PhysicsSystem.Of(_world)).Apply(settings);
    }

    private void Unload(string name)
    {
        var scene = _world.LoadedScenes.FirstOrDefault(s => s.name == name && s != _world.DontDestroyScene);
        if (scene == null) return;
        foreach (var root in scene._roots.ToArray()) _world.DestroyNow(root);
        _world.RemoveScene(scene);
        // Runs after the removal; with no other scene left, an empty placeholder that is not added
        // to the world becomes active.
        if (_world.ActiveScene == scene)
            _world.ActiveScene = _world.LoadedScenes.FirstOrDefault(s => s != _world.DontDestroyScene) ?? new Scene("Empty");
        SceneUnloaded?.Invoke(scene);
    }
}
