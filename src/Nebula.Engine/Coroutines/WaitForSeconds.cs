namespace Nebula.Engine;

/// <summary>Waits the given seconds of game time; does not advance while the time scale is 0.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}
