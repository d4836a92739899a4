using System.Numerics;

namespace Nebula.Engine;

/// <summary>
/// An orthographic camera: it looks at its transform's position and shows <see cref="orthographicSize"/> world units
/// above and below the centre. Screen points use the logical target's pixels with the origin at the bottom-left.
/// </summary>
public sealed class Camera : Behaviour
{

    public float orthographicSize { get; set; } = 5.4f;
    public Color backgroundColor { get; set; } = new(0.043f, 0.063f, 0.188f);
    public float depth { get; set; }
    /// <summary>The logical target's size; the host sets it once (1920×1080 by default).</summary>
    public static Vector2 TargetSize { get; set; } = new(1920, 1080);

    public static Camera? main => FindMain(World.Current);

    // Cameras belong to the world they were enabled in, so a run never sees another run's cameras.
    private World? _world;

    internal override void EngineEnabled()
    {
        _world = World.Current;
        _world.Cameras.Add(this);
        _world.CameraVersion++;
    }

    internal override void EngineDisabled()
    {
        if (_world == null) return;
        _world.Cameras.Remove(this);
        _world.CameraVersion++;
    }

    // Many elements ask for the main camera every frame (bars, followers, the draw pass); the answer only changes
    // when a camera comes or goes, so each world keeps it for the rest of the frame.
    internal static Camera? FindMain(World world)
    {
        if (world.MainCameraFrame == world.Time.frameCount && world.MainCameraVersion == world.CameraVersion
            && (world.MainCamera is null || !world.MainCamera._destroyed))
            return world.MainCamera;
        Camera? best = null;
        foreach (var c in world.Cameras)
        {
            if (c._destroyed || !c._running) continue;
            var scene = c.gameObject.scene;
            if (scene == null || !scene.isLoaded) continue;
            if (best is null || (c.CompareTag("MainCamera") && !best.CompareTag("MainCamera")) ||
                (c.CompareTag("MainCamera") == best.CompareTag("MainCamera") && c.depth < best.depth))
                best = c;
        }
        world.MainCamera = best;
        world.MainCameraFrame = world.Time.frameCount;
        world.MainCameraVersion = world.CameraVersion;
        return best;
    }

    public float aspect => TargetSize.X / TargetSize.Y;

    /// <summary>World point to target pixels, top-left origin, y down (what draw lists use).</summary>
    public Vector2 WorldToTarget(Vector3 world, Vector2 target)
    {
        var center = transform.position;
        var ppu = target.Y / (2f * orthographicSize);
        return new Vector2(target.X / 2 + (world.X - center.X) * ppu, target.Y / 2 - (world.Y - center.Y) * ppu);
    }

    public Vector3 TargetToWorld(Vector2 p, Vector2 target)
    {
        var center = transform.position;
        var ppu = target.Y / (2f * orthographicSize);
        return new Vector3(center.X + (p.X - target.X / 2) / ppu, center.Y - (p.Y - target.Y / 2) / ppu, 0);
    }

    /// <summary>World point to screen pixels with the origin at the bottom-left.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var t = WorldToTarget(world, TargetSize);
        return new Vector3(t.X, TargetSize.Y - t.Y, 0);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => TargetToWorld(new Vector2(screen.X, TargetSize.Y - screen.Y), TargetSize);

    /// <summary>The world rectangle the camera shows: min corner and size.</summary>
    public (Vector2 min, Vector2 size) WorldView
    {
        get
        {
            var h = orthographicSize * 2;
            var w = h * aspect;
            var c = transform.position;
            return (new Vector2(c.X - w / 2, c.Y - h / 2), new Vector2(w, h));
        }
    }
}
