/*
 * Fills a save record, opens the campaign scene and runs a script that takes one picture after 0.5
 * s and another 2 s later. The names in braces in the script match the names passed after it.
 */
using Nebula.Game.Data;
using Nebula.Game.Shell;

namespace Nebula.Game.Tests.Campaign;

/// <summary>The home screen with its world map drawn by the headless host, then the level-up panel.</summary>
public sealed class CampaignScreenshotTests
{
    [Fact]
    public void The_home_screen_draws_the_world_map_and_the_level_up_panel() =>
        ScreenShots.Take(SceneNames.Campaign, d =>
        {
            d.campaignInfo = true;
            d.pimboCommunity = true;
            d.customName = "Nova";
            d.userRanking = 42;
            d.userLevel = 257;
            d.currentExperience = UserLevelGameData.GetRequiredExp(257) / 2;
            // Half a level is already earned and a full one is added, 1.5 times the requirement,
            // so the level-up panel is due.
            d.experienceToAdd = UserLevelGameData.GetRequiredExp(257);
            d.currentWorld = 2;
            d.currentStage = 12;
            d.replays = 2;
            d.doubleExp = true;
            d.weekGirl = 6;
            ScreenShots.AddHeroes(d, (5, 32, 4), (2, 18, 3), (9, 25, 3), (4, 12, 3));
        }, """
            wait 0.5
            screenshot {campaign-home}
            wait 2
            screenshot {campaign-level-up}
            """, "campaign-home", "campaign-level-up");
}
