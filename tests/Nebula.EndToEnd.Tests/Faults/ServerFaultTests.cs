using Nebula.Game.Data;
using Nebula.Game.Shell;
using Nebula.Server.Hosting;

namespace Nebula.EndToEnd.Tests.Faults;

/// <summary>The game server going away or talking nonsense: the game plays on offline and the progress survives.</summary>
public class ServerFaultTests
{
    public static TheoryData<string, bool> BootSteps => new()
    {
        // The request at which the server dies, and whether the game then knows it is offline.
        { "/portal/signin", true },
        { "get_version.php", true },
        { "getenemylevels.php", false },
        { "get_rewards.php", false },
    };

    [Theory]
    [MemberData(nameof(BootSteps))]
    public async Task ServerKilledMidBootStillReachesTheLobbyOnTheRecord(string killAt, bool offline)
    {
        var (p, first) = await FaultKit.MakePlayer("Drift");
        var url = first.BaseUrl;
        var cut = new BreakAt(killAt, async () => await first.DisposeAsync());
        using (var game = GameHarness.StartThrough(p.Folder, url, cut))
        {
            FaultKit.AssertInLobbyWith(game, p, offline);
            Assert.True(cut.Fired);
        }

        await using var back = await FaultKit.StartServerAt(p.Folder, url);
        Assert.Equal(p.Gold, (await FaultKit.ServerRecord(back, p.Id))!.gold);
    }

    [Fact]
    public async Task ServerKilledWhilePullingOnANewDeviceNeverOverwritesTheServerCopy()
    {
        var (p, first) = await FaultKit.MakePlayer("Comet");
        var url = first.BaseUrl;
        RunningServer? server = first;
        // The same account on a device without a save: the boot must pull the player's copy.
        File.Delete(Path.Combine(p.Folder, SaveDataController.FileName));
        File.Delete(Path.Combine(p.Folder, SaveDataController.FileName + SaveFile.BackupSuffix));
        var cut = new BreakAt("getuser", async () => { await server!.DisposeAsync(); server = null; });
        try
        {
            using (var game = GameHarness.StartThrough(p.Folder, url, cut))
            {
                Assert.True(game.Host.RunUntil(() => game.Host.ActiveSceneName is SceneNames.Campaign or SceneNames.Summon, 60),
                    game.Host.ActiveSceneName);
                Assert.True(cut.Fired);
                Assert.Equal(p.Id, SaveDataController.GetSaveData().QuorviID);

                // The server comes back while the blank record is in play: save requests must not send it up.
                server = await FaultKit.StartServerAt(p.Folder, url);
                GameEvents.SaveOnDB.Raise();
                FaultKit.WaitSync(game);
                GameEvents.DirectSaveOnDB.Raise();
                FaultKit.WaitSync(game);
                Assert.Equal(p.Gold, (await FaultKit.ServerRecord(server, p.Id))!.gold);
                // The confirming pull those requests made brought the player's own record down.
                Assert.Equal(p.Gold, SaveDataController.GetSaveData().gold);
            }

            using var again = GameHarness.StartThrough(p.Folder, url, new BreakAt("never", () => Task.CompletedTask));
            FaultKit.AssertInLobbyWith(again, p, offline: false);
        }
        finally
        {
            if (server != null) await server.DisposeAsync();
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task ServerKilledMidPushGetsTheProgressOnceItIsBack(bool replyLost)
    {
        var (p, first) = await FaultKit.MakePlayer("Nova");
        var url = first.BaseUrl;
        RunningServer? server = first;
        var cut = new BreakAt("update_user", async () => { await server!.DisposeAsync(); server = null; })
        {
            Armed = false, AfterServerGotIt = replyLost,
        };
        try
        {
            using var game = GameHarness.StartThrough(p.Folder, url, cut);
            FaultKit.AssertInLobbyWith(game, p, offline: false);

            cut.Armed = true;
            EconomySaveDataController.AddPurchaseGold(500);
            FaultKit.Push(game);
            Assert.True(cut.Fired);
            Assert.Equal(p.Gold + 500, SaveFile.TryRead(SaveDataController.FilePath, out _)!.gold);
            Assert.Equal("Campaign", game.Host.ActiveSceneName);

            server = await FaultKit.StartServerAt(p.Folder, url);
            // When the server got the push before it died, it kept it; the client cannot know and sends it again.
            Assert.Equal(replyLost ? p.Gold + 500 : p.Gold, (await FaultKit.ServerRecord(server, p.Id))!.gold);
            // The next save request (every scene change makes one) sends what the failed push could not.
            GameEvents.SaveOnDB.Raise();
            FaultKit.WaitSync(game);
            Assert.Equal(p.Gold + 500, (await FaultKit.ServerRecord(server, p.Id))!.gold);
        }
        finally
        {
            if (server != null) await server.DisposeAsync();
        }
    }

    [Fact]
    public async Task ServerAnsweringRandomBytesToANewDeviceNeverGetsTheBlankRecordOverThePlayers()
    {
        var (p, real) = await FaultKit.MakePlayer("Static");
        await using var stopReal = real;
        await using var noise = await RandomBytesServer.Start(4);
        File.Delete(Path.Combine(p.Folder, SaveDataController.FileName));
        File.Delete(Path.Combine(p.Folder, SaveDataController.FileName + SaveFile.BackupSuffix));
        using (var game = await GameHarness.Start(p.Folder, serverUrl: noise.BaseUrl))
        {
            Assert.True(game.Host.RunUntil(() => game.Host.ActiveSceneName is SceneNames.Campaign or SceneNames.Summon, 60),
                game.Host.ActiveSceneName);
            Assert.True(GamePlatform.Offline);
            Assert.Equal(p.Id, SaveDataController.GetSaveData().QuorviID);
        }

        using var again = await GameHarness.Start(p.Folder, real);
        Assert.True(again.Host.RunUntil(() => again.Host.ActiveSceneName is SceneNames.Campaign or SceneNames.Summon, 60));
        Assert.Equal(p.Gold, (await FaultKit.ServerRecord(real, p.Id))!.gold);
        // The first save request asks for the server copy before sending anything, and brings the progress back.
        GameEvents.SaveOnDB.Raise();
        FaultKit.WaitSync(again);
        Assert.Equal(p.Gold, SaveDataController.GetSaveData().gold);
        Assert.Equal(p.Gold, (await FaultKit.ServerRecord(real, p.Id))!.gold);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public async Task ServerAnsweringRandomBytesLeavesThePlayerInTheLobbyOnTheirRecord(int seed)
    {
        var (p, real) = await FaultKit.MakePlayer("Glitch");
        await using var stopReal = real;
        await using var noise = await RandomBytesServer.Start(seed);
        using (var game = await GameHarness.Start(p.Folder, serverUrl: noise.BaseUrl))
        {
            FaultKit.AssertInLobbyWith(game, p, offline: true);
            // Pushes and pulls in the lobby get nonsense back too; the record stays as it is.
            FaultKit.Push(game);
            GameEvents.SaveOnDB.Raise();
            FaultKit.WaitSync(game);
            game.Host.StepSeconds(2);
            FaultKit.AssertInLobbyWith(game, p, offline: true);
        }
        Assert.True(noise.Requests > 0);

        // Back on the real server nothing was lost there either.
        using var again = await GameHarness.Start(p.Folder, real);
        FaultKit.AssertInLobbyWith(again, p, offline: false);
        Assert.Equal(p.Gold, (await FaultKit.ServerRecord(real, p.Id))!.gold);
    }
}
