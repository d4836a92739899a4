/*
 * Plays the fusion screen on a headless host and checks both what it shows and what it leaves in
 * the save record. Open builds a roster and loads the scene, Pick taps heroes by roster position,
 * and Fuse adds the button press and the wait for the reload. Since a fusion ends by reloading the
 * scene, Fusion looks the controller up anew at each call. Roster order matters throughout: the
 * first hero picked becomes the main one, and removing the materials shifts those behind them.
 */
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Data;
using Nebula.Game.Heroes.Fusion;
using Nebula.Game.Modes.Selector;
using Nebula.Game.Shell;

namespace Nebula.Game.Tests.Heroes;

/// <summary>The fusion screen (the "Sectors" tab) as a player uses it, and what a fusion does to the record.</summary>
public sealed class FusionScreenTests
{
    private const string Screen = "Canvas/Centre/FusionController";

    /// <summary>
    /// A tuple's place in the argument list is its roster position, the number that Pick later
    /// takes.
    /// </summary>
    private static HeroesHost Open(params (int so, int level, int stars)[] heroes) =>
        new HeroesHost(d => HeroesHost.Add(d, heroes)).Open(SceneNames.Sectors);

    private static FusionController Fusion(HeroesHost h) => h.Get<FusionController>(Screen);

    private static void Pick(HeroesHost h, params int[] rosterIndexes)
    {
        foreach (var i in rosterIndexes) h.Click(Screen + "/Roster/Viewport/Content/Hero" + i);
    }

    /// <summary>Picks the three, fuses and lets the animation run to the reload it ends with.</summary>
    private static void Fuse(HeroesHost h, params int[] rosterIndexes)
    {
        Pick(h, rosterIndexes);
        Assert.True(h.Get<Button>(Screen + "/Altar/FuseButton").interactable);
        h.Click(Screen + "/Altar/FuseButton");
        // Loads is not cleared between fusions, so a second Fuse on the same host would find the
        // old entry and not wait.
        Assert.True(h.RunUntil(() => h.Loads.Contains(SceneNames.Sectors), 5), "the fusion never reloaded the screen");
        h.StepSeconds(0.3f);
    }

    [Fact]
    public void Three_alike_heroes_become_one_with_a_star_more_and_the_main_keeps_its_level()
    {
        using var h = Open((3, 40, 3), (0, 5, 3), (3, 1, 3), (3, 1, 3));
        Pick(h, 0, 2, 3);
        var f = Fusion(h);
        Assert.False(f._warningPanel!.activeSelf);
        Assert.True(f._futureCharacter!.gameObject.activeSelf);
        Assert.Equal(4, f._futureCharacter.GetCharacter()!.GetStars());
        // Read after the picks, so that the difference covers the fuse click alone.
        var writes = h.Data.saveCounter;
        h.Click(Screen + "/Altar/FuseButton");
        // The star, both removals and the count: one write.
        Assert.Equal(writes + 1, h.Data.saveCounter);
        Assert.True(h.RunUntil(() => h.Loads.Contains(SceneNames.Sectors), 5));
        // The main hero keeps position 0 and level 40; positions 2 and 3 are gone and the
        // unrelated hero stays.
        Assert.Equal(new[] { (3, 40, 4), (0, 5, 3) }, h.Roster.Select(c => (c.characterIndexSO, c.level, c.stars)));
        Assert.Equal(1, h.Data.a_fusedChars);
        Assert.Contains("Fusion", h.Sounds);
    }

    [Fact]
    public void A_raised_material_warns_that_its_levels_are_lost_but_still_fuses()
    {
        using var h = Open((1, 12, 3), (1, 7, 3), (1, 1, 3));
        // The main hero's level 12 is kept, so the warning comes from the level 7 material.
        Pick(h, 0, 1, 2);
        Assert.True(Fusion(h)._warningPanel!.activeSelf);
        h.Click(Screen + "/Altar/FuseButton");
        // Checked without running the animation: the record changes on the click, not at the
        // reload.
        Assert.Equal(new[] { (1, 12, 4) }, h.Roster.Select(c => (c.characterIndexSO, c.level, c.stars)));
    }

    [Fact]
    public void Choosing_a_main_hero_lists_only_its_copies_with_the_same_stars()
    {
        using var h = Open((2, 1, 3), (2, 1, 4), (2, 1, 3), (5, 1, 3), (2, 9, 3));
        Pick(h, 0);
        // With hero 0 as main, position 1 drops out for its 4 stars and position 3 for being
        // another hero; position 4 stays, as level plays no part. The main itself is not offered
        // again.
        var shown = Fusion(h)._avaiableChars.Where(p => p.gameObject.activeSelf).Select(p => p._characterIndex).OrderBy(i => i);
        Assert.Equal(new[] { 2, 4 }, shown);
        // Tapping a material slot frees it; tapping the main slot starts over with the whole list.
        Pick(h, 2);
        h.Click(Screen + "/Altar/MaterialA");
        // The argument is a slot, not a roster position: slot 1 is the first material, slot 0 the
        // main.
        Assert.True(Fusion(h).IsAvaiable(1));
        Assert.Equal(0, Fusion(h)._selectedCharacter);
        h.Click(Screen + "/Altar/Main");
        Assert.True(Fusion(h).IsAvaiable(0));
        Assert.Equal(5, Fusion(h)._avaiableChars.Count(p => p.gameObject.activeSelf));
    }

