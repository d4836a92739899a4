/*
 * Tests moving around the lobby through its menu bar: tab changes, the tutorial lock, level and
 * gem gates, back navigation, tab badges and level-up rewards. Each test shapes a save through
 * LobbyHost, opens a scene, acts through clicks or menu methods, steps time, and compares the
 * scene, save data and recorded events. Tabs are addressed by index, with 0 for summon and 2 for
 * campaign.
 */
using Nebula.Engine;
using Nebula.Engine.Testing;
using Nebula.Engine.UI;
using Nebula.Game.Economy;
using Nebula.Game.Shell;
using Nebula.Game.Shell.Audio;
using Nebula.Game.Shell.Lobby;

namespace Nebula.Game.Tests.Lobby;

public sealed class LobbyNavigationTests
{
    private const string SummonTab = "Menu/Bar/BottomBar/SummonSlot/SummonButton";

    [Fact]
    public void Tabs_change_scene_behind_the_curtain_and_one_bar_survives()
    {
        using var lobby = new LobbyHost().Open(SceneNames.Campaign);
        var menu = lobby.Menu;
        Assert.True(menu.battleButton!.activeSelf);
        Assert.Equal(MenuController.MenuScene.Campaign, menu.currentMenuScene);

        // Selecting the tab already shown must not start the curtain.
        menu.SelectButton(2); // the current tab
        Assert.False(menu.changing);

        lobby.Host.Click(SummonTab);
        Assert.True(menu.changing);
        Assert.True(menu.transitionFade!.activeSelf);
        Assert.Equal("UI_Door", lobby.UiSounds.Last());
        menu.SelectButton(3); // ignored while the curtain moves
        // The target is still the first tab chosen, so the second selection did not replace it.
        Assert.Equal("Summon", menu._targetScene);

        // The change has two phases, waited for separately: the scene is swapped behind the closed
        // curtain, and only later does the curtain finish opening and clear the changing flag.
        Assert.True(lobby.RunUntil(() => lobby.Scene == SceneNames.Summon));
        Assert.Equal(1, lobby.Saves);
        Assert.True(menu.changing); // the curtain still has to open
        Assert.True(lobby.RunUntil(() => !menu.changing));
        Assert.False(menu.transitionFade.activeSelf);
        Assert.False(menu.battleButton.activeSelf);
        // The menu bar outlives the scene load. If each lobby scene kept its own copy, the
        // single-instance checks below would find two.
        Assert.Same(menu, lobby.Menu);
        Assert.Single(EngineObject.FindObjectsOfType<MenuController>());
        Assert.Single(EngineObject.FindObjectsOfType<BackButtonManager>());
        Assert.Single(EngineObject.FindObjectsOfType<MusicManager>());
        // Entered without a fade: the new scene's fade image stays off.
        Assert.False(lobby.Host.Get<Image>("Flow/Fade", includeInactive: true).enabled);
        Assert.Equal(1, lobby.Saves);
    }

