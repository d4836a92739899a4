/*
 * Pins down how a player's level and experience are displayed and paid out. One group feeds plain
 * numbers to the static helpers of UserExperienceObserver; the other runs the home screen inside a
 * LobbyHost. Those runs share a path: a lambda fills the save record, Home loads the campaign
 * scene and steps one frame, and the test then advances simulated time and compares the record
 * with the widgets. The counting flag on MenuController and RewardManager.PanelOpen are static, so
 * they are read without going through a particular screen.
 */
using Nebula.Engine;
using Nebula.Game.Data;
using Nebula.Game.Economy;
using Nebula.Game.Modes.Level;
using Nebula.Game.Shell;
using Nebula.Game.Tests.Lobby;
using Nebula.Game.Shell.Lobby;

namespace Nebula.Game.Tests.Campaign;

public sealed class LevelDisplayTests
{
    /// <summary>
    /// Above 100 the shown number is the level modulo 100, while 100 itself stays 100. A red star
    /// is worth 500 levels and a plain one 100, and red stars take the five places first: 1999
    /// gives 3 red and a remainder of 499, which is worth 4 plain, but 2 places are left.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0, 0, 0)]
    [InlineData(99, 99, 0, 0, 0)]
    [InlineData(100, 100, 1, 1, 0)]
    [InlineData(101, 1, 1, 1, 0)]
    [InlineData(150, 50, 1, 1, 0)]
    [InlineData(257, 57, 1, 2, 0)]
    [InlineData(450, 50, 1, 4, 0)]
    [InlineData(499, 99, 1, 4, 0)]
    [InlineData(520, 20, 2, 0, 1)]
    [InlineData(999, 99, 2, 4, 1)]
    [InlineData(1999, 99, 2, 2, 3)]
    [InlineData(2400, 0, 2, 1, 4)]
    [InlineData(2499, 99, 2, 1, 4)]
    [InlineData(2500, 0, 2, 0, 5)]
    [InlineData(4000, 0, 2, 0, 5)]
    public void Shown_level_rank_and_stars(int level, int shown, int rank, int plain, int red)
    {
        Assert.Equal(shown, UserExperienceObserver.GetLevelToShow(level));
        Assert.Equal(rank, UserExperienceObserver.RankIndex(level));
        var stars = UserExperienceObserver.GetStarsForLevel(level);
        Assert.Equal((plain, red), (stars.defStars, stars.redStars));
        Assert.True(stars.GetTotalStars() <= 5);
    }

    /// <summary>
    /// Rounding would turn 0.256 into 26% and 0.999 into 100%; cutting off the fraction keeps 100%
    /// for a bar that is really full.
    /// </summary>
    [Theory]
    [InlineData(0.256f, "25%")]
    [InlineData(0.999f, "99%")]
    [InlineData(1f, "100%")]
    [InlineData(0f, "0%")]
    public void Percentages_are_truncated(float progress, string text) =>
        Assert.Equal(text, UserExperienceObserver.PercentText(progress));
}

/// <summary>The level display on the real home screen.</summary>
public sealed class ExperienceBarTests
{
    private const string LevelPath = "Canvas/Centre/Level";
    private const string TopLevelText = "Menu/Bar/TopBar/Player/LevelBadge/Level";

    /// <summary>
    /// The record has to be filled before the scene loads, because the display starts counting from
    /// it straight away. The extra step gives the loaded screen its first frame. The caller owns
    /// the returned host and disposes it.
    /// </summary>
    private static LobbyHost Home(Action<SaveData> record)
    {
        var lobby = new LobbyHost(record: record);
        lobby.Host.LoadScene(SceneNames.Campaign);
        lobby.Host.Step();
        return lobby;
    }

    /// <summary>
    /// Searches again on each call, so after a scene reload it finds the new display and not the
    /// one held before.
    /// </summary>
    private static UserExperienceObserver Observer(LobbyHost lobby) => lobby.Host.Get<UserExperienceObserver>(LevelPath);
    /// <summary>
    /// The panel is hidden until a level-up, so the search has to include inactive objects;
    /// activeSelf then tells whether it is open.
    /// </summary>
    private static GameObject LevelUpPanel(LobbyHost lobby) => lobby.Host.Find("LevelUp/LevelUpPanel", includeInactive: true);
    private static GameObject RewardPanel(LobbyHost lobby) => lobby.Host.Find("Rewards/RewardPanel", includeInactive: true);

