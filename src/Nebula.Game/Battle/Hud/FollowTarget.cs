using System.Numerics;
using Nebula.Engine;

namespace Nebula.Game.Battle.Hud;

/// <summary>The battle camera rig: eases towards the party anchor, kept inside the field.</summary>
public class FollowTarget : Behaviour
{
    public static readonly Vector3 StartPosition = new(-5, 0, -10);

    internal Transform? _target;
    internal float _speed = 2f;
    /// <summary>How far the camera follows the party up and down (scene data).</summary>
    internal float _minY = -1f, _maxY = 1f;
    private CharacterMovement? _party;

    protected override void Awake() => transform.position = StartPosition;

    protected override void LateUpdate()
    {
        if (_target == null) return;
        var here = transform.position;
        var t = _target.position;
        _party ??= _target.GetComponent<CharacterMovement>();
        // Framed on the figures, not on the anchor at their feet.
        var aimY = t.Y + (_party != null ? _party.FrameOffsetY : 0f);
        var goal = new Vector3(Math.Clamp(t.X + 3f, 0f, 2f), Math.Clamp(aimY, _minY, _maxY), here.Z);
        transform.position = Vector3.Lerp(here, goal, Math.Clamp(Time.deltaTime * _speed, 0f, 1f));
    }
}
