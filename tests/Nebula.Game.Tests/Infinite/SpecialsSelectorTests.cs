/*
 * Clicks through the selector scene as a player would: choose a mode, then a category, then
 * power-ups and party, then battle. The screen answers through panels, texts, advice messages and
 * scene requests, which the host collects in lists. What it hands to the battle are PlayerPrefs
 * keys for category, power-ups and party slots, while gems are taken from the save. Tests
 * therefore set up the save through the record callback before opening and read the keys and the
 * save after the last click.
 */
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Data;
using Nebula.Game.Modes;
using Nebula.Game.Shell;

namespace Nebula.Game.Tests.Infinite;

/// <summary>"SpecialsSelector": modes, categories with their unlock and level gates, power-ups, party and battle.</summary>
public sealed class SpecialsSelectorTests
{
    /// <summary>
    /// Leaving out the roster keeps the host's party of three heroes at level 30. The 0.7 seconds
    /// let the screen finish opening before the first click.
    /// </summary>
    private static InfiniteHost Open(Action<SaveData>? record = null, (int so, int level)[]? roster = null)
    {
        var h = new InfiniteHost(record: record, party: roster);
        return h.Open(SceneNames.SpecialsSelector, 0.7f);
    }

    private static SpecialsSelectorManager C(InfiniteHost h) => h.Host.Get<SpecialsSelectorManager>("Canvas");

    private static Button Category(InfiniteHost h, int c) => h.Host.Get<Button>("Categories/Window/Category" + c);

    [Fact]
    public void Only_the_infinite_mode_plays()
    {
        using var h = Open();
        h.Host.Click("Modes/Window/Mode1");
        h.Host.Click("Modes/Window/Mode2");
        // Two refused modes give two messages, and the mode panel stays open until Mode0 is
        // clicked.
        Assert.Equal(new[] { "Coming soon...", "Coming soon..." }, h.Advice);
        Assert.True(C(h)._selectorCanvas!.activeSelf);
        h.Host.Click("Modes/Window/Mode0");
        Assert.False(C(h)._selectorCanvas!.activeSelf);
        Assert.True(C(h)._categoriesCanvas!.activeSelf);
    }

    [Theory]
    // Record of the category below: 50 keeps it locked and says what it takes; 51 opens it.
    [InlineData(50, false, "<size=70%>Required <b>50+</b> Cadet Waves")]
    [InlineData(51, true, "<i>Record: </i><b>None")]
    public void A_category_opens_past_50_waves_of_the_one_below(int record, bool open, string text)
    {
        using var h = Open(d => d.infiniteCategories[0] = record);
        h.Host.Click("Modes/Window/Mode0");
        Assert.Equal(open, Category(h, 1).interactable);
        Assert.Equal(text, C(h)._catRecords[1]!.text);
        Assert.Equal("<i>Record: </i><b>" + record, C(h)._catRecords[0]!.text);
        // The record of category 1 is still 0, so category 2 stays locked in both cases: a gate
        // looks only at the category directly below.
        Assert.False(Category(h, 2).interactable);
        Assert.Equal("<size=70%>Required <b>50+</b> Lieutenant Waves", C(h)._catRecords[2]!.text);
    }

