/*
 * Plays the real scenes without a display and checks what one press of the back key does on each
 * screen: go to another scene, close what is on top, pause a battle, or nothing. Each test builds
 * its own Game, opens a scene, sends key presses through Tap, and then reads the active scene, the
 * exit panel or the pause state. Save data, preferences, events and the menu are reached through
 * statics, so Game has to be constructed before a test edits them.
 */
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Battle;
using Nebula.Game.Battle.Hud;
using Nebula.Game.Battle.Results;
using Nebula.Game.Data;
using Nebula.Game.Modes.Level;
using Nebula.Game.Scenes;
using Nebula.Game.Shell;
using Nebula.Game.Shell.Lobby;

namespace Nebula.Game.Tests.Lobby;

/// <summary>The back key's one rule, screen by screen, on the real scenes over the repository's content.</summary>
public sealed class BackKeyTests
{
    /// <summary>
    /// Owns the host for one test and disposes it with the test. Its constructor leaves a save with
    /// three heroes and nothing pending, so no panel but the one under test should answer the back
    /// key.
    /// </summary>
    private sealed class Game : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly List<string> UiSounds = new();

        public Game()
        {
            // The host is made first, because the scene registration and the save and preference
            // edits that follow work against it. The fixed seed makes random draws repeat from run
            // to run.
            Host = new HeadlessHost(new HeadlessHostOptions { InMemorySettings = true, Random = new SeededRandom(3), RenderEvery = 0 });
            GameScenes.RegisterAll(Host.Scenes);
            var d = SaveDataController.GetSaveData();
            // With a flag left false, that screen's introduction would open and block the back
            // key.
            d.campaignInfo = d.heroesInfo = d.fusionInfo = d.galleryInfo = true;
            // Today's daily reward is taken: its panel would cover the screens under test.
            d.dailyAmount = 1;
            d.userLevel = 5;
            // Three heroes end the tutorial; with fewer, the menu refuses to leave for the shop, a
            // profile or a battle.
            foreach (var so in new[] { 0, 1, 2 }) d.characters.Add(new Character(so));
            SaveDataController.SaveToFile();
            // Slots 0, 1 and 2 store 0, 1 and 2, matching both the list positions and the
            // constructor numbers of the three heroes added above.
            for (var i = 0; i < 3; i++) PlayerPrefs.SetInt(BattleController.SlotKeyPrefix + i, i);
            PlayerPrefs.SetInt(BattleController.BattleResultKey, 1);
            GameEvents.PlayUISFX.AddListener(UiSounds.Add);
        }

        public string Scene => Host.ActiveSceneName;
        public MenuController? Menu => MenuController.menuController;
        /// <summary>
        /// Also false where no menu controller exists, as on the shop, so a false result says
        /// nothing about whether a menu is there.
        /// </summary>
        public bool ExitOpen => Menu?.exitPanel is { } p && p.activeInHierarchy;

        public void Open(string scene, float seconds = 0.7f)
        {
            Host.LoadScene(scene);
            Host.StepSeconds(seconds);
        }

        /// <summary>One tap of the back key, then past its cooldown.</summary>
        public void Escape() => Tap(KeyCode.Escape);

