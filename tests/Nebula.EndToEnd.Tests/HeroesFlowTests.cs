using Nebula.Engine;
using Nebula.Game.Data;
using Nebula.Game.Shell;

namespace Nebula.EndToEnd.Tests;

/// <summary>
/// The hero side of the game by clicks, against the real server: a hero upgraded through its first evolution, three
/// copies fused, the illustration the fusion unlocked opened full screen; the record on disk and on the server
/// holds the new level, stars and roster.
/// </summary>
public class HeroesFlowTests
{
    private const string Upgrade = "HeroPanel/Content/Details/Upgrade/UpgradeButton";

    [Fact]
    public async Task Upgrade_fuse_and_see_the_new_illustration()
    {
        using var game = await GameHarness.Start();
        var host = game.Host;
        game.FirstSignIn("Vega");
        var d = SaveDataController.GetSaveData();
        var id = d.QuorviID;
        // A player some worlds in: money to spend, Kira at level 8 and three alike Seraphines.
        d.campaignInfo = d.summonInfo = d.heroesInfo = d.fusionInfo = d.galleryInfo = true;
        // Today's daily reward is taken, so its panel stays closed.
        d.lastDailyDatetime = SaveDates.ToLongDate(host.Context.Clock.UtcNow);
        d.dailyAmount = 1;
        (d.gold, d.matter, d.DNA) = (500_000, 400_000, 2_000);
        d.characters.Clear();
        d.characters.AddRange(new[]
        {
            new Character(0) { level = 8 }, new Character(3), new Character(3), new Character(3), new Character(1) { level = 4 },
        });
        SaveDataController.SaveToFile();
        host.LoadScene(SceneNames.Campaign);

        // Cards go by definition, highest first: the Seraphines, Jax, then Kira.
        game.Run($"""
            wait 1
            click Menu/Bar/BottomBar/HeroesSlot/HeroesButton
            wait-scene Heroes
            wait 1
            click Grid/Viewport/Content/Card4
            wait 0.5
            expect-text HeroPanel/Content/Details/Name "Kira Vale"
            press {Upgrade}
            wait 1
            release {Upgrade}
            wait 0.2
            expect-text HeroPanel/Content/Details/Level/Value 10
            expect-text {Upgrade}/Text Evolution
            click {Upgrade}
            wait 0.6
            expect-text HeroPanel/Content/Details/Level/Value 11
            expect-text HeroPanel/Content/Details/Level/Cap /20
            click HeroPanel/CloseButton
            wait 0.5
            expect-text Grid/Viewport/Content/Card4/LevelBadge/Level Lvl.11
            click Menu/Bar/BottomBar/SectorsSlot/SectorsButton
            wait-scene Sectors
            wait 1
            click Roster/Viewport/Content/Hero1
            click Roster/Viewport/Content/Hero2
            click Roster/Viewport/Content/Hero3
            wait 0.3
            click Altar/FuseButton
            wait 3.5
            click Menu/Bar/BottomBar/GallerySlot/GalleryButton
            wait-scene Gallery
            wait 1
            click Heroes/Viewport/Content/Hero3
            wait 0.8
            expect-text Illustrations/Slot1/Text ""
            click Illustrations/Slot1
            wait 0.3
            """);
        Assert.True(host.Find("FullGallery/View").activeInHierarchy, "the unlocked illustration did not open full screen");
        game.Run("""
            key Escape
            wait 0.6
            """);
        Assert.False(host.Find("FullGallery/View", includeInactive: true).activeInHierarchy);

        var expected = new[] { (0, 11, 3), (3, 1, 4), (1, 4, 3) };
        var disk = SaveFile.TryRead(SaveDataController.FilePath, out var error) ?? throw new InvalidOperationException(error);
        Assert.Equal(expected, Heroes(disk));
        Assert.Equal((500_000 - Spent.gold, 2_000 - 40), (disk.gold, disk.DNA));

        // The scene changes pushed it; the server ends up with the same roster.
        SaveData? stored = null;
        for (var i = 0; i < 50 && (stored == null || !Heroes(stored).SequenceEqual(expected)); i++)
        {
            host.StepSeconds(0.3f);
            stored = SaveFile.TryFromJson(await game.Server!.Store.GetLatestRecordAsync(id));
        }
        Assert.Equal(expected, Heroes(stored!));
        Assert.Equal(1, stored!.a_fusedChars);
        Assert.Equal(3, stored.a_totalUpgrades);
    }

    /// <summary>Gold for Kira's levels 8 → 9 → 10 → 11 from the authored table.</summary>
    private static (int gold, int matter) Spent => (932 + 1063 + 1200, 466 + 531 + 600);

    private static (int, int, int)[] Heroes(SaveData d) => d.characters.Select(c => (c.characterIndexSO, c.level, c.stars)).ToArray();
}
