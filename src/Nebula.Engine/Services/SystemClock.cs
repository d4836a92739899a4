/*
 * Reads the machine's clock afresh on each access, so two reads may differ.
 */
namespace Nebula.Engine;

public sealed class SystemClock : IClock
{
#pragma warning disable RS0030 // the one place the device clock is read; everything else asks IClock
    public DateTime UtcNow => DateTime.UtcNow;
    public DateTime Now => DateTime.Now;
#pragma warning restore RS0030
}