    [Fact]
    public void A_hero_that_does_not_match_takes_the_main_slot_over()
    {
        using var h = Open((2, 1, 3), (5, 1, 3), (5, 1, 3));
        var f = Fusion(h);
        Pick(h, 0);
        // Called directly because the list now hides heroes that do not match, so there is no
        // panel to tap. The newcomer becomes the main and -1 marks the material slot as empty.
        f.SelectCharacter(1, new FullCharacter(h.Roster[1]));
        Assert.Equal((1, -1), (f._selectedCharacter, f._fusionCharacterA));
        Assert.Equal(5, f._fullCharacter!.GetSOIndex());
    }

    [Theory]
    // the heroes, the one tapped, the advice; nothing gets selected
    [InlineData(6, 100, 0, FusionController.MaxStarsAdvice)]
    [InlineData(5, 99, 0, FusionController.LevelAdvice)]
    public void Refused_heroes_say_why(int stars, int level, int tapped, string advice)
    {
        using var h = Open((4, level, stars), (4, level, stars), (4, level, stars));
        Pick(h, tapped);
        Assert.Equal(new[] { advice }, h.Advice);
        Assert.True(Fusion(h).IsAvaiable(0));
    }

    [Fact]
    public void Five_stars_fuse_at_level_100_into_six_which_can_no_longer_be_picked()
    {
        using var h = Open((4, 100, 5), (4, 100, 5), (4, 99, 5), (4, 100, 5));
        // Hero 0 becomes the main, then hero 2 is refused as a material for its level 99. The
        // refusal must leave the main in place, since Fuse below adds only the two materials.
        Pick(h, 0, 2);
        Assert.Equal(new[] { FusionController.LevelAdvice }, h.Advice);
        Fuse(h, 3, 1);
        Assert.Equal(new[] { (4, 100, 6), (4, 99, 5) }, h.Roster.Select(c => (c.characterIndexSO, c.level, c.stars)));
        Pick(h, 0);
        // The earlier level advice is still in the list, so only the last entry is compared.
        Assert.Equal(FusionController.MaxStarsAdvice, h.Advice[^1]);
    }

    [Fact]
    public void Materials_leave_the_roster_higher_position_first()
    {
        // Levels tell the heroes apart: materials at 2 and 5, the main at 0.
        using var h = Open((6, 50, 3), (0, 11, 3), (6, 1, 3), (0, 13, 3), (0, 14, 3), (6, 1, 3), (0, 16, 3));
        Fuse(h, 0, 2, 5);
        Assert.Equal(new[] { 50, 11, 13, 14, 16 }, h.Roster.Select(c => c.level));
    }

    [Fact]
    public void Stored_positions_keep_to_their_heroes_after_a_fusion()
    {
        using var h = new HeroesHost(d =>
        {
            // Main 0, materials 1 and 3; hero 4 rests after a crisis, so does material 3; hero 2 rests too.
            HeroesHost.Add(d, (7, 1, 3), (7, 1, 3), (8, 22, 3), (7, 1, 3), (9, 33, 3));
            d.crisisUsedChars.Add(new CrisisUsedCharacter(4, "1"));
            d.crisisUsedChars.Add(new CrisisUsedCharacter(3, "2"));
            d.crisisUsedChars.Add(new CrisisUsedCharacter(2, "3"));
        }).Open(SceneNames.Sectors);
        // Party slots store roster positions, which go stale once heroes are removed, so the
        // fusion is expected to delete all five keys.
        for (var i = 0; i < 5; i++) PlayerPrefs.SetInt(FusionController.PartyKeyPrefix + i, i);
        Fuse(h, 0, 1, 3);

        Assert.Equal(new[] { (7, 1, 4), (8, 22, 3), (9, 33, 3) }, h.Roster.Select(c => (c.characterIndexSO, c.level, c.stars)));
        // The heroes that rested still rest, at their new positions; the fused material's record went with it.
        var resting = h.Data.crisisUsedChars.OrderBy(r => r.creationIndex).Select(r => (h.Roster[r.creationIndex].level, r.convertedDateTime));
        Assert.Equal(new[] { (22, "3"), (33, "1") }, resting);
        // The main hero had no rest record and must not inherit one through the shifted positions.
        Assert.False(SaveDataController.IsCrisisCharUnderCD(0));
        for (var i = 0; i < 5; i++) Assert.False(PlayerPrefs.HasKey(FusionController.PartyKeyPrefix + i));

        // The stage selection then starts with an empty party.
        h.Host.LoadScene(SceneNames.BattleSelector);
        h.StepSeconds(0.5f);
        Assert.Equal(new[] { -1, -1, -1 }, h.Get<BattleSelectorController>("Canvas")._usedFramesCreationIndex);
    }

    [Fact]
    public void The_hint_leads_through_the_picks()
    {
        using var h = Open((3, 1, 3), (3, 1, 3), (3, 1, 3));
        var hint = Fusion(h)._hint!;
        Assert.Equal(FusionController.HintMain, hint.text);
        Pick(h, 0);
        Assert.Equal("Choose two more Seraphine with 3 stars", hint.text);
        Pick(h, 1, 2);
        Assert.Equal("Ready: Seraphine goes to 4 stars", hint.text);
    }

    [Fact]
    public void Without_three_alike_heroes_the_screen_says_so()
    {
        // Neither group qualifies: the copies of hero 3 have 3, 3 and 4 stars, and those of hero 6
        // are already at the maximum of six.
        using var h = Open((3, 1, 3), (3, 1, 3), (3, 1, 4), (6, 1, 6), (6, 1, 6), (6, 1, 6));
        Assert.Equal(FusionController.HintNothing, Fusion(h)._hint!.text);
    }
}
