using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Nebula.Engine;

/// <summary>
/// A scripted component with the engine lifecycle.
/// <para>Order of calls for one behaviour: <c>Awake</c> when it is created on an active object (or when its object is
/// first activated), then <c>OnEnable</c>; <c>Start</c> before its first <c>Update</c> (at the start of the next frame
/// for anything created mid-frame); then every frame <c>Update</c>, <c>LateUpdate</c>; <c>OnDisable</c> when it or its
/// object stops being active; <c>OnDestroy</c> when it is destroyed.</para>
/// <para>Order within a frame: input → Start of new behaviours → Update → coroutines → fixed steps (physics contacts,
/// FixedUpdate) → LateUpdate → destroy queue and scene loads → draw. Objects and components added or removed during a
/// frame join or leave the loops only at the points above, so no iteration is invalidated.</para>
/// </summary>
public abstract class Behaviour : Component
{
    internal bool _enabled = true;
    internal bool _awoken;
    internal bool _started;
    internal bool _running;       // enabled and active in hierarchy, OnEnable delivered
    internal bool _registered;    // in the world's loop lists
    internal List<Coroutine> _coroutines = new();
    internal readonly HookFlags _hooks;

    protected Behaviour() => _hooks = HookFlags.For(GetType());

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_gameObject != null) World.Current.RefreshRunning(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool isActiveAndEnabled => _running;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>Engine-side hook before OnEnable (renderers, colliders and sources join their systems here).</summary>
    internal virtual void EngineEnabled() { }
    /// <summary>Engine-side hook after OnDisable.</summary>
    internal virtual void EngineDisabled() { }

    internal void CallAwake() { _awoken = true; Awake(); }
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() { _started = true; Start(); }
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();

    // ----- coroutines -----

    /// <summary>Starts a routine owned by this behaviour; it runs at once up to its first yield.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => World.Current.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? handle)
    {
        if (handle != null) World.Current.Coroutines.Stop(handle);
    }

    public void StopAllCoroutines() => World.Current.Coroutines.StopAll(this);

    /// <summary>Calls the method after the delay in game seconds.</summary>
    public void Invoke(Action method, float seconds) => StartCoroutine(InvokeAfter(method, seconds));

    private static IEnumerator InvokeAfter(Action method, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        method();
    }

    internal override void OnCloned()
    {
        _awoken = false;
        _started = false;
        _running = false;
        _registered = false;
        _destroyQueued = false;
        _destroyed = false;
        _coroutines = new List<Coroutine>();
    }

    /// <summary>Which per-frame hooks a behaviour type overrides, so the loop calls only those.</summary>
    internal sealed class HookFlags
    {
        private static readonly ConcurrentDictionary<Type, HookFlags> Cache = new();
        public bool Update, LateUpdate, FixedUpdate;

        public static HookFlags For(Type t) => Cache.GetOrAdd(t, static type => new HookFlags
        {
            Update = Overrides(type, nameof(Update)),
            LateUpdate = Overrides(type, nameof(LateUpdate)),
            FixedUpdate = Overrides(type, nameof(FixedUpdate)),
        });

        private static bool Overrides(Type type, string method)
        {
            var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
            return m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
        }
    }
}
