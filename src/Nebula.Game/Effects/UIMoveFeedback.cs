/*
 * Slides an element sideways and back when Feedback is called, using a coroutine that interpolates
 * between two positions fixed in Awake. The element must therefore be at rest when Awake runs, and
 * calls made during a nudge are dropped.
 */
using System.Collections;
using System.Numerics;
using Nebula.Engine;
using Nebula.Engine.UI;

namespace Nebula.Game.Effects;

/// <summary>A one-shot nudge to the right and back on game time.</summary>
public class UIMoveFeedback : Behaviour
{
    internal RectTransform? rectTransform;
    internal float duration = 0.1f;
    internal float moveAmount = 25f;
    internal Vector3 initialPos;
    internal Vector3 targetPos;
    internal bool moving;

    protected override void Awake()
    {
        rectTransform ??= transform as RectTransform;
        if (rectTransform == null) return;
        initialPos = rectTransform.localPosition;
        targetPos = initialPos + new Vector3(moveAmount, 0, 0);
    }

    public void Feedback()
    {
        if (moving || rectTransform == null) return;
        StartCoroutine(CrNudge());
    }

    private IEnumerator CrNudge()
    {
        moving = true;
        for (var pass = 0; pass < 2; pass++)
        {
            // Pass 0 goes out and pass 1 comes back, about 0.2 s in all.
            var (from, to) = pass == 0 ? (initialPos, targetPos) : (targetPos, initialPos);
            for (var elapsed = 0f; elapsed < duration; elapsed += Time.deltaTime)
            {
                rectTransform!.localPosition = Vector3.Lerp(from, to, Math.Clamp(elapsed / duration, 0f, 1f));
                yield return null;
            }
        }
        // The last interpolated step falls short of the end, so the exact resting position is
        // written here.
        rectTransform!.localPosition = initialPos;
        moving = false;
    }
}
