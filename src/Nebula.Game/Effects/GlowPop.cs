/*
 * Drives scale and alpha from one elapsed time and destroys the whole object, children included,
 * once duration is reached. Awake takes the renderer's current colour as the fade's start, so
 * later colour changes are overwritten.
 */
using System.Numerics;
using Nebula.Engine;

namespace Nebula.Game.Effects;

/// <summary>A short glow: grows from one scale to another while it fades out, then removes its object.</summary>
public class GlowPop : Behaviour
{
    internal float duration = 0.2f;
    internal float fromScale = 0.4f;
    internal float toScale = 1f;
    internal float elapsed;
    private SpriteRenderer? _sr;
    private Color _start;

    protected override void Awake()
    {
        _sr = GetComponent<SpriteRenderer>();
        _start = _sr?.color ?? Color.white;
        Apply();
    }

    protected override void Update()
    {
        elapsed += Time.deltaTime;
        if (elapsed >= duration)
        {
            Destroy(gameObject);
            return;
        }
        Apply();
    }

    private void Apply()
    {
        var k = Math.Clamp(elapsed / duration, 0f, 1f);
        // Growth is fast at first and slows down while the fade is linear: at half time the scale
        // is 75% of the way and alpha is half.
        var ease = 1f - (1f - k) * (1f - k);
        var s = fromScale + (toScale - fromScale) * ease;
        transform.localScale = new Vector3(s, s, 1);
        if (_sr != null) _sr.color = _start with { a = _start.a * (1f - k) };
    }
}
