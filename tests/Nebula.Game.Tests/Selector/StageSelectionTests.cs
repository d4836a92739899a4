/*
 * Covers the stage selection screen: the enemy slots and their levels, filling, swapping and
 * emptying the three party frames, the battle and back buttons, and restoring the last party. Each
 * test builds a SelectorHost, opens it and acts mostly through clicks, then compares the frames,
 * which hold roster indexes with −1 for empty. Party keys for a restore have to be stored before
 * Open. Stored keys and recorded scene loads show what leaves the screen.
 */
using Nebula.Engine;
using Nebula.Game.Data;
using Nebula.Game.Shell;
using Nebula.Game.Modes.Selector;

namespace Nebula.Game.Tests.Selector;

public sealed class StageSelectionTests
{
    /// <summary>
    /// Five different definitions, so no tap swaps copies. Roster index and definition differ on
    /// purpose: index 1 is definition 2, and index 3 is definition 1.
    /// </summary>
    private static readonly (int so, int level)[] Mixed = { (0, 5), (2, 5), (3, 5), (1, 5), (4, 5) };

    [Fact]
    public void Opening_shows_one_slot_per_enemy_name_with_its_element_and_the_stage_level()
    {
        // Entry i holds (i + 1) × 10, so stage 7 of world 0 reads index 6 and the caption shows
        // 70.
        var levels = Enumerable.Range(1, 100).Select(i => i * 10).ToList();
        using var s = new SelectorHost(Mixed, world: 0, stage: 7, enemyLevels: levels).Open();
        var c = s.C;

        // The seven stage entries carry three names, Skiff, Halo and Nyx the Warden, so three of
        // the six slots are shown, in order of first appearance.
        Assert.Equal(new[] { true, true, true, false, false, false }, c._enemies.Select(e => e.gameObject.activeSelf).ToArray());
        Assert.Equal(new[] { CharacterSO.Element.Tech, CharacterSO.Element.Order, CharacterSO.Element.Chaos }, c._enemyElements);
        Assert.Equal("Enemy level 70", c._enemiesLevel!.text);

        // One roster portrait per owned hero, in roster order, each knowing its roster index.
        Assert.Equal(Mixed.Length, c._avaiableCharacters.Count);
        for (var i = 0; i < Mixed.Length; i++)
        {
            Assert.Equal(i, c._avaiableCharacters[i].GetComponent<BattleSelectorPortrait>()!.CreationIndex);
            Assert.Equal(Mixed[i].so, c._avaiableCharacters[i].GetCharacter()!.GetSOIndex());
        }
        Assert.Equal(new[] { -1, -1, -1 }, s.Frames);
        Assert.False(s.BattleEnabled);
    }

    [Fact]
    public void Without_enemy_levels_the_caption_keeps_its_text()
    {
        using var s = new SelectorHost(Mixed).Open();
        Assert.Equal("Enemy level ", s.C._enemiesLevel!.text);
    }

    [Theory]
    // (stage's list entry or none, replays, skiff's level, boss's level): the boss has base level 3.
    [InlineData(70, 0, "70", "73")]
    [InlineData(-1, 0, "0", "3")]
    [InlineData(-1, 2, "70", "70")]
    [InlineData(99, 1, "99", "100")]
    public void Enemy_slots_show_the_level_the_battle_will_give(int stageLevel, int replays, string skiff, string boss)
    {
        // A negative level stands for no list. Otherwise all 100 entries are equal, so the result
        // does not depend on which one the stage reads.
        var levels = stageLevel < 0 ? null : Enumerable.Repeat(stageLevel, 100).ToList();
        using var s = new SelectorHost(Mixed, stage: 7, enemyLevels: levels, record: d => d.replays = replays).Open();
        Assert.Equal(skiff, s.C._enemies[0]._levelText!.text);
        // The boss adds its base level to the stage's, 70 + 3 = 73, but stops at 100 where 99 + 3
        // would give 102. With no list and two replays both slots show 70.
        Assert.Equal(boss, s.C._enemies[2]._levelText!.text);
    }

