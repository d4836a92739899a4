namespace Nebula.Server;

public sealed class DefaultBoss
{
    public int BossIndex { get; set; }
    public long TotalHp { get; set; }
    /// <summary>Window start relative to the first start of the server, in days.</summary>
    public double StartOffsetDays { get; set; } = -1;
    public double DurationDays { get; set; } = 60;
}
