using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Nebula.Engine;

/// <summary>
/// Animates one thing on an object found by a path below the animated object ("" is the object itself), keyed by
/// normalised time 0..1 of its state.
/// </summary>
public abstract class AnimationTrack
{
    protected AnimationTrack(string path) => this.path = path ?? "";

    public string path { get; }

    /// <summary>Applies the track's value at normalised time <paramref name="t"/> (0..1) to the target.</summary>
    public abstract void Sample(GameObject target, float t);
}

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

public enum TransformProperty { LocalPosition, LocalEulerAngles, LocalScale }

/// <summary>Local position, Euler angles (degrees, blended per axis) or scale.</summary>
public sealed class TransformTrack : KeyedTrack<Vector3>
{
    public TransformTrack(string path, TransformProperty property) : base(path) => this.property = property;

    public TransformProperty property { get; }

    protected override Vector3 Blend(Vector3 a, Vector3 b, float f) => Vector3.Lerp(a, b, f);

    protected override void Apply(GameObject target, Vector3 value)
    {
        var t = target.transform;
        switch (property)
        {
            case TransformProperty.LocalPosition: if (t.localPosition != value) t.localPosition = value; break;
            case TransformProperty.LocalEulerAngles: if (t.localEulerAngles != value) t.localEulerAngles = value; break;
            default: if (t.localScale != value) t.localScale = value; break;
        }
    }
}

/// <summary>
/// The colour of a sprite, UI graphic or anything with a <c>color</c>: an <see cref="IColorTarget"/> on the object,
/// else the first component with a public <see cref="Color"/> property named "color".
/// </summary>
public sealed class ColorTrack : KeyedTrack<Color>
{
    public ColorTrack(string path) : base(path) { }

    protected override Color Blend(Color a, Color b, float f) => Color.Lerp(a, b, f);

    protected override void Apply(GameObject target, Color value) => Bindings.SetColor(target, value);
}

/// <summary>Sprite frames on a sprite renderer or a UI image (any component with a public "sprite" property).</summary>
public sealed class SpriteTrack : KeyedTrack<Sprite?>
{
    public SpriteTrack(string path) : base(path) { }

    protected override bool Stepped => true;
    protected override Sprite? Blend(Sprite? a, Sprite? b, float f) => a;

    protected override void Apply(GameObject target, Sprite? value) => Bindings.Set(target, "sprite", value);

    /// <summary>Evenly spaced frames over the whole state.</summary>
    public static SpriteTrack Frames(string path, params Sprite[] frames)
    {
        var track = new SpriteTrack(path);
        for (var i = 0; i < frames.Length; i++) track.Key(i / (float)frames.Length, frames[i]);
        return track;
    }
}

/// <summary>Shows or hides the object.</summary>
public sealed class ActiveTrack : KeyedTrack<bool>
{
    public ActiveTrack(string path) : base(path) { }

    protected override bool Stepped => true;
    protected override bool Blend(bool a, bool b, float f) => a;

    protected override void Apply(GameObject target, bool value)
    {
        if (target.activeSelf != value) target.SetActive(value);
    }
}

/// <summary>A curve over the state driving anything through a setter (a float property, a material value).</summary>
public sealed class CurveTrack : AnimationTrack
{
    private readonly Action<GameObject, float> _apply;

    public CurveTrack(string path, AnimationCurve curve, Action<GameObject, float> apply) : base(path)
    {
        this.curve = curve;
        _apply = apply;
    }

    public AnimationCurve curve { get; }

    public override void Sample(GameObject target, float t) => _apply(target, curve.Evaluate(t));
}

/// <summary>Finds colour and sprite properties on components without knowing their types.</summary>
internal static class Bindings
{
    private static readonly ConcurrentDictionary<(Type, string), PropertyInfo?> Cache = new();

    public static void SetColor(GameObject target, Color value)
    {
        var direct = target.GetComponent<IColorTarget>();
        if (direct != null) { direct.color = value; return; }
        Set(target, "color", value);
    }

    public static void Set<T>(GameObject target, string name, T value)
    {
        foreach (var c in target.Components)
        {
            if (c._destroyed) continue;
            var p = Cache.GetOrAdd((c.GetType(), name), static key =>
            {
                var prop = key.Item1.GetProperty(key.Item2, BindingFlags.Instance | BindingFlags.Public);
                return prop != null && prop.CanWrite && prop.PropertyType == typeof(T) ? prop : null;
            });
            if (p == null) continue;
            p.SetValue(c, value);
            return;
        }
    }
}
