using System.Numerics;
using Nebula.Engine;

namespace Nebula.Game.Battle.Projectiles;

/// <summary>An air strike streak diving from above the screen onto the field in the strike's 0.3 s.</summary>
public class StreakFall : Behaviour
{
    internal Vector3 to;
    internal float duration = 0.3f;
    private Vector3 _from;
    private float _t;

    protected override void Start() => _from = transform.localPosition;

    protected override void Update()
    {
        _t += Time.deltaTime;
        var k = Math.Clamp(_t / duration, 0f, 1f);
        transform.localPosition = Vector3.Lerp(_from, to, k * k);
    }
}
