/*
 * Sets the z angle from total time, 60 degrees a second.
 */
using System.Numerics;
using Nebula.Engine;

namespace Nebula.App.Demo;

public sealed class DemoSpin : Behaviour
{
    protected override void Update() => transform.localEulerAngles = new Vector3(0, 0, Time.time * 60f);
}
