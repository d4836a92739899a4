namespace Nebula.Game.Data;

/// <summary>An owned hero as persisted in the player record: its definition index, level and stars.</summary>
public sealed class Character
{
    public int characterIndexSO;
    public int level = 1;
    public int stars = 3;

    public Character() { }

    public Character(int characterIndexSO)
    {
        this.characterIndexSO = characterIndexSO;
    }

    public Character(Character other)
    {
        characterIndexSO = other.characterIndexSO;
        level = other.level;
        stars = other.stars;
    }
}
