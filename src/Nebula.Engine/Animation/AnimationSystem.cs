namespace Nebula.Engine;

/// <summary>After every LateUpdate: advances animators (on game or unscaled time), timelines and running tweens.</summary>
public sealed class AnimationSystem : WorldSystem
{
    private readonly List<Animator> _animators = new();
    private readonly HashSet<Animator> _joined = new();
    private readonly List<PlayableDirector> _directors = new();
    private readonly List<Tween> _tweens = new();
    private readonly List<Tween> _added = new();
    private bool _dirty;

    public override int Order => 0;

    public static AnimationSystem Of(World world) => world.GetSystem<AnimationSystem>() ?? world.AddSystem(new AnimationSystem());

    public int AnimatorCount => _joined.Count;
    public int TweenCount => _tweens.Count + _added.Count;

    internal void Add(Animator a)
    {
        if (_joined.Add(a) && !_animators.Contains(a)) _animators.Add(a);
    }

    // Leaving takes effect after the walk, so an event that switches an animator off cannot shift the list under it.
    internal void Remove(Animator a)
    {
        if (_joined.Remove(a)) _dirty = true;
    }

    internal void Add(PlayableDirector d)
    {
        if (!_directors.Contains(d)) _directors.Add(d);
    }

    internal void Remove(PlayableDirector d) => _directors.Remove(d);

    internal void Add(Tween t) => _added.Add(t);

    /// <summary>Stops every tween of an owner (or on a target object).</summary>
    public void KillTweens(object owner)
    {
        foreach (var t in _tweens) if (ReferenceEquals(t.Owner, owner)) t.Cancel();
        foreach (var t in _added) if (ReferenceEquals(t.Owner, owner)) t.Cancel();
    }

    public override void LateUpdate(World world)
    {
        var time = world.Time;
        // Animators may be added or removed by their own events: walk a snapshot by index.
        for (var i = 0; i < _animators.Count; i++)
        {
            var a = _animators[i];
            if (!a._running || a._destroyed || !_joined.Contains(a)) continue;
            try { a.Tick(a.updateMode == AnimatorUpdateMode.UnscaledTime ? time.unscaledDeltaTime : time.deltaTime); }
            catch (Exception e) { world.Log.Error($"Animator on '{a.name}' failed: {e}", "animation"); }
        }
        if (_dirty)
        {
            _animators.RemoveAll(a => !_joined.Contains(a));
            _dirty = false;
        }

        foreach (var d in _directors.ToArray())
        {
            if (!d._running || d._destroyed) continue;
            try { d.Tick(d.timeUpdateMode == DirectorUpdateMode.UnscaledGameTime ? time.unscaledDeltaTime : time.deltaTime); }
            catch (Exception e) { world.Log.Error($"Timeline on '{d.name}' failed: {e}", "animation"); }
        }

        if (_added.Count > 0)
        {
            _tweens.AddRange(_added);
            _added.Clear();
        }
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            try { t.Tick(t.unscaled ? time.unscaledDeltaTime : time.deltaTime); }
            catch (Exception e)
            {
                world.Log.Error($"Tween failed: {e}", "animation");
                t.Cancel();
            }
        }
        _tweens.RemoveAll(static t => t.IsDone);
    }
}
