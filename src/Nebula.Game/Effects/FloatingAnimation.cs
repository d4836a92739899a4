/*
 * Remembers the element's anchored position in Start, then each frame places it at that position
 * plus the curve's value times _offset upwards. Without a RectTransform, Update does nothing.
 */
using System.Numerics;
using Nebula.Engine;
using Nebula.Engine.UI;

namespace Nebula.Game.Effects;

/// <summary>An endless vertical float along a curve, from the position the element had when the screen opened.</summary>
public class FloatingAnimation : Behaviour
{
    internal AnimationCurve _animationCurve = new(new Keyframe(0, 0), new Keyframe(0.5f, 1), new Keyframe(1, 0));
    internal RectTransform? _rectTransform;
    internal float _animationTime = 1f;
    internal float _elapsedTime;
    internal float _offset = 10f;
    internal Vector2 _startPosition;

    protected override void Start()
    {
        _rectTransform ??= transform as RectTransform;
        if (_rectTransform != null) _startPosition = _rectTransform.anchoredPosition;
    }

    protected override void Update()
    {
        if (_rectTransform == null) return;
        _elapsedTime += Time.deltaTime;
        // Restarting at 0 shows no jump because the default curve is 0 at both ends; halfway
        // through it is 1, which lifts the element the full 10 units.
        if (_elapsedTime > _animationTime) _elapsedTime = 0f;
        _rectTransform.anchoredPosition = _startPosition + Vector2.UnitY * _animationCurve.Evaluate(_elapsedTime / _animationTime) * _offset;
    }
}
