/*
 * Drives a headless game by scripted clicks against a real server, then checks the player's record
 * on both sides. Each test makes one temporary folder and shares it between the server, the admin
 * command and the game, so a later session started on that folder finds what an earlier one left.
 * PastTheTutorial brings a new player to the home screen before the clicks under test begin. Where
 * a restart matters, the first game is disposed and another is started while the server keeps
 * running. RefuseAt sits between one game and the server, so that a chosen request fails while the
 * others go through.
 */
using Nebula.EndToEnd.Tests.Faults;
using Nebula.Engine;
using Nebula.Game.Data;
using Nebula.Game.Online;
using Nebula.Game.Online.Inbox;
using Nebula.Game.Shell;
using Nebula.Platform.Portal;
using Nebula.Server.Admin;

namespace Nebula.EndToEnd.Tests;

/// <summary>
/// The profile, the inbox and the server's gifts against the real server, the way a player uses them, with the
/// admin command line preparing what the server offers.
/// </summary>
public class ProfileFlowTests
{
    /// <summary>
    /// The test's assertions show how the entries pay out: _reward 0 with 1000 raises gold, and
    /// _reward 2 with 25 raises gems. Changing an amount here means changing those sums and the
    /// x1000 the scripts expect.
    /// </summary>
    private const string GoldAndGems = """{"_rewards":[{"_reward":0,"_amount":1000,"_tier":0},{"_reward":2,"_amount":25,"_tier":0}],"_newLevel":false}""";

    /// <summary>
    /// Runs the admin command inside the test process on the data directory of the server under
    /// test, appending --data-dir to the caller's arguments. Any exit code but 0 fails the test
    /// with what the command wrote to its error writer.
    /// </summary>
    private static async Task Admin(string folder, params string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var code = await AdminCommand.RunAsync(args.Concat(new[] { "--data-dir", Path.Combine(folder, "server") }).ToArray(), output, error);
        Assert.True(code == 0, $"admin {string.Join(' ', args)}: {error}");
    }

    /// <summary>A new player past the tutorial (three heroes, introduction read), on the home screen.</summary>
    private static void PastTheTutorial(GameHarness game, string name)
    {
        game.FirstSignIn(name);
        SaveDataController.Batch(() =>
        {
            var d = SaveDataController.GetSaveData();
            d.campaignInfo = true;
            for (var i = 0; i < 3; i++) CharacterSaveDataController.AddCharacter(i);
        });
        // Raised only after the record has its three heroes, because the script below clicks the
        // daily panel, which the lobby shows on opening.
        GameFlowEvents.LoadScene.Raise(SceneNames.Campaign);
        // Three heroes bring the first daily reward's panel, on every lobby opening until it is claimed.
        game.Run("""
            wait 1.5
            expect-scene Campaign
            click LobbyRewards/Daily/Panel/Window/ClaimButton
            wait 0.8
            click Rewards/RewardPanel/Window/CloseButton
            wait 0.6
            """);
    }

    [Fact]
    public async Task A_promo_code_is_claimed_once_and_a_rename_reaches_the_server()
    {
        var folder = Directory.CreateTempSubdirectory("nebula-e2e-").FullName;
        await using var server = await GameHarness.StartServer(folder);
        // The code is stored before the game starts, so the first claim below already finds it on
        // the server.
        await Admin(folder, "promo", "add", "--code", "NEBULA24", "--reward", GoldAndGems);
        using var game = await GameHarness.Start(folder, server);
        PastTheTutorial(game, "Cora");
        // The baselines are read after PastTheTutorial, so whatever the daily reward paid is
        // already in them.
        var gold = SaveDataController.GetSaveData().gold;
        var gems = SaveDataController.GetSaveData().gems;

        // The same code is typed twice. The first claim leaves the result text empty and opens the
        // reward popup; the second must open with an emptied field and end in the refusal text.
        game.Run("""
            click Menu/Bar/RightSide/Profile
            wait-scene Profile
            wait 0.6
            click Canvas/Tabs/CodesTab
            wait 0.3
            type Canvas/CodesPanel/CodeField NEBULA24
            click Canvas/CodesPanel/ClaimButton
            wait 1
            expect-text Canvas/CodesPanel/CodeResult ""
            expect-text Popups/PromoReward/Window/Slots/Slot0/Amount x1000
            click Popups/PromoReward/Window/CloseButton
            wait 0.3
            expect-text Canvas/CodesPanel/CodeField ""
            type Canvas/CodesPanel/CodeField NEBULA24
            click Canvas/CodesPanel/ClaimButton
            wait 0.5
            expect-text Canvas/CodesPanel/CodeResult "This code has already been claimed"
            """);
        var d = SaveDataController.GetSaveData();
        // A second payout would show here as gold + 2000 and gems + 50.
        Assert.Equal((gold + 1000, gems + 25), (d.gold, d.gems));
        Assert.Contains("NEBULA24", d.claimedCodes);

        game.Run("""
            click Canvas/Tabs/PlayerTab
            wait 0.3
            click Canvas/PlayerPanel/RenameButton
            wait 0.3
            type Popups/RenamePanel/Window/NameField Orion
            click Popups/RenamePanel/Window/ConfirmButton
            wait 1.5
            expect-text Canvas/PlayerPanel/UserName "Orion #1"
            """);
        // A rename fills customName and leaves userName as signed in. Gems still stand at the
        // baseline plus the code's 25, so this rename cost none.
        Assert.Equal(("Orion", "Cora", gems + 25), (SaveDataController.GetSaveData().customName, SaveDataController.GetSaveData().userName, SaveDataController.GetSaveData().gems));
        // The server's record is read only after the sync has been waited for; read earlier, it
        // could still lack the new name or the code.
        FaultKit.WaitSync(game);
        var stored = await FaultKit.ServerRecord(server, d.QuorviID);
        Assert.Equal("Orion", stored!.customName);
        Assert.Contains("NEBULA24", stored.claimedCodes);

        // The code is the player's on the server: another device with an older record is refused.
        var op = await ServerCall(server, game, d.QuorviID, "NEBULA24");
        Assert.Equal("CLAIMED", op);
    }

