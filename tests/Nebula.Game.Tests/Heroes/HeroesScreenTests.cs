/*
 * Plays the hero screen on a headless host: card order and filters, the hero panel, and upgrades
 * by tap or by hold, down to the files on disk. Open grants money, applies the test's own record
 * changes, loads the scene and normally clicks the first card. Card numbers follow the sorted
 * order and Roster follows the stored one, so the two indexes can differ. Timing is simulated by
 * stepping the host, and held upgrades are checked against level ranges because frames do not fall
 * exactly on the repeat rate.
 */
using System.Numerics;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Data;
using Nebula.Game.Heroes.Cards;
using Nebula.Game.Heroes.Upgrade;
using Nebula.Game.Shell;

namespace Nebula.Game.Tests.Heroes;

/// <summary>The hero screen as a player uses it: cards, the hero panel, upgrades, evolutions and holding the button.</summary>
public sealed class HeroesScreenTests
{
    private const string Screen = "Canvas/Centre/HeroesCardsController";
    private const string Button = Screen + "/HeroPanel/Content/Details/Upgrade/UpgradeButton";

    /// <summary>Opens the screen over a roster, with money to spare unless the case says otherwise, and the first card's panel.</summary>
    private static HeroesHost Open(Action<SaveData> record, bool panel = true)
    {
        var h = new HeroesHost(d =>
        {
            // Set before the test's action runs, so a test can lower an amount and have its value
            // stand.
            d.gold = d.matter = 10_000_000;
            d.DNA = 100_000;
            record(d);
        }).Open(SceneNames.Heroes);
        // Card0 is the first card in sorted order. Tests that click it and then read Roster[0]
        // rely on their hero sorting first.
        if (panel) h.Click(Screen + "/Grid/Viewport/Content/Card0");
        return h;
    }

    private static HeroesCardsController Cards(HeroesHost h) => h.Get<HeroesCardsController>(Screen);
    private static HeroesUpgrader Upgrader(HeroesHost h) => h.Get<HeroesUpgrader>(Screen + "/HeroPanel/Content");
    /// <summary>
    /// The name is the price block's object: GoldCost, MatterCost or DNACost.
    /// </summary>
    private static Text Cost(HeroesHost h, string name) => h.Get<Text>(Screen + "/HeroPanel/Content/Details/Upgrade/" + name + "/Amount");
    private static string Level(HeroesHost h) => h.Get<Text>(Screen + "/HeroPanel/Content/Details/Level/Value").text;
    private static string Cap(HeroesHost h) => h.Get<Text>(Screen + "/HeroPanel/Content/Details/Level/Cap").text;
    private static Button UpgradeButton(HeroesHost h) => h.Get<Button>(Button);

    [Theory]
    // gold held against the 183 gold of level 1: equal is not enough
    [InlineData(183, false)]
    [InlineData(184, true)]
    public void Gold_equal_to_the_price_is_not_enough(int gold, bool enabled)
    {
        using var h = Open(d =>
        {
            HeroesHost.Add(d, (0, 1, 3));
            d.gold = gold;
        });
        Assert.Equal("183", Cost(h, "GoldCost").text);
        Assert.Equal(enabled, UpgradeButton(h).interactable);
        // Only the price that falls short changes colour; matter is plentiful here and stays
        // white.
        Assert.Equal(enabled ? Color.white : Upgrader(h)._shortCostColor, Cost(h, "GoldCost").color);
        Assert.Equal(Color.white, Cost(h, "MatterCost").color);
        // The click is made in both cases. When the button is not interactable it still produces
        // the advice, but takes no gold and raises no level; with 184 gold it leaves 1.
        h.Click(Button);
        Assert.Equal(enabled ? 2 : 1, h.Roster[0].level);
        Assert.Equal(enabled ? gold - 183 : gold, h.Data.gold);
        Assert.Equal(enabled ? Array.Empty<string>() : new[] { "You need more gold!" }, h.Advice);
    }

