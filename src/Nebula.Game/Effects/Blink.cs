/*
 * Adds up frame time and flips the Graphic's enabled flag once the total passes _blinkRate. While
 * no Graphic is found, Update looks again each frame and the time keeps counting.
 */
using Nebula.Engine;
using Nebula.Engine.UI;

namespace Nebula.Game.Effects;

/// <summary>Blinking text: its visibility flips every <see cref="_blinkRate"/> seconds.</summary>
public class Blink : Behaviour
{
    internal float _elapsedTime;
    internal float _blinkRate = 0.5f;
    internal Graphic? _text;

    protected override void Update()
    {
        _text ??= GetComponent<Graphic>();
        _elapsedTime += Time.deltaTime;
        if (_elapsedTime <= _blinkRate || _text == null) return;
        _elapsedTime = 0f;
        _text.enabled = !_text.enabled;
    }
}