    /// <summary>
    /// Posts the claim straight to the server, past the game's own list of claimed codes, so the
    /// refusal has to come from the server. Returns the raw response body, whatever the status
    /// code.
    /// </summary>
    private static async Task<string> ServerCall(Nebula.Server.Hosting.RunningServer server, GameHarness game, int id, string code)
    {
        using var http = new HttpClient();
        using var req = new HttpRequestMessage(HttpMethod.Post, server.BaseUrl + "/KVR/claim_code.php")
        {
            Content = new FormUrlEncodedContent(new Dictionary<string, string> { ["QuorviID"] = id.ToString(System.Globalization.CultureInfo.InvariantCulture), ["Code"] = code }),
        };
        // Borrows the running game's credentials, so the server sees the same player. The value is
        // added without validation, as it stands, where Add would throw on a format it can't
        // parse.
        req.Headers.TryAddWithoutValidation("Authorization", game.Host.Context.Http.DefaultHeaders["Authorization"]);
        using var res = await http.SendAsync(req);
        return await res.Content.ReadAsStringAsync();
    }

    [Fact]
    public async Task The_inbox_shows_a_message_the_admin_posted_and_its_dot_goes_out()
    {
        var folder = Directory.CreateTempSubdirectory("nebula-e2e-").FullName;
        await using var server = await GameHarness.StartServer(folder);
        await Admin(folder, "inbox", "add", "--title", "Patch 1.1", "--content", "Five new heroes have joined the Vanguard.");
        using var game = await GameHarness.Start(folder, server);
        PastTheTutorial(game, "Lio");
        Assert.True(game.Host.Find("Menu/Bar/RightSide/Inbox/Warning").activeInHierarchy);
        // Escape is pressed twice, since the message has been opened on top of the list; the
        // window itself must be inactive after the second.
        game.Run("""
            click Menu/Bar/RightSide/Inbox
            wait 1
            expect-text Inbox/InboxWindow/Window/List/Slot5 "Patch 1.1"
            click Inbox/InboxWindow/Window/List/Slot5
            wait 0.3
            expect-text Inbox/InboxWindow/Message/Window/Content "Five new heroes have joined the Vanguard."
            key Escape
            wait 0.6
            key Escape
            wait 0.3
            """);
        // includeInactive is needed because the object looked for is expected to be switched off.
        Assert.False(game.Host.Find("Inbox/InboxWindow", includeInactive: true).activeSelf);
        Assert.False(game.Host.Find("Menu/Bar/RightSide/Inbox/Warning", includeInactive: true).activeSelf);
        Assert.Equal(SaveDataUpdater.LastInboxID, SaveDataController.GetSaveData().lastInboxID);
        // The equality above would also hold with both ids at zero; this shows that a real message
        // was counted.
        Assert.True(SaveDataUpdater.LastInboxID > 0);
    }

