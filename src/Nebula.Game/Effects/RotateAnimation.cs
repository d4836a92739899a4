using System.Numerics;
using Nebula.Engine;

namespace Nebula.Game.Effects;

/// <summary>An endless spin, degrees per second about each axis.</summary>
public class RotateAnimation : Behaviour
{
    internal Vector3 rotationRate = new(0, 0, 90);

    protected override void Update() => transform.localEulerAngles += rotationRate * Time.deltaTime;
}
