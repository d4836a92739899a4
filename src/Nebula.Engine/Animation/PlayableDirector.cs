namespace Nebula.Engine;

/// <summary>A track placed on a timeline from <see cref="start"/> for <see cref="duration"/> seconds.</summary>
public sealed record TimelineClip(float start, float duration, AnimationTrack track);

/// <summary>A call at a time of a timeline: a delegate, or a method by name on the director object's behaviours.</summary>
public sealed record TimelineSignal(float time, Action? callback = null, string? functionName = null);

public enum DirectorWrapMode { Hold, Loop, None }

public enum DirectorUpdateMode { GameTime, UnscaledGameTime }

public enum PlayState { Paused, Playing }

/// <summary>
/// Plays a <see cref="TimelineAsset"/> on its object: advances its time each frame, samples the clips and fires each
/// signal once when playback passes it. Setting <see cref="time"/> jumps (signals in between do not fire) and shows
/// that moment at once. At the end it holds, loops, or stops, as <see cref="extrapolationMode"/> says.
/// </summary>
public sealed class PlayableDirector : Behaviour
{
    private double _time;
    private Dictionary<AnimationTrack, GameObject?> _targets = new();

    public TimelineAsset? playableAsset { get; set; }
    public bool playOnAwake { get; set; } = true;
    public DirectorWrapMode extrapolationMode { get; set; } = DirectorWrapMode.Hold;
    public DirectorUpdateMode timeUpdateMode { get; set; } = DirectorUpdateMode.GameTime;
    public PlayState state { get; private set; } = PlayState.Paused;
    public double duration => playableAsset?.duration ?? 0;

    public event Action<PlayableDirector>? played;
    public event Action<PlayableDirector>? paused;
    public event Action<PlayableDirector>? stopped;

    /// <summary>Seconds into the timeline; setting it jumps there and shows that moment.</summary>
    public double time
    {
        get => _time;
        set
        {
            _time = double.IsNaN(value) ? 0 : Math.Max(0, value);
            Evaluate();
        }
    }

    public void Play()
    {
        if (playableAsset == null) return;
        if (state == PlayState.Playing) return;
        state = PlayState.Playing;
        Evaluate();
        played?.Invoke(this);
    }

    public void Pause()
    {
        if (state != PlayState.Playing) return;
        state = PlayState.Paused;
        paused?.Invoke(this);
    }

    public void Resume() => Play();

    /// <summary>Stops and goes back to the start.</summary>
    public void Stop()
    {
        var was = state;
        state = PlayState.Paused;
        _time = 0;
        if (was == PlayState.Playing) stopped?.Invoke(this);
    }

    /// <summary>Applies every clip at the current time.</summary>
    public void Evaluate()
    {
        var asset = playableAsset;
        if (asset == null || _gameObject == null) return;
        var t = (float)_time;
        foreach (var clip in asset.clips)
        {
            if (t < clip.start) continue;
            var target = Target(clip.track);
            if (target == null) continue;
            var f = clip.duration <= 0 ? 1f : Math.Clamp((t - clip.start) / clip.duration, 0f, 1f);
            try { clip.track.Sample(target, f); }
            catch (Exception e) { World.Current.Log.ErrorOnce($"timeline:{asset.name}:{clip.track.path}", $"Timeline '{asset.name}' track '{clip.track.path}' failed: {e.Message}", "animation"); }
        }
    }

    internal void Tick(float dt)
    {
        var asset = playableAsset;
        if (state != PlayState.Playing || asset == null || dt <= 0) return;
        var from = _time;
        var to = from + dt;
        var end = asset.duration;
        if (to >= end && extrapolationMode == DirectorWrapMode.Loop && end > 0)
        {
            Fire(asset, from, end);
            if (state != PlayState.Playing) return;
            var rest = (to - end) % end;
            _time = rest;
            Fire(asset, -1e-9, rest);
        }
        else if (to >= end)
        {
            _time = end;
            Fire(asset, from, end);
            Evaluate();
            if (extrapolationMode == DirectorWrapMode.None) Stop();
            return;
        }
        else
        {
            _time = to;
            Fire(asset, from, to);
        }
        Evaluate();
    }

    private void Fire(TimelineAsset asset, double from, double to)
    {
        foreach (var s in asset.signals)
        {
            if (s.time <= from || s.time > to) continue;
            try
            {
                if (s.callback != null) s.callback();
                else if (!string.IsNullOrEmpty(s.functionName)) SendToBehaviours(s.functionName);
            }
            catch (Exception e) { World.Current.Log.Error($"Timeline signal on '{name}' threw: {e}", "animation"); }
            if (state != PlayState.Playing || _destroyed) return;
        }
    }

    private void SendToBehaviours(string method)
    {
        foreach (var b in gameObject.GetComponents<Behaviour>())
        {
            var m = b.GetType().GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes);
            m?.Invoke(b, null);
        }
    }

    private GameObject? Target(AnimationTrack track)
    {
        if (_targets.TryGetValue(track, out var t) && t != null) return t;
        t = track.path.Length == 0 ? gameObject : transform.Find(track.path)?.gameObject;
        _targets[track] = t;
        return t;
    }

    internal override void EngineEnabled()
    {
        AnimationSystem.Of(World.Current).Add(this);
        if (playOnAwake && playableAsset != null)
        {
            _time = 0;
            state = PlayState.Paused;
            Play();
        }
    }

    internal override void EngineDisabled()
    {
        AnimationSystem.Of(World.Current).Remove(this);
        if (state == PlayState.Playing) Pause();
    }

    internal override void OnCloned()
    {
        base.OnCloned();
        _targets = new Dictionary<AnimationTrack, GameObject?>();
        state = PlayState.Paused;
        played = null;
        paused = null;
        stopped = null;
    }
}