    [Theory]
    [InlineData(1, 39, "Level 40+ required")]
    [InlineData(1, 40, null)]
    [InlineData(2, 79, "Level 80+ required")]
    [InlineData(3, 99, "Level 100+ required")]
    [InlineData(3, 100, null)]
    public void A_category_above_the_player_level_is_refused_and_the_choice_stays_open(int category, int level, string? advice)
    {
        using var h = Open(d =>
        {
            d.userLevel = level;
            // The first three records are above 50 and unlock categories 1 to 3, which leaves the
            // player's level as the only thing that can refuse.
            d.infiniteCategories = new[] { 60, 70, 80, 7 };
        });
        h.Host.Click("Modes/Window/Mode0");
        h.Host.Click("Categories/Window/Category" + category);
        if (advice != null)
        {
            Assert.Equal(new[] { advice }, h.Advice);
            Assert.True(C(h)._categoriesCanvas!.activeSelf);
            // The host wrote 0 before opening, so a refused click must leave that value alone.
            Assert.Equal(0, PlayerPrefs.GetInt(InfiniteModeManager.CategoryKey, 0));
            return;
        }
        Assert.Empty(h.Advice);
        Assert.False(C(h)._categoriesCanvas!.activeSelf);
        Assert.Equal(category, PlayerPrefs.GetInt(InfiniteModeManager.CategoryKey, 0));
        Assert.Equal(SpecialsSelectorManager.InfiniteCategoriesNames[category], C(h)._categoryName!.text);
        // Shows the record of the chosen category itself, not of the one that unlocked it: 70 for
        // category 1.
        Assert.Equal("<size=80%>Record:</size> " + new[] { 60, 70, 80, 7 }[category], C(h)._currentCatRecord!.text);
    }

    [Fact]
    public void Power_ups_add_up_and_toggle_off()
    {
        using var h = Open();
        ChooseCadet(h);
        h.Host.Click("Canvas/PowerUps/PowerUp0");
        h.Host.Click("Canvas/PowerUps/PowerUp2");
        // The first power-up costs 150 and the third 100. Switching the first off again must take
        // exactly its share away, from 250 to 100.
        Assert.Equal("250", C(h)._powerCost!.text);
        h.Host.Click("Canvas/PowerUps/PowerUp0");
        Assert.Equal("100", C(h)._powerCost!.text);
        Assert.Equal(C(h)._usedPowers[2], C(h)._powerButtons[2]!.color);
        Assert.Equal(C(h)._availablePowers[0], C(h)._powerButtons[0]!.color);
    }

    /// <summary>
    /// Gets past the mode and category panels. Category 0 opens at the host's player level of 10
    /// without a record.
    /// </summary>
    private static void ChooseCadet(InfiniteHost h)
    {
        h.Host.Click("Modes/Window/Mode0");
        h.Host.Click("Categories/Window/Category0");
    }