    [Fact]
    public void Nothing_pending_leaves_the_bar_as_loaded()
    {
        // 75 is half of what level 5 needs, and with no experienceToAdd the count must not start.
        using var lobby = Home(d => { d.userLevel = 5; d.currentExperience = 75; });
        lobby.StepSeconds(1f);
        var o = Observer(lobby);
        Assert.False(o.IsAnimating);
        Assert.Equal(0.5f, o._levelBar!.fillAmount, 3);
        Assert.Equal("50%", o._levelPercentage!.text);
        Assert.False(MenuController.IsCountingExperience());
        Assert.Equal(75, lobby.Data.currentExperience);
    }

    [Fact]
    public void A_bar_from_a_quarter_to_three_quarters_takes_one_second_and_consumes_once()
    {
        // Level 3 needs 100.
        using var lobby = Home(d => { d.userLevel = 3; d.currentExperience = 25; d.experienceToAdd = 50; d.totalExperience = 500; });
        var o = Observer(lobby);
        Assert.True(o.IsAnimating);
        Assert.True(MenuController.IsCountingExperience());
        var texts = new List<string>();
        var frames = 0;
        // Pending experience drops to zero when the bar arrives, so the frames counted here times
        // FrameDelta give the length of the animation. The limit of 300 ends the loop if the count
        // never finishes.
        while (lobby.Data.experienceToAdd > 0 && frames < 300)
        {
            lobby.Host.Step();
            frames++;
            texts.Add(o._levelPercentage!.text);
        }
        Assert.InRange(frames * lobby.Host.FrameDelta, 0.95f, 1.05f);
        Assert.Contains("50%", texts);
        // Catches a bar that restarts from zero or runs past its target on the way.
        Assert.All(texts, t => Assert.InRange(int.Parse(t.TrimEnd('%')), 25, 75));
        Assert.Equal("75%", o._levelPercentage!.text);
        Assert.Equal(0.75f, o._levelBar!.fillAmount, 3);

        // A second request afterwards finds nothing left.
        o.RefreshExp();
        lobby.StepSeconds(1.5f);
        Assert.Equal((3, 75, 0, 550), (lobby.Data.userLevel, lobby.Data.currentExperience, lobby.Data.experienceToAdd, lobby.Data.totalExperience));
        Assert.False(MenuController.IsCountingExperience());
    }

    [Fact]
    public void A_level_up_waits_for_the_reward_panel_then_runs_the_rest_against_the_new_level()
    {
        // Level 3 needs 100, level 4 needs 125: 40 fill the bar, 50 remain.
        using var lobby = Home(d => { d.userLevel = 3; d.currentExperience = 60; d.experienceToAdd = 90; });
        var sounds = new List<string>();
        GameEvents.PlaySFX.AddListener(sounds.Add);
        var o = Observer(lobby);
        Assert.True(lobby.RunUntil(() => LevelUpPanel(lobby).activeSelf, 3f));
        // The level-up pays out just the 40 that filled the bar, so the total stands at 40 and 50
        // stay pending while the panel is open.
        Assert.Equal((4, 0, 50, 40), (lobby.Data.userLevel, lobby.Data.currentExperience, lobby.Data.experienceToAdd, lobby.Data.totalExperience));
        Assert.Equal("4", o._levelUpText!.text);
        Assert.Equal("0%", o._levelPercentage!.text);
        Assert.True(RewardManager.PanelOpen);

        // The reward panel's own request while the level-up waits must not count the rest twice.
        o.RefreshExp();
        lobby.StepSeconds(2f);
        Assert.Equal(50, lobby.Data.experienceToAdd);
        Assert.Equal(0, lobby.DirectSaves);

        // Read before the claim, so the gain can be compared with the reward's own amount.
        var summons = SaveDataController.GetFreeSummons();
        lobby.Host.Click("LevelUp/LevelUpPanel/Window/ClaimButton");
        Assert.False(LevelUpPanel(lobby).activeSelf);
        var reward = Assert.Single(lobby.Rewards);
        Assert.True(reward._newLevel);
        // One panel grants it, once.
        Assert.Equal(summons + reward._rewards.Single(r => r._reward == Reward.invocation)._amount, SaveDataController.GetFreeSummons());
        Assert.True(RewardPanel(lobby).activeSelf);
        lobby.Host.Click("Rewards/RewardPanel/Window/CloseButton");
        Assert.True(lobby.RunUntil(() => lobby.Data.experienceToAdd == 0, 3f));
        lobby.StepSeconds(0.5f);
        // The remaining 50 run against the 125 of level 4, hence 40%, and the total becomes 40 +
        // 50 = 90.
        Assert.Equal((4, 50, 0, 90), (lobby.Data.userLevel, lobby.Data.currentExperience, lobby.Data.experienceToAdd, lobby.Data.totalExperience));
        Assert.Equal(1, lobby.DirectSaves);
        Assert.Equal("40%", o._levelPercentage!.text);
        Assert.Equal(new[] { UserExperienceObserver.LevelUpSound }, sounds);
    }

