namespace Nebula.Engine;

/// <summary>One point of a curve: a value at a time with the slopes on either side.</summary>
public struct Keyframe
{
    public Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }

    public float time { get; set; }
    public float value { get; set; }
    public float inTangent { get; set; }
    public float outTangent { get; set; }
}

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
        get => (Keyframe[])_keys.Clone();
        set => _keys = (value ?? Array.Empty<Keyframe>()).OrderBy(k => k.time).ToArray();
    }

    public int length => _keys.Length;
    public Keyframe this[int index] => _keys[index];

    public WrapMode preWrapMode { get; set; } = WrapMode.Clamp;
    public WrapMode postWrapMode { get; set; } = WrapMode.Clamp;

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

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
        return (2 * t3 - 3 * t2 + 1) * a.value + (t3 - 2 * t2 + t) * dt * a.outTangent
             + (-2 * t3 + 3 * t2) * b.value + (t3 - t2) * dt * b.inTangent;
    }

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

/// <summary>Colour over 0..1 from colour keys and alpha keys, blended linearly between keys.</summary>
public sealed class Gradient
{
    private GradientColorKey[] _colors = { new(Color.white, 0), new(Color.white, 1) };
    private GradientAlphaKey[] _alphas = { new(1, 0), new(1, 1) };

    public Gradient() { }

    /// <summary>A two-key gradient from one colour (with its alpha) to another.</summary>
    public Gradient(Color from, Color to)
    {
        SetKeys(new[] { new GradientColorKey(from, 0), new GradientColorKey(to, 1) },
            new[] { new GradientAlphaKey(from.a, 0), new GradientAlphaKey(to.a, 1) });
    }

    public GradientColorKey[] colorKeys
    {
        get => (GradientColorKey[])_colors.Clone();
        set => _colors = value is { Length: > 0 } ? value.OrderBy(k => k.time).ToArray() : new[] { new GradientColorKey(Color.white, 0) };
    }

    public GradientAlphaKey[] alphaKeys
    {
        get => (GradientAlphaKey[])_alphas.Clone();
        set => _alphas = value is { Length: > 0 } ? value.OrderBy(k => k.time).ToArray() : new[] { new GradientAlphaKey(1, 0) };
    }

    public void SetKeys(GradientColorKey[] colors, GradientAlphaKey[] alphas)
    {
        colorKeys = colors;
        alphaKeys = alphas;
    }

    public Color Evaluate(float time)
    {
        time = Math.Clamp(float.IsNaN(time) ? 0 : time, 0f, 1f);
        var c = _colors;
        Color rgb;
        if (time <= c[0].time) rgb = c[0].color;
        else if (time >= c[^1].time) rgb = c[^1].color;
        else
        {
            var i = 1;
            while (c[i].time < time) i++;
            var span = c[i].time - c[i - 1].time;
            rgb = Color.Lerp(c[i - 1].color, c[i].color, span <= 0 ? 1 : (time - c[i - 1].time) / span);
        }
        var a = _alphas;
        float alpha;
        if (time <= a[0].time) alpha = a[0].alpha;
        else if (time >= a[^1].time) alpha = a[^1].alpha;
        else
        {
            var i = 1;
            while (a[i].time < time) i++;
            var span = a[i].time - a[i - 1].time;
            var f = span <= 0 ? 1 : (time - a[i - 1].time) / span;
            alpha = a[i - 1].alpha + (a[i].alpha - a[i - 1].alpha) * f;
        }
        return rgb with { a = alpha };
    }
}
