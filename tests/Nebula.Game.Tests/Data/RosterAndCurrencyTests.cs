/*
 * Checks the hero roster, the currencies and the steps through the campaign. Heroes are addressed
 * by their position in the saved list, which is separate from the definition index each one
 * carries, and removal shifts the positions. Tests prepare the record through D, Roster or the
 * setters, call the static controllers, and then compare memory or the file read by OnDisk.
 * Currencies differ in their rules: rewards can be doubled, purchases are not, and gem spending
 * can be refused.
 */
using Nebula.Game.Data;

namespace Nebula.Game.Tests.Data;

public class RosterAndCurrencyTests
{
    private static SaveData D => SaveDataController.GetSaveData();

    private static SaveData OnDisk() => SaveFile.TryRead(SaveDataController.FilePath, out _)!;

    /// <summary>
    /// Adds heroes in the given order, so a hero's place in the arguments is its roster position in
    /// a fresh record.
    /// </summary>
    private static void Roster(params (int so, int stars)[] heroes)
    {
        foreach (var (so, stars) in heroes) CharacterSaveDataController.AddCharacter(new Character(so) { stars = stars });
    }

    /// <summary>
    /// Higher definitions come first, then more stars, and ties keep roster order. For definitions
    /// 2, 5, 2 with stars 3, 3, 4 the result is position 1, then 2 (four stars), then 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2, 5, 2 }, new[] { 3, 3, 4 }, new[] { 1, 2, 0 })]
    [InlineData(new[] { 0, 0, 0, 0 }, new[] { 3, 6, 3, 5 }, new[] { 1, 3, 0, 2 })]
    [InlineData(new[] { 21, 20, 1 }, new[] { 3, 3, 3 }, new[] { 0, 1, 2 })]
    // Stars outside 3..6 and definition indexes past the groups are left out.
    [InlineData(new[] { 4, 4, 30, 4 }, new[] { 7, 3, 3, 2 }, new[] { 1 })]
    [InlineData(new int[0], new int[0], new int[0])]
    public void CardOrderIsDefinitionThenStarsThenAcquisition(int[] so, int[] stars, int[] order)
    {
        using var f = new GameFixture();
        Roster(so.Zip(stars).ToArray());
        Assert.Equal(order, CharacterSaveDataController.GetOrderedCharacterIndexes());
    }

    [Fact]
    public void SummonedHeroesCountAsSummonsCopiesDoNot()
    {
        using var f = new GameFixture(withContent: true);
        f.WriteContent("ScriptableObjects/Characters/5", """{ "charIndex": 5, "rarity": "Epic" }""");
        f.WriteContent("ScriptableObjects/Characters/6", """{ "charIndex": 6, "rarity": "Vip" }""");
        // Adding by index creates a level 1, three-star hero and counts as a summon, looking at
        // the definition's rarity: Epic raises the epic count, Vip does not. The overload taking a
        // Character leaves the statistics alone.
        CharacterSaveDataController.AddCharacter(5);
        CharacterSaveDataController.AddCharacter(6);
        var source = new Character(3) { level = 40, stars = 5 };
        CharacterSaveDataController.AddCharacter(source);
        // Changing the source after adding it must not reach the roster, where the hero is still
        // expected at level 40.
        source.level = 1;

        Assert.Equal((2, 1), (SaveDataController.GetSummonedChars(), SaveDataController.GetSummonedEpics()));
        var list = OnDisk().characters;
        Assert.Equal(new[] { (5, 1, 3), (6, 1, 3), (3, 40, 5) }, list.Select(c => (c.characterIndexSO, c.level, c.stars)));
        Assert.Equal(new[] { 5, 6, 3 }, CharacterSaveDataController.GetCharactersIndexSOList());
        Assert.True(CharacterSaveDataController.HaveCharacter(6));
        Assert.False(CharacterSaveDataController.HaveCharacter(4));
        Assert.Equal(3, CharacterSaveDataController.GetOwnedCharactersAmount());
    }

