namespace Nebula.Game.Data;

// The roster, the currencies and the campaign position (the operations of the narrow facades).
public sealed partial class PlayerState
{
    // ----- roster -----

    /// <summary>The live list.</summary>
    public List<Character> GetCharacterList() => D.characters;

    public int GetCharactersAmount() => D.characters.Count;

    /// <summary>The hero at a position, or null (with a log line) for a position outside the roster.</summary>
    public Character? GetCharacter(int characterSavedIndex)
    {
        var list = D.characters;
        return IsValid(list, characterSavedIndex, nameof(GetCharacter)) ? list[characterSavedIndex] : null;
    }

    /// <summary>A summoned or rewarded hero: counted in the statistics, then added at level 1 with 3 stars.</summary>
    public void AddCharacter(int characterSOIndex)
    {
        var hero = new Character(characterSOIndex);
        var so = Definitions.Character(characterSOIndex);
        Batch(() =>
        {
            AddSummonedChar(so != null && so.rarity == CharacterSO.Rarity.Epic);
            D.characters.Add(hero);
            Commit(PlayerChange.Heroes);
        });
    }

    /// <summary>Adds a copy of a hero (fusion results and the like); not counted as a summon.</summary>
    public void AddCharacter(Character c)
    {
        if (c == null) return;
        D.characters.Add(new Character(c));
        Commit(PlayerChange.Heroes);
    }

    /// <summary>
    /// Removes the hero at a position; false (and nothing changes) for a position outside the roster. The crisis rest
    /// records follow their heroes: the removed hero's record goes, later positions move down one.
    /// </summary>
    public bool RemoveCharacter(int characterIndex)
    {
        var d = D;
        var list = d.characters;
        if (!IsValid(list, characterIndex, nameof(RemoveCharacter))) return false;
        list.RemoveAt(characterIndex);
        var rested = ShiftRestRecords(d.crisisUsedChars, characterIndex);
        Commit(rested ? PlayerChange.Heroes | PlayerChange.Rewards : PlayerChange.Heroes);
        return true;
    }

    /// <summary>
    /// Keeps rest records on the same heroes after the roster entry at <paramref name="removed"/> went away; true when
    /// a record changed.
    /// </summary>
    internal static bool ShiftRestRecords(List<CrisisUsedCharacter> records, int removed)
    {
        var changed = records.RemoveAll(r => r.creationIndex == removed) > 0;
        foreach (var r in records)
        {
            if (r.creationIndex <= removed) continue;
            r.creationIndex--;
            changed = true;
        }
        return changed;
    }

    /// <summary>One level up for the hero at a position; false at the highest level or for a position outside the roster.</summary>
    public bool LevelUp(int characterSavedIndex)
    {
        var list = D.characters;
        if (!IsValid(list, characterSavedIndex, nameof(LevelUp))) return false;
        var hero = list[characterSavedIndex];
        if (hero.level >= SaveData.maxCharacterLevel) return false;
        hero.level += 1;
        Commit(PlayerChange.Heroes);
        return true;
    }

    /// <summary>Adds a star to the hero at a position; false for a position outside the roster.</summary>
    public bool AddStar(int characterSavedIndex)
    {
        var list = D.characters;
        if (!IsValid(list, characterSavedIndex, nameof(AddStar))) return false;
        list[characterSavedIndex].stars += 1;
        Commit(PlayerChange.Heroes);
        return true;
    }

    public List<int> GetCharactersIndexSOList() => D.characters.Select(c => c.characterIndexSO).ToList();

