/*
 * Advances a clock only while the line is enabled and computes the width from it.
 */
using Nebula.Engine;

namespace Nebula.Game.Battle.Projectiles;

/// <summary>The beam's width throbs while it is shown.</summary>
public class BeamPulse : Behaviour
{
    private LineRenderer? _line;
    private float _t;

    protected override void Awake() => _line = GetComponent<LineRenderer>();

    protected override void Update()
    {
        if (_line == null || !_line.enabled) return;
        _t += Time.deltaTime;
        // The opening 0.6 flare fades out by _t = 1/3, leaving a swing between 0.75 and 1.25.
        _line.widthMultiplier = 1f + 0.25f * MathF.Sin(_t * 40f) + 0.6f * MathF.Max(0, 1f - _t * 3f);
    }
}
