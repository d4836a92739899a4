namespace Nebula.Game.Modes.Selector;

/// <summary>The crisis team selector as a roster portrait sees it.</summary>
public interface ICrisisCharacterSelector
{
    void SelectCharacter(int creationIndex);

    /// <summary>Offers to end a hero's rest.</summary>
    void Unlock(int creationIndex);
}
