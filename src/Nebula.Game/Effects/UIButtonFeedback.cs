/*
 * Answers a pointer press with a coroutine that eases the scale from 1 towards 0.9 over Duration,
 * then snaps it back to 1. _scaleCr is set while a press runs and makes further presses do nothing
 * until it is cleared.
 */
using System.Collections;
using System.Numerics;
using Nebula.Engine;
using Nebula.Engine.UI;

namespace Nebula.Game.Effects;

/// <summary>A button sinks a little while pressed (game time; it waits while the game is paused).</summary>
public class UIButtonFeedback : Behaviour, IPointerDownHandler
{
    public const float Duration = 0.25f;

    internal Transform? _rectTr;
    internal Button? _button;
    internal AnimationCurve _aCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    internal Coroutine? _scaleCr;

    protected override void Awake()
    {
        _rectTr ??= transform;
        _button ??= GetComponent<Button>();
    }

    /// <summary>Every button gets one (the UI helpers add it); a second added by a screen stays idle.</summary>
    private bool IsSpare()
    {
        // The first live instance in the list is the working one, so exactly one of several on an
        // object reacts.
        foreach (var f in GetComponents<UIButtonFeedback>())
            if (f != null) return !ReferenceEquals(f, this);
        return false;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (IsSpare()) return;
        if (_scaleCr != null || (_button != null && !_button.interactable)) return;
        _scaleCr = StartCoroutine(CrPress());
    }

    private IEnumerator CrPress()
    {
        var elapsed = 0f;
        while (elapsed < Duration)
        {
            var s = Lerp(1f, 0.9f, Math.Clamp(_aCurve.Evaluate(elapsed / Duration), 0f, 1f));
            _rectTr!.localScale = new Vector3(s, s, s);
            yield return null;
            elapsed += Time.deltaTime;
        }
        _rectTr!.localScale = Vector3.One;
        // Clearing the handle is what lets the next press start.
        _scaleCr = null;
    }

    protected override void OnDisable()
    {
        if (_scaleCr != null) StopCoroutine(_scaleCr);
        // A stopped coroutine never reaches its own ending, so the handle and the scale are reset
        // here; otherwise the button would stay shrunken and ignore presses.
        _scaleCr = null;
        (_rectTr ?? transform).localScale = Vector3.One;
    }

    /// <summary>
    /// Does not clamp t, so callers clamp the curve's value first; AutoScale uses it too.
    /// </summary>
    internal static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
