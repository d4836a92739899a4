/*
 * Tests the hero screens by preparing a save file and then playing the real game on it. Both tests
 * follow the same order: SignIn runs the app once to create the account and record, Profile
 * changes that record in memory, and the result is written back before the next start. One test
 * then photographs the screens and checks the saved outcome of upgrades and a fusion. The other
 * kills the process as soon as an upgrade is displayed and checks that it had already reached the
 * disk.
 */
using Nebula.Engine.Desktop;
using Nebula.Game.Data;

namespace Nebula.App.Tests;

/// <summary>
/// The hero screens in the window from a signed-in profile with money and copies to spare: the card grid, the hero
/// panel after an evolution, the fusion altar with three slots filled, the gallery with locked and unlocked
/// illustrations and one of them full screen. The pictures land in "screens/" beside the test assembly.
/// </summary>
public sealed class HeroScreensWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("nebula-heroes-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static string Screens => Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "screens")).FullName;

    /// <summary>
    /// Used both to delete old pictures and to check new ones, so a name added here needs a
    /// matching screenshot line in the script.
    /// </summary>
    private static readonly string[] Shots = { "heroes-grid", "heroes-panel", "fusion-filled", "gallery", "gallery-full" };

    /// <summary>A record a player could have after a few worlds: a mixed roster, three alike Seraphines, money to spend.</summary>
    internal static void Profile(SaveData d)
    {
        // Changes the given record in place and saves nothing; callers must encode and write it
        // themselves. The flags are set along with the rest of the state before the scripts start
        // clicking.
        d.campaignInfo = d.summonInfo = d.heroesInfo = d.fusionInfo = d.galleryInfo = true;
        // Today's daily reward is taken, so its panel stays closed.
        d.lastDailyDatetime = SaveDates.ToLongDate(DateTime.UtcNow);
        d.dailyAmount = 1;
        d.gold = 2_000_000;
        d.matter = 1_500_000;
        d.DNA = 5_000;
        d.gems = 900;
        d.userLevel = 18;
        d.currentWorld = 1;
        d.currentStage = 6;
        // Unlocks 0 to 13 and 17, the same indices the roster below uses. The others stay locked,
        // which gives the gallery both kinds to show.
        for (var i = 0; i < d.unlockedCharacters.Length; i++) d.unlockedCharacters[i] = i <= 13 || i == 17;
        d.characters.Clear();
        (int so, int level, int stars)[] heroes =
        {
            (0, 8, 3), (1, 24, 4), (2, 12, 3), (3, 1, 3), (3, 1, 3), (3, 1, 3), (4, 30, 4), (5, 16, 3), (6, 45, 5),
            (7, 9, 3), (8, 33, 4), (9, 100, 6), (10, 20, 3), (11, 5, 3), (12, 50, 5), (13, 14, 3), (17, 60, 4),
        };
        // The order matters: the three alike heroes land at positions 3, 4 and 5, and the test
        // later looks for the fused one at position 3.
        foreach (var (so, level, stars) in heroes) d.characters.Add(new Character(so) { level = level, stars = stars });
    }

    [Fact]
    public void Hero_screens_look_finished_in_the_window()
    {
        string Shot(string name) => Path.Combine(Screens, name + ".png");
        foreach (var s in Shots) File.Delete(Shot(s));
        var data = Path.Combine(_dir, "data");
        // Must come first, since the record read below exists only after a completed first start.
        SignIn(data);
        var file = Path.Combine(data, SaveDataController.FileName);
        var record = SaveFile.TryRead(file, out var error) ?? throw new InvalidOperationException(error);
        Profile(record);
        SaveFile.Write(file, SaveFile.Encode(record));

        var script = Path.Combine(_dir, "heroes.txt");
        // The upgrade button is held for 1.4 seconds and then clicked once more, and together this
        // takes the hero from level 5 to 11. Heroes 3, 4 and 5 are the three alike ones, so they
        // fill the altar for the fusion.
        File.WriteAllText(script, $"""
            wait-scene Campaign 40
            wait 1.5
            click Menu/Bar/BottomBar/HeroesSlot/HeroesButton
            wait-scene Heroes
            wait 1.8
            screenshot {Shot("heroes-grid")}
            click Grid/Viewport/Content/Card3
            wait 0.8
            press HeroPanel/Content/Details/Upgrade/UpgradeButton
            wait 1.4
            release HeroPanel/Content/Details/Upgrade/UpgradeButton
            wait 0.3
            click HeroPanel/Content/Details/Upgrade/UpgradeButton
            wait 0.5
            expect-text HeroPanel/Content/Details/Level/Value 11
            wait 0.7
            screenshot {Shot("heroes-panel")}
            click HeroPanel/CloseButton
            wait 0.5
            click Menu/Bar/BottomBar/SectorsSlot/SectorsButton
            wait-scene Sectors
            wait 1.5
            click Roster/Viewport/Content/Hero3
            wait 0.3
            click Roster/Viewport/Content/Hero4
            wait 0.3
            click Roster/Viewport/Content/Hero5
            wait 0.8
            screenshot {Shot("fusion-filled")}
            click Altar/FuseButton
            wait 3.5
            click Menu/Bar/BottomBar/GallerySlot/GalleryButton
            wait-scene Gallery
            wait 1.5
            click Heroes/Viewport/Content/Hero3
            wait 1.2
            screenshot {Shot("gallery")}
            click Illustrations/Slot1
            wait 0.6
            screenshot {Shot("gallery-full")}
            wait 0.3
            key Escape
            wait 0.6
            """);
        var r = AppProcess.Run(new[] { "--script", script, "--data-dir", data }, timeoutSeconds: 150);
        Assert.True(r.ExitCode == 0, r.ToString());

        foreach (var name in Shots)
        {
            var (w, h, px) = PngFile.Read(Shot(name));
            Assert.Equal((1920, 1080), (w, h));
            var colours = new HashSet<int>();
            // Looks at one pixel in 97, four bytes each, and counts distinct colours; a screen
            // that failed to draw stays far below the limit.
            for (var i = 0; i < px.Length; i += 4 * 97) colours.Add(px[i] << 16 | px[i + 1] << 8 | px[i + 2]);
            Assert.True(colours.Count > 500, $"{name} has only {colours.Count} colours");
        }
        var after = SaveFile.TryRead(file, out error) ?? throw new InvalidOperationException(error);
        // Profile adds 17 heroes and the fusion turns three of them into one, so 15 remain.
        Assert.Equal(15, after.characters.Count);
        Assert.Equal(11, after.characters.Single(c => c.characterIndexSO == 11).level);
        // The three copies had 3 stars each; the hero now at their first position has 4.
        Assert.Equal(4, after.characters[3].stars);
    }

    [Fact]
    public void An_upgrade_on_screen_survives_the_process_killed_right_after()
    {
        var data = Path.Combine(_dir, "data");
        SignIn(data);
        var file = Path.Combine(data, SaveDataController.FileName);
        var record = SaveFile.TryRead(file, out var error) ?? throw new InvalidOperationException(error);
        Profile(record);
        SaveFile.Write(file, SaveFile.Encode(record));

        // Card 3 is Fern at level 5; the script says when the panel shows level 6, and the test kills the game then.
        var script = Path.Combine(_dir, "kill.txt");
        // The log line is the signal the test waits for, and it comes only after the panel shows
        // the new level. The long wait afterwards keeps the game running, so it ends by the kill
        // and not by a normal exit that could save.
        File.WriteAllText(script, """
            wait-scene Campaign 40
            wait 1
            click Menu/Bar/BottomBar/HeroesSlot/HeroesButton
            wait-scene Heroes
            wait 1
            click Grid/Viewport/Content/Card3
            wait 0.5
            click HeroPanel/Content/Details/Upgrade/UpgradeButton
            expect-text HeroPanel/Content/Details/Level/Value 6
            log upgrade shown
            wait 60
            """);
        var output = new System.Text.StringBuilder();
        var errors = new System.Text.StringBuilder();
        // Output arrives on another thread, so the handler reports through an event on which the
        // test thread can block.
        using var shown = new ManualResetEventSlim();
        using var p = AppProcess.Start(new[] { "--script", script, "--data-dir", data }, null, output, errors);
        p.OutputDataReceived += (_, e) =>
        {
            // Data is null when the stream ends; the null-conditional call then compares as false
            // and sets nothing.
            if (e.Data?.Contains("upgrade shown", StringComparison.Ordinal) == true) shown.Set();
        };
        // The result is kept and asserted only after the kill, so a game that never shows the
        // upgrade is still stopped before the test fails.
        var seen = shown.Wait(TimeSpan.FromSeconds(120));
        p.Kill(entireProcessTree: true);
        // The save is read only once the process is really gone, so the file can no longer change
        // under the reader.
        p.WaitForExit();
        Assert.True(seen, $"the upgrade never showed\n{output}\n{errors}");

        var after = SaveFile.TryRead(file, out error) ?? throw new InvalidOperationException(error);
        // Level 5 plus one click. Anything lower means that the screen showed an upgrade that was
        // not yet stored.
        Assert.Equal(6, after.characters.Single(c => c.characterIndexSO == 11).level);
    }

    /// <summary>A first start that signs in and reaches the lobby, leaving the account and a record in the folder.</summary>
    private void SignIn(string data)
    {
        // Runs without prepared data and expects a fresh folder, because the script types a
        // nickname and confirms a name, which are first-start steps.
        var script = Path.Combine(_dir, "sign-in.txt");
        File.WriteAllText(script, """
            wait 0.5
            type PortalSignIn/Panel/Nickname Aria
            click PortalSignIn/Panel/OK
            wait-scene Intro 40
            wait 1.2
            click Canvas/Skip
            wait-scene NameEntry
            wait 1.2
            click Canvas/Panel/ConfirmButton
            wait-scene Campaign 40
            wait 1
            """);
        var r = AppProcess.Run(new[] { "--script", script, "--data-dir", data }, timeoutSeconds: 120);
        Assert.True(r.ExitCode == 0, r.ToString());
    }
}
