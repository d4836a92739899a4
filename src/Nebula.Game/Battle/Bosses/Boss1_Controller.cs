namespace Nebula.Game.Battle.Bosses;

/// <summary>The first crisis boss: volleys from its gun pods, nothing else.</summary>
public sealed class Boss1_Controller : BossCombatController
{
    public override void Attack() => FireVolley();
}
