/*
 * Checks how a hero's start values grow with level and stars, and which FullCharacter objects
 * write back to the saved roster. CalculeAttribute is tested alone first, then through the
 * getters, and finally star changes are followed into the save data.
 */
using Nebula.Game.Data;

namespace Nebula.Game.Tests.Data;

public class HeroStatsTests
{
    [Theory]
    [InlineData(100, 1, 3, 110)]
    [InlineData(100, 2, 3, 121)]
    [InlineData(100, 10, 3, 238)]
    [InlineData(100, 50, 3, 1911)]
    [InlineData(100, 100, 3, 5752)]
    [InlineData(100, 1, 4, 137)]
    [InlineData(100, 100, 6, 11234)]
    [InlineData(50, 1, 3, 55)]
    [InlineData(100, 0, 3, 100)]
    [InlineData(0, 60, 6, 0)]
    // Past the highest level the growth stops instead of going undefined.
    [InlineData(100, 150, 3, 5752)]
    public void GrowthFormula(int start, int level, int stars, int expected) =>
        Assert.Equal(expected, FullCharacter.CalculeAttribute(start, level, stars));

    [Fact]
    public void DerivedStatsAddExtrasBeforeGrowth()
    {
        // Extras join the base before growth: health 40 + 60 = 100 grows to 110, and attack 30 +
        // 20 = 50 grows to 55. Growing first would give a lower health, since the 60 would stay
        // ungrown.
        var so = new CharacterSO { charIndex = 7, power = 100, healthPoints = 40, attack = 30, armor = 50 };
        var fc = new FullCharacter(so, 1);
        fc.SetExtraHp(60);
        fc.SetExtraAttack(20);
        Assert.Equal((110, 110, 55, 55), (fc.GetPower(), fc.GetHP(), fc.GetAttack(), fc.GetArmor()));
        Assert.Equal((7, 1, 3), (fc.GetSOIndex(), fc.GetLevel(), fc.GetStars()));
    }

    [Fact]
    public void StarsReachTheOwnedHeroButNotACopy()
    {
        using var f = new GameFixture();
        CharacterSaveDataController.AddCharacter(new Character(2));
        // Built from a roster position, this object passes SetStars on to the saved hero; the one
        // copied from it changes only itself.
        var owned = new FullCharacter(0);
        var copy = new FullCharacter(owned);
        copy.SetStars(6);
        Assert.Equal(3, CharacterSaveDataController.GetCharacter(0)!.stars);
        owned.SetStars(5);
        Assert.Equal(5, CharacterSaveDataController.GetCharacter(0)!.stars);
        Assert.Equal(6, copy.GetStars());
    }
}
