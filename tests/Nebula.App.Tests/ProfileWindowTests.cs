/*
 * Plays two scripts in the real window over one data folder and checks the pictures they save. The
 * first run signs in a new player and leaves a save file, which the test then moves forward in the
 * campaign. Before the second run it adds an inbox message and a community reward through the
 * admin command, and other players directly through the server's store. The order matters: the
 * save must exist before it can be edited, and the reward needs the player id found in it. At the
 * end the save is read again to see that the message and the reward really arrived.
 */
using Nebula.Engine.Desktop;
using Nebula.Game.Data;
using Nebula.Server;
using Nebula.Server.Admin;
using Nebula.Server.Storage;

namespace Nebula.App.Tests;

/// <summary>
/// The screens of the profile, the inbox and the server's gifts in the real window, for people to look at: the
/// story intro of a first start, then a player some way into the campaign with a message and a community reward
/// waiting, among eighty other players for the statistics.
/// </summary>
public sealed class ProfileWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("nebula-profile-win-").FullName;

    /// <summary>
    /// Setting KEEP_PROFILE_WIN keeps the data folder for inspection and writes its path to a fixed
    /// file, since the folder's name is different in each run.
    /// </summary>
    public void Dispose() { if (Environment.GetEnvironmentVariable("KEEP_PROFILE_WIN") == null) Directory.Delete(_dir, recursive: true); else File.WriteAllText("/tmp/profile-win-dir", _dir); }

    private static string Screens => Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "screens")).FullName;

    /// <summary>
    /// Must match the names used in the two scripts: a name listed but never shot fails when its
    /// picture is read, and a picture not listed here is not checked.
    /// </summary>
    private static readonly string[] Shots = { "intro", "intro-2", "name-entry", "community-reward", "inbox", "inbox-message", "profile", "rename", "settings", "statistics" };

    /// <summary>
    /// The app, the admin command and the store all work on this folder, which is how what one of
    /// them writes reaches the others.
    /// </summary>
    private string Data => Path.Combine(_dir, "data");

    private AppProcess.Result Run(string name, string script)
    {
        var file = Path.Combine(_dir, name + ".txt");
        File.WriteAllText(file, script);
        return AppProcess.Run(new[] { "--script", file, "--data-dir", Data }, timeoutSeconds: 150);
    }

    // Each screenshot is followed by a short wait: the window saves the next frame it draws, and the next command
    // must not change the screen before that.
    private static string Shot(string name) => Path.Combine(Screens, "profile-" + name + ".png");

    private async Task Admin(params string[] args)
    {
        using var o = new StringWriter();
        using var e = new StringWriter();
        // A command that fails ends the test with its own error text as the message.
        Assert.True(await AdminCommand.RunAsync(args.Concat(new[] { "--data-dir", Data }).ToArray(), o, e) == 0, e.ToString());
    }

    /// <summary>Other commanders spread over the campaign, most in the first worlds.</summary>
    private async Task OtherPlayers(int count)
    {
        await using var store = GameStoreFactory.Create(new ServerOptions { DataDir = Data });
        await store.InitializeAsync(ServerDefaults.Load(ServerDefaults.FindDefaultsDir()), 0);
        for (var i = 0; i < count; i++)
        {
            var account = await store.CreateAccountAsync("cmd" + i, "x", 0);
            // A long tail: level = 62 * u^2 with u spread evenly, plus a few veterans past the last bar.
            var u = (i * 37 % count) / (double)count;
            var level = i % 19 == 0 ? 104 + i % 7 : (int)(62 * u * u) + 1;
            // The level is split into worlds of 20 stages: 14 becomes world 0, stage 14, and 109
            // becomes world 5, stage 9. An exact multiple such as 40 would give stage 0 and is
            // raised to stage 1 of world 2.
            var record = new SaveData
            {
                QuorviID = (int)account.Id, userName = account.Nickname, customName = account.Nickname,
                currentWorld = level / 20, currentStage = Math.Max(1, level % 20),
            };
            record.characters.Add(new Character(1));
            await store.SaveRecordAsync(new RecordPush(account.Id, account.Nickname, account.Nickname, level * 10, SaveFile.ToJson(record), 0), 5);
        }
    }

    [Fact]
    public async Task The_profile_inbox_gifts_intro_and_statistics_in_the_window()
    {
        // The "screens" folder outlives a test run, so an old picture could otherwise pass for one
        // that this run failed to save.
        foreach (var s in Shots) File.Delete(Shot(s));
        // Has to go as far as the campaign: the save edited below is the one this run leaves
        // behind.
        var first = Run("first", $"""
            wait 0.5
            type PortalSignIn/Panel/Nickname Nova
            click PortalSignIn/Panel/OK
            wait-scene Intro 40
            wait 1.2
            click Canvas/Band
            wait 4.2
            screenshot {Shot("intro")}
            wait 0.1
            wait 0.5
            click Canvas/Band
            wait 1.2
            screenshot {Shot("intro-2")}
            wait 0.1
            click Canvas/Skip
            wait-scene NameEntry
            wait 1
            screenshot {Shot("name-entry")}
            wait 0.1
            click Canvas/Panel/ConfirmButton
            wait-scene Campaign 40
            wait 1
            """);
        Assert.True(first.ExitCode == 0, first.ToString());

        // Some way into the campaign, with heroes to show.
        var save = Path.Combine(Data, SaveDataController.FileName);
        // An unreadable save gives null, and the reason becomes the exception's message.
        var d = SaveFile.TryRead(save, out var error) ?? throw new InvalidOperationException(error);
        d.campaignInfo = true;
        d.currentWorld = 1;
        d.currentStage = 8;
        d.totalExperience = 5400;
        d.userLevel = 12;
        d.gems = 320;
        // Today's daily reward taken: its panel would cover the home screen.
        d.dailyAmount = 1;
        d.lastDailyDatetime = SaveDates.ToLongDate(DateTime.UtcNow);
        foreach (var so in new[] { 0, 1, 2, 7, 4 }) d.characters.Add(new Character(so) { level = 10 + so });
        // Must be written before the second run starts, because that run opens on these values.
        SaveFile.Write(save, SaveFile.Encode(d));
        // The second script expects exactly this title in the opened message, so change both
        // together.
        await Admin("inbox", "add", "--title", "Patch 1.1: Five new heroes", "--content",
            "Five new heroes have joined the Vanguard, and the Crisis bosses hit harder than ever. Summon them from the portal and see you on the front line, Commander!");
        // The reward is addressed by the id in the save. Its 25000 is the amount looked for in the
        // player's gold at the end.
        await Admin("community", "add", "--player", d.QuorviID.ToString(System.Globalization.CultureInfo.InvariantCulture), "--reward",
            """{"_rewards":[{"_reward":0,"_amount":25000,"_tier":0},{"_reward":2,"_amount":150,"_tier":0},{"_reward":5,"_amount":3,"_tier":0}],"_newLevel":false}""");
        await OtherPlayers(80);

        // There is no sign-in this time: the data folder already holds the player, so the script
        // waits for the campaign straight away.
        var second = Run("second", $"""
            wait-scene Campaign 40
            wait 2
            click CommunityReward/ClaimButton
            wait 2
            screenshot {Shot("community-reward")}
            wait 0.1
            click Inbox/CommunityWindow/Window/CloseButton
            wait 0.5
            click Menu/Bar/RightSide/Inbox
            wait 1.5
            screenshot {Shot("inbox")}
            wait 0.1
            click Inbox/InboxWindow/Window/List/Slot5
            wait 0.8
            expect-text Inbox/InboxWindow/Message/Window/Title "Patch 1.1: Five new heroes"
            screenshot {Shot("inbox-message")}
            wait 0.1
            key Escape
            wait 0.7
            key Escape
            wait 0.7
            click Menu/Bar/RightSide/Profile
            wait-scene Profile
            wait 1.5
            screenshot {Shot("profile")}
            wait 0.1
            click Canvas/PlayerPanel/RenameButton
            wait 0.4
            type Popups/RenamePanel/Window/NameField Orion
            wait 0.6
            screenshot {Shot("rename")}
            wait 0.1
            click Popups/RenamePanel/Window/CancelButton
            wait 0.6
            click Canvas/Tabs/SettingsTab
            wait 0.8
            screenshot {Shot("settings")}
            wait 0.1
            click Canvas/Tabs/PlayerTab
            wait 0.4
            click Canvas/PlayerPanel/StatisticsButton
            wait-scene Statistics
            wait 2.5
            screenshot {Shot("statistics")}
            wait 0.1
            """);
        Assert.True(second.ExitCode == 0, second.ToString());
        var after = SaveFile.TryRead(save, out error) ?? throw new InvalidOperationException(error);
        Assert.True(after.lastInboxID > 0, "the inbox was not marked read");
        // d still holds the values from before the second run, so the difference is what that run
        // added. More than 25000 is accepted.
        Assert.True(after.gold >= d.gold + 25000, $"community reward not granted: {after.gold}");

        foreach (var s in Shots)
        {
            // Covers the pictures of both runs. One pixel in 97 is sampled, about 21,000 of a
            // 1920x1080 picture, and its three colour bytes are packed into one number so that the
            // set counts distinct colours. Alpha is left out.
            var (w, h, px) = PngFile.Read(Shot(s));
            Assert.Equal((1920, 1080), (w, h));
            var colours = new HashSet<int>();
            for (var i = 0; i < px.Length; i += 4 * 97) colours.Add(px[i] << 16 | px[i + 1] << 8 | px[i + 2]);
            Assert.True(colours.Count > 200, $"{s} has only {colours.Count} colours");
        }
    }
}
