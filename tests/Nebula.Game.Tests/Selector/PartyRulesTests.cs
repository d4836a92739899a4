using Nebula.Game.Data;

namespace Nebula.Game.Tests.Selector;

/// <summary>The automatic choice, hero points and the advantage hints against the fixture stage (Tech, Order, Chaos).</summary>
public sealed class PartyRulesTests
{
    public static TheoryData<(int, int)[], int[]> AutoParties => new()
    {
        // Equal points, different definitions: the higher roster index goes first.
        { new[] { (0, 5), (1, 5), (4, 1) }, new[] { 1, 0, 2 } },
        // A second copy among the best is passed over for the next definition.
        { new[] { (0, 40), (0, 30), (4, 1), (2, 20) }, new[] { 0, 3, 2 } },
        // Two definitions only: the last frame stays empty.
        { new[] { (2, 3), (2, 30), (3, 1) }, new[] { 1, 2, -1 } },
        { new[] { (2, 3), (2, 8) }, new[] { 1, -1, -1 } },
    };

    [Theory]
    [MemberData(nameof(AutoParties))]
    public void Auto_fills_the_best_hero_of_each_definition_best_first((int, int)[] roster, int[] frames)
    {
        using var s = new SelectorHost(roster).Open();
        s.Host.Click("Canvas/AutoButton");
        Assert.Equal(frames, s.Frames);
        Assert.Equal(frames.All(f => f != -1), s.BattleEnabled);
        for (var i = 0; i < roster.Length; i++) Assert.Equal(!frames.Contains(i), s.RosterShown(i));
    }

    [Fact]
    public void Auto_first_empties_the_frames_chosen_by_hand()
    {
        using var s = new SelectorHost(new[] { (0, 5), (1, 5), (4, 1), (3, 1) }).Open();
        // Nyx by hand in frame 0; Dax outscores Nyx at the same level.
        s.Tap(2);
        s.Tap(0);
        s.C.AutoFill();
        Assert.Equal(new[] { 1, 0, 3 }, s.Frames);
        Assert.True(s.RosterShown(2));
        s.C.AutoFill();
        Assert.Equal(new[] { 1, 0, 3 }, s.Frames);
    }

    [Fact]
    public void Points_halve_the_attack_on_integers_for_each_weak_element()
    {
        // Cora (Tech) at level 1: attack 11, hp 121, armor 1; Tech is weak against Order (the later of two rows)
        // and neutral to Tech and Chaos: (11 − 5) / 1 + 12.1 + 1 = 19.1. Halving as a float would give 18.
        using var s = new SelectorHost(new[] { (2, 1) }).Open();
        Assert.Equal(19, s.C.GetCharPoints(new FullCharacter(0)));
    }

    [Theory]
    // (definition, level, attacks added, half attacks taken away): Elemental is strong against Tech and weak
    // against Order; Order is strong against Chaos; Chaos has no rows.
    [InlineData(0, 10, 1, 1)]
    [InlineData(0, 11, 1, 1)]
    [InlineData(3, 10, 1, 0)]
    [InlineData(3, 11, 1, 0)]
    [InlineData(4, 60, 0, 0)]
    public void Points_add_power_only_above_level_10(int so, int level, int plus, int halves)
    {
        using var s = new SelectorHost(new[] { (so, level) }).Open();
        var h = SelectorHost.Heroes[so];
        int Stat(int v) => FullCharacter.CalculeAttribute(v, level, 3);
        var attack = Stat(h.attack);
        var a = (float)(attack + plus * attack - halves * (attack / 2));
        var expected = a / h.tba + Stat(h.hp) / 10f + Stat(h.armor) + (level > 10 ? Stat(h.power) / 3f : 0f);
        Assert.Equal((int)expected, s.C.GetCharPoints(new FullCharacter(0)));
    }

    [Theory]
    [InlineData(CharacterSO.Element.Elemental, CharacterSO.Element.Tech, 2)]
    [InlineData(CharacterSO.Element.Elemental, CharacterSO.Element.Order, 1)]
    [InlineData(CharacterSO.Element.Tech, CharacterSO.Element.Order, 1)] // two rows: the later one decides
    [InlineData(CharacterSO.Element.Tech, CharacterSO.Element.Elemental, -1)]
    [InlineData(CharacterSO.Element.Chaos, CharacterSO.Element.Chaos, -1)]
    public void Damage_result_reads_the_element_table(CharacterSO.Element caused, CharacterSO.Element received, int result)
    {
        using var s = new SelectorHost(new[] { (0, 1) }).Open();
        Assert.Equal(result, s.C.GetDamageResult(caused, received));
    }

    [Fact]
    public void Advantage_panels_show_the_enemies_a_hero_hits_harder_and_softer()
    {
        // Ayla (Elemental), Dax (Order), Cora (Tech).
        using var s = new SelectorHost(new[] { (0, 1), (3, 1), (2, 1) }).Open();
        s.Tap(0);
        s.Tap(1);
        s.Tap(2);
        var loaders = s.C._dmgLoaders;

        var ayla = loaders[0]!;
        Assert.True(ayla._moreIcon!.activeSelf);
        Assert.True(ayla._moreDEnemies[1]!.activeSelf);  // the Tech skiff
        Assert.True(ayla._lessIcon!.activeSelf);
        Assert.True(ayla._lessDEnemies[3]!.activeSelf);  // the Order ship
        Assert.False(ayla._moreChar!.gameObject.activeSelf);

        var dax = loaders[1]!;
        Assert.True(dax._moreChar!.gameObject.activeSelf); // the hero-like Chaos boss
        Assert.False(dax._lessIcon!.activeSelf);
        Assert.All(dax._moreDEnemies, e => Assert.False(e!.activeSelf));

        var cora = loaders[2]!;
        Assert.False(cora._moreIcon!.activeSelf);
        Assert.True(cora._lessDEnemies[3]!.activeSelf);

        s.TapFrame(0);
        Assert.False(ayla._moreIcon.activeSelf);
        Assert.False(ayla._lessIcon.activeSelf);
        Assert.False(ayla._moreDEnemies[1]!.activeSelf);
        Assert.False(ayla._lessDEnemies[3]!.activeSelf);
    }
}
