using System.Numerics;
using Nebula.Engine;

namespace Nebula.Game.Effects;

/// <summary>Each time it appears, the element springs in: small, a little past full size, then settled.</summary>
public class PopIn : Behaviour
{
    internal float duration = 0.35f;
    internal float elapsed;

    protected override void OnEnable()
    {
        elapsed = 0;
        Apply();
    }

    protected override void Update()
    {
        if (elapsed >= duration) return;
        elapsed += Time.deltaTime;
        Apply();
    }

    private void Apply()
    {
        var k = Math.Clamp(elapsed / duration, 0f, 1f);
        // Out past 1 at two thirds of the way, then back.
        var s = k < 0.66f ? 0.4f + 0.68f * (k / 0.66f) : 1.08f - 0.08f * ((k - 0.66f) / 0.34f);
        transform.localScale = new Vector3(s, s, 1);
    }
}
