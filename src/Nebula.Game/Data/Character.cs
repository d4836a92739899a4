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

/// <summary>A hero resting after a crisis battle: its roster position and when the rest ends (binary date-time text).</summary>
public sealed class CrisisUsedCharacter
{
    public int creationIndex;
    public string convertedDateTime = "";

    public CrisisUsedCharacter() { }

    public CrisisUsedCharacter(int creationIndex, string convertedDateTime)
    {
        this.creationIndex = creationIndex;
        this.convertedDateTime = convertedDateTime;
    }
}
