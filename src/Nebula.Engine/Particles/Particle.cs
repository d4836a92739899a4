/*
 * Holds the state that ParticleSystem steps and draws for one particle.
 */
namespace Nebula.Engine;

/// <summary>One live particle.</summary>
public struct Particle
{
    public System.Numerics.Vector3 position;
    public System.Numerics.Vector3 velocity;
    public float age;
    public float lifetime;
    public float startSize;
    public Color startColor;
    public float rotation;
    public float angularVelocity;

    /// <summary>
    /// Age 0.5 of lifetime 2 gives 0.25; a lifetime of zero counts as fully aged.
    /// </summary>
    public readonly float normalizedAge => lifetime <= 0 ? 1 : age / lifetime;
}
