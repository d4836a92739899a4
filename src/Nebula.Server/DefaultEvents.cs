/*
 * Plain settable event values; switches left unset stay off.
 */
namespace Nebula.Server;

public sealed class DefaultEvents
{
    public bool DoubleExp { get; set; }
    public bool DoubleGold { get; set; }
    public bool DoubleMatter { get; set; }
    public int WeekGirl { get; set; } = 4;
}
