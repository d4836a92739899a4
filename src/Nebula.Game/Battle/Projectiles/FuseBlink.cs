/*
 * Toggles the sprite renderer on its own object from a sine of growing frequency, and does nothing
 * without one.
 */
using Nebula.Engine;

namespace Nebula.Game.Battle.Projectiles;

/// <summary>The bomb's light blinks faster as the fuse burns.</summary>
public class FuseBlink : Behaviour
{
    private SpriteRenderer? _sr;
    private float _t;

    protected override void Awake() => _sr = GetComponent<SpriteRenderer>();

    protected override void Update()
    {
        if (_sr == null) return;
        _t += Time.deltaTime;
        var rate = 2f + _t * 4f;
        // The phase grows as 2t + 4t², so 6 cycles pass in the first second and 14 more in the
        // next.
        _sr.enabled = MathF.Sin(_t * rate * MathF.PI * 2f) > -0.2f;
    }
}
