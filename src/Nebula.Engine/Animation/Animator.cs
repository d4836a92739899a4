/*
 * Plays one controller state at a time on an object. Enabling registers the animator with
 * AnimationSystem, whose LateUpdate calls Tick: it moves the normalised time, fires the events
 * passed on the way, tries the transitions and then samples the tracks. Play, Rebind and
 * transitions all start a state through Enter, which raises a version number so that a running
 * event loop notices the change. Parameters live in one dictionary of floats that transitions and
 * the speed parameter read. Assign the controller before setting parameters, because assigning it
 * resets them.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Nebula.Engine;

public enum AnimatorUpdateMode { Normal, UnscaledTime }

/// <summary>Where a state is: its name, normalised time (passes so far; above 1 once a pass ended), length and loop flag.</summary>
public readonly record struct AnimatorStateInfo(string name, float normalizedTime, float length, float speed, bool loop)
{
    public bool IsName(string stateName) => name == stateName;
    public int shortNameHash => Animator.StringToHash(name);
    /// <summary>
    /// States are looked up by bare name, without a layer prefix, so both hashes are the same.
    /// </summary>
    public int fullPathHash => shortNameHash;
}

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object after every LateUpdate: advances the current state on game
/// time (or unscaled time), fires each event once per pass when its normalised time is reached (also when a long
/// frame jumps over it, and again on every loop), takes the first transition whose conditions hold (consuming its
/// triggers) and samples the state's tracks. Re-enabling the object starts it over from the default state.
/// </summary>
public sealed class Animator : Behaviour
{
    // Event receivers by component type and method name, bound once: events fire on every attack.
    private static readonly ConcurrentDictionary<(Type, string), Action<Behaviour, AnimationEvent>?> Receivers = new();

    private AnimatorController? _controller;
    /// <summary>
    /// Bools and triggers are kept as 0 or 1 and integers as whole floats, which are exact up to
    /// 16,777,216.
    /// </summary>
    private Dictionary<string, (AnimatorControllerParameterType type, float value)> _params = new(StringComparer.Ordinal);
    /// <summary>
    /// Objects found per track, kept across state changes so that a path is not searched again on
    /// each entry.
    /// </summary>
    private Dictionary<AnimationTrack, GameObject?> _targets = new();
    private AnimatorState? _state;
    private AnimatorState? _sampled;
    private int _sampledCount;
    /// <summary>
    /// Targets of the state in _sampled, by track index. The array may be longer than the track
    /// list, so only the first _sampledCount entries count.
    /// </summary>
    private GameObject?[] _stateTargets = Array.Empty<GameObject?>();
    /// <summary>
    /// Normalised time in passes, not seconds: 2.25 in a looping state is a quarter into the third
    /// pass.
    /// </summary>
    private float _time;
    /// <summary>
    /// Set on entry so that the first tick also fires an event lying exactly at the start time.
    /// </summary>
    private bool _inclusiveStart;
    /// <summary>
    /// Raised by each Enter, also when a state re-enters itself, which comparing _state alone would
    /// miss.
    /// </summary>
    private int _version;

    public AnimatorController? runtimeAnimatorController
    {
        get => _controller;
        set
        {
            // Even assigning the same controller again rebinds, which drops the current state and
            // the parameter values.
            _controller = value;
            Rebind();
        }
    }

    public AnimatorController? controller
    {
        get => runtimeAnimatorController;
        set => runtimeAnimatorController = value;
    }

    public float speed { get; set; } = 1f;
    public AnimatorUpdateMode updateMode { get; set; } = AnimatorUpdateMode.Normal;
    /// <summary>Keep state and parameters when the object is switched off and on again.</summary>
    public bool keepAnimatorStateOnDisable { get; set; }
    public bool hasBoundPlayables => _controller != null;
    public bool isInitialized => _state != null;

    /// <summary>A stable hash of a state or parameter name.</summary>
    public static int StringToHash(string name)
    {
        // FNV-1a over the UTF-16 characters. The multiplication is meant to overflow, and the
        // result does not vary between runs as string.GetHashCode does.
        unchecked
        {
            var h = (int)2166136261;
            foreach (var ch in name) h = (h ^ ch) * 16777619;
            return h;
        }
    }

    // ----- parameters -----

    public void SetTrigger(string name) => SetParam(name, 1f);
    public void ResetTrigger(string name) => SetParam(name, 0f);
    public void SetBool(string name, bool value) => SetParam(name, value ? 1f : 0f);
    public bool GetBool(string name) => GetParam(name) != 0f;
    public void SetFloat(string name, float value) => SetParam(name, value);
    public float GetFloat(string name) => GetParam(name);
    public void SetInteger(string name, int value) => SetParam(name, value);
    public int GetInteger(string name) => (int)GetParam(name);
    public bool HasParameter(string name) => _params.ContainsKey(name);

    // The same by hashed name (StringToHash), for callers that keep ids.
    public void SetTrigger(int id) => SetTrigger(NameOf(id));
    public void ResetTrigger(int id) => ResetTrigger(NameOf(id));
    public void SetBool(int id, bool value) => SetBool(NameOf(id), value);
    public bool GetBool(int id) => GetBool(NameOf(id));
    public void SetFloat(int id, float value) => SetFloat(NameOf(id), value);
    public float GetFloat(int id) => GetFloat(NameOf(id));
    public void SetInteger(int id, int value) => SetInteger(NameOf(id), value);
    public int GetInteger(int id) => GetInteger(NameOf(id));
    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(NameOf(stateNameHash), layer, normalizedTime);

    /// <summary>
    /// Hashes the controller's names again on each call until one matches, so calls by string are
    /// cheaper. An unknown hash becomes a name like "#123", which the setters and Play then report
    /// as missing.
    /// </summary>
    private string NameOf(int hash)
    {
        if (_controller != null)
        {
            foreach (var p in _controller.parameters) if (StringToHash(p.name) == hash) return p.name;
            foreach (var st in _controller.states) if (StringToHash(st.name) == hash) return st.name;
        }
        return "#" + hash;
    }

    private void SetParam(string name, float value)
    {
        // Without a controller the value is dropped silently; with one, an undeclared name is
        // logged and ignored, never created.
        if (_controller == null) return;
        if (!_params.TryGetValue(name, out var p))
        {
            World.Current.Log.ErrorOnce($"anim-param:{_controller.name}:{name}", $"Animator controller '{_controller.name}' on '{this.name}' has no parameter '{name}'", "animation");
            return;
        }
        // Truncation goes towards zero, so 2.9 becomes 2 and -2.9 becomes -2.
        if (p.type == AnimatorControllerParameterType.Int) value = MathF.Truncate(value);
        else if (p.type is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger) value = value != 0 ? 1f : 0f;
        _params[name] = (p.type, value);
    }

    /// <summary>
    /// An unknown name reads as 0 without a log line, so GetBool answers false.
    /// </summary>
    private float GetParam(string name) => _params.TryGetValue(name, out var p) ? p.value : 0f;

    // ----- states -----

    public bool HasState(int layer, string stateName) => _controller?.GetState(stateName) != null;

    /// <summary>
    /// Jumps to a state at a normalised time. Without a time, a state that is already playing goes on, and another
    /// starts from its beginning.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        var s = _controller?.GetState(stateName);
        if (s == null)
        {
            World.Current.Log.ErrorOnce($"anim-state:{_controller?.name}:{stateName}", $"Animator on '{name}' has no state '{stateName}'", "animation");
            return;
        }
        // Negative infinity stands for "no time given"; an explicit 0 restarts the state even when
        // it is already playing.
        if (float.IsNegativeInfinity(normalizedTime))
        {
            if (_state == s) return;
            normalizedTime = 0;
        }
        // A NaN let through would stay in _time, since adding to it gives NaN again.
        Enter(s, float.IsNaN(normalizedTime) ? 0 : normalizedTime);
    }

    /// <summary>No blending here: a cross-fade is a jump.</summary>
    public void CrossFade(string stateName, float transitionDuration, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(stateName, layer, normalizedTime);

    /// <summary>
    /// The length is in real seconds at the present rate: a duration of 0.5 at speed 2 gives 0.25,
    /// and a stopped state gives infinity. The speed parameter counts in the length but not in the
    /// reported speed. Without a state the answer is the default struct.
    /// </summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        var s = _state;
        if (s == null) return default;
        var rate = Rate(s);
        var length = rate == 0 ? float.PositiveInfinity : 1f / MathF.Abs(rate);
        return new AnimatorStateInfo(s.name, _time, length, speed * s.speed, s.loop);
    }

    /// <summary>
    /// Transitions are instant jumps, so there is no moment between two states.
    /// </summary>
    public bool IsInTransition(int layerIndex) => false;

    /// <summary>Kept for callers of the recorder API; there is no recorder here, so nothing stops.</summary>
    public void StopPlayback() { }

    /// <summary>Back to the controller's default state at time 0 with default parameters.</summary>
    public void Rebind()
    {
        _params = new Dictionary<string, (AnimatorControllerParameterType, float)>(StringComparer.Ordinal);
        _targets = new Dictionary<AnimationTrack, GameObject?>();
        // Makes Sample refill the per-state targets even if the same state is entered again.
        _sampled = null;
        _state = null;
        if (_controller == null) return;
        foreach (var p in _controller.parameters) _params[p.name] = (p.type, p.defaultValue);
        // With no default state, or an unknown one, nothing plays until Play is called.
        var first = _controller.defaultState == null ? null : _controller.GetState(_controller.defaultState);
        if (first != null) Enter(first, 0);
    }

    /// <summary>Advances by <paramref name="deltaTime"/> seconds now (the animation system does this every frame).</summary>
    public void Update(float deltaTime) => Tick(deltaTime);

    /// <summary>
    /// Takes at most one transition per call. With a duration of 0.5 at speed 1, a dt of 0.1 moves
    /// the time by 0.2.
    /// </summary>
    internal void Tick(float dt)
    {
        var s = _state;
        if (s == null || float.IsNaN(dt)) return;
        var from = _time;
        var to = from + dt * Rate(s);
        // Stored before the events fire: a callback then reads the new time, and a state it enters
        // keeps its own start time.
        _time = to;
        var inclusive = _inclusiveStart;
        _inclusiveStart = false; // an event may enter another state, which sets its own
        // Time running backwards fires no events. A stopped state can still fire one lying exactly
        // at its entry time, once.
        if (to > from || inclusive) FireEvents(s, from, to, inclusive);
        // If an event moved to another state, that state's transitions wait for the next tick.
        if (_state == s) CheckTransitions();
        Sample();
    }

    /// <summary>Normalised time per second.</summary>
    private float Rate(AnimatorState s)
    {
        // The floor on the duration avoids a division by zero. A speed parameter that the
        // controller lacks reads as 0 and freezes the state.
        var mult = s.speedParameter != null ? GetParam(s.speedParameter) : 1f;
        return speed * s.speed * mult / Math.Max(s.duration, 1e-4f);
    }

    private void Enter(AnimatorState s, float normalizedTime)
    {
        _state = s;
        _time = normalizedTime;
        _inclusiveStart = true;
        _version++;
        // Samples at once, so the new pose does not wait for the next tick.
        Sample();
    }

    /// <summary>
    /// Fires events after from and up to and including to, in list order within each pass. Looping
    /// from 0.9 to 2.6, an event at 0.5 is due at 1.5 and 2.5 and so fires twice.
    /// </summary>
    private void FireEvents(AnimatorState s, float from, float to, bool inclusive)
    {
        if (s.events.Count == 0) return;
        var version = _version;
        var firstPass = s.loop ? (int)MathF.Floor(from) : 0;
        var lastPass = s.loop ? (int)MathF.Floor(to) : 0;
        if (lastPass - firstPass > 100) firstPass = lastPass - 100; // a huge jump plays the last passes only
        for (var pass = firstPass; pass <= lastPass; pass++)
            foreach (var e in s.events)
            {
                var at = pass + e.normalizedTime;
                // The strict bound keeps an event that fell exactly on the previous tick's end
                // from firing again.
                var reached = inclusive ? at >= from : at > from;
                if (!reached || at > to) continue;
                Fire(e);
                if (_version != version || _destroyed) return; // the event changed the state
            }
    }

    /// <summary>
    /// A callback takes precedence over a function name. Otherwise each behaviour with a fitting
    /// method is called, until one throws; the exception is logged here and the animator carries
    /// on.
    /// </summary>
    private void Fire(AnimationEvent e)
    {
        try
        {
            if (e.callback != null) { e.callback(); return; }
            if (string.IsNullOrEmpty(e.functionName)) return;
            var delivered = false;
            foreach (var c in gameObject.GetComponents<Behaviour>())
            {
                // A null result is cached too, so a type without the method is searched only once.
                var receive = Receivers.GetOrAdd((c.GetType(), e.functionName), static key => CompileReceiver(key.Item1, key.Item2));
                if (receive == null) continue;
                receive(c, e);
                delivered = true;
            }
            if (!delivered)
                World.Current.Log.ErrorOnce($"anim-event:{name}:{e.functionName}", $"Animation event '{e.functionName}' on '{name}' has no receiver", "animation");
        }
        catch (Exception ex)
        {
            // Calls through MethodInfo.Invoke wrap the exception; unwrapping puts the real one in
            // the log.
            var inner = ex is TargetInvocationException { InnerException: { } i } ? i : ex;
            World.Current.Log.Error($"Animation event '{e.functionName}' on '{name}' threw: {inner}", "animation");
        }
    }

    /// <summary>A call of the receiving method with the event's parameter of the method's type, or null.</summary>
    private static Action<Behaviour, AnimationEvent>? CompileReceiver(Type type, string method)
    {
        var m = FindReceiver(type, method);
        if (m == null) return null;
        // The Action delegates in Bind need a void method; others go through Invoke below, their
        // result ignored. The owner always derives from Behaviour, as Bind requires, because
        // FindReceiver stops before that type.
        if (m.ReturnType == typeof(void) && m.DeclaringType is { } owner)
        {
            // A typed delegate straight to the method; the generic helper's code is shared by every behaviour type.
            var bind = typeof(Animator).GetMethod(nameof(Bind), BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(owner);
            return (Action<Behaviour, AnimationEvent>)bind.Invoke(null, new object[] { m })!;
        }
        return (b, e) => m.Invoke(b, Arguments(m, e));
    }

    /// <summary>
    /// The delegates are not tied to an instance: the behaviour is passed on each call. The cast
    /// holds because receivers are cached by the component's own type, which is T or derives from
    /// it.
    /// </summary>
    private static Action<Behaviour, AnimationEvent> Bind<T>(MethodInfo m) where T : Behaviour
    {
        var ps = m.GetParameters();
        if (ps.Length == 0)
        {
            var call = m.CreateDelegate<Action<T>>();
            return (b, _) => call((T)b);
        }
        var p = ps[0].ParameterType;
        if (p == typeof(string))
        {
            var call = m.CreateDelegate<Action<T, string?>>();
            return (b, e) => call((T)b, e.stringParameter);
        }
        if (p == typeof(int))
        {
            var call = m.CreateDelegate<Action<T, int>>();
            return (b, e) => call((T)b, e.intParameter);
        }
        if (p == typeof(AnimationEvent))
        {
            var call = m.CreateDelegate<Action<T, AnimationEvent>>();
            return (b, e) => call((T)b, e);
        }
        // Only float is left here, as FindReceiver accepts no other parameter type. A type added
        // there needs a branch here and in Arguments.
        var f = m.CreateDelegate<Action<T, float>>();
        return (b, e) => f((T)b, e.floatParameter);
    }

    private static object?[]? Arguments(MethodInfo m, AnimationEvent e)
    {
        var ps = m.GetParameters();
        if (ps.Length == 0) return null;
        var p = ps[0].ParameterType;
        return new object?[] { p == typeof(string) ? e.stringParameter : p == typeof(int) ? e.intParameter : p == typeof(AnimationEvent) ? e : e.floatParameter };
    }

    private static MethodInfo? FindReceiver(Type type, string method)
    {
        // Goes from the derived type to its bases, so the most derived match wins. Asking each
        // level for its declared methods also finds private ones of base classes, which a lookup
        // on the derived type leaves out.
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != method || m.IsGenericMethod) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) return m;
                if (ps.Length == 1 && (ps[0].ParameterType == typeof(string) || ps[0].ParameterType == typeof(float) ||
                                       ps[0].ParameterType == typeof(int) || ps[0].ParameterType == typeof(AnimationEvent))) return m;
            }
        return null;
    }

    /// <summary>
    /// Any-state transitions come before the state's own, and the first that can be taken in list
    /// order wins.
    /// </summary>
    private void CheckTransitions()
    {
        var c = _controller;
        var s = _state;
        if (c == null || s == null) return;
        foreach (var t in c.anyStateTransitions)
        {
            if (!t.canTransitionToSelf && t.destinationState == s.name) continue;
            if (TryTake(t)) return;
        }
        foreach (var t in s.transitions)
            if (TryTake(t)) return;
    }

    private bool TryTake(AnimatorStateTransition t)
    {
        if (!t.hasExitTime && t.conditions.Count == 0) return false; // would fire every frame
        // Compares with the total time, not the place in the pass: an exit time of 0.8 stays met
        // from then on, also at 1.1.
        if (t.hasExitTime && _time < t.exitTime) return false;
        foreach (var cond in t.conditions)
            if (!Holds(cond)) return false;
        // Looked up before any trigger is consumed, so a missing destination leaves the triggers
        // set.
        var dest = _controller!.GetState(t.destinationState);
        if (dest == null)
        {
            World.Current.Log.ErrorOnce($"anim-dest:{_controller.name}:{t.destinationState}", $"Transition to missing state '{t.destinationState}'", "animation");
            return false;
        }
        // Reached only when all conditions hold; a trigger whose transition failed on another
        // condition stays set for a later tick.
        foreach (var cond in t.conditions)
            if (_params.TryGetValue(cond.parameter, out var p) && p.type == AnimatorControllerParameterType.Trigger)
                _params[cond.parameter] = (p.type, 0f);
        Enter(dest, t.offset);
        return true;
    }

    private bool Holds(AnimatorCondition cond)
    {
        // An unknown parameter fails each mode, including IfNot and the not-equal default.
        if (!_params.TryGetValue(cond.parameter, out var p)) return false;
        return cond.mode switch
        {
            AnimatorConditionMode.If => p.value != 0,
            AnimatorConditionMode.IfNot => p.value == 0,
            AnimatorConditionMode.Greater => p.value > cond.threshold,
            AnimatorConditionMode.Less => p.value < cond.threshold,
            AnimatorConditionMode.Equals => p.value == cond.threshold,
            _ => p.value != cond.threshold,
        };
    }

    private void Sample()
    {
        var s = _state;
        if (s == null || s.tracks.Count == 0 || _gameObject == null) return;
        float t;
        if (s.loop)
        {
            // 2.25 becomes 0.25; exactly 2 first gives 0 and then 1 below, while a fresh start at
            // 0 stays 0.
            t = _time - MathF.Floor(_time);
            if (t == 0 && _time > 0) t = 1f; // the very end of a pass shows its last pose
        }
        else t = Math.Clamp(_time, 0f, 1f);
        // The current state's targets by track index, filled from the lookup once per state change.
        var tracks = s.tracks;
        // Swapping a track for another without changing the count is not noticed until the state
        // changes or the animator rebinds.
        if (_sampled != s || _sampledCount != tracks.Count)
        {
            if (_stateTargets.Length < tracks.Count) _stateTargets = new GameObject?[tracks.Count];
            for (var i = 0; i < tracks.Count; i++) _stateTargets[i] = _targets.TryGetValue(tracks[i], out var known) ? known : null;
            _sampled = s;
            _sampledCount = tracks.Count;
        }
        for (var i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            var target = _stateTargets[i];
            // A path that found nothing is searched again on each sample, so a child added later
            // is picked up.
            if (target == null)
            {
                target = track.path.Length == 0 ? gameObject : transform.Find(track.path)?.gameObject;
                _targets[track] = target;
                _stateTargets[i] = target;
            }
            if (target == null) continue;
            // Caught per track, so one failing track does not stop the others.
            try { track.Sample(target, t); }
            catch (Exception e) { World.Current.Log.ErrorOnce($"anim-track:{name}:{track.path}", $"Animation track '{track.path}' on '{name}' failed: {e.Message}", "animation"); }
        }
    }

    internal override void EngineEnabled()
    {
        AnimationSystem.Of(World.Current).Add(this);
        // The first enable has no state and so rebinds whatever the flag says; parameters set
        // before a rebind return to their defaults.
        if (!keepAnimatorStateOnDisable || _state == null) Rebind();
    }

    internal override void EngineDisabled() => AnimationSystem.Of(World.Current).Remove(this);

    internal override void OnCloned()
    {
        base.OnCloned();
        // The copy gets its own dictionary with the same values, so setting a parameter on one
        // animator does not change the other. The target lookups start empty because the found
        // objects belong to the source's hierarchy.
        _params = new Dictionary<string, (AnimatorControllerParameterType, float)>(_params, StringComparer.Ordinal);
        _targets = new Dictionary<AnimationTrack, GameObject?>();
        _sampled = null;
        _stateTargets = Array.Empty<GameObject?>();
    }
}
