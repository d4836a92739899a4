using System.Numerics;
using Nebula.Engine;

namespace Nebula.Game.Effects;

/// <summary>
/// A short shake of the battle camera on explosions and heavy hits. It adds an offset on top of wherever the
/// camera rig put the camera and takes it off again the next frame, so the rig's own easing is left alone. The
/// wobble comes from a fixed wave, not the game's random source, so a shake never changes how a battle plays.
/// </summary>
public class CameraShake : Behaviour
{
    /// <summary>The strongest shake, in world units, however many kicks pile up.</summary>
    public const float MaxAmplitude = 0.4f;

    internal float _amplitude;
    internal float _remaining;
    internal float _duration;
    internal Vector3 _applied;
    internal float _phase;

    /// <summary>Shakes the main camera when it carries a shake (the battle camera does); otherwise nothing.</summary>
    public static void Kick(float amplitude, float seconds)
    {
        var cam = Camera.main;
        if (cam == null) return;
        cam.GetComponent<CameraShake>()?.Add(amplitude, seconds);
    }

    public void Add(float amplitude, float seconds)
    {
        // A stronger kick takes over; a weaker one during a strong shake only keeps it going a little longer.
        var now = Current;
        _amplitude = Math.Min(MaxAmplitude, Math.Max(now, amplitude));
        _duration = Math.Max(seconds, 0.01f);
        _remaining = _duration;
    }

    /// <summary>The amplitude this frame: it fades out linearly over the shake.</summary>
    public float Current => _remaining > 0 ? _amplitude * (_remaining / _duration) : 0f;

    protected override void LateUpdate()
    {
        var p = transform.position - _applied;
        _applied = Vector3.Zero;
        if (_remaining > 0)
        {
            _phase += Time.deltaTime;
            var a = Current;
            _applied = new Vector3(MathF.Sin(_phase * 71f) * a, MathF.Cos(_phase * 53f) * a * 0.8f, 0);
            _remaining -= Time.deltaTime;
        }
        transform.position = p + _applied;
    }
}
