/*
 * Hands ScreenShots.Take a start scene, a prepared record and a script, whose three picture names
 * are repeated in the closing arguments.
 */
using Nebula.Game.Shell;

namespace Nebula.Game.Tests.Lobby;

/// <summary>The lobby drawn by the headless host: the campaign, then the summon tab after the curtain.</summary>
public sealed class LobbyScreenshotTests
{
    /// <summary>
    /// The picture 0.28 after the click has to fall within the curtain, so it depends on the length
    /// of that transition; the last one waits 1.2 more after the Summon scene has arrived.
    /// </summary>
    [Fact]
    public void The_lobby_draws_and_a_tab_change_lands_on_the_summon_screen() =>
        ScreenShots.Take(SceneNames.Campaign, d =>
        {
            d.campaignInfo = true;
            d.customName = "Nova";
            d.userRanking = 128;
            d.userLevel = 14;
            d.currentExperience = 300;
            d.gold = 48250;
            d.matter = 12900;
            d.currentWorld = 1;
            d.currentStage = 7;
            ScreenShots.AddHeroes(d, (5, 32, 4), (2, 18, 3), (9, 25, 3), (4, 12, 3), (4, 9, 3), (4, 7, 3));
        }, """
            wait 1
            screenshot {lobby-campaign}
            click Menu/Bar/BottomBar/SummonSlot/SummonButton
            wait 0.28
            screenshot {lobby-curtain}
            wait-scene Summon 5
            wait 1.2
            expect-scene Summon
            screenshot {lobby-summon}
            """, "lobby-campaign", "lobby-curtain", "lobby-summon");
}