        /// <summary>
        /// The key is down for one step and up for the next, so it counts as one press. Stepping
        /// just past the cooldown afterwards keeps the next tap from being swallowed.
        /// </summary>
        public void Tap(KeyCode key)
        {
            Host.KeyDown(key);
            Host.Step();
            Host.KeyUp(key);
            Host.Step();
            Host.StepSeconds(BackButtonManager.Cooldown + 0.05f);
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The expected values "quit dialog", "paused" and "nothing" name outcomes within the same
    /// scene; any other value is the scene that back must lead to.
    /// </summary>
    [Theory]
    // The lobby with nothing open offers to leave the game.
    [InlineData(SceneNames.Campaign, null, "quit dialog")]
    [InlineData(SceneNames.Summon, null, "quit dialog")]
    [InlineData(SceneNames.Gallery, null, "quit dialog")]
    // The shop and profile go back to the lobby screen they were opened from.
    [InlineData(SceneNames.Shop, SceneNames.Summon, SceneNames.Summon)]
    [InlineData(SceneNames.Shop, SceneNames.Campaign, SceneNames.Campaign)]
    [InlineData(SceneNames.Profile, SceneNames.Heroes, SceneNames.Heroes)]
    // Screens with a way back take it.
    [InlineData(SceneNames.BattleSelector, null, SceneNames.Campaign)]
    [InlineData(SceneNames.SpecialsSelector, null, SceneNames.Campaign)]
    [InlineData(SceneNames.CrisisSelector, null, SceneNames.Campaign)]
    [InlineData(SceneNames.BattleResultsInfinite, null, SceneNames.Campaign)]
    [InlineData(SceneNames.BattleResults, null, SceneNames.Campaign)]
    // A battle pauses.
    [InlineData(SceneNames.Battle, null, "paused")]
    // The boot screen has nowhere to go back to.
    [InlineData(SceneNames.Configuration, null, "nothing")]
    public void Back_on_every_screen_follows_one_rule(string scene, string? openedFrom, string expected)
    {
        using var g = new Game();
        if (openedFrom != null)
        {
            g.Open(openedFrom);
            // Entering through the menu, not by a direct load, is what gives back an origin to
            // return to: a shop opened from Summon must lead to Summon. A row with an origin can
            // only be the shop or the profile, as anything else here opens the profile.
            if (scene == SceneNames.Shop) g.Menu!.OpenShop();
            else g.Menu!.OpenProfile(0);
            g.Host.StepSeconds(0.3f);
        }
        else g.Open(scene, scene == SceneNames.BattleResults ? 4f : 0.7f);
        Assert.Equal(scene, g.Scene);
        // The results sequence must report that it has finished, so that this row tests leaving
        // the screen and not a press in the middle of it.
        if (scene == SceneNames.BattleResults) Assert.True(g.Host.RunUntil(() => EngineObject.FindObjectOfType<BattleResultsController>()!.Finished, 10f));
        // Counted only now, so that sounds raised while the screen opened don't matter to the
        // "nothing" case.
        var sounds = g.UiSounds.Count;

        g.Escape();
        // Gives a scene change time to complete before the active scene is read.
        g.Host.StepSeconds(0.8f);

        switch (expected)
        {
            case "quit dialog":
                Assert.Equal(scene, g.Scene);
                Assert.True(g.ExitOpen);
                // And back again closes it.
                g.Escape();
                Assert.False(g.ExitOpen);
                break;
            case "paused":
                Assert.True(PauseBattleController.IsPaused);
                Assert.Equal(0f, Time.timeScale);
                // This press comes while the time scale is 0, so it resumes the battle only if the
                // key's cooldown keeps running during a pause.
                g.Escape();
                Assert.False(PauseBattleController.IsPaused);
                Assert.Equal(1f, Time.timeScale);
                break;
            case "nothing":
                Assert.Equal(scene, g.Scene);
                // A press that leads nowhere must be silent too.
                Assert.Equal(sounds, g.UiSounds.Count);
                break;
            default:
                Assert.Equal(expected, g.Scene);
                Assert.False(g.ExitOpen);
                break;
        }
    }

    [Theory]
    [InlineData(SceneNames.Campaign, "level-up")]
    [InlineData(SceneNames.Heroes, "hero slots full")]
    [InlineData(SceneNames.Summon, "out of summons")]
    [InlineData(SceneNames.Campaign, "rewards")]
    public void Back_closes_an_open_popup_and_never_opens_the_quit_dialog_behind_it(string scene, string popup)
    {
        using var g = new Game();
        g.Open(scene);
        var menu = g.Menu!;
        GameObject panel;
        switch (popup)
        {
            case "level-up":
                // The canvas is switched on directly, so no experience has to be earned to reach
                // this state.
                panel = EngineObject.FindObjectOfType<UserExperienceObserver>()!._levelUpCanvas!;
                panel.SetActive(true);
                break;
            case "hero slots full":
                menu.SetMoreHeroesPanelState(true);
                panel = menu._moreHeroesPanel!;
                break;
            case "out of summons":
                menu.SetSummonsPanelState(true);
                panel = menu._moreSummonsPanel!;
                break;
            default:
                menu.EarnRewards(1, false, false);
                // One step lets the reward panel come up before it is looked for.
                g.Host.Step();
                panel = g.Host.Find("Rewards/RewardPanel");
                break;
        }
        Assert.True(panel.activeInHierarchy);

        g.Escape();
        Assert.False(panel.activeInHierarchy);
        Assert.False(g.ExitOpen);
        Assert.Equal(scene, g.Scene);
        // This popup needs one press more than the others, since claiming it opens the reward
        // panel.
        if (popup == "level-up")
        {
            // Back claims the level-up reward as its button does; the reward panel is next.
            var rewards = g.Host.Find("Rewards/RewardPanel");
            Assert.True(rewards.activeInHierarchy);
            g.Escape();
            Assert.False(rewards.activeInHierarchy);
            Assert.False(g.ExitOpen);
        }

        // Nothing is left waiting: the next back is the lobby's own.
        g.Escape();
        // A popup still registered as a back target would use up this press and leave the exit
        // panel closed.
        Assert.True(g.ExitOpen);
    }

    [Fact]
    public void The_popup_opened_last_closes_first()
    {
        using var g = new Game();
        // Without gems the purchase fails, which is what brings up the go-to-shop panel.
        SaveDataController.GetSaveData().gems = 0;
        g.Open(SceneNames.Heroes);
        var menu = g.Menu!;
        menu.SetMoreHeroesPanelState(true);
        menu.MoreHeroesButton(); // no gems: the hero-slots panel gives way to the go-to-shop one
        // Reopened last, so it lies above the go-to-shop panel and must be the first to close.
        menu.SetMoreHeroesPanelState(true);
        Assert.True(menu._goShopPanel!.activeSelf);
        Assert.True(menu._moreHeroesPanel!.activeSelf);

        g.Escape();
        Assert.False(menu._moreHeroesPanel.activeSelf);
        Assert.True(menu._goShopPanel.activeSelf);
        g.Escape();
        Assert.False(menu._goShopPanel.activeSelf);
        Assert.False(g.ExitOpen);
    }

    [Fact]
    public void P_pauses_and_resumes_a_battle_and_the_pause_panel_closes_by_back()
    {
        using var g = new Game();
        g.Open(SceneNames.Battle, 0.3f);
        // The panel is inactive until the first pause, so the search has to include inactive
        // objects.
        var panel = g.Host.Find("Pause/Panel", includeInactive: true);

        g.Tap(KeyCode.P);
        Assert.True(PauseBattleController.IsPaused);
        Assert.True(panel.activeSelf);
        g.Tap(KeyCode.P);
        Assert.False(PauseBattleController.IsPaused);
        Assert.False(panel.activeSelf);

        g.Tap(KeyCode.P);
        // Paused with P but closed with Escape: back must resume the battle and stay in its scene.
        g.Escape();
        Assert.False(PauseBattleController.IsPaused);
        Assert.Equal(SceneNames.Battle, g.Scene);
    }
}
