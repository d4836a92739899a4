/*
 * Eases the object's uniform scale from 1 down to 1 minus _scaleAmount along the curve, snaps it
 * back to full size for a frame, and repeats in a coroutine. The first enable starts the loop, and
 * _started keeps later enables from stacking another on top.
 */
using System.Collections;
using System.Numerics;
using Nebula.Engine;

namespace Nebula.Game.Effects;

/// <summary>An endless shrink-and-snap pulse; <see cref="InitScale"/> starts a further loop.</summary>
public class AutoScale : Behaviour
{
    internal AnimationCurve _animationCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    internal float _duration = 0.6f;
    internal float _scaleAmount = 0.1f;
    private bool _started;

    protected override void OnEnable()
    {
        if (_started) return;
        _started = true;
        InitScale();
    }

    public void InitScale() => StartCoroutine(CrLoop());

    private IEnumerator CrLoop()
    {
        while (true)
        {
            for (var elapsed = 0f; elapsed < _duration; elapsed += Time.deltaTime)
            {
                var s = UIButtonFeedback.Lerp(1, 1 - _scaleAmount, Math.Clamp(_animationCurve.Evaluate(elapsed / _duration), 0f, 1f));
                transform.localScale = new Vector3(s, s, s);
                yield return null;
            }
            transform.localScale = Vector3.One;
            // This yield also gives the frame back when _duration is 0, where the inner loop never
            // runs and the endless loop would otherwise hang.
            yield return null;
        }
    }
}
