/*
 * Forwards reads and writes to the TimeState of whichever world is current at that moment; nothing
 * is cached here, so values follow a switch of world.
 */
namespace Nebula.Engine;

/// <summary>The game-facing time facade over the current world.</summary>
public static class Time
{
    private static TimeState T => World.Current.Time;
    public static float deltaTime => T.InFixedStep ? T.fixedDeltaTime * T.timeScale : T.deltaTime;
    public static float unscaledDeltaTime => T.unscaledDeltaTime;
    public static float time => T.time;
    public static double timeAsDouble => T.timeAsDouble;
    public static float unscaledTime => T.unscaledTime;
    public static float realtimeSinceStartup => T.realtimeSinceStartup;
    public static int frameCount => T.frameCount;
    public static float fixedDeltaTime
    {
        get => T.fixedDeltaTime;
        set => T.fixedDeltaTime = value;
    }
    public static float timeScale
    {
        get => T.timeScale;
        // The TimeState setter turns a negative or NaN value into 0, which pauses scaled time.
        set => T.timeScale = value;
    }
}
