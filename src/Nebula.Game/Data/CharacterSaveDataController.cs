namespace Nebula.Game.Data;

/// <summary>The hero roster. A hero is identified by its position in the list; later positions shift when one is removed.</summary>
public abstract class CharacterSaveDataController : SavableData
{
    private CharacterSaveDataController() { }

    private static PlayerState P => PlayerState.Current;

    /// <summary>The live list.</summary>
    public static List<Character> GetCharacterList() => P.GetCharacterList();

    public static int GetCharactersAmount() => P.GetCharactersAmount();

    public static int GetOwnedCharactersAmount() => P.GetCharactersAmount();

    /// <summary>The hero at a position, or null (with a log line) for a position outside the roster.</summary>
    public static Character? GetCharacter(int characterSavedIndex) => P.GetCharacter(characterSavedIndex);

    /// <summary>A summoned or rewarded hero: counted in the statistics, then added at level 1 with 3 stars.</summary>
    public static void AddCharacter(int characterSOIndex) => P.AddCharacter(characterSOIndex);

    /// <summary>Adds a copy of a hero (fusion results and the like); not counted as a summon.</summary>
    public static void AddCharacter(Character c) => P.AddCharacter(c);

    /// <summary>
    /// Removes the hero at a position; false (and nothing changes) for a position outside the roster. The crisis rest
    /// records follow their heroes.
    /// </summary>
    public static bool RemoveCharacter(int characterIndex) => P.RemoveCharacter(characterIndex);

    /// <summary>One level up for the hero at a position; false at the highest level or for a position outside the roster.</summary>
    public static bool LevelUp(int characterSavedIndex) => P.LevelUp(characterSavedIndex);

    /// <summary>Adds a star to the hero at a position; false for a position outside the roster.</summary>
    public static bool AddStar(int characterSavedIndex) => P.AddStar(characterSavedIndex);

    public static new void Save() => SaveDataController.SaveToFile();

    public static List<int> GetCharactersIndexSOList() => P.GetCharactersIndexSOList();

    /// <summary>Roster positions in card order: definition index, then stars, descending; then acquisition order.</summary>
    public static List<int> GetOrderedCharacterIndexes() => P.GetOrderedCharacterIndexes();

    public static bool HaveCharacter(int SOIndex) => P.HaveCharacter(SOIndex);
}
