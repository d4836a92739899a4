/*
 * Exercises the reward panel from the event that announces rewards to the slots, texts and record
 * changes that follow. A test prepares the record through RewardHost, raises EarnReward, mostly
 * through Earn, and reads the results at once, since the manager answers within the call. Other
 * cases cover the close button, the static PanelOpen flag, listening only while active, and the
 * lobby as a source of reward lists. Slots and markers keep their state between lists, so several
 * tests send a second list to see what is cleared and what stays.
 */
using Nebula.Engine;
using Nebula.Game.Data;
using Nebula.Game.Economy;
using Nebula.Game.Shell;
using Nebula.Game.Shell.Lobby;

namespace Nebula.Game.Tests.Rewards;

public sealed class RewardPanelTests
{
    // What each kind adds to the record (null: shown only), and how its slot reads.
    public static readonly TheoryData<Reward, int, string, string?> Kinds = new()
    {
        { Reward.gold, 25000, "x25k", nameof(SaveData.gold) },
        { Reward.matter, 10000, "x10000", nameof(SaveData.matter) },
        { Reward.gem, 1000000, "x1000k", nameof(SaveData.gems) },
        { Reward.DNA, 1000001, "x1M", nameof(SaveData.DNA) },
        { Reward.orangeGem, 7, "x7", nameof(SaveData.orangeGems) },
        { Reward.invocation, 2, "x2", nameof(SaveData.summonCoin) },
        { Reward.slot, 5, "x5", nameof(SaveData.charactersCapacity) },
        { Reward.epicInvocation, 3, "x3", nameof(SaveData.epicSummonCoins) },
        { Reward.auto, 1, "Unlocked!", null },
        { Reward.character, 7, "x7", null },
        { Reward.bronzeSCoin, 4, "x4", null },
        { Reward.diamondSCoin, 1, "x1", null },
    };

    /// <summary>
    /// Reads the field by name so that one test body serves every kind; the field has to be a
    /// public int, or the lookup or the cast throws.
    /// </summary>
    private static int Field(SaveData d, string name) => (int)typeof(SaveData).GetField(name)!.GetValue(d)!;

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_is_shown_in_a_slot_and_granted_by_its_store(Reward kind, int amount, string text, string? field)
    {
        using var h = new RewardHost();
        var before = SaveDataController.ToJson(h.Data);
        var was = field == null ? 0 : Field(h.Data, field);

        h.Earn((kind, amount));

        Assert.True(h.Panel.activeSelf);
        Assert.Equal(new[] { true, false, false, false, false, false }, h.ShownSlots);
        Assert.Equal(text, h.SlotText(0));
        Assert.Equal(kind.ToString(), h.SlotIcon(0)!.texture.name);
        Assert.Equal(kind == Reward.invocation ? Color.yellow : Color.white, h.Slot(0)._amountText!.color);
        Assert.False(h.Manager._expText!.gameObject.activeSelf);
        // For a kind without a field the whole record is compared as JSON, so a grant to any saved
        // field would be noticed.
        if (field == null) Assert.Equal(before, SaveDataController.ToJson(h.Data));
        else Assert.Equal(was + amount, Field(h.Data, field));
        // Granting writes the file.
        Assert.Equal(SaveDataController.ToJson(h.Data), SaveDataController.ToJson(SaveDataController.FromJson(
            SaveDataController.EncryptDecrypt(File.ReadAllText(SaveDataController.FilePath)))!));
    }