    [Theory]
    [InlineData(3, 20, false, false)] // level index 80: plain
    [InlineData(4, 1, false, true)]   // 81: every starship super
    [InlineData(0, 1, true, true)]    // a super entry at any level
    public void Starships_wear_the_super_look_from_level_index_81_or_when_marked(int world, int stage, bool marked, bool super)
    {
        // The level index is world × 20 + stage: 3 × 20 + 20 = 80 stays plain, 4 × 20 + 1 = 81
        // turns super.
        using var s = new SelectorHost(Mixed, world, stage, superShip: marked).Open();
        var c = s.C;
        var halo = c._enemies[1]._portraitImage!;
        // A null material is the plain look.
        Assert.Equal(super ? c._superMat : null, halo.material);
        Assert.Null(c._enemies[2]._portraitImage!.material); // the hero-like boss never
        // The Skiff entries are never marked, so only the level index can give them the super
        // look.
        if (world == 4) Assert.Equal(c._superMat, c._enemies[0]._portraitImage!.material);
    }

    [Fact]
    public void Taps_fill_frames_in_order_and_three_filled_frames_enable_battle()
    {
        using var s = new SelectorHost(Mixed).Open();
        s.Tap(2);
        Assert.Equal(new[] { 2, -1, -1 }, s.Frames);
        // A hero placed in a frame disappears from the roster list and cannot be tapped there
        // again.
        Assert.False(s.RosterShown(2));
        Assert.False(s.BattleEnabled);
        s.Tap(0);
        s.Tap(4);
        Assert.Equal(new[] { 2, 0, 4 }, s.Frames);
        Assert.True(s.BattleEnabled);
        Assert.Equal(Color.white, s.C._holders[1].color);
        Assert.True(s.C._types[2].gameObject.activeSelf);
        Assert.Contains("UI_Select_Portrait", s.UiSounds);

        // A fourth hero of a new definition: nothing changes.
        s.Tap(1);
        Assert.Equal(new[] { 2, 0, 4 }, s.Frames);
        Assert.True(s.RosterShown(1));
    }

    [Fact]
    public void A_second_copy_of_a_definition_swaps_into_its_frame_even_with_a_free_frame()
    {
        // Heroes 1 and 3 share definition 2.
        using var s = new SelectorHost(new[] { (0, 5), (2, 5), (3, 5), (2, 9) }).Open();
        s.Tap(0);
        s.Tap(1);
        Assert.Equal(new[] { 0, 1, -1 }, s.Frames);
        s.Tap(3);
        // Hero 3 takes frame 1 from hero 1, as both are definition 2, and frame 2 stays free. A
        // party therefore never holds the same definition twice through taps.
        Assert.Equal(new[] { 0, 3, -1 }, s.Frames);
        Assert.True(s.RosterShown(1));
        Assert.False(s.RosterShown(3));
        // Level 9 belongs to the second copy only, which proves that the portrait was refreshed
        // along with the index.
        Assert.Equal(9, s.FramePortrait(1).GetCharacter()!.GetLevel());

        // With all frames full a copy still swaps.
        s.Tap(2);
        s.Tap(1);
        Assert.Equal(new[] { 0, 1, 2 }, s.Frames);
    }

    [Fact]
    public void Tapping_a_frame_empties_it_and_an_empty_frame_stays_as_it_is()
    {
        using var s = new SelectorHost(Mixed).Open();
        // Taken before any tap, as the reference for how an emptied holder must look again.
        var empty = s.C._holders[0].color;
        s.Tap(0);
        s.Tap(2);
        s.Tap(3);
        s.TapFrame(1);
        Assert.Equal(new[] { 0, -1, 3 }, s.Frames);
        Assert.True(s.RosterShown(2));
        Assert.False(s.BattleEnabled);
        Assert.Equal(empty, s.C._holders[1].color);
        Assert.Same(s.C._emptySprite, s.C._holders[1].sprite);
        Assert.False(s.C._types[1].gameObject.activeSelf);
        Assert.False(s.FramePortrait(1).gameObject.activeSelf);
        Assert.Null(s.FramePortrait(1).GetCharacter());

        // Calls the controller directly, because frame 1 is already empty and its portrait is
        // hidden.
        s.C.Unselect(1);
        Assert.Equal(new[] { 0, -1, 3 }, s.Frames);
        // The next tap takes the first free frame.
        s.Tap(4);
        Assert.Equal(new[] { 0, 4, 3 }, s.Frames);
        Assert.True(s.BattleEnabled);
    }

