/*
 * Shows a number as whole digits in a Text and can count it up or down to a new value.
 * SetTargetValue starts CrCount, or uses SetValueDirectly on an inactive object, and both paths
 * write _currentValue and draw through Show. _numbersCr holds the running count, so a new call
 * stops the old one first.
 */
using System.Collections;
using System.Globalization;
using Nebula.Engine;
using Nebula.Engine.UI;

namespace Nebula.Game.Heroes.Upgrade;

/// <summary>One stat number of the hero panel: shown at once, or counted to a new value after a short pause.</summary>
public sealed class StatTextInstance : Behaviour
{
    public const float Delay = 0.25f;
    public const float CountSeconds = 0.75f;

    internal Text? _statText;
    internal float _currentValue;
    internal Coroutine? _numbersCr;
    internal AnimationCurve _animCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);

    protected override void Awake() => _statText ??= GetComponent<Text>();

    public float Value => _currentValue;

    public void SetTargetValue(float target)
    {
        if (_numbersCr != null) StopCoroutine(_numbersCr);
        // An inactive panel runs no routines: the number lands at once.
        if (!gameObject.activeInHierarchy)
        {
            SetValueDirectly(target);
            return;
        }
        _numbersCr = StartCoroutine(CrCount(target));
    }

    public void SetValueDirectly(float v)
    {
        if (_numbersCr != null) StopCoroutine(_numbersCr);
        _numbersCr = null;
        _currentValue = v;
        Show(v);
    }

    private IEnumerator CrCount(float target)
    {
        // An interrupted count goes on from the value it had reached, so the number does not jump.
        var start = _currentValue;
        yield return new WaitForSeconds(Delay);
        for (var t = 0f; t < CountSeconds; t += Time.deltaTime)
        {
            _currentValue = start + (target - start) * _animCurve.Evaluate(t / CountSeconds);
            Show((int)_currentValue);
            yield return null;
        }
        // The loop ends before the curve is read at 1, so the exact target is set here.
        _currentValue = target;
        Show(target);
        _numbersCr = null;
    }

    private void Show(float v)
    {
        // The cast cuts the fraction: 12.9 shows as 12.
        if (_statText != null) _statText.text = ((int)v).ToString(CultureInfo.InvariantCulture);
    }
}