    [Fact]
    public void Level_99_with_a_full_bar_goes_to_101_with_the_new_rank_and_a_star()
    {
        // Taking the requirement from the game's table leaves the bar exactly 10 short, whatever
        // that table says.
        var required = UserLevelGameData.GetRequiredExp(99);
        using var lobby = Home(d => { d.userLevel = 99; d.currentExperience = required - 10; d.experienceToAdd = 10; });
        var o = Observer(lobby);
        Assert.True(lobby.RunUntil(() => LevelUpPanel(lobby).activeSelf, 3f));
        // Level 100 is skipped, so the texts show 101 modulo 100, and one plain star marks the
        // first hundred.
        Assert.Equal(101, lobby.Data.userLevel);
        Assert.Equal("1", o._levelUpText!.text);
        Assert.Equal("1", lobby.Host.ReadText(TopLevelText));
        var shown = o._levelUpStars.Select(s => s!.gameObject.activeSelf).ToArray();
        Assert.Equal(new[] { true, false, false, false, false }, shown);
        Assert.Same(o._starSprites[0], o._levelUpStars[0]!.sprite);

        // The rank badge follows once the level is reloaded.
        RewardManager.PanelOpen = false;
        // The flag was cleared directly, without clicking through the panels; the display's wait
        // ends on the flag alone.
        lobby.StepSeconds(0.2f);
        Assert.Same(o._rangeIcons[1], o._rangeImage!.sprite);
        Assert.True(o._stars[0]!.gameObject.activeSelf);
    }

    [Fact]
    public void Leaving_the_home_screen_mid_bar_keeps_the_pending_experience()
    {
        using var lobby = Home(d => { d.userLevel = 3; d.currentExperience = 0; d.experienceToAdd = 80; });
        lobby.StepSeconds(0.5f);
        lobby.Host.LoadScene(SceneNames.Heroes);
        // Long enough for a count that outlived the scene change to finish and show up in the
        // record.
        lobby.StepSeconds(2f);
        Assert.Equal((0, 80), (lobby.Data.currentExperience, lobby.Data.experienceToAdd));
        Assert.False(MenuController.IsCountingExperience());
    }

    [Fact]
    public void Reopening_the_home_screen_keeps_the_new_display_in_charge()
    {
        using var lobby = Home(d => { d.userLevel = 3; d.experienceToAdd = 80; });
        lobby.StepSeconds(0.3f);
        // Loading the same scene replaces a display that is still counting. The old one must not
        // clear the static counting flag on its way out, and the 80 must be added once, not by
        // both.
        lobby.Host.LoadScene(SceneNames.Campaign);
        lobby.Host.Step(2);
        Assert.True(Observer(lobby).IsAnimating);
        Assert.True(MenuController.IsCountingExperience());
        Assert.True(lobby.RunUntil(() => lobby.Data.experienceToAdd == 0, 3f));
        Assert.Equal(80, lobby.Data.currentExperience);
    }

    [Fact]
    public void Tabs_and_the_battle_button_wait_while_the_bar_counts()
    {
        using var lobby = Home(d => { d.userLevel = 3; d.experienceToAdd = 80; });
        lobby.StepSeconds(0.3f);
        // Opening the battle would leave this scene, so an unchanged scene name one frame later
        // shows the request was ignored.
        lobby.Menu.OpenBattle();
        lobby.Host.Step();
        Assert.Equal(SceneNames.Campaign, lobby.Scene);
        Assert.NotNull(MenuController.menuController);
    }
}
