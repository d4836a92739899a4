using Nebula.Engine;

namespace Nebula.Game.Data;

/// <summary>The hero roster. A hero is identified by its position in the list; later positions shift when one is removed.</summary>
public abstract class CharacterSaveDataController : SavableData
{
    private CharacterSaveDataController() { }

    /// <summary>The live list.</summary>
    public static List<Character> GetCharacterList() => GetData().characters;

    public static int GetCharactersAmount() => GetData().characters.Count;

    public static int GetOwnedCharactersAmount() => GetData().characters.Count;

    /// <summary>The hero at a position, or null (with a log line) for a position outside the roster.</summary>
    public static Character? GetCharacter(int characterSavedIndex)
    {
        var list = GetData().characters;
        if (IsValid(list, characterSavedIndex, nameof(GetCharacter))) return list[characterSavedIndex];
        return null;
    }

    /// <summary>A summoned or rewarded hero: counted in the statistics, then added at level 1 with 3 stars.</summary>
    public static void AddCharacter(int characterSOIndex)
    {
        var hero = new Character(characterSOIndex);
        var so = Definitions.Character(characterSOIndex);
        SaveDataController.AddSummonedChar(so != null && so.rarity == CharacterSO.Rarity.Epic);
        GetData().characters.Add(hero);
        Save();
    }

    /// <summary>Adds a copy of a hero (fusion results and the like); not counted as a summon.</summary>
    public static void AddCharacter(Character c)
    {
        if (c == null) return;
        GetData().characters.Add(new Character(c));
        Save();
    }

    /// <summary>Removes the hero at a position; false (and nothing changes) for a position outside the roster.</summary>
    public static bool RemoveCharacter(int characterIndex)
    {
        var list = GetData().characters;
        if (!IsValid(list, characterIndex, nameof(RemoveCharacter))) return false;
        list.RemoveAt(characterIndex);
        Save();
        return true;
    }

    /// <summary>Adds a star to the hero at a position; false for a position outside the roster.</summary>
    public static bool AddStar(int characterSavedIndex)
    {
        var list = GetData().characters;
        if (!IsValid(list, characterSavedIndex, nameof(AddStar))) return false;
        list[characterSavedIndex].stars += 1;
        Save();
        return true;
    }

    public static new void Save() => SaveDataController.SaveToFile();

    public static List<int> GetCharactersIndexSOList() => GetData().characters.Select(c => c.characterIndexSO).ToList();

    /// <summary>
    /// Roster positions in card order: definition index descending, then stars descending, then acquisition order.
    /// Heroes with stars outside 3..6 or a definition index past the groups are left out.
    /// </summary>
    public static List<int> GetOrderedCharacterIndexes()
    {
        var d = GetData();
        var groupCount = d.unlockedCharacters.Length + 1;
        var groups = new List<(int position, int stars)>[groupCount];
        for (var g = 0; g < groupCount; g++) groups[g] = new List<(int, int)>();
        for (var p = 0; p < d.characters.Count; p++)
        {
            var c = d.characters[p];
            if ((uint)c.characterIndexSO < (uint)groupCount) groups[c.characterIndexSO].Add((p, c.stars));
        }

        var result = new List<int>(d.characters.Count);
        for (var g = groupCount - 1; g >= 0; g--)
            for (var stars = 6; stars >= 3; stars--)
                foreach (var (position, s) in groups[g])
                    if (s == stars) result.Add(position);
        return result;
    }

    public static bool HaveCharacter(int SOIndex) => GetData().characters.Exists(c => c.characterIndexSO == SOIndex);

    private static bool IsValid(List<Character> list, int index, string operation)
    {
        if ((uint)index < (uint)list.Count) return true;
        GameContext.Current.Log.Warning($"{operation}: no hero at position {index} (roster has {list.Count}); ignored");
        return false;
    }
}
