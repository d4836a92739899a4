using System.Numerics;

namespace Nebula.Engine;

public enum Ease
{
    Linear, InQuad, OutQuad, InOutQuad, InCubic, OutCubic, InOutCubic, InSine, OutSine, InOutSine, InBack, OutBack, OutBounce,
}

/// <summary>
/// A one-off change over time: a move, scale, turn, fade or any value through a setter, with easing, on game or
/// unscaled time. It reads its start value when it starts (after its delay), writes the exact target on its last
/// frame, stops by itself when its owner object is destroyed, holds while that object is inactive, and can be
/// cancelled or completed early. A routine can yield it to wait for the end.
/// </summary>
public sealed class Tween : IYield
{
    private readonly Action<float> _apply; // eased fraction (may overshoot); +∞ on the last frame, to write the exact target
    private readonly Action? _capture;     // reads the start value
    private Action? _onComplete;
    private AnimationCurve? _curve;
    private float _elapsed;
    private float _delay;
    private bool _started;

    private Tween(object? owner, float duration, Action<float> apply, Action? capture)
    {
        Owner = owner;
        this.duration = Math.Max(0f, float.IsNaN(duration) ? 0 : duration);
        _apply = apply;
        _capture = capture;
        AnimationSystem.Of(World.Current).Add(this);
    }

    /// <summary>The object whose lifetime bounds the tween (a game object or component), or null.</summary>
    public object? Owner { get; }
    public float duration { get; }
    public Ease ease { get; private set; } = Ease.OutQuad;
    public bool unscaled { get; private set; }
    public bool IsDone { get; private set; }
    public bool WasCancelled { get; private set; }
    public float elapsed => _elapsed;

    // ----- makers -----

    /// <summary>Calls <paramref name="setter"/> with values from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Tween Value(float from, float to, float duration, Action<float> setter, EngineObject? owner = null) =>
        new(owner, duration, e => setter(End(e) ? to : from + (to - from) * e), null);

    /// <summary>Moves a transform's local position (or world position) to a point.</summary>
    public static Tween Move(Transform t, Vector3 to, float duration, bool local = true)
    {
        var start = Vector3.Zero;
        return new Tween(t.gameObject, duration, e =>
        {
            var v = End(e) ? to : Vector3.Lerp(start, to, e);
            if (local) t.localPosition = v; else t.position = v;
        }, () => start = local ? t.localPosition : t.position);
    }

    public static Tween Scale(Transform t, Vector3 to, float duration)
    {
        var start = Vector3.Zero;
        return new Tween(t.gameObject, duration, e => t.localScale = End(e) ? to : Vector3.Lerp(start, to, e), () => start = t.localScale);
    }

    /// <summary>Turns about the view axis to an angle in degrees (local).</summary>
    public static Tween Rotate(Transform t, float toDegrees, float duration)
    {
        var start = 0f;
        return new Tween(t.gameObject, duration, e => t.localRotationZ = End(e) ? toDegrees : start + (toDegrees - start) * e, () => start = t.localRotationZ);
    }

    public static Tween ColorTo(IColorTarget target, Color to, float duration)
    {
        var start = Color.white;
        return new Tween(target as Component, duration, e => target.color = End(e) ? to : Color.Lerp(start, to, e), () => start = target.color);
    }

    /// <summary>Fades the alpha of a colour target.</summary>
    public static Tween Fade(IColorTarget target, float toAlpha, float duration)
    {
        var start = 1f;
        return new Tween(target as Component, duration, e =>
        {
            var c = target.color;
            target.color = c with { a = End(e) ? toAlpha : start + (toAlpha - start) * e };
        }, () => start = target.color.a);
    }

    private static bool End(float e) => float.IsPositiveInfinity(e);

    // ----- options -----

    public Tween SetEase(Ease value) { ease = value; _curve = null; return this; }

    /// <summary>Eases through a curve over 0..1.</summary>
    public Tween SetEase(AnimationCurve curve) { _curve = curve; return this; }

    public Tween SetUnscaled(bool value = true) { unscaled = value; return this; }

    public Tween SetDelay(float seconds) { _delay = Math.Max(0, seconds); return this; }

    public Tween OnComplete(Action action) { _onComplete += action; return this; }

    /// <summary>Stops where it is; the completion callback does not run.</summary>
    public void Cancel()
    {
        if (IsDone) return;
        IsDone = true;
        WasCancelled = true;
    }

    /// <summary>Jumps to the end now, writing the target and running the completion callback.</summary>
    public void Complete()
    {
        if (IsDone) return;
        if (!_started) { _started = true; _capture?.Invoke(); }
        Finish();
    }

    internal void Tick(float dt)
    {
        if (IsDone) return;
        switch (Owner)
        {
            case GameObject go when go._destroyed:
            case Component c when c._destroyed:
                Cancel();
                return;
            case GameObject go when !go.activeInHierarchy:
            case Component c2 when !c2.gameObject.activeInHierarchy:
                return;
        }
        if (_delay > 0)
        {
            _delay -= dt;
            if (_delay > 0) return;
            dt = -_delay;
            _delay = 0;
        }
        if (!_started)
        {
            _started = true;
            _capture?.Invoke();
            // The first frame after the delay starts at the start value.
            if (dt <= 0 && duration > 0) { _apply(0); return; }
        }
        _elapsed += dt;
        if (_elapsed >= duration) { Finish(); return; }
        var p = _elapsed / duration;
        _apply(Eased(p));
    }

    private void Finish()
    {
        _elapsed = duration;
        _apply(float.PositiveInfinity);
        IsDone = true;
        _onComplete?.Invoke();
    }

    private float Eased(float p)
    {
        if (_curve != null) return _curve.Evaluate(p);
        return Evaluate(ease, p);
    }

    /// <summary>The eased fraction for 0..1 progress; 0 and 1 map to themselves.</summary>
    public static float Evaluate(Ease ease, float p)
    {
        p = Math.Clamp(p, 0f, 1f);
        const float c1 = 1.70158f, c3 = c1 + 1;
        switch (ease)
        {
            case Ease.Linear: return p;
            case Ease.InQuad: return p * p;
            case Ease.OutQuad: return 1 - (1 - p) * (1 - p);
            case Ease.InOutQuad: return p < 0.5f ? 2 * p * p : 1 - MathF.Pow(-2 * p + 2, 2) / 2;
            case Ease.InCubic: return p * p * p;
            case Ease.OutCubic: return 1 - MathF.Pow(1 - p, 3);
            case Ease.InOutCubic: return p < 0.5f ? 4 * p * p * p : 1 - MathF.Pow(-2 * p + 2, 3) / 2;
            case Ease.InSine: return 1 - MathF.Cos(p * MathF.PI / 2);
            case Ease.OutSine: return MathF.Sin(p * MathF.PI / 2);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * p) - 1) / 2;
            case Ease.InBack: return c3 * p * p * p - c1 * p * p;
            case Ease.OutBack: return 1 + c3 * MathF.Pow(p - 1, 3) + c1 * MathF.Pow(p - 1, 2);
            case Ease.OutBounce:
            {
                const float n1 = 7.5625f, d1 = 2.75f;
                if (p < 1 / d1) return n1 * p * p;
                if (p < 2 / d1) { p -= 1.5f / d1; return n1 * p * p + 0.75f; }
                if (p < 2.5f / d1) { p -= 2.25f / d1; return n1 * p * p + 0.9375f; }
                p -= 2.625f / d1;
                return n1 * p * p + 0.984375f;
            }
            default: return p;
        }
    }
}
