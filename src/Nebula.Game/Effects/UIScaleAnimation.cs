/*
 * Makes an element breathe by writing a uniform scale from a looping curve each frame, which
 * replaces any scale set elsewhere.
 */
using System.Numerics;
using Nebula.Engine;

namespace Nebula.Game.Effects;

/// <summary>Endless breathing between 1 − amount and 1 + amount along a curve.</summary>
public class UIScaleAnimation : Behaviour
{
    internal AnimationCurve _animationCurve = new(new Keyframe(0, 0), new Keyframe(0.5f, 1), new Keyframe(1, 0));
    internal Transform? _rectTransform;
    internal float _time = 1.2f;
    internal float _elapsedTime;
    internal float _scaleAmount = 0.05f;

    protected override void Update()
    {
        var t = _rectTransform ?? transform;
        _elapsedTime += Time.deltaTime;
        // Restarting at zero keeps the fraction within 0 to 1; the curve is 0 at both ends, so
        // nothing jumps.
        if (_elapsedTime > _time) _elapsedTime = 0f;
        var s = UIButtonFeedback.Lerp(1 - _scaleAmount, 1 + _scaleAmount, Math.Clamp(_animationCurve.Evaluate(_elapsedTime / _time), 0f, 1f));
        t.localScale = new Vector3(s, s, s);
    }
}
