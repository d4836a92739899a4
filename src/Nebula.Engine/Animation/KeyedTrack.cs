namespace Nebula.Engine;

/// <summary>A track of keyed values: blended between keys, or held until the next key for stepped tracks.</summary>
public abstract class KeyedTrack<T> : AnimationTrack
{
    private readonly List<(float time, T value)> _keys = new();

    protected KeyedTrack(string path) : base(path) { }

    public IReadOnlyList<(float time, T value)> keys => _keys;

    /// <summary>Adds a key at normalised time 0..1; keys may come in any order.</summary>
    public KeyedTrack<T> Key(float normalizedTime, T value)
    {
        var i = _keys.FindIndex(k => k.time > normalizedTime);
        if (i < 0) _keys.Add((normalizedTime, value));
        else _keys.Insert(i, (normalizedTime, value));
        return this;
    }

    /// <summary>Held tracks (sprite frames, active flags) jump from key to key.</summary>
    protected virtual bool Stepped => false;
    protected abstract T Blend(T a, T b, float f);
    protected abstract void Apply(GameObject target, T value);

    public T ValueAt(float t)
    {
        var k = _keys;
        if (t <= k[0].time) return k[0].value;
        if (t >= k[^1].time) return k[^1].value;
        var i = 1;
        while (k[i].time < t) i++;
        if (k[i].time == t) return k[i].value;
        if (Stepped) return k[i - 1].value;
        var span = k[i].time - k[i - 1].time;
        return Blend(k[i - 1].value, k[i].value, span <= 0 ? 1 : (t - k[i - 1].time) / span);
    }

    public override void Sample(GameObject target, float t)
    {
        if (_keys.Count == 0) return;
        Apply(target, ValueAt(t));
    }
}
