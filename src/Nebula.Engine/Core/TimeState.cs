namespace Nebula.Engine;

/// <summary>Game time of one world. Scaled time follows <see cref="timeScale"/> (0 pauses it); unscaled time does not.</summary>
public sealed class TimeState
{
    public float deltaTime { get; internal set; }
    public float unscaledDeltaTime { get; internal set; }
    public double timeAsDouble { get; internal set; }
    public double unscaledTimeAsDouble { get; internal set; }
    public float time => (float)timeAsDouble;
    public float unscaledTime => (float)unscaledTimeAsDouble;
    public float realtimeSinceStartup => (float)unscaledTimeAsDouble;
    public int frameCount { get; internal set; }

    private float _timeScale = 1f;
    public float timeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    public float fixedDeltaTime { get; set; } = 1f / 60f;
    /// <summary>Longest frame the game steps at once, so a stall does not teleport everything.</summary>
    public float maximumDeltaTime { get; set; } = 1f / 3f;
    /// <summary>Inside a fixed step, the fixed delta; otherwise the frame delta.</summary>
    internal bool InFixedStep;
}
