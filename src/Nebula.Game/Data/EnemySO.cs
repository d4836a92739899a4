namespace Nebula.Game.Data;

/// <summary>
/// An enemy definition kind that nothing loads: enemy stats come from <see cref="CharacterSO"/>
/// through <see cref="FullCharacter"/>. Kept so older content still parses.
/// </summary>
public sealed class EnemySO : DefinitionAsset
{
    public string enemyName = "";
    public float health;
    public float damage;
    public float attackSpeed;
    public float speed;
}
