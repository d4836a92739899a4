/*
 * Slides a panel between topPos (closed) and botPos (open) when SwapPosition is called. The button
 * makes half a turn at once, while CrMove eases the panel frame by frame; moving blocks further
 * calls until the slide ends and isOpen flips.
 */
using System.Numerics;
using System.Collections;
using Nebula.Engine;
using Nebula.Engine.UI;

namespace Nebula.Game.Battle.Hud;

/// <summary>A panel that slides between two heights; its button turns over to point the other way.</summary>
public class EstandarteController : Behaviour
{
    public const float Duration = 0.3f;

    internal RectTransform? botPanel;
    internal RectTransform? expandButton;
    internal AnimationCurve animationCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    internal bool isOpen;
    internal bool moving;
    internal Vector3 topPos = new(0, 195, 0);
    internal Vector3 botPos = new(0, -80, 0);

    public void SwapPosition()
    {
        if (moving || botPanel == null) return;
        // The slide starts from the stored height, not the panel's present one, so isOpen must
        // match where the panel was placed.
        var (from, to) = isOpen ? (botPos, topPos) : (topPos, botPos);
        if (expandButton != null)
        {
            var e = expandButton.localEulerAngles;
            expandButton.localEulerAngles = new Vector3(e.X, e.Y, e.Z + 180f);
        }
        StartCoroutine(CrMove(from, to));
    }

    private IEnumerator CrMove(Vector3 from, Vector3 to)
    {
        moving = true;
        var elapsed = 0f;
        while (elapsed < Duration)
        {
            var k = Math.Clamp(animationCurve.Evaluate(elapsed / Duration), 0f, 1f);
            botPanel!.anchoredPosition3D = Vector3.Lerp(from, to, k);
            yield return null;
            elapsed += Time.deltaTime;
        }
        // The last eased step falls short of the end, so the exact height is set here.
        botPanel!.anchoredPosition3D = to;
        moving = false;
        isOpen = !isOpen;
    }
}
