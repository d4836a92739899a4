/*
 * Boots the game headless through GameHarness and follows it from sign-in to the scene it should
 * end in: a normal first start, an outdated version, and a start with the server gone. The tests
 * read the outcome from static state such as SaveDataController and GamePlatform, from files in
 * the data folder and from the server's store. That static state is shared by the whole process,
 * which is why test parallelization is switched off for the assembly.
 */
using Nebula.Engine;
using Nebula.Game.Data;
using Nebula.Game.Shell;
using Nebula.Game.Shell.Lobby;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Nebula.EndToEnd.Tests;

public class BootTests
{
    [Fact]
    public async Task FirstStartSignsInCreatesTheRecordAndReachesTheCampaignIntroduction()
    {
        using var game = await GameHarness.Start();
        game.FirstSignIn("Kira");
        var d = SaveDataController.GetSaveData();
        Assert.True(d.QuorviID > 0);
        Assert.Equal("Kira", d.userName);
        // The save record and the account file in the data folder must agree on the player's id.
        Assert.Equal(d.QuorviID, PortalId(game));
        // The server now holds the pushed record.
        var stored = await game.Server!.Store.GetLatestRecordAsync(d.QuorviID);
        Assert.NotNull(stored);
        game.Host.StepSeconds(1);
        // The panel is looked up by its path first, and by its controller component if that path
        // finds nothing active.
        Assert.NotNull(game.Host.TryFind("Canvas/IntroPanel", includeInactive: false) ?? FindIntro(game));
        Directory.CreateDirectory(GameHarness.ScreensFolder);
        game.Host.Screenshot(Path.Combine(GameHarness.ScreensFolder, "campaign-first-start.png"));
    }

    [Fact]
    public async Task OutdatedVersionShowsTheVersionScreen()
    {
        // The reported version is below the 1.0 that the screen must name, so the boot has to stop
        // in Configuration.
        using var game = await GameHarness.Start(version: "0.9");
        game.Run("""
            wait 0.3
            type PortalSignIn/Panel/Nickname Jax
            click PortalSignIn/Panel/OK
            wait 3
            expect-scene Configuration
            """);
        Assert.True(game.Host.Find("Canvas/VersionCanvas").activeInHierarchy);
        Assert.Contains("1.0", game.Host.ReadText("Canvas/VersionCanvas/Panel/RequiredVersion"));
    }

    [Fact]
    public async Task WithTheServerGoneTheBootReachesTheLobbyOnTheLocalRecord()
    {
        // Both starts use this folder; it is how the second game finds the record of the first.
        var folder = Directory.CreateTempSubdirectory("nebula-e2e-").FullName;
        var server = await GameHarness.StartServer(folder);
        int id;
        using (var game = await GameHarness.Start(folder, server))
        {
            game.FirstSignIn("Rook");
            // Read while the first game is still running, to compare with what the offline start
            // loads.
            id = SaveDataController.GetSaveData().QuorviID;
        }
        // The address is kept before the server is disposed, so the second start calls a place
        // where nothing answers any more.
        var url = server.BaseUrl;
        await server.DisposeAsync();

        using var offline = await GameHarness.Start(folder, serverUrl: url);
        var started = DateTime.UtcNow;
        offline.Run("wait-scene Campaign 60");
        // This measures real time, so a boot that sits through long connection timeouts fails even
        // if it reaches the campaign in the end.
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(15));
        Assert.True(GamePlatform.Offline);
        Assert.Equal(id, SaveDataController.GetSaveData().QuorviID);
        Assert.Equal("Rook", SaveDataController.GetSaveData().userName);
    }

    /// <summary>
    /// The pattern takes the id with or without quotes, as in "id": 12 or "id": "12". If nothing
    /// matches, the group is empty and int.Parse throws, which fails the test.
    /// </summary>
    private static int PortalId(GameHarness game)
    {
        var text = File.ReadAllText(Path.Combine(game.DataFolder, "portal-account.json"));
        var m = System.Text.RegularExpressions.Regex.Match(text, "\"id\"\\s*:\\s*\"?(\\d+)");
        return int.Parse(m.Groups[1].Value);
    }

    private static GameObject? FindIntro(GameHarness game) =>
        EngineObject.FindObjectsOfType<InfoCanvasController>().FirstOrDefault()?.gameObject;
}