    [Fact]
    public void More_rewards_than_slots_reuse_slot_zero_and_a_new_list_clears_the_old_one()
    {
        using var h = new RewardHost();
        // Eight of the nine rewards need a slot and there are six: gold to invocation fill 0 to 5,
        // then slot and epicInvocation both go to 0.
        h.Earn((Reward.gold, 1), (Reward.matter, 2), (Reward.experience, 30), (Reward.gem, 3), (Reward.DNA, 4),
            (Reward.orangeGem, 5), (Reward.invocation, 6), (Reward.slot, 7), (Reward.epicInvocation, 8));
        Assert.All(h.ShownSlots, Assert.True);
        // Experience takes no slot; the seventh and eighth kinds land on slot 0 in turn.
        Assert.Equal(new[] { "x8", "x2", "x3", "x4", "x5", "x6" }, Enumerable.Range(0, 6).Select(h.SlotText));
        Assert.Equal(Reward.epicInvocation.ToString(), h.SlotIcon(0)!.texture.name);
        // The yellow of invocation belongs to slot 5 and must not turn up on the reused slot 0.
        Assert.Equal(Color.white, h.Slot(0)._amountText!.color);
        // Granting does not depend on what stays visible: gold is still paid although its slot was
        // overwritten twice. Capacity is measured against a fresh record because a new player may
        // already start with some.
        Assert.Equal((1, 7, 8), (h.Data.gold, h.Data.charactersCapacity - new SaveData().charactersCapacity, h.Data.epicSummonCoins));

        h.Earn((Reward.DNA, 9));
        Assert.Equal(new[] { true, false, false, false, false, false }, h.ShownSlots);
        Assert.Equal("x9", h.SlotText(0));
        Assert.False(h.Manager._expText!.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(false, 40, "+40 exp.")]
    [InlineData(true, 80, "+80 exp.")]
    public void Experience_is_doubled_once_on_the_record_and_shown_doubled(bool doubleExp, int added, string text)
    {
        using var h = new RewardHost(d => d.doubleExp = doubleExp);
        // Built by hand instead of through Earn, because the test looks at the same element again
        // after the event.
        var data = new RewardData(new List<RewardElement> { new(Reward.experience, 40) }, false);
        GameEvents.EarnReward.Raise(data);

        Assert.Equal(added, h.Data.experienceToAdd);
        Assert.Equal(text, h.Manager._expText!.text);
        Assert.True(h.Manager._expText.gameObject.activeSelf);
        Assert.Equal(doubleExp, h.Manager._xEvent!.activeSelf);
        // The manager writes the doubled amount back into the caller's element, so raising the
        // same data again would start from 80, not 40.
        Assert.Equal(added, data._rewards[0]._amount);
        Assert.All(h.ShownSlots, Assert.False);

        // A later list without experience hides the text and the marker again.
        h.Earn((Reward.gold, 5));
        Assert.False(h.Manager._expText.gameObject.activeSelf);
        Assert.False(h.Manager._xEvent.activeSelf);
    }

    [Fact]
    public void Double_markers_follow_the_gold_and_matter_events_and_are_never_hidden_by_init()
    {
        using var h = new RewardHost(d => d.doubleGold = true);
        // Slot 2 will receive gold while the gold event is on, yet a custom slot must leave its
        // marker off.
        h.Slot(2)._customReward = true;
        h.Earn((Reward.gold, 100), (Reward.matter, 100), (Reward.gold, 100));
        Assert.Equal(new[] { true, false, false }, Enumerable.Range(0, 3).Select(i => h.Slot(i)._doubleMarker!.activeSelf));
        // The record doubles gold by itself; the slot shows the amount given.
        Assert.Equal(400, h.Data.gold);
        // The slots show 100 each, 200 gold in all, while the record ends at 400.
        Assert.Equal("x100", h.SlotText(0));

        h.Data.doubleGold = false;
        h.Data.doubleMatter = true;
        h.Earn((Reward.gold, 1), (Reward.matter, 1));
        // The gold event is over, but the marker lit by the first list stays lit; slot 1 lights up
        // now because of the matter event.
        Assert.True(h.Slot(0)._doubleMarker!.activeSelf);
        Assert.True(h.Slot(1)._doubleMarker!.activeSelf);
    }

    /// <summary>
    /// Stands in for the experience bar and counts its refreshes; the manager finds it by its
    /// interface, so no further wiring is needed.
    /// </summary>
    private sealed class ExpBar : Behaviour, IUserExperienceObserver
    {
        public int Refreshes;
        public void RefreshExp() => Refreshes++;
    }

    [Fact]
    public void Close_button_refreshes_the_bar_plays_ok_hides_the_panel_and_clears_panel_open()
    {
        ExpBar? bar = null;
        using var h = new RewardHost(extra: () => bar = new GameObject("Bar").AddComponent<ExpBar>());
        Assert.Same(bar, h.Manager._userExperienceObserver);
        Assert.False(RewardManager.PanelOpen);
        // The flag is static and is raised by hand, so that the click has something to clear.
        RewardManager.PanelOpen = true; // a level-up display waits on it
        h.Earn((Reward.gold, 10));
        h.Host.Click("Rewards/RewardPanel/Window/CloseButton");

        Assert.False(h.Panel.activeSelf);
        Assert.False(RewardManager.PanelOpen);
        Assert.Equal(1, bar!.Refreshes);
        // Single also fails on a second sound, so showing the panel must not play one through this
        // event.
        Assert.Equal("UI_Ok", h.UiSounds.Single());
    }

    [Fact]
    public void Starting_clears_a_stale_panel_open_flag()
    {
        // Set after the panel is built but before the host's first frame, so only work done by the
        // manager after being built can clear it.
        using var h = new RewardHost(extra: () => RewardManager.PanelOpen = true);
        Assert.False(RewardManager.PanelOpen);
    }

    [Fact]
    public void Rewards_are_heard_only_while_the_manager_is_active()
    {
        using var h = new RewardHost(d => d.gems = 0);
        // Switching the manager off must remove its listener, so the gems of the next event are
        // neither shown nor granted.
        h.Manager.gameObject.SetActive(false);
        h.Earn((Reward.gem, 5));
        Assert.Equal(0, h.Data.gems);

        h.Manager.gameObject.SetActive(true);
        h.Earn((Reward.gem, 5));
        Assert.Equal(5, h.Data.gems);
        // Coming back adds the listener exactly once; a second one would pay each reward twice.
        Assert.Equal(1, GameEvents.EarnReward.ListenerCount);
    }

    [Fact]
    public void Unreadable_lists_show_an_empty_panel()
    {
        using var h = new RewardHost(d => d.gems = 0);
        // The empty entry is passed over and the one after it is still granted.
        GameEvents.EarnReward.Raise(new RewardData { _rewards = new List<RewardElement> { null!, new(Reward.gem, 2) } });
        Assert.Equal(2, h.Data.gems);
        // A null list still opens the panel and clears the gem slot left by the previous event.
        GameEvents.EarnReward.Raise(null!);
        Assert.True(h.Panel.activeSelf);
        Assert.All(h.ShownSlots, Assert.False);
    }

    [Fact]
    public void The_lobby_hands_out_hours_through_the_tables_and_the_panel_grants_them()
    {
        // Epic summons start at zero so that the 2 checked at the end can only come from the
        // level-up.
        using var h = new RewardHost(d => { d.currentWorld = 2; d.currentStage = 15; d.userLevel = 30; d.epicSummonCoins = 0; },
            extra: () => Nebula.Game.Scenes.LobbyFrame.Build());
        // The same player and hours as in RewardFormulaTests, so equal amounts show that the lobby
        // uses the same formulas.
        var lobby = MenuController.RewardsByTime(5f, true, false);
        Assert.Equal(new[] { 13403, 10702, 780, 65 }, lobby._rewards.Select(r => r._amount));

        // A tenth-level reward: gold and matter for 4 or 5 hours, a free summon, then slots and epic summons.
        h.Data.userLevel = 10;
        var capacity = h.Data.charactersCapacity;
        MenuController.menuController!.LevelUpRewards();
        var shown = Enumerable.Range(0, 6).Where(i => h.Slot(i).gameObject.activeSelf).Select(i => h.SlotIcon(i)!.texture.name).ToList();
        // Only the two ends of the list are fixed, because a span of five hours can put a DNA slot
        // between them where four hours does not.
        Assert.Equal(new[] { "gold", "matter" }, shown.Take(2));
        Assert.Equal(new[] { "invocation", "slot", "epicInvocation" }, shown.TakeLast(3));
        Assert.Equal((capacity + 5, 2), (h.Data.charactersCapacity, h.Data.epicSummonCoins));
        Assert.True(h.Panel.activeSelf);
    }
}
