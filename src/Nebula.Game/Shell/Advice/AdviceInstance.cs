/*
 * ShowText starts a coroutine that takes one label through three timed loops: fade in, rise, fade
 * out. The stored handle lets a new text cancel the run in progress, so two runs never write the
 * label's colour and position together. After each loop the exact end value is set, because the
 * last frame seldom lands on it.
 */
using System.Collections;
using System.Numerics;
using Nebula.Engine;
using Nebula.Engine.UI;

namespace Nebula.Game.Shell.Advice;

/// <summary>One floating notice: fades in, rises 200 units and fades out, on unscaled time (it plays during a pause).</summary>
public sealed class AdviceInstance : Behaviour
{
    public const float Rise = 200f;

    internal AnimationCurve _animCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    internal Text? _adviceText;
    internal float moveDuration = 1.5f;
    internal float fadeDuration = 0.25f;
    internal bool _showing;
    internal Color _alpha = new(1, 1, 1, 0);
    private Coroutine? _running;

    public bool IsShowing() => _showing;

    public void ShowText(string text)
    {
        if (!gameObject.activeInHierarchy) gameObject.SetActive(true);
        // A stopped run doesn't reach its last line, so _showing stays true until the replacing
        // run ends.
        if (_running != null) StopCoroutine(_running);
        _running = StartCoroutine(CrShow(text));
    }

    private IEnumerator CrShow(string text)
    {
        var label = _adviceText ?? GetComponent<Text>();
        if (label == null) yield break;
        var rt = (RectTransform)label.transform;
        _showing = true;
        label.text = text;
        rt.anchoredPosition = Vector2.Zero;

        for (var t = 0f; t < fadeDuration; t += Time.unscaledDeltaTime)
        {
            label.color = Color.Lerp(_alpha, Color.white, _animCurve.Evaluate(t / fadeDuration));
            yield return null;
        }
        label.color = Color.white;

        for (var t = 0f; t < moveDuration; t += Time.unscaledDeltaTime)
        {
            // Halfway through the 1.5 s the default curve gives 0.5, so the label stands at 100;
            // the clamp keeps a curve that overshoots within 0 to Rise.
            rt.anchoredPosition = new Vector2(0, Rise * Math.Clamp(_animCurve.Evaluate(t / moveDuration), 0f, 1f));
            yield return null;
        }
        rt.anchoredPosition = new Vector2(0, Rise);

        for (var t = 0f; t < fadeDuration; t += Time.unscaledDeltaTime)
        {
            label.color = Color.Lerp(Color.white, _alpha, _animCurve.Evaluate(t / fadeDuration));
            yield return null;
        }
        label.color = _alpha;
        _showing = false;
    }
}
