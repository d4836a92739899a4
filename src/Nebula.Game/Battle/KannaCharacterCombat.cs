namespace Nebula.Game.Battle;

/// <summary>Fires like the base shooter.</summary>
public class KannaCharacterCombat : CharacterCombat
{
}