    [Fact]
    public void Not_enough_gems_spends_nothing_and_writes_no_key()
    {
        using var h = Open(d => d.gems = 249);
        ChooseCadet(h);
        h.Host.Click("Canvas/AutoButton");
        h.Host.Click("Canvas/PowerUps/PowerUp0");
        h.Host.Click("Canvas/PowerUps/PowerUp1");
        h.Host.Click("Canvas/BattleButton");
        Assert.Equal(new[] { "Not enough gems" }, h.Advice);
        Assert.Equal(249, SaveDataController.GetSaveData().gems);
        // The gem check has to come before the keys are written; otherwise a refused battle would
        // leave unpaid power-ups switched on for a later run.
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal(0, PlayerPrefs.GetInt(InfiniteModeManager.PowerUpKey(i), 0)));
        Assert.Empty(h.Scenes);
        // Dropping one makes it affordable.
        h.Host.Click("Canvas/PowerUps/PowerUp1");
        h.Host.Click("Canvas/BattleButton");
        // Only the first power-up is left: 249 − 150 = 99.
        Assert.Equal(99, SaveDataController.GetSaveData().gems);
        Assert.Equal(new[] { 1, 0, 0 }, Enumerable.Range(0, 3).Select(i => PlayerPrefs.GetInt(InfiniteModeManager.PowerUpKey(i), 0)));
    }

    [Fact]
    public void The_battle_button_starts_one_run_charges_once_and_hands_over_the_party()
    {
        // The roster has four heroes for three slots, so auto-fill has to leave one out; index 2,
        // at level 5, is the weakest.
        using var h = Open(d => d.gems = 1000, new[] { (0, 20), (1, 35), (2, 5), (3, 50) });
        ChooseCadet(h);
        h.Host.Click("Canvas/AutoButton");
        h.Host.Click("Canvas/PowerUps/PowerUp2");
        h.Host.Click("Canvas/BattleButton");
        // A second click before the scene changes must not start another run or charge again: 1000
        // − 100 = 900, once.
        h.Host.Click("Canvas/BattleButton");
        Assert.Equal(new[] { SceneNames.BattleInfinite }, h.Scenes);
        Assert.Equal(900, SaveDataController.GetSaveData().gems);
        // The fallback of -1 cannot be a roster index, so a slot that was not written would show
        // up in the comparison.
        var party = Enumerable.Range(0, 3).Select(i => PlayerPrefs.GetInt("BattleCharID_" + i, -1)).ToArray();
        Assert.Equal(C(h)._usedFramesCreationIndex, party);
        Assert.DoesNotContain(2, party); // the weakest stays out
    }

    /// <summary>
    /// A cost of 0 must pass with 0 gems. Requiring strictly more than the price, as hero upgrades
    /// do, would block this free start.
    /// </summary>
    [Fact]
    public void Without_power_ups_the_battle_starts_at_no_cost_even_without_gems()
    {
        using var h = Open(d => d.gems = 0);
        ChooseCadet(h);
        h.Host.Click("Canvas/AutoButton");
        h.Host.Click("Canvas/BattleButton");
        Assert.Empty(h.Advice);
        Assert.Equal(new[] { SceneNames.BattleInfinite }, h.Scenes);
    }

    [Fact]
    public void Opening_resets_the_power_ups_and_restores_the_last_party()
    {
        var h = new InfiniteHost(party: new[] { (0, 20), (1, 35), (2, 5), (3, 50) }, powerUps: new[] { true, true, true });
        using (h)
        {
            // The host's constructor has already filled the slots with 0, 1, 2. They are
            // overwritten before the scene opens, in an order that neither that default nor a
            // ranking by level would give.
            PlayerPrefs.SetInt("BattleCharID_0", 3);
            PlayerPrefs.SetInt("BattleCharID_1", 0);
            PlayerPrefs.SetInt("BattleCharID_2", 2);
            h.Open(SceneNames.SpecialsSelector, 0.7f);
            // The host stored 1 for all three and the fallback is 1 as well, so only a 0 written
            // on opening passes.
            Assert.All(Enumerable.Range(0, 3), i => Assert.Equal(0, PlayerPrefs.GetInt(InfiniteModeManager.PowerUpKey(i), 1)));
            Assert.Equal(new[] { 3, 0, 2 }, C(h)._usedFramesCreationIndex);
            Assert.True(C(h)._battleButton!.interactable);
        }
    }

    [Fact]
    public void Auto_fill_ranks_by_attack_rate_health_armour_and_power_without_elements()
    {
        using var h = Open();
        var c = C(h);
        var hero = new FullCharacter(new Character(0) { level = 12, stars = 3 });
        // The cast truncates the finished sum, not its parts; rounding the terms one by one could
        // give a lower score. Health is divided by 10f to keep its fraction.
        var expected = (int)(hero.GetAttack() / hero.GetTimeBetweenAttacks() + hero.GetHP() / 10f + hero.GetArmor() + hero.GetPower() / 3f);
        Assert.Equal(expected, c.GetCharPoints(hero));
        // At level 10 the power term is missing from the score, while at level 12 a third of the
        // power counts.
        var low = new FullCharacter(new Character(0) { level = 10, stars = 3 });
        Assert.Equal((int)(low.GetAttack() / low.GetTimeBetweenAttacks() + low.GetHP() / 10f + low.GetArmor()), c.GetCharPoints(low));
    }

    [Fact]
    public void Back_leaves_for_the_campaign_and_from_the_categories_returns_to_the_modes()
    {
        using var h = Open();
        h.Host.Click("Modes/Window/Mode0");
        h.Host.Click("Categories/Window/BackButton");
        Assert.True(C(h)._selectorCanvas!.activeSelf);
        h.Host.Click("Modes/Window/BackButton");
        // Exactly one scene request after both clicks: going back from the categories only swaps
        // panels, and going back from the modes leaves the screen.
        Assert.Equal(new[] { SceneNames.Campaign }, h.Scenes);
    }
}
