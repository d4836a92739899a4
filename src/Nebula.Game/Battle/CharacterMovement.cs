using System.Collections;
using System.Numerics;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Modes;
using Nebula.Game.Battle.Specials;

namespace Nebula.Game.Battle;

/// <summary>
/// Moves the party anchor: towards random points in automatic control, by the joystick (on-screen, keys or gamepad)
/// in manual control while it is held, always inside the party's box.
/// </summary>
public class CharacterMovement : Behaviour
{
    internal Joystick? _joystick;
    internal Vector2 _targetValue;
    internal float _speed = 3f;
    internal float _speedPowerUp = 1f;
    internal float minX = -6f;
    internal float maxX = 1f;
    internal float minY = -4f;
    internal float maxY = 4f;
    internal float _targetDist = 1f;
    internal bool _infinite;

    public void SetSpeed(float value) => _speed = value;

    protected override void Start()
    {
        _joystick ??= FindObjectOfType<Joystick>(includeInactive: true);
        _infinite = FindObjectOfType<InfiniteModeManager>() != null;
        _speedPowerUp = _infinite && InfiniteModeManager.PowerUp(2) ? 2f : 1f;
        StartCoroutine(CrWander());
    }

    /// <summary>Manual control steers only while the stick is held (a drag, keys or a gamepad stick).</summary>
    private bool Held(out Vector2 value)
    {
        value = Vector2.Zero;
        if (_joystick == null || !_joystick) return false;
        value = _joystick.Direction;
        return _joystick.isHeld || value != Vector2.Zero;
    }

    protected override void Update()
    {
        if (BattleController.PhaseEnded || SpecialAttacksManager.UsingSpecial) return;
        var dt = Time.deltaTime;
        var p = transform.position;
        if (BattleController.IsAutomatic)
        {
            var t = Math.Clamp(_speed / _targetDist * _speedPowerUp * dt, 0f, 1f);
            p += (new Vector3(_targetValue, 0) - p) * t;
        }
        else if (Held(out var stick))
        {
            _targetValue = stick;
            var t = Math.Clamp(_speed * _speedPowerUp * dt, 0f, 1f);
            p += new Vector3(_targetValue, 0) * t;
        }
        transform.position = new Vector3(Math.Clamp(p.X, minX, maxX), Math.Clamp(p.Y, minY, maxY), 0);
    }

    /// <summary>A point to wander to, at least 3.5 units away (x from −4, not from <see cref="minX"/>).</summary>
    public Vector2 GetRandomDir()
    {
        var random = Engine.GameContext.Current.Random;
        var here = new Vector2(transform.position.X, transform.position.Y);
        for (var tries = 0; tries < 64; tries++)
        {
            var v = new Vector2(random.Range(-4f, maxX), random.Range(minY, maxY));
            if (Vector2.Distance(v, here) >= 3.5f) return v;
        }
        // Only a box smaller than the distance could get here; any far corner will do.
        return new Vector2(here.X < (minX + maxX) / 2 ? maxX : -4f, here.Y < 0 ? maxY : minY);
    }

    private IEnumerator CrWander()
    {
        while (true)
        {
            var point = GetRandomDir();
            _targetValue = point;
            var here = new Vector2(transform.position.X, transform.position.Y);
            _targetDist = Math.Max(Vector2.Distance(point, here), 1e-3f);
            while (Vector2.Distance(new Vector2(transform.position.X, transform.position.Y), _targetValue) > 0.5f) yield return null;
        }
    }
}