    /// <summary>
    /// Roster positions in card order: definition index descending, then stars descending, then acquisition order.
    /// Heroes with stars outside 3..6 or a definition index past the groups are left out.
    /// </summary>
    public List<int> GetOrderedCharacterIndexes()
    {
        var d = D;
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

    public bool HaveCharacter(int SOIndex) => D.characters.Exists(c => c.characterIndexSO == SOIndex);

    private static bool IsValid(List<Character> list, int index, string operation)
    {
        if ((uint)index < (uint)list.Count) return true;
        Log.Warning($"{operation}: no hero at position {index} (roster has {list.Count}); ignored");
        return false;
    }

    // ----- currencies -----

    public int Gold => D.gold;

    public int Matter => D.matter;

    public void SetGold(int value)
    {
        D.gold = value;
        Commit(PlayerChange.Currencies);
    }

    /// <summary>Rewards: doubled during a double-gold event.</summary>
    public void AddGold(int amount)
    {
        var d = D;
        d.gold = Sat.Add(d.gold, d.doubleGold ? Sat.Mul2(amount) : amount);
        Commit(PlayerChange.Currencies);
    }

    /// <summary>Purchases and packs: never doubled.</summary>
    public void AddPurchaseGold(int amount)
    {
        var d = D;
        d.gold = Sat.Add(d.gold, amount);
        Commit(PlayerChange.Currencies);
    }

    /// <summary>Unchecked: callers compare cost and balance first.</summary>
    public void SpendGold(int amount)
    {
        var d = D;
        d.gold = Sat.Add(d.gold, -(long)amount);
        Commit(PlayerChange.Currencies);
    }

    public void SetMatter(int value)
    {
        D.matter = value;
        Commit(PlayerChange.Currencies);
    }

    public void AddMatter(int amount)
    {
        var d = D;
        d.matter = Sat.Add(d.matter, d.doubleMatter ? Sat.Mul2(amount) : amount);
        Commit(PlayerChange.Currencies);
    }

    public void AddPurchaseMatter(int amount)
    {
        var d = D;
        d.matter = Sat.Add(d.matter, amount);
        Commit(PlayerChange.Currencies);
    }

    public void SpendMatter(int amount)
    {
        var d = D;
        d.matter = Sat.Add(d.matter, -(long)amount);
        Commit(PlayerChange.Currencies);
    }

    public int GetDNA() => D.DNA;

    public void SetDNA(int value)
    {
        D.DNA = value;
        Commit(PlayerChange.Currencies);
    }

    public void AddDNA(int amount)
    {
        var d = D;
        d.DNA = Sat.Add(d.DNA, amount);
        Commit(PlayerChange.Currencies);
    }

    public void SpendDNA(int amount)
    {
        var d = D;
        d.DNA = Sat.Add(d.DNA, -(long)amount);
        Commit(PlayerChange.Currencies);
    }

    public int GetGems() => D.gems;

    public void SetGems(int value)
    {
        D.gems = value;
        Commit(PlayerChange.Currencies);
    }

    public void AddGems(int amount)
    {
        var d = D;
        d.gems = Sat.Add(d.gems, amount);
        Commit(PlayerChange.Currencies);
    }

    /// <summary>Pays when the balance covers it; false and no change when short. Writes in both cases.</summary>
    public bool SpendGems(int amount)
    {
        var d = D;
        var paid = d.gems >= amount;
        if (paid) d.gems = Sat.Add(d.gems, -(long)amount);
        Commit(PlayerChange.Currencies);
        return paid;
    }

    public int GetOrangeGems() => D.orangeGems;

    public void AddOrangeGems(int amount)
    {
        var d = D;
        d.orangeGems = Sat.Add(d.orangeGems, amount);
        Commit(PlayerChange.Currencies);
    }

    public bool SpendOrangeGems(int amount)
    {
        var d = D;
        var paid = d.orangeGems >= amount;
        if (paid) d.orangeGems = Sat.Add(d.orangeGems, -(long)amount);
        Commit(PlayerChange.Currencies);
        return paid;
    }

    /// <summary>
    /// Credits a reward exactly as shown: any event doubling is already in the amounts, so nothing is doubled here.
    /// One write for the whole reward.
    /// </summary>
    public void CreditReward(int gold, int matter, int dna, int orangeGems, int experience)
    {
        Batch(() =>
        {
            var d = D;
            d.gold = Sat.Add(d.gold, gold);
            d.matter = Sat.Add(d.matter, matter);
            d.DNA = Sat.Add(d.DNA, dna);
            d.orangeGems = Sat.Add(d.orangeGems, orangeGems);
            Commit(PlayerChange.Currencies);
            if (experience == 0) return;
            d.experienceToAdd = Sat.Add(d.experienceToAdd, experience);
            Commit(PlayerChange.Level);
        });
    }

    /// <summary>
    /// When the idle reward was last taken. A stored time that does not read counts as now, so a damaged
    /// field never pays a full idle reward.
    /// </summary>
    public DateTime GetLastAfkRewardTime() =>
        SaveDates.TryParseBinaryText(D.lastAfkRewardTime) ?? Nebula.Engine.GameContext.Current.Clock.UtcNow;

    public void UpdateAfkRewardTime(DateTime time)
    {
        D.lastAfkRewardTime = SaveDates.ToBinaryText(time);
        Commit(PlayerChange.Rewards);
    }

    // ----- campaign position -----

    public int GetCurrentStage() => D.currentStage;

    public int GetCurrentWorld() => D.currentWorld;

    public int GetCurrentLevelIndex() => CampaignLevels.Index(D);

    /// <summary>Advances after a won campaign battle.</summary>
    public void SolveStage()
    {
        var d = D;
        d.currentStage += 1;
        if (d.currentStage > CampaignLevels.StagesPerWorld)
        {
            d.currentWorld += 1;
            d.currentStage = 1;
        }
        Commit(PlayerChange.Campaign);
    }
}
