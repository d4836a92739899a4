using System.Collections;
using System.Numerics;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Modes;
using Nebula.Game.Battle.Specials;

namespace Nebula.Game.Battle;

/// <summary>
/// Moves the party anchor: towards random points in automatic control, by the joystick (on-screen, keys or gamepad)
/// in manual control while it is held, always inside the party's box and with every figure below the top HUD.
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
    /// <summary>How far down the top HUD reaches, in units of the 1080-high layout (0: no limit from it).</summary>
    internal float _hudHeight;
    /// <summary>How high the figures reach above the anchor and how low below it, the most seen so far.</summary>
    private float _headroom = -1f, _footroom;
    private List<(SpriteRenderer part, CombatCharacterController hero)>? _figureParts;

    private const float LayoutHeight = 1080f;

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
        MeasureFigures();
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
        transform.position = new Vector3(Math.Clamp(p.X, minX, maxX), Math.Clamp(p.Y, minY, TopY()), 0);
    }

    /// <summary>
    /// Where the camera should aim, above the anchor: the middle of the figures, set in the middle of the field
    /// that the top HUD leaves free (the anchor stands at the party's feet, so aiming at it puts the heads under the HUD).
    /// </summary>
    public float FrameOffsetY
    {
        get
        {
            if (_hudHeight <= 0 || Camera.main is not { } cam || _headroom < 0) return 0f;
            return (_headroom - _footroom) / 2f + _hudHeight * (2f * cam.orthographicSize / LayoutHeight) / 2f;
        }
    }

    /// <summary>The highest the anchor may go: its box's top, or lower where the figures would reach under the top HUD.</summary>
    public float TopY()
    {
        if (_hudHeight <= 0 || Camera.main is not { } cam || _headroom < 0) return maxY;
        // The HUD and the field are fitted to the same layout, so its height converts at the camera's scale.
        var unitsPerPixel = 2f * cam.orthographicSize / LayoutHeight;
        var hudBottom = cam.transform.position.Y + cam.orthographicSize - _hudHeight * unitsPerPixel;
        return Math.Clamp(hudBottom - _headroom, minY, maxY);
    }

    // Every frame, keeping the most seen: the figures' poses (a lunge, a raised weapon) reach further than they stand.
    private void MeasureFigures()
    {
        if (_hudHeight <= 0) return;
        if (_figureParts == null || _figureParts.Count == 0)
        {
            _figureParts = FindObjectsOfType<CombatCharacterController>()
                .SelectMany(h => h.GetComponentsInChildren<SpriteRenderer>(true).Select(r => (r, h))).ToList();
            if (_figureParts.Count == 0) return;
        }
        float top = float.NegativeInfinity, bottom = float.PositiveInfinity;
        foreach (var (r, hero) in _figureParts)
        {
            if (r == null || hero == null || r.sprite == null || !r.gameObject.activeInHierarchy) continue;
            // From the place the hero eases to, not where it is: its lag behind the anchor is not the figure's size.
            var (min, size) = r.bounds;
            var place = hero.transform.position.Y - hero.FollowHeight;
            top = Math.Max(top, min.Y + size.Y - place);
            bottom = Math.Min(bottom, min.Y - place);
        }
        if (!float.IsFinite(top)) return;
        _headroom = Math.Max(_headroom, top);
        _footroom = Math.Max(_footroom, -bottom);
    }

    /// <summary>A point to wander to, at least 3.5 units away (x from −4, not from <see cref="minX"/>).</summary>
    public Vector2 GetRandomDir()
    {
        var random = Engine.GameContext.Current.Random;
        var here = new Vector2(transform.position.X, transform.position.Y);
        for (var tries = 0; tries < 64; tries++)
        {
            var v = new Vector2(random.Range(-4f, maxX), random.Range(minY, TopY()));
            if (Vector2.Distance(v, here) >= 3.5f) return v;
        }
        // Only a box smaller than the distance could get here; any far corner will do.
        return new Vector2(here.X < (minX + maxX) / 2 ? maxX : -4f, here.Y < 0 ? TopY() : minY);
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