    [Fact]
    public void RemovingAHeroShiftsLaterPositions()
    {
        using var f = new GameFixture();
        Roster((1, 3), (2, 3), (3, 3));
        Assert.True(CharacterSaveDataController.RemoveCharacter(0));
        Assert.Equal((2, 3), (CharacterSaveDataController.GetCharacter(0)!.characterIndexSO, CharacterSaveDataController.GetCharacter(1)!.characterIndexSO));
        // Once position 0 is gone, position 1 means the hero with definition 3, so that one gets
        // the star. A position held across a removal would point at another hero.
        Assert.True(CharacterSaveDataController.AddStar(1));
        Assert.Equal(new[] { (2, 3), (3, 4) }, OnDisk().characters.Select(c => (c.characterIndexSO, c.stars)));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    [InlineData(int.MaxValue)]
    public void PositionsOutsideTheRosterAreRefused(int position)
    {
        using var f = new GameFixture();
        Roster((1, 3), (2, 3));
        Assert.Null(CharacterSaveDataController.GetCharacter(position));
        Assert.False(CharacterSaveDataController.RemoveCharacter(position));
        Assert.False(CharacterSaveDataController.AddStar(position));
        Assert.Equal(new[] { 3, 3 }, D.characters.Select(c => c.stars));
        // A FullCharacter built from an invalid position still answers level 1 instead of
        // throwing.
        Assert.Equal(1, new FullCharacter(position).GetLevel());
    }

    /// <summary>
    /// Amounts from 10000 up are cut to whole thousands without rounding, so 12999 shows as 12k.
    /// There is no larger unit, and the negative case is printed in full.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(9999, "9999")]
    [InlineData(10000, "10k")]
    [InlineData(12999, "12k")]
    [InlineData(1234567, "1234k")]
    [InlineData(-50, "-50")]
    public void AmountTexts(int amount, string text)
    {
        using var f = new GameFixture();
        EconomySaveDataController.SetGold(amount);
        EconomySaveDataController.SetMatter(amount);
        Assert.Equal((text, text), (EconomySaveDataController.GetGold(), EconomySaveDataController.GetMatter()));
    }

    [Theory]
    [InlineData(false, 100, 100, 100)]
    [InlineData(true, 200, 200, 100)]
    public void EventDoublingAppliesToRewardsOnly(bool doubled, int gold, int matter, int dna)
    {
        using var f = new GameFixture();
        SaveDataController.SetDoubleGold(doubled);
        SaveDataController.SetDoubleMatter(doubled);
        // A new record already holds DNA, so it is cleared to make the expected 100 the reward
        // alone.
        D.DNA = 0;
        EconomySaveDataController.AddGold(100);
        EconomySaveDataController.AddMatter(100);
        EconomySaveDataController.AddDNA(100);
        Assert.Equal((gold, matter, dna), (D.gold, D.matter, D.DNA));
        // Purchases add the plain amount even while doubling is on: 200 + 100 = 300.
        EconomySaveDataController.AddPurchaseGold(100);
        EconomySaveDataController.AddPurchaseMatter(100);
        Assert.Equal((gold + 100, matter + 100), (OnDisk().gold, OnDisk().matter));
    }

    [Fact]
    public void OnlyGemSpendsCheckTheBalance()
    {
        using var f = new GameFixture();
        EconomySaveDataController.SetGems(49);
        // One gem short, the spend is refused and the balance stays at 49. With exactly 50 it
        // succeeds and leaves 0.
        Assert.False(EconomySaveDataController.SpendGems(50));
        Assert.Equal(49, EconomySaveDataController.GetGems());
        EconomySaveDataController.AddGems(1);
        Assert.True(EconomySaveDataController.SpendGems(50));
        Assert.Equal(0, OnDisk().gems);

        // Orange gems start at 500, so 501 is refused and 500 empties the balance.
        Assert.False(EconomySaveDataController.SpendOrangeGems(501));
        Assert.True(EconomySaveDataController.SpendOrangeGems(500));
        Assert.Equal(0, EconomySaveDataController.GetOrangeGems());

        // Gold, matter and DNA are deducted without a balance check and may go negative: 0 - 30 =
        // -30, and 250 - 300 = -50 for DNA. Callers have to check affordability themselves.
        EconomySaveDataController.SpendGold(30);
        EconomySaveDataController.SpendMatter(30);
        EconomySaveDataController.SpendDNA(300);
        Assert.Equal((-30, -30, -50), (OnDisk().gold, OnDisk().matter, OnDisk().DNA));
    }

    /// <summary>
    /// A world has 20 stages, and solving the last one moves to stage 1 of the next world. The
    /// level index is world × 20 + stage, so world 5, stage 1 gives 101.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, 2, 2)]
    [InlineData(0, 20, 1, 1, 21)]
    [InlineData(4, 20, 5, 1, 101)]
    public void SolvingAStageAdvancesTheCampaign(int world, int stage, int newWorld, int newStage, int levelIndex)
    {
        using var f = new GameFixture();
        D.currentWorld = world;
        D.currentStage = stage;
        ProgressionSaveDataController.SolveStage();
        Assert.Equal((newWorld, newStage, levelIndex),
            (ProgressionSaveDataController.GetCurrentWorld(), ProgressionSaveDataController.GetCurrentStage(), ProgressionSaveDataController.GetCurrentLevelIndex()));
        Assert.Equal((newWorld, newStage), (OnDisk().currentWorld, OnDisk().currentStage));
    }
}
