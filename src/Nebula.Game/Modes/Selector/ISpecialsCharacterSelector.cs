namespace Nebula.Game.Modes.Selector;

/// <summary>The special modes selector as a roster portrait sees it.</summary>
public interface ISpecialsCharacterSelector
{
    void SelectCharacter(int creationIndex);
}
