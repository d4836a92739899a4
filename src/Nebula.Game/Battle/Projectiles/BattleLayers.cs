namespace Nebula.Game.Battle.Projectiles;

/// <summary>Physics layers of the battle (fixed numbers; which of them touch is set up by the battle scene).</summary>
public static class BattleLayers
{
    /// <summary>Heroes' bodies and shields, and hero bullets.</summary>
    public const int Heroes = 7;
    /// <summary>Enemies' bodies and enemy bullets.</summary>
    public const int Enemies = 8;
    public const int Bosses = 10;
    public const int BossShields = 11;
    /// <summary>Boss lasers: they meet heroes' bodies; hero bullets pass through them.</summary>
    public const int BossLasers = 12;

    public const string ShieldTag = "Shield";
}
