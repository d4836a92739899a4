/*
 * Scales its object around the size it had at Start and turns it a little each frame.
 */
using System.Numerics;
using Nebula.Engine;

namespace Nebula.Game.Battle.Specials;

/// <summary>A shield bubble breathes a little and turns slowly.</summary>
public class BubbleWobble : Behaviour
{
    internal float phase;
    private Vector3 _base;
    private float _t;

    protected override void Start() => _base = transform.localScale;

    protected override void Update()
    {
        _t += Time.deltaTime;
        // k runs from 0.96 to 1.04, and Y uses 2 - k, so the bubble gets flatter as it widens.
        var k = 1f + 0.04f * MathF.Sin(_t * 3f + phase);
        transform.localScale = new Vector3(_base.X * k, _base.Y * (2f - k), 1);
        var e = transform.localEulerAngles;
        transform.localEulerAngles = new Vector3(e.X, e.Y, e.Z + 25f * Time.deltaTime * (phase > 2f ? -1f : 1f));
    }
}
