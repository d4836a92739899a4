using System.Numerics;
using Nebula.Engine;

namespace Nebula.Game.Effects;

/// <summary>
/// A background layer that travels with the camera by a share of its movement: 1 stays fixed on the screen (far
/// away), 0 stays fixed in the world (the deck under the squad). Layers in between give the arena its depth.
/// </summary>
public class ParallaxLayer : Behaviour
{
    internal Transform? _camera;
    internal Vector3 _home;
    internal float _follow;

    public static ParallaxLayer Add(GameObject layer, Transform? camera, float follow)
    {
        var p = layer.AddComponent<ParallaxLayer>();
        p._camera = camera;
        p._home = layer.transform.position;
        p._follow = follow;
        p.Place();
        return p;
    }

    protected override void LateUpdate() => Place();

    public void Place()
    {
        if (_camera == null) return;
        var c = _camera.position;
        transform.position = _home + new Vector3(c.X * _follow, c.Y * _follow, 0);
    }
}