    [Fact]
    public void Closing_the_introduction_isolates_summon_until_the_next_change()
    {
        // Clearing the flag makes the introduction open with the campaign, and its last page sets
        // the flag again.
        using var lobby = new LobbyHost(record: d => d.campaignInfo = false).Open(SceneNames.Campaign);
        var info = lobby.Host.Get<InfoCanvasController>("Info");
        Assert.True(info._holder!.activeSelf);
        Assert.True(BackButtonManager.backBlocked);
        while (info._holder.activeSelf) lobby.Host.Click("Info/Holder/Window/ContinueButton");
        Assert.False(BackButtonManager.backBlocked);

        var menu = lobby.Menu;
        Assert.True(lobby.Data.campaignInfo);
        Assert.True(menu._isolated);
        Assert.True(menu._blockPanel!.activeSelf);
        // Index 0 is the summon tab, the only one left usable.
        Assert.Equal(new[] { true, false, false, false, false }, Enumerable.Range(0, 5).Select(lobby.Interactable));

        lobby.Host.Click(SummonTab);
        // Waits for the curtain as well as the scene, because the isolation is expected to be gone
        // only once the change is complete.
        Assert.True(lobby.RunUntil(() => lobby.Scene == SceneNames.Summon && !menu.changing));
        Assert.False(menu._isolated);
        Assert.False(menu._blockPanel.activeSelf);
        Assert.All(Enumerable.Range(0, 5), i => Assert.True(lobby.Interactable(i)));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void The_tutorial_keeps_the_summon_tab_the_only_way_on_until_three_heroes_exist(int heroes)
    {
        // Keeps the first heroes of the three defaults: for 2 it removes one at index 2, for 0 it
        // removes all three from index 0.
        using var lobby = new LobbyHost(record: d => d.characters.RemoveRange(heroes, 3 - heroes)).Open(SceneNames.Summon);
        // The summon screen's own "+" would lead to the shop, and the shop's back to an unlocked lobby.
        lobby.Host.Click("Canvas/Centre/InvocationController/Coins/SummonCoins/Plus");
        lobby.StepSeconds(0.3f);
        Assert.Equal(SceneNames.Summon, lobby.Scene);
        Assert.Equal(MenuController.TutorialAdvice, lobby.Advice.Last());
        // Each other way out is tried from the same screen and must leave the scene unchanged.
        foreach (Action leave in new Action[] { lobby.Menu.OpenShop, lobby.Menu.OpenBattle, () => lobby.Menu.OpenProfile(0), lobby.Menu.OpenCrisis })
        {
            leave();
            lobby.StepSeconds(0.3f);
            Assert.Equal(SceneNames.Summon, lobby.Scene);
        }

        // A lobby screen reached some other way keeps only the summon tab open.
        lobby.Host.LoadScene(SceneNames.Campaign);
        lobby.StepSeconds(0.6f);
        Assert.True(lobby.Menu._blockPanel!.activeSelf);
        Assert.Equal(new[] { true, false, false, false, false }, Enumerable.Range(0, 5).Select(lobby.Interactable));

        // The third hero ends it.
        lobby.Data.characters.AddRange(Enumerable.Range(0, 3 - heroes).Select(_ => new Nebula.Game.Data.Character(0)));
        // No reload comes between adding the heroes and this call, so the lock has to be decided
        // from the hero count at the time of the call.
        lobby.Menu.OpenShop();
        lobby.StepSeconds(0.3f);
        Assert.Equal(SceneNames.Shop, lobby.Scene);
    }

    [Fact]
    public void A_nickname_with_tags_shows_as_written_in_the_top_bar()
    {
        // The name contains a rich-text size tag, which must appear as plain characters followed
        // by the ranking.
        using var lobby = new LobbyHost(record: d => (d.customName, d.userRanking) = ("<size=90>X", 4)).Open(SceneNames.Campaign);
        var name = lobby.Host.Get<Text>("Menu/Bar/TopBar/Player/Name");
        Assert.Equal("<size=90>X #4", name.parsedText);
        // Had the tag been obeyed, a piece of the text would be drawn at size 90, above the
        // label's own font size.
        Assert.All(name.Pieces, p => Assert.True(p.Size <= name.fontSize));
    }

    [Theory]
    [InlineData(9, SceneNames.Campaign, "You need lvl 10+")]
    [InlineData(10, SceneNames.SpecialsSelector, null)]
    public void Special_modes_need_level_ten(int level, string scene, string? advice)
    {
        using var lobby = new LobbyHost(record: d => d.userLevel = level).Open(SceneNames.Campaign);
        lobby.Menu.OpenSpecialModes();
        lobby.StepSeconds(0.2f);
        Assert.Equal(scene, lobby.Scene);
        // SingleOrDefault gives null when no advice was shown and throws on more than one, so this
        // also checks that the message appears just once.
        Assert.Equal(advice, lobby.Advice.SingleOrDefault());
        // The specials selector has no menu bar, so the static reference must be null after a
        // successful move and still set after a refusal.
        Assert.Equal(advice == null, MenuController.menuController == null);
    }

    /// <summary>
    /// The fifth restart, from 4 to 5, is still granted; at 5 the battle button only shows the
    /// advice and the save keeps its world.
    /// </summary>
    [Theory]
    [InlineData(0, 1, SceneNames.BattleSelector, null)]
    [InlineData(4, 5, SceneNames.BattleSelector, null)]
    [InlineData(5, 5, SceneNames.Campaign, "All levels beaten! Try Special Modes ^^")]
    public void Battle_restarts_a_finished_campaign_five_times(int replays, int replaysAfter, string scene, string? advice)
    {
        using var lobby = new LobbyHost(record: d =>
        {
            d.replays = replays;
            d.currentWorld = 5;
            d.currentStage = 1;
            d.userLevel = 12;
        }).Open(SceneNames.Campaign);
        // An easily recognised bar value, to prove below that leaving for battle stores the
        // experience progress shown at that moment.
        lobby.Menu._expBar!.fillAmount = 0.25f;
        lobby.Menu.OpenBattle();
        lobby.StepSeconds(1f);
        Assert.Equal(scene, lobby.Scene);
        Assert.Equal(replaysAfter, lobby.Data.replays);
        Assert.Equal(advice, lobby.Advice.SingleOrDefault());
        if (advice == null)
        {
            // A restart puts the campaign back to world 0, stage 1.
            Assert.Equal((0, 1), (lobby.Data.currentWorld, lobby.Data.currentStage));
            Assert.Equal(0.25f, PlayerPrefs.GetFloat(MenuController.LastExpProgressKey));
            Assert.Equal(12, PlayerPrefs.GetInt(MenuController.LastLevelKey));
        }
        else Assert.Equal(5, lobby.Data.currentWorld);
    }

    /// <summary>
    /// The boundary from both sides: 99 gems buy nothing and lead to the shop offer, while 100 are
    /// spent in full and raise the capacity from 15 to 20.
    /// </summary>
    [Theory]
    [InlineData(99, 99, 15, true)]
    [InlineData(100, 0, 20, false)]
    public void More_heroes_costs_a_hundred_gems(int gems, int gemsAfter, int capacity, bool goShop)
    {
        using var lobby = new LobbyHost(record: d => d.gems = gems).Open(SceneNames.Heroes);
        var menu = lobby.Menu;
        menu.SetMoreHeroesPanelState(true);
        Assert.True(menu._moreHeroesPanel!.activeSelf);
        lobby.Host.Click("Menu/Dialogs/MoreHeroesPanel/Window/BuyButton");
        Assert.Equal((gemsAfter, capacity), (lobby.Data.gems, lobby.Data.charactersCapacity));
        Assert.False(menu._moreHeroesPanel.activeSelf);
        Assert.Equal(goShop, menu._goShopPanel!.activeSelf);
        // The capacity display is refreshed only after a purchase.
        Assert.Equal(goShop ? 0 : 1, lobby.CapacityRefreshes);
    }

    [Fact]
    public void Back_on_the_shop_returns_to_campaign_and_repeats_wait_half_a_second()
    {
        using var lobby = new LobbyHost().Open(SceneNames.Campaign);
        lobby.Menu.OpenShop();
        lobby.StepSeconds(0.6f);
        Assert.Equal(SceneNames.Shop, lobby.Scene);
        Assert.Null(MenuController.menuController);

        lobby.Escape();
        lobby.Escape(); // within the cooldown
        // Two presses, but only one load was started: the second fell within the cooldown.
        Assert.Equal(1, lobby.WaitingLoads);
        Assert.True(lobby.RunUntil(() => lobby.Scene == SceneNames.Campaign, 0.2f));
        lobby.StepSeconds(0.5f);
        lobby.Escape(); // on the campaign with nothing open: the exit panel
        Assert.True(lobby.Menu.exitPanel!.activeSelf);
        lobby.StepSeconds(0.5f);
        lobby.Escape(); // the exit panel is the back target now
        Assert.False(lobby.Menu.exitPanel.activeSelf);
        // Opening and closing the exit panel must not have started another scene load.
        Assert.Equal(1, lobby.WaitingLoads);
    }

    [Fact]
    public void Badges_light_for_summons_fusions_and_new_gallery_pictures()
    {
        using var lobby = new LobbyHost(record: d =>
        {
            d.summonCoin = 0;
            d.epicSummonCoins = 1;
            d.characters.Clear();
            // Three equal heroes make a fusion available; removing one later leaves too few.
            d.characters.AddRange(new[] { new Nebula.Game.Data.Character(4), new Nebula.Game.Data.Character(4), new Nebula.Game.Data.Character(4) });
            d.lastGalleryDraws = 0;
        }).Open(SceneNames.Campaign);
        var menu = lobby.Menu;
        Assert.Equal(new[] { true, true, false, false, true }, Enumerable.Range(0, 5).Select(i => menu.Badge(i)!.enabled));
        Assert.Equal(LobbyFrame_Claimable, menu.Badge(0)!.color);

        lobby.Data.epicSummonCoins = 0;
        lobby.Data.characters.RemoveAt(0);
        // Opening the gallery records the pictures as seen, which raises the stored count from 0
        // to 5.
        GameEvents.OpenGallery.Raise();
        Assert.Equal(5, lobby.Data.lastGalleryDraws);
        menu.CheckWarnings();
        // With nothing left to claim, the badges are told apart by colour: white here, the
        // claimable colour before.
        Assert.All(Enumerable.Range(0, 5), i => Assert.Equal(Color.white, menu.Badge(i)!.color));
    }

    [Fact]
    public void The_summon_badge_goes_out_as_soon_as_the_last_coin_is_spent()
    {
        using var lobby = new LobbyHost(record: d => (d.summonCoin, d.epicSummonCoins) = (1, 0)).Open(SceneNames.Summon);
        var badge = lobby.Menu.Badge(0)!;
        Assert.True(badge.enabled);
        // The badge has to follow the coin change itself, since nothing here calls CheckWarnings:
        // one coin minus one leaves none, and the light goes out.
        Nebula.Game.Data.SaveDataController.AddFreeSummons(-1); // spent on this screen: no tab change follows
        Assert.False(badge.enabled);
        Nebula.Game.Data.SaveDataController.AddEpicSummons(2);
        Assert.True(badge.enabled);
    }

    private static Color LobbyFrame_Claimable => Scenes.LobbyFrame.Claimable;

    /// <summary>
    /// Level 7 with a draw of 0.5 adds one summon and level 15 with 0.1 adds two; level 20, a
    /// multiple of ten, also adds five slots and two epic summons.
    /// </summary>
    [Theory]
    [InlineData(7, 0.5, new[] { "invocation:1" })]
    [InlineData(15, 0.1, new[] { "invocation:2" })]
    [InlineData(20, 0.5, new[] { "invocation:1", "slot:5", "epicInvocation:2" })]
    public void Level_up_rewards_add_summons_and_every_tenth_level_slots(int level, double summonDraw, string[] extras)
    {
        // First draw: the hours; second: the free summons.
        using var lobby = new LobbyHost(new ScriptedRandom(0.0, summonDraw), d => d.userLevel = level).Open(SceneNames.Campaign);
        var hours = new List<float>();
        // Replaces the reward calculation with a fixed 100 gold, so whatever else arrives was
        // added by LevelUpRewards, and records the hours it was asked for.
        MenuController.RewardsByTime = (h, exp, isLevel) =>
        {
            hours.Add(h);
            Assert.False(exp);
            Assert.True(isLevel);
            return new RewardData(new List<RewardElement> { new(Reward.gold, 100) }, isLevel);
        };
        lobby.Menu.LevelUpRewards();
        var data = Assert.Single(lobby.Rewards);
        // With the first draw at 0.0, levels 15 and 20 ask for four hours' worth and level 7 for
        // one.
        Assert.Equal(level % 5 == 0 ? 4f : 1f, Assert.Single(hours));
        Assert.True(data._newLevel);
        // The comparison is ordered: the time-based gold comes first, then summons, slots and epic
        // summons.
        Assert.Equal(new[] { "gold:100" }.Concat(extras), data._rewards.Select(r => $"{r._reward}:{r._amount}"));
        Assert.False(lobby.Menu._slotReward);
    }
}
