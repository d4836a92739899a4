/*
 * Stores a curve as keyframes sorted by time and answers its value at a given time. Evaluate first
 * folds a time outside the keys back into range through Wrap, then finds the segment around it by
 * a linear scan and blends its two keys. The key array is replaced, not edited in place, so it
 * stays sorted after each change.
 */
namespace Nebula.Engine;

public enum WrapMode { Clamp, Loop, PingPong }

/// <summary>
/// A curve through keyframes with Hermite segments (the slopes of the keys; flat slopes ease in and out).
/// Outside its keys it clamps, loops or ping-pongs. With no keys it answers 0; with one key, that key's value.
/// Loads from JSON as <c>{"keys":[{"time":0,"value":0,"outTangent":1},{"time":1,"value":1,"inTangent":1}]}</c>.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] _keys = Array.Empty<Keyframe>();

    public AnimationCurve() { }

    public AnimationCurve(params Keyframe[] keys) => this.keys = keys;

    public Keyframe[] keys
    {
        // Hands out a copy: replacing an element in it changes nothing until the array is assigned
        // back.
        get => (Keyframe[])_keys.Clone();
        // Null empties the curve. Keys with equal times are accepted here and keep their given
        // order, whereas AddKey refuses them.
        set => _keys = (value ?? Array.Empty<Keyframe>()).OrderBy(k => k.time).ToArray();
    }

    public int length => _keys.Length;
    public Keyframe this[int index] => _keys[index];

    public WrapMode preWrapMode { get; set; } = WrapMode.Clamp;
    public WrapMode postWrapMode { get; set; } = WrapMode.Clamp;

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>
    /// Returns the key's index after sorting, or -1 if a key already has exactly that time: adding
    /// 0.5 between 0 and 1 gives 1.
    /// </summary>
    public int AddKey(Keyframe key)
    {
        var list = _keys.ToList();
        if (list.Any(k => k.time == key.time)) return -1;
        list.Add(key);
        _keys = list.OrderBy(k => k.time).ToArray();
        return Array.FindIndex(_keys, k => k.time == key.time);
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        var dt = timeEnd - timeStart;
        // Both inner tangents equal to the line's slope make the Hermite segment straight; equal
        // times get slope 0 instead of a division by zero.
        var slope = dt == 0 ? 0 : (valueEnd - valueStart) / dt;
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0, slope), new Keyframe(timeEnd, valueEnd, slope, 0));
    }

    /// <summary>An S-shaped ease from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    public float Evaluate(float time)
    {
        var k = _keys;
        if (k.Length == 0) return 0f;
        if (k.Length == 1 || float.IsNaN(time)) return k[0].value;
        var start = k[0].time;
        var end = k[^1].time;
        var span = end - start;
        if (time < start) time = Wrap(time, start, span, preWrapMode);
        else if (time > end) time = Wrap(time, start, span, postWrapMode);
        // Clamped times come back from Wrap unchanged and end here, at the first or last key's
        // value.
        if (time <= start) return k[0].value;
        if (time >= end) return k[^1].value;

        var i = 1;
        while (i < k.Length - 1 && k[i].time < time) i++;
        var a = k[i - 1];
        var b = k[i];
        var dt = b.time - a.time;
        if (dt <= 0) return b.value;
        var t = (time - a.time) / dt;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value; // stepped key
        var t2 = t * t;
        var t3 = t2 * t;
        // Slopes are per unit of time, so dt scales them to the segment. Flat keys (0, 0) and (2,
        // 10) at time 0.5 give t = 0.25 and 0.15625 * 10 = 1.5625.
        return (2 * t3 - 3 * t2 + 1) * a.value + (t3 - 2 * t2 + t) * dt * a.outTangent
             + (-2 * t3 + 3 * t2) * b.value + (t3 - t2) * dt * b.inTangent;
    }

    /// <summary>
    /// With keys from 0 to 2, time 2.5 loops to 0.5 and ping-pongs to 1.5; time -0.5 loops to 1.5
    /// and ping-pongs to 0.5, as odd cycles run backwards.
    /// </summary>
    private static float Wrap(float time, float start, float span, WrapMode mode)
    {
        if (span <= 0 || mode == WrapMode.Clamp) return time;
        var rel = (time - start) % span;
        if (rel < 0) rel += span;
        if (mode == WrapMode.Loop) return start + rel;
        var cycle = (int)MathF.Floor((time - start) / span);
        return (cycle & 1) == 0 ? start + rel : start + span - rel;
    }
}

public readonly record struct GradientColorKey(Color color, float time);

public readonly record struct GradientAlphaKey(float alpha, float time);
