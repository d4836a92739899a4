/*
 * Drives a laser's look from one clock, elapsed, which restarts each time the object is enabled.
 * Awake stores the beam's starting scale, and Apply works out each frame's height from that stored
 * value, so the flicker never builds up.
 */
using System.Numerics;
using Nebula.Engine;
using Nebula.Game.Effects;

namespace Nebula.Game.Battle.Bosses;

/// <summary>A laser ignites thin and white-hot, swells to full width and flickers while it burns; the field shakes a little.</summary>
public class LaserPulse : Behaviour
{
    internal float elapsed;
    private Transform? _beam;
    private Transform? _flare;
    private SpriteRenderer? _beamSr;
    private Vector3 _beamScale;

    protected override void Awake()
    {
        _beam = transform.Find("Beam");
        _flare = transform.Find("Flare");
        _beamSr = _beam?.GetComponent<SpriteRenderer>();
        if (_beam != null) _beamScale = _beam.localScale;
    }

    protected override void OnEnable()
    {
        elapsed = 0;
        // Poses the laser at time zero at once, so it doesn't show the size left from its last
        // use.
        Apply();
        CameraShake.Kick(0.08f, 0.25f);
        Nebula.Game.Shell.GameEvents.PlayVezoSFX.Raise("SFX_001_Laser");
    }

    protected override void Update()
    {
        elapsed += Time.deltaTime;
        Apply();
    }

    private void Apply()
    {
        // Reaches 1 after 0.1 s; at 0.05 s it is 0.5, giving 0.625 of full height before flicker.
        var grow = MathF.Min(1f, elapsed / 0.1f);
        var flicker = 1f + 0.12f * MathF.Sin(elapsed * 55f) + 0.06f * MathF.Sin(elapsed * 23f);
        if (_beam != null) _beam.localScale = _beamScale with { Y = _beamScale.Y * (0.25f + 0.75f * grow) * flicker };
        if (_beamSr != null) _beamSr.color = Color.Lerp(Color.white, new Color(1f, 0.9f, 1f, 1f), grow);
        if (_flare != null)
        {
            var s = 1.4f + 0.5f * MathF.Sin(elapsed * 30f) + (1f - grow) * 1.2f;
            _flare.localScale = new Vector3(s, s, 1);
        }
    }
}
