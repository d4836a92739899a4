namespace Nebula.Game.Data;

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
