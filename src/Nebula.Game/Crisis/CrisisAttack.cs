namespace Nebula.Game.Crisis;

/// <summary>One crisis battle's damage as the device keeps it until the game server has answered it for good.</summary>
public sealed class CrisisAttack
{
    /// <summary>Made on the device; the server counts an attack once however often this id arrives.</summary>
    public string id { get; set; } = "";
    public int quorviID { get; set; }
    public int bossPrimaryID { get; set; }
    public int causedDamage { get; set; }
}