    [Fact]
    public void An_evolution_reads_Evolution_takes_dna_and_moves_the_cap()
    {
        // Level 10 is the first cap, so the next step is an evolution, the kind that costs DNA.
        // Afterwards the cap reads 20 and the DNA price drops to 0.
        using var h = Open(d => HeroesHost.Add(d, (0, 10, 3)));
        Assert.Equal((HeroesUpgrader.EvolutionLabel, "/10", "40"), (h.Get<Text>(Button + "/Text").text, Cap(h), Cost(h, "DNACost").text));
        // The amounts are copied into a tuple first, since h.Data shows the record as it is after
        // the click.
        var before = (h.Data.gold, h.Data.matter, h.Data.DNA);
        h.Click(Button);
        Assert.Equal(11, h.Roster[0].level);
        Assert.Equal((before.gold - 1200, before.matter - 600, before.DNA - 40), (h.Data.gold, h.Data.matter, h.Data.DNA));
        Assert.Equal((HeroesUpgrader.UpgradeLabel, "/20", "0", "11"), (h.Get<Text>(Button + "/Text").text, Cap(h), Cost(h, "DNACost").text, Level(h)));
        // An evolution counts as an upgrade in the running total.
        Assert.Equal(1, h.Data.a_totalUpgrades);
        Assert.Contains("EvolutionUp", h.Sounds);
    }

    [Fact]
    public void An_upgrade_is_one_write_of_the_record_and_is_on_disk_at_once()
    {
        using var h = Open(d => HeroesHost.Add(d, (0, 10, 3)));
        var writes = h.Data.saveCounter;
        h.Click(Button);
        Assert.Equal(writes + 1, h.Data.saveCounter);
        // Reads the file itself, with no time stepped after the click, so a write that was merely
        // pending would fail here.
        var disk = SaveFile.TryRead(SaveDataController.FilePath, out _)!;
        Assert.Equal((11, h.Data.gold, h.Data.DNA, 1), (disk.characters[0].level, disk.gold, disk.DNA, disk.a_totalUpgrades));
        // Written without waiting for the disk, the backup left as the last careful copy; once the upgrades pause the
        // same record is written the careful way, backup included.
        Upgrader(h).UpgradeButton();
        Assert.True(PlayerState.Current.FlushDue);
        Assert.Equal(12, SaveFile.TryRead(SaveDataController.FilePath, out _)!.characters[0].level);
        // The backup may hold an older level or be missing altogether, as null also differs from
        // 12; it just must not have the newest upgrade yet.
        Assert.NotEqual(12, SaveFile.TryRead(SaveDataController.BackupPath, out _)?.characters.FirstOrDefault()?.level);
        // After 0.2 seconds without an upgrade the flush is still due, and by 0.4 seconds it is
        // done.
        h.StepSeconds(0.2f);
        Assert.True(PlayerState.Current.FlushDue);
        h.StepSeconds(0.2f);
        Assert.False(PlayerState.Current.FlushDue);
        Assert.Equal(12, SaveFile.TryRead(SaveDataController.BackupPath, out _)!.characters[0].level);
    }

    [Fact]
    public void Held_upgrades_are_flushed_to_disk_at_least_every_second()
    {
        // Level 41 lies just past a cap, which leaves room for a long hold before an evolution
        // stops it.
        using var h = Open(d => HeroesHost.Add(d, (0, 41, 3)));
        h.Host.Press(Button);
        h.StepSeconds(0.7f);
        // Repeats come about every 0.1 seconds, too close together for the pause that normally
        // triggers the flush, so the flush awaited next has to come from the time limit.
        Assert.True(PlayerState.Current.FlushDue);
        Assert.True(h.RunUntil(() => !PlayerState.Current.FlushDue, 1.1f));
        // At most 1.8 seconds pass, 0.5 of them before the repeats begin, so about 13 upgrades
        // lead from 41 to 54. A level outside the range would mean that the hold had not run as
        // intended, and the flush would then prove nothing about the limit.
        Assert.True(h.Roster[0].level is > 45 and < 60, $"level {h.Roster[0].level}: the hold ran out before the flush came");
        h.Host.Release(Button);
    }

    [Fact]
    public void Money_that_changes_elsewhere_recolours_the_prices()
    {
        using var h = Open(d =>
        {
            HeroesHost.Add(d, (0, 1, 3));
            d.gold = 100;
        });
        Assert.False(UpgradeButton(h).interactable);
        // No click or step follows: the panel has to react to the change of money itself. The 100
        // gold held before was below the price of 183.
        EconomySaveDataController.AddPurchaseGold(1000);
        Assert.True(UpgradeButton(h).interactable);
        Assert.Equal(Color.white, Cost(h, "GoldCost").color);
    }

