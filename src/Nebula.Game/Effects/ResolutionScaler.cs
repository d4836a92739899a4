using System.Numerics;
using Nebula.Engine;

namespace Nebula.Game.Effects;

/// <summary>Stretches the battle platform on wide screens so it reaches the edges.</summary>
public class ResolutionScaler : Behaviour
{
    public const float WideAspect = 2.11f;
    public static readonly Vector3 WideScale = new(1.075f, 1, 1);

    internal Transform? _platform;
    /// <summary>Left unset, the main camera's aspect counts.</summary>
    internal Camera? _camera;

    protected override void Start()
    {
        var cam = _camera ?? Camera.main;
        if (cam != null) Apply(_platform, cam.aspect);
    }

    public static void Apply(Transform? platform, float aspect)
    {
        if (platform != null && aspect > WideAspect) platform.localScale = WideScale;
    }
}
