namespace Nebula.Game.Battle;

/// <summary>A companion drone that fires nothing.</summary>
public class DroidCharacterCombat : CharacterCombat
{
    public override void Shoot() { }
}