    [Fact]
    public void An_epic_hero_pays_and_shows_the_epic_prices()
    {
        using var h = Open(d => HeroesHost.Add(d, (3, 10, 3)));
        // At level 10 these are 1.75 times the prices of hero 0, which pays 1200, 600 and 40.
        Assert.Equal(("2100", "1050", "70"), (Cost(h, "GoldCost").text, Cost(h, "MatterCost").text, Cost(h, "DNACost").text));
        var dna = h.Data.DNA;
        h.Click(Button);
        Assert.Equal(dna - 70, h.Data.DNA);
    }

    [Fact]
    public void Holding_upgrades_ten_a_second_after_half_a_second_and_stops_before_an_evolution()
    {
        using var h = Open(d => HeroesHost.Add(d, (0, 5, 3)));
        h.Host.Press(Button);
        // Just short of the half-second delay, so no upgrade has happened yet.
        h.StepSeconds(0.45f);
        Assert.Equal(5, h.Roster[0].level);
        // Now 0.75 seconds in, with 0.25 of them repeating: two or three upgrades from level 5,
        // and the range allows one more.
        h.StepSeconds(0.3f);
        Assert.InRange(h.Roster[0].level, 7, 9);
        // Two more seconds would be enough for some twenty upgrades, so stopping at 10 shows the
        // evolution limit at work.
        h.StepSeconds(2f);
        Assert.Equal(10, h.Roster[0].level);
        h.Host.Release(Button);
        h.StepSeconds(0.3f);
        // The release of a hold is no tap: the evolution waits for its own.
        Assert.Equal(10, h.Roster[0].level);
        h.Click(Button);
        Assert.Equal(11, h.Roster[0].level);
        h.Host.Press(Button);
        h.StepSeconds(1f);
        h.Host.Release(Button);
        // One second less the delay gives about five upgrades, from 11 to around 16.
        Assert.InRange(h.Roster[0].level, 14, 17);
    }

    [Fact]
    public void Holding_stops_when_the_money_runs_out()
    {
        using var h = Open(d =>
        {
            HeroesHost.Add(d, (0, 1, 3));
            // 183 pays for level 2 and 272 for level 3. The extra 1 is needed because gold equal
            // to the price is refused, and it is what remains at the end.
            d.gold = 183 + 272 + 1;
        });
        h.Host.Press(Button);
        h.StepSeconds(2f);
        h.Host.Release(Button);
        Assert.Equal((3, 1), (h.Roster[0].level, h.Data.gold));
        Assert.False(UpgradeButton(h).interactable);
    }

    [Fact]
    public void The_last_level_reads_MAX_in_three_colours()
    {
        using var h = Open(d => HeroesHost.Add(d, (0, 99, 3)));
        h.Click(Button);
        Assert.Equal(100, h.Roster[0].level);
        Assert.Equal((HeroesUpgrader.MatterMax, HeroesUpgrader.GoldMax, HeroesUpgrader.DnaMax),
            (Cost(h, "MatterCost").text, Cost(h, "GoldCost").text, Cost(h, "DNACost").text));
        Assert.False(UpgradeButton(h).interactable);
        // The cost fields hold labels instead of numbers at level 100, and a further click must
        // not go past it.
        h.Click(Button);
        Assert.Equal(100, h.Roster[0].level);
    }

    [Theory]
    // stars, star images shown, red
    [InlineData(3, 3, false)]
    [InlineData(5, 5, false)]
    [InlineData(6, 1, true)]
    public void The_panel_shows_stars_and_one_red_star_at_six(int stars, int shown, bool red)
    {
        using var h = Open(d => HeroesHost.Add(d, (0, 1, stars)));
        var images = h.Get<CharacterInfoController>(Screen).stars;
        Assert.Equal(shown, images.Count(s => s.gameObject.activeSelf));
        // Checks the hidden images as well: at six stars all of them carry the red sprite although
        // one is shown.
        Assert.All(images, s => Assert.Equal(red ? "Sprites/UI/Stars/1" : "Sprites/UI/Stars/0", s.sprite?.name));
    }

