namespace Nebula.Engine;

/// <summary>A value drawn uniformly between two bounds each time it is used (equal bounds: a constant).</summary>
public readonly record struct RandomRange(float min, float max)
{
    public RandomRange(float value) : this(value, value) { }

    public float Draw(IRandomSource random) => min == max ? min : random.Range(min, max);

    public static implicit operator RandomRange(float value) => new(value, value);
}

/// <summary>A colour drawn between two colours (blended by one random fraction).</summary>
public readonly record struct ColorRange(Color min, Color max)
{
    public ColorRange(Color value) : this(value, value) { }

    public Color Draw(IRandomSource random) => min == max ? min : Color.Lerp(min, max, random.Value);

    public static implicit operator ColorRange(Color value) => new(value, value);
}

/// <summary><paramref name="count"/> particles at <paramref name="time"/> seconds into each cycle, repeated <paramref name="cycles"/> times every <paramref name="interval"/> seconds.</summary>
public readonly record struct ParticleBurst(float time, RandomRange count, int cycles = 1, float interval = 0.01f);

public enum ParticleSystemSimulationSpace { Local, World }

public enum ParticleSystemShapeType
{
    /// <summary>From a point in every direction.</summary>
    Point,
    /// <summary>Up along the object's Y axis, spread by the angle, from a line as wide as twice the radius.</summary>
    Cone,
    /// <summary>Outwards from a disc (or its rim) within the arc.</summary>
    Circle,
    /// <summary>Outwards from a ball; in this flat world the same as a full circle.</summary>
    Sphere,
    /// <summary>Up from anywhere in a box.</summary>
    Box,
}

public enum ParticleSystemStopBehavior { StopEmitting, StopEmittingAndClear }