    /// <summary>
    /// Takes three sessions: one creates the player, one is paid while its claim request breaks,
    /// and one restarts with a working connection and must settle the claim without paying again.
    /// </summary>
    [Fact]
    public async Task A_community_reward_is_granted_once_even_when_its_claim_fails_and_the_game_restarts()
    {
        var folder = Directory.CreateTempSubdirectory("nebula-e2e-").FullName;
        await using var server = await GameHarness.StartServer(folder);
        int id;
        using (var game = await GameHarness.Start(folder, server))
        {
            PastTheTutorial(game, "Mira");
            id = SaveDataController.GetSaveData().QuorviID;
            FaultKit.Push(game);
        }
        // Posted between sessions, so the reward is first offered to the session whose claim will
        // fail.
        await Admin(folder, "community", "add", "--player", id.ToString(System.Globalization.CultureInfo.InvariantCulture), "--reward", GoldAndGems);

        int gold;
        // The claim never reaches the server: the connection breaks as it goes out.
        var refuse = new RefuseAt("claim_reward.php");
        using (var game = GameHarness.StartThrough(folder, server.BaseUrl, refuse))
        {
            game.Run("wait-scene Campaign 30\nwait 1.5");
            // Read before the claim is clicked; it stays the baseline for the third session too,
            // where a double payment would show as gold + 2000.
            gold = SaveDataController.GetSaveData().gold;
            game.Run("""
                click CommunityReward/ClaimButton
                wait 1.6
                expect-text Inbox/CommunityWindow/Window/Slots/Slot0/Amount x1000
                click Inbox/CommunityWindow/Window/CloseButton
                """);
            Assert.Equal(gold + 1000, SaveDataController.GetSaveData().gold);
            // The gold is paid although the request failed, and the claim stays pending, which
            // lets the next start finish it.
            Assert.Single(CommunityClaims.Pending());
            // Proves that the break really happened. Only "more than zero" is asked, so repeated
            // attempts do not fail the test.
            Assert.True(refuse.Refused > 0);
            // Saving still works in this session, since the handler breaks only paths containing
            // claim_reward.php.
            FaultKit.WaitSync(game);
        }
        // Not claimed on the server: it still offers the reward.
        Assert.NotNull(await server.Store.GetPendingCommunityRewardAsync(id));

        using (var game = await GameHarness.Start(folder, server))
        {
            // No claim is clicked here: starting the game is enough to send the pending one, after
            // which the list is empty and the server offers nothing.
            game.Run("wait-scene Campaign 30\nwait 1.5");
            Assert.Equal(gold + 1000, SaveDataController.GetSaveData().gold);
            Assert.False(game.Host.Find("CommunityReward", includeInactive: true).activeSelf);
            Assert.Empty(CommunityClaims.Pending());
        }
        Assert.Null(await server.Store.GetPendingCommunityRewardAsync(id));
    }

    [Fact]
    public async Task Log_out_after_the_push_and_the_next_start_pulls_the_record_back()
    {
        var folder = Directory.CreateTempSubdirectory("nebula-e2e-").FullName;
        await using var server = await GameHarness.StartServer(folder);
        int id, gold;
        using (var game = await GameHarness.Start(folder, server))
        {
            PastTheTutorial(game, "Tess");
            // Makes the gold differ from what the tutorial steps alone leave, so the final
            // comparison shows that this very record came back.
            EconomySaveDataController.AddPurchaseGold(777);
            id = SaveDataController.GetSaveData().QuorviID;
            gold = SaveDataController.GetSaveData().gold;
            game.Run("""
                click Menu/Bar/RightSide/Profile
                wait-scene Profile
                wait 0.6
                click Canvas/Tabs/CodesTab
                wait 0.3
                click Canvas/CodesPanel/LogOutButton
                wait 2
                expect-text Popups/LogOutPanel/Window/Body "Your progress is safe on the server. Log out and close the game?"
                click Popups/LogOutPanel/Window/ConfirmButton
                wait 0.3
                """);
            // Checked inside the using block, because the host belongs to the harness that is
            // disposed at its end.
            Assert.True(game.Host.Context.App.QuitRequested);
            Assert.False(File.Exists(SaveDataController.FilePath));
            Assert.False(game.Host.Context.Prefs.HasKey(SaveDataUpdater.CacheKey));
        }
        // Looked at again after the game is disposed: shutting down must not write the save back.
        Assert.False(File.Exists(Path.Combine(folder, "SaveData.json")));
        Assert.False(File.Exists(Path.Combine(folder, PortalAccountStore.FileName)));

        using (var again = await GameHarness.Start(folder, server))
        {
            // A first start: the portal asks, and offers the account that logged out here.
            again.Run("""
                wait 0.3
                expect-text PortalSignIn/Panel/Continue "Continue as Tess"
                click PortalSignIn/Panel/Continue
                wait-scene Campaign 30
                """);
            // With the local save gone, the id, the gold and the three heroes can only have come
            // from the server.
            var d = SaveDataController.GetSaveData();
            Assert.Equal((id, "Tess", gold, 3), (d.QuorviID, d.userName, d.gold, d.characters.Count));
        }
    }
}

/// <summary>Breaks every request whose path contains the trigger, as a lost connection would.</summary>
internal sealed class RefuseAt(string trigger) : DelegatingHandler(new HttpClientHandler())
{
    /// <summary>
    /// A field and not a property, because Interlocked.Increment needs a reference to it; requests
    /// may overlap on several threads.
    /// </summary>
    public int Refused;

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
    {
        // Matches a case-sensitive part of the path alone, so a trigger in the query string or
        // host has no effect.
        if (!request.RequestUri!.AbsolutePath.Contains(trigger, StringComparison.Ordinal)) return base.SendAsync(request, ct);
        Interlocked.Increment(ref Refused);
        // Thrown before the inner handler is called, so the request never leaves and the server's
        // state cannot change through it.
        throw new HttpRequestException("connection refused");
    }
}
