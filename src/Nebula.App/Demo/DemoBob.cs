/*
 * Swings its object 0.3 units above and below the height it had at Start, with phase offsetting
 * the sine.
 */
using System.Numerics;
using Nebula.Engine;

namespace Nebula.App.Demo;

public sealed class DemoBob : Behaviour
{
    public float phase;
    private float _y;
    protected override void Start() => _y = transform.position.Y;
    protected override void Update()
    {
        var p = transform.position;
        transform.position = new Vector3(p.X, _y + 0.3f * MathF.Sin(Time.time * 2 + phase), p.Z);
    }
}
