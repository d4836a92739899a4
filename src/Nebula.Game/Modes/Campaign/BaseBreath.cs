using Nebula.Engine;

namespace Nebula.Game.Modes.Campaign;

/// <summary>While the current marker shows, the whole base breathes in and out so the eye finds it.</summary>
public sealed class BaseBreath : Behaviour
{
    internal Transform? _target;
    internal float _period = 1.1f;
    internal float _amount = 0.12f;
    private float _t;

    protected override void Update()
    {
        if (_target == null) return;
        _t += Time.deltaTime;
        var s = 1f + _amount * (0.5f + 0.5f * MathF.Sin(_t / _period * MathF.Tau));
        _target.localScale = new System.Numerics.Vector3(s, s, 1);
    }

    protected override void OnDisable()
    {
        if (_target != null) _target.localScale = System.Numerics.Vector3.One;
    }
}
