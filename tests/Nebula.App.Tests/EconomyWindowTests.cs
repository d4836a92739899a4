/*
 * Drives the game twice over one data folder to reach screens that a new player would not see. The
 * first run signs in and leaves a valid record; the test then rewrites that record between the
 * processes, when no game is running to overwrite it. The second run loads the edited state, walks
 * through the screens and takes pictures, which are finally checked for size and variety of
 * colour.
 */
using Nebula.Engine.Desktop;
using Nebula.Game.Data;

namespace Nebula.App.Tests;

/// <summary>
/// The returning player's screens in the real window: the daily ladder, the idle counter with its marks, the
/// played-time ladder with a preview, the shop, the portal's payment view and a VIP chest's claim window.
/// </summary>
public sealed class EconomyWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("nebula-shop-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static string Screens => Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "screens")).FullName;

    /// <summary>
    /// Writes a script into the temp folder and returns its path, so it can stand directly in the
    /// argument list.
    /// </summary>
    private string Script(string name, string text)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void Daily_idle_played_time_shop_payment_and_vip_screens()
    {
        var data = Path.Combine(_dir, "data");
        // A first start makes the portal account and the record; the record then gets a returning player's state.
        var first = AppProcess.Run(new[] { "--script", Script("first.txt", """
            wait 0.5
            type PortalSignIn/Panel/Nickname Vega
            click PortalSignIn/Panel/OK
            wait-scene Intro 40
            wait 1.2
            click Canvas/Skip
            wait-scene NameEntry
            wait 1.2
            click Canvas/Panel/ConfirmButton
            wait-scene Campaign 40
            wait 1
            """), "--data-dir", data }, timeoutSeconds: 120);
        Assert.True(first.ExitCode == 0, first.ToString());
        var savePath = Path.Combine(data, SaveDataController.FileName);
        var d = SaveFile.TryRead(savePath, out var error) ?? throw new InvalidOperationException(error);
        // One reading of the clock serves both dates below, so they stay exactly consistent with
        // each other.
        var now = DateTime.UtcNow;
        d.campaignInfo = d.summonInfo = true;
        d.characters.Clear();
        foreach (var so in new[] { 0, 1, 2, 3 }) d.characters.Add(new Character(so) { level = 12, stars = 3 });
        // A last claim one day ago with a count of 3 makes the next daily reward due, which is why
        // the lobby opens with the panel the script photographs and then closes.
        d.lastDailyDatetime = SaveDates.ToLongDate(now.AddDays(-1));
        d.dailyAmount = 3;
        // Seven and a half hours away gives the idle counter something to show once the daily
        // panel is closed.
        d.lastAfkRewardTime = SaveDates.ToBinaryText(now.AddHours(-7.5));
        d.boughtGems = 2100;
        // With the first VIP reward already taken, the script's click on Chest1 opens the claim
        // window of a later one.
        d.claimedVipRewards[0] = true;
        d.dailyMinutesPlayed = 47;
        d.gems = 4800;
        d.saveCounter += 50;
        SaveFile.Write(savePath, SaveFile.Encode(d));

        string Shot(string name) => Path.Combine(Screens, "desktop-" + name + ".png");
        var shots = new[] { "daily", "idle", "played-time", "shop", "payment", "vip-claim" };
        // Removes pictures of earlier runs, so a screenshot that was not taken fails at reading
        // instead of passing on an old file.
        foreach (var s in shots) File.Delete(Shot(s));
        // The ladder's step is pressed and held while the picture is taken, because the preview
        // belongs to the press; it is released before the window is closed. The payment is
        // cancelled, so the script can go on from the shop to the VIP tab.
        var second = AppProcess.Run(new[] { "--script", Script("second.txt", $"""
            wait-scene Campaign 40
            wait 2.5
            screenshot {Shot("daily")}
            click LobbyRewards/Daily/Panel/Window/CloseButton
            wait 0.6
            screenshot {Shot("idle")}
            click Menu/Bar/LeftSide/PlayedTime
            wait 0.5
            press PlayedTimeInfo/View/Window/Track/Step3
            wait 0.3
            screenshot {Shot("played-time")}
            release PlayedTimeInfo/View/Window/Track/Step3
            click PlayedTimeInfo/View/Window/CloseButton
            wait 0.3
            click Menu/Bar/RightSide/Shop
            wait-scene Shop 20
            wait 1
            screenshot {Shot("shop")}
            click Canvas/Panels/Gems/Items/Gems2/Buy
            wait 2
            screenshot {Shot("payment")}
            click PortalPayment/Panel/Cancel
            wait 2
            click Canvas/Tabs/VIP
            wait 0.5
            click Canvas/Panels/VIP/Track/Chest1
            wait 0.6
            screenshot {Shot("vip-claim")}
            """), "--data-dir", data }, timeoutSeconds: 150);
        Assert.True(second.ExitCode == 0, second.ToString());

        foreach (var s in shots)
        {
            var (w, h, px) = PngFile.Read(Shot(s));
            Assert.Equal((1920, 1080), (w, h));
            var colours = new HashSet<int>();
            // Samples every 97th four-byte pixel and packs its first three bytes into one number.
            // The limit below is 300 distinct colours, enough to reject an empty or flat screen.
            for (var i = 0; i < px.Length; i += 4 * 97) colours.Add(px[i] << 16 | px[i + 1] << 8 | px[i + 2]);
            Assert.True(colours.Count > 300, $"{s} has only {colours.Count} colours");
        }
    }
}
