/*
 * Animates one damage number from elapsed time alone. Enabling the object restarts the run, Update
 * advances it, and Apply derives scale, position and alpha; at the end the object is switched off,
 * not destroyed, so it can be enabled again.
 */
using System.Numerics;
using Nebula.Engine;
using Nebula.Engine.UI;

namespace Nebula.Game.Battle.Projectiles;

/// <summary>One damage number's motion: a pop in scale, a rise with a little sideways drift, then a fade out.</summary>
public class FloatingDamageLabel : Behaviour
{
    public const float Life = 0.9f;
    internal float rise = 90f;
    internal float drift = 20f;
    internal float elapsed;
    private Text? _text;
    private Vector3 _start;
    private bool _hasStart;

    protected override void OnEnable()
    {
        _text ??= GetComponent<Text>();
        // Taken only on the first enable: later the label sits where its last run ended, and
        // re-reading would make it creep upwards.
        if (!_hasStart) { _start = transform.localPosition; _hasStart = true; }
        elapsed = 0f;
        Apply();
    }

    protected override void Update()
    {
        elapsed += Time.deltaTime;
        if (elapsed >= Life)
        {
            gameObject.SetActive(false);
            return;
        }
        Apply();
    }

    private void Apply()
    {
        var k = elapsed / Life;
        var pop = elapsed < 0.12f ? 1.7f - 0.7f * (elapsed / 0.12f) : 1f;
        transform.localScale = new Vector3(pop, pop, 1);
        // Ease-out: halfway through, up is 0.75, so 67.5 of the 90 units are already climbed.
        var up = 1f - (1f - k) * (1f - k);
        transform.localPosition = _start + new Vector3(drift * k, rise * up, 0);
        if (_text != null)
        {
            _text.color = _text.color with { a = k < 0.6f ? 1f : 1f - (k - 0.6f) / 0.4f };
        }
    }
}