    [Fact]
    public void Quick_upgrades_show_the_gain_since_the_stats_settled_and_count_once()
    {
        using var h = Open(d => HeroesHost.Add(d, (0, 3, 3)));
        var info = h.Get<CharacterInfoController>(Screen);
        // The baseline from which the gain is measured; it moves only when the stats settle.
        var start = info._lastPower;
        h.Click(Button);
        h.StepSeconds(0.2f);
        h.Click(Button);
        // Two upgrades lead from level 3 to 5. The second came 0.2 seconds after the first, before
        // settling, so the gain spans both levels instead of restarting.
        var power = FullCharacter.CalculeAttribute(Definitions.Character(0)!.power, 5, 3);
        Assert.Equal("+" + (power - start), info._morePowerText!.text);
        // Not yet settled: the shown number still is the old one.
        Assert.Equal(start.ToString(System.Globalization.CultureInfo.InvariantCulture), info._powerInstance!._statText!.text);
        h.StepSeconds(1.6f);
        Assert.Equal(power.ToString(System.Globalization.CultureInfo.InvariantCulture), info._powerInstance._statText.text);
        Assert.Equal(power, info._lastPower);
    }

    [Fact]
    public void Under_level_eleven_the_panel_warns_that_specials_are_locked()
    {
        using var h = Open(d => HeroesHost.Add(d, (0, 10, 3)));
        var warning = h.Get<CharacterInfoController>(Screen)._levelWarning!;
        Assert.True(warning.activeSelf);
        // This click is the evolution from 10 to 11, which unlocks the specials.
        h.Click(Button);
        Assert.False(warning.activeSelf);
        Assert.Equal("Blazing Crossfire", h.Get<CharacterInfoController>(Screen)._specialTitle!.text);
    }

    [Fact]
    public void Cards_are_reused_and_a_smaller_roster_shows_exactly_its_heroes()
    {
        using var h = Open(d => { for (var i = 0; i < 15; i++) HeroesHost.Add(d, (i % 5, 1, 3)); }, panel: false);
        var cards = Cards(h);
        Assert.Equal(15, cards.GetHeroeCardsList().Count(c => c.gameObject.activeSelf));
        // Removing position 0 three times takes the first three heroes, as the rest move down each
        // time.
        for (var i = 0; i < 3; i++) CharacterSaveDataController.RemoveCharacter(0);
        cards.RefreshCards();
        // The list keeps its 15 card objects; the three left over are switched off, not destroyed.
        Assert.Equal(15, cards.GetHeroeCardsList().Count);
        Assert.Equal(12, cards.GetHeroeCardsList().Count(c => c.gameObject.activeSelf));
    }

    [Fact]
    public void Cards_follow_the_ordered_roster_and_upgrades_show_on_them_after_the_panel()
    {
        using var h = Open(d => HeroesHost.Add(d, (0, 1, 3), (4, 7, 3), (0, 2, 4)), panel: false);
        var cards = Cards(h);
        // Holds roster positions in display order: the level 7 hero, then level 2, then level 1.
        // Card1 therefore stands for roster position 2, whose level goes from 2 to 3 below.
        Assert.Equal(new[] { 1, 2, 0 }, cards.orderedHeroes);
        h.Click(Screen + "/Grid/Viewport/Content/Card1");
        h.Click(Button);
        Assert.Equal(3, h.Roster[2].level);
        h.Tap(KeyCode.Escape);
        Assert.False(h.Get<CharacterInfoController>(Screen).IsOpen);
        // The card takes up the new level after the panel has closed, so it gets one more frame.
        h.Step();
        Assert.Equal("Lvl.3", h.Get<Text>(Screen + "/Grid/Viewport/Content/Card1/LevelBadge/Level").text);
    }

