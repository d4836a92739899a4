using Nebula.Engine;
using Nebula.Game.Data;
using Nebula.Game.Shell;

namespace Nebula.Game.Tests.Selector;

/// <summary>
/// The stage selection drawn by the headless host with the real content: the party restored from the stored keys,
/// then the automatic choice.
/// </summary>
public sealed class SelectorScreenshotTests
{
    [Fact]
    public void The_stage_selection_draws_a_filled_party() =>
        ScreenShots.Take(SceneNames.BattleSelector, d =>
        {
            d.campaignInfo = true;
            d.currentWorld = 0;
            d.currentStage = 10;
            ScreenShots.AddHeroes(d, (5, 32, 4), (2, 18, 3), (9, 25, 6), (4, 12, 3), (4, 9, 3), (0, 7, 3), (13, 41, 5), (7, 3, 3),
                (11, 15, 3), (16, 22, 7), (1, 5, 3), (19, 60, 10), (3, 14, 3), (8, 2, 1));
            SaveDataController.enemyLevels = Enumerable.Range(1, 100).Select(i => 2 + i / 2).ToList();
            PlayerPrefs.SetInt("BattleCharID_0", 0);
            PlayerPrefs.SetInt("BattleCharID_1", 2);
            PlayerPrefs.SetInt("BattleCharID_2", 6);
        }, """
            wait 1
            screenshot {selector-party}
            click Canvas/AutoButton
            wait 0.3
            screenshot {selector-auto}
            """, "selector-party", "selector-auto");
}
