/*
 * Turns a position from 0 to 1 into a colour by looking up two separate key lists, one for colour
 * and one for alpha, and joining the results. The setters keep both lists sorted by time and never
 * empty, and Evaluate relies on both rules when it reads the first and last keys and scans between
 * them.
 */
namespace Nebula.Engine;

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
        // Returns a copy, so replacing an element has no effect until the array is assigned back.
        get => (GradientColorKey[])_colors.Clone();
        // Null or empty input becomes a single white key, which gives one constant colour. The
        // sort is stable, so keys sharing a time keep their given order and form a hard step.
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
            // The time lies strictly between the first and last keys here, so the scan stops
            // inside the array.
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
            // With alpha 1 at 0 and 0 at 1, time 0.25 gives f = 0.25 and alpha 0.75.
            var f = span <= 0 ? 1 : (time - a[i - 1].time) / span;
            alpha = a[i - 1].alpha + (a[i].alpha - a[i - 1].alpha) * f;
        }
        // Replaces whatever alpha the colour keys carried.
        return rgb with { a = alpha };
    }
}
