/*
 * Shrinks an element briefly and restores it when Feedback is called, through a coroutine working
 * from the scale read in Awake. Calls made while a pulse runs are ignored, not queued.
 */
using System.Collections;
using System.Numerics;
using Nebula.Engine;

namespace Nebula.Game.Effects;

/// <summary>A one-shot pulse that other screens trigger; it runs on unscaled time so it finishes while paused.</summary>
public class UIScaleFeedback : Behaviour
{
    internal Transform? rectTransform;
    internal float duration = 0.1f;
    internal Vector3 _startScale = Vector3.One;
    internal float scaleAmount = 0.05f;
    internal bool moving;

    protected override void Awake()
    {
        rectTransform ??= transform;
        _startScale = rectTransform.localScale;
    }

    public void Feedback()
    {
        if (moving) return;
        StartCoroutine(CrPulse());
    }

    private IEnumerator CrPulse()
    {
        moving = true;
        // Takes the same amount off all three axes: 1 becomes 0.95 by default.
        var target = _startScale - new Vector3(scaleAmount);
        for (var pass = 0; pass < 2; pass++)
        {
            var (from, to) = pass == 0 ? (_startScale, target) : (target, _startScale);
            for (var elapsed = 0f; elapsed < duration; elapsed += Time.unscaledDeltaTime)
            {
                rectTransform!.localScale = Vector3.Lerp(from, to, Math.Clamp(elapsed / duration, 0f, 1f));
                yield return null;
            }
            // Writes the exact end of each pass, which the loop stops short of; after pass 1 that
            // is the start scale.
            rectTransform!.localScale = to;
        }
        moving = false;
    }
}