    [Fact]
    public void Browsing_wraps_at_both_ends_by_buttons_and_arrow_keys()
    {
        using var h = Open(d => HeroesHost.Add(d, (0, 1, 3), (1, 1, 3), (2, 1, 3)));
        var cards = Cards(h);
        var info = h.Get<CharacterInfoController>(Screen);
        // Three heroes equal in level and stars appear with the highest character index first, so
        // card 0 is hero 2 and card 2 is hero 0.
        Assert.Equal(2, info.currentCharacter!.GetSOIndex());
        h.Click(Screen + "/HeroPanel/PreviousButton");
        Assert.Equal((2, 0), (cards._currentCardIndex, info.currentCharacter!.GetSOIndex()));
        Assert.True(h.Find(Screen + "/HeroPanel/Content/Figure/Chibis/Chibi0").activeSelf);
        Assert.False(h.Find(Screen + "/HeroPanel/Content/Figure/Chibis/Chibi2").activeSelf);
        // Within the half-second cooldown another step does nothing.
        h.Tap(KeyCode.RightArrow);
        Assert.Equal(2, cards._currentCardIndex);
        // Outlasts the half-second cooldown, so the next key press counts.
        h.StepSeconds(0.6f);
        h.Tap(KeyCode.RightArrow);
        Assert.Equal(0, cards._currentCardIndex);
        h.StepSeconds(0.6f);
        h.Tap(KeyCode.LeftArrow);
        Assert.Equal(2, cards._currentCardIndex);
    }

    [Theory]
    // drag along x on the panel, the card shown after it (from the first of three)
    [InlineData(-300f, 0)]
    [InlineData(-301f, 1)]
    [InlineData(300f, 0)]
    [InlineData(301f, 2)]
    public void A_swipe_must_be_longer_than_300_pixels(float dx, int index)
    {
        using var h = Open(d => HeroesHost.Add(d, (0, 1, 3), (1, 1, 3), (2, 1, 3)));
        h.Host.Drag(Screen + "/HeroPanel/Content/Details/Special", new Vector2(dx, 0));
        Assert.Equal(index, Cards(h)._currentCardIndex);
    }

    [Fact]
    public void Element_tabs_filter_the_grid_one_card_after_another()
    {
        // Elements: Kira Elemental, Jax Tech, Rook Marcial, Bolt Tech.
        using var h = Open(d => HeroesHost.Add(d, (0, 1, 3), (1, 1, 3), (2, 1, 3), (5, 1, 3)), panel: false);
        var cards = Cards(h);
        var tabs = h.Get<ElementsSelector>(Screen + "/Tabs");
        int Shown() => cards.GetHeroeCardsList().Count(c => c.gameObject.activeSelf);
        // Tab 0 shows all heroes and the element tabs follow, so tab 2 stands for element index 1,
        // which matches Jax and Bolt.
        tabs.SelectElement(2);
        h.StepSeconds(0.2f);
        Assert.Equal(2, Shown());
        Assert.All(cards.GetHeroeCardsList().Where(c => c.gameObject.activeSelf), c => Assert.Equal(1, c.GetCardElementIndex()));
        // The active tab again changes nothing.
        tabs.SelectElement(2);
        Assert.Equal(2, Shown());
        tabs.SelectElement(0);
        // Cards come in one at a time: one at once, two after two frames, all four after another
        // 0.2 seconds.
        Assert.Equal(1, Shown());
        h.Step(2);
        Assert.Equal(2, Shown());
        h.StepSeconds(0.2f);
        Assert.Equal(4, Shown());
    }

    [Fact]
    public void The_wheel_scrolls_the_grid()
    {
        // Thirty heroes make the content taller than the viewport; otherwise there would be
        // nothing to scroll.
        using var h = Open(d => { for (var i = 0; i < 30; i++) HeroesHost.Add(d, (i % 10, 1, 3)); }, panel: false);
        var content = (RectTransform)h.Find(Screen + "/Grid/Viewport/Content").transform;
        var before = content.anchoredPosition.Y;
        // The pointer must rest over the grid first, because the wheel acts on what lies under it.
        h.Host.PointerMove(h.Host.TargetPoint(h.Find(Screen + "/Grid/Viewport/Content/Card0"))!.Value);
        h.Host.Input.ScrollBy(-3);
        h.Step(2);
        // A negative scroll moves down the list, which raises the content's Y.
        Assert.True(content.anchoredPosition.Y > before, $"{before} -> {content.anchoredPosition.Y}");
    }
}
