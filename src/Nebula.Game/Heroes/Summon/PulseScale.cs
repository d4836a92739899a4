using System.Numerics;
using Nebula.Engine;

namespace Nebula.Game.Heroes.Summon;

/// <summary>A gentle breathing scale that draws the eye to what the player should press.</summary>
public sealed class PulseScale : Behaviour
{
    internal float amplitude = 0.08f;
    internal float period = 1.1f;
    private Vector3 _base = Vector3.One;
    private float _t;

    protected override void OnEnable()
    {
        _base = transform.localScale;
        _t = 0;
    }

    protected override void Update()
    {
        _t += Time.unscaledDeltaTime;
        var s = 1f + amplitude * (0.5f - 0.5f * MathF.Cos(_t * MathF.Tau / period));
        transform.localScale = _base * s;
    }

    protected override void OnDisable() => transform.localScale = _base;
}