    [Fact]
    public void Battle_stores_the_party_and_opens_the_battle_and_back_goes_to_the_campaign()
    {
        using var s = new SelectorHost(Mixed).Open();
        foreach (var i in new[] { 4, 0, 2 }) s.Tap(i);
        s.Host.Click("Canvas/BattleButton");
        // The keys follow frame order. The default −9 would expose a key that was never written,
        // which 0 or −1 could hide.
        Assert.Equal(new[] { 4, 0, 2 }, Enumerable.Range(0, 3).Select(i => PlayerPrefs.GetInt("BattleCharID_" + i, -9)).ToArray());
        Assert.Equal(new[] { SceneNames.Battle }, s.Loads);
        Assert.Contains("UI_Play", s.UiSounds);
        // A second call before the scene has changed must not request another load.
        s.C.Battle();
        Assert.Single(s.Loads);

        // A new host starts with its own in-memory settings, so the keys stored by the first one
        // are absent, and going back must not write them.
        using var b = new SelectorHost(Mixed).Open();
        b.Host.Click("Canvas/BackButton");
        Assert.Equal(new[] { SceneNames.Campaign }, b.Loads);
        Assert.Equal("UI_Back", b.UiSounds.Last());
        Assert.False(PlayerPrefs.HasKey("BattleCharID_0"));
    }

    [Fact]
    public void Battle_is_not_pressable_until_three_frames_are_filled()
    {
        using var s = new SelectorHost(Mixed).Open();
        s.Tap(0);
        s.Tap(1);
        s.Host.Click("Canvas/BattleButton");
        Assert.Empty(s.Loads);
        Assert.False(PlayerPrefs.HasKey("BattleCharID_0"));
    }

    /// <summary>
    /// Pairs of stored roster indexes and expected frames; null means no keys at all. In the last
    /// case index 9 lies outside the five heroes, so hero 1 moves up into frame 1 and no gap is
    /// left.
    /// </summary>
    public static TheoryData<int[]?, int[]> Restores => new()
    {
        { new[] { 3, 1, 4 }, new[] { 3, 1, 4 } },
        { null, new[] { -1, -1, -1 } },
        // Slots 1 and 2 absent read as 0: hero 0 lands in frame 0 and then swaps with itself.
        { new[] { 0 }, new[] { 0, -1, -1 } },
        // An index the roster no longer has is passed over.
        { new[] { 2, 9, 1 }, new[] { 2, 1, -1 } },
    };

    [Theory]
    [MemberData(nameof(Restores))]
    public void The_last_party_comes_back_from_the_stored_keys(int[]? stored, int[] frames)
    {
        using var s = new SelectorHost(Mixed);
        // The keys must be in place before Open, since the party is restored while the scene
        // loads.
        if (stored != null)
            for (var i = 0; i < stored.Length; i++) PlayerPrefs.SetInt("BattleCharID_" + i, stored[i]);
        s.Open();
        Assert.Equal(frames, s.Frames);
        Assert.Equal(frames.All(f => f != -1), s.BattleEnabled);
    }

    [Fact]
    public void A_missing_stage_shows_no_enemies_and_still_lets_the_party_be_chosen()
    {
        // No stage file is written for world 2, stage 3, yet the roster and the battle button must
        // work without enemies.
        using var s = new SelectorHost(Mixed, world: 2, stage: 3, withStage: false).Open();
        Assert.All(s.C._enemies, e => Assert.False(e.gameObject.activeSelf));
        foreach (var i in new[] { 0, 1, 2 }) s.Tap(i);
        Assert.True(s.BattleEnabled);
    }
}
