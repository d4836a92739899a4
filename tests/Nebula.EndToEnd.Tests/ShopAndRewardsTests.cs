/*
 * Plays one long session of rewards and purchases, each step building on the record the step
 * before left. Three kinds of time are at work: scripts run on the game's frames, Real and Shown
 * step frames in real time while the portal answers, and ServerClock moves only through Advance.
 * The clock goes to the server at its start, so idle hours are made by moving it and not by
 * waiting. Facts reduces a record to one tuple, by which the copies in the game, on disk and on
 * the server are compared at the end.
 */
using Nebula.Engine;
using Nebula.Game.Data;
using Nebula.Server;
using Nebula.Server.Hosting;

namespace Nebula.EndToEnd.Tests;

/// <summary>
/// A returning player's rewards and purchases by clicks against the real server: gems bought through the portal's
/// payment view, a second payment cancelled, VIP chest 1 claimed, the daily reward claimed, and the idle reward
/// after the server's clock moves on five hours. The record on disk and on the server agree at the end, and the
/// server logged the one paid purchase.
/// </summary>
public class ShopAndRewardsTests
{
    /// <summary>A server clock the test moves by hand.</summary>
    private sealed class ServerClock(DateTimeOffset start) : TimeProvider
    {
        private DateTimeOffset _now = start;
        /// <summary>
        /// Stands still between calls to Advance, however long the test itself runs.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => _now;
        public void Advance(TimeSpan by) => _now += by;
    }

    [Fact]
    public async Task BuyCancelClaimVipDailyAndIdleAgreeOnDiskAndServer()
    {
        var folder = Directory.CreateTempSubdirectory("nebula-e2e-shop-").FullName;
        var clock = new ServerClock(new SystemClock().UtcNow);
        await using var server = await GameServerHost.StartAsync(new ServerOptions
        {
            DataDir = Path.Combine(folder, "server"), RateLimitPerSecond = 0, Clock = clock,
        });
        using var game = await GameHarness.Start(folder, server);
        var host = game.Host;
        game.FirstSignIn("Orion");
        var id = SaveDataController.GetSaveData().QuorviID;
        // Collected only to explain a failure of the idle reward check further down.
        var advice = new List<string>();
        Nebula.Game.Shell.GameEvents.ShowAdvice.AddListener(advice.Add);

        // The first steps: the introduction and the three tutorial summons.
        Clicks.WhileShown(host, "Info/Holder/Window/ContinueButton");
        Clicks.WhenShown(host, "Menu/Bar/BottomBar/SummonSlot/SummonButton");
        game.Run("wait-scene Summon");
        // Each revealed hero is closed before the next summon, since the summon button must be
        // reachable again.
        for (var i = 0; i < 3; i++)
        {
            Clicks.WhenShown(host, "InvocationController/Buttons/SingleButton");
            Clicks.WhenShown(host, "Reveal/CharacterPanel/Info/CloseButton");
        }
        game.Run("wait-scene Campaign");
        var start = SaveDataController.GetSaveData();
        // Copied out as values, so the baseline holds even if the record object changes with the
        // purchases.
        var (gems, orange, energyBefore) = (start.gems, start.orangeGems, start.energy);

        game.Run("""
            wait 1
            expect-text LobbyRewards/Daily/Panel/Window/ClaimButton CLAIM
            click LobbyRewards/Daily/Panel/Window/ClaimButton
            wait 1
            click Rewards/RewardPanel/Window/CloseButton
            wait 0.5
            click Menu/Bar/RightSide/Shop
            wait-scene Shop
            wait 0.8
            click Canvas/Panels/Gems/Items/Gems2/Buy
            """);
        // The portal answers in real time, outside the game's frames.
        Shown(host, "PortalPayment/Panel/Pay");
        game.Run("""
            expect-text PortalPayment/Panel/Item "1200 Gems"
            expect-text PortalPayment/Panel/Price "Price: 999"
            click PortalPayment/Panel/Pay
            """);
        Shown(host, "Overlays/RewardWindow/OkButton");
        game.Run("""
            wait 0.3
            click Overlays/RewardWindow/OkButton
            wait 0.3
            click Overlays/RewardWindow/OkButton
            wait 0.3
            click Canvas/Panels/Gems/Items/Gems0/Buy
            """);
        Shown(host, "PortalPayment/Panel/Cancel");
        game.Run("click PortalPayment/Panel/Cancel");
        // A panel that isn't found counts as gone too: the pattern fails only while the panel
        // exists and is active.
        Assert.True(Real(host, () => host.TryFind("Overlays/LoadingPanel") is not { activeInHierarchy: true }), "the shop still waits for the portal");
        game.Run("""
            wait 0.3
            click Canvas/Tabs/VIP
            wait 0.5
            click Canvas/Panels/VIP/Track/Chest0
            wait 0.5
            click Overlays/VipClaim/Window/ClaimButton
            wait 0.5
            click Overlays/RewardWindow/OkButton
            wait 0.3
            click Overlays/RewardWindow/OkButton
            wait 0.3
            click Canvas/TopBar/BackButton
            wait-scene Campaign
            wait 1
            """);
        var d = SaveDataController.GetSaveData();
        // The item is titled 1200 Gems, yet 1440 arrive, 240 more. boughtGems shows the same 1440,
        // so the cancelled payment added nothing.
        Assert.Equal(gems + 1440, d.gems);
        Assert.Equal(orange + 600, d.orangeGems);
        Assert.Equal(1440, d.boughtGems);
        Assert.True(d.claimedVipRewards[0]);
        Assert.Equal(1, d.dailyAmount);
        // Energy is raised to 15 if it was lower and otherwise kept: 12 would become 15, while 20
        // would stay 20.
        Assert.Equal(Math.Max(15, energyBefore), d.energy);
        // The whole message is compared, so it must match the logged text letter for letter.
        Assert.Contains(host.LogLines.Recent, l => l.Message == "User cancelled the purhcase");

        // Five hours later on the server's clock (and the minute the first steps took); a lobby screen that opens reads it.
        clock.Advance(TimeSpan.FromHours(5) + TimeSpan.FromMinutes(1));
        // d is not fetched again after this point; the later checks rely on it following the
        // game's changes.
        var dnaBefore = d.DNA;
        // Its text is built before Assert.True runs, on success as well, so it must cope with a
        // scene that has no observer.
        string afkState()
        {
            var a = EngineObject.FindObjectOfType<Nebula.Game.Economy.AfkTimeObserver>();
            return a == null ? "none" : $"{a._time} {a._canEarn} {a._underCD} server {Nebula.Game.Online.ServerTimeManager.ServerDT:o} now {Nebula.Game.Online.ServerTimeManager.Now:o} last {EconomySaveDataController.GetLastAfkRewardTime():o}";
        }
        // Goes to the heroes and back so that the lobby opens anew and reads the moved clock
        // before Idle is clicked.
        game.Run("""
            click Menu/Bar/BottomBar/HeroesSlot/HeroesButton
            wait 1.5
            click HeroesInfo/Holder/Window/ContinueButton
            wait 0.3
            click HeroesInfo/Holder/Window/ContinueButton
            wait 0.3
            click Menu/Bar/BottomBar/CampaignSlot/CampaignButton
            wait 1.5
            click Menu/Bar/LeftSide/Idle
            wait 1
            click Rewards/RewardPanel/Window/CloseButton
            wait 1
            """);
        Assert.True(d.DNA > dnaBefore, "five idle hours pay DNA; advice: " + string.Join(" | ", advice)
            + $"; afk {afkState()}; " + string.Join("\n", host.LogLines.Recent.TakeLast(12).Select(l => l.Category + ": " + l.Message)));
        var claimed = SaveDates.TryParseBinaryText(d.lastAfkRewardTime)!.Value;
        // Duration drops the sign, so two minutes either way pass. A claim stamped with the
        // machine's own time would be about five hours off.
        Assert.InRange((claimed - clock.GetUtcNow().UtcDateTime).Duration().TotalMinutes, 0, 2);

        // Writes out any save still pending, so the file read next is up to date.
        SaveDataController.FlushPendingSave();
        var disk = SaveFile.TryRead(SaveDataController.FilePath, out var error);
        Assert.True(disk != null, error);
        Assert.Equal(Facts(d), Facts(disk!));
        SaveData? stored = null;
        // Polls for at most 50 × 0.3 = 15 seconds of game time and stops as soon as the server's
        // copy matches.
        for (var i = 0; i < 50 && (stored == null || Facts(stored) != Facts(d)); i++)
        {
            host.StepSeconds(0.3f);
            stored = SaveFile.TryFromJson(await server.Store.GetLatestRecordAsync(id));
        }
        Assert.True(stored != null, "the server has no record");
        Assert.Equal(Facts(d), Facts(stored!));
        // Two payments were opened; only the one that was paid may be counted.
        Assert.Equal(1, await server.Store.CountPurchasesAsync(id));
    }

    /// <summary>Steps frames in real time until the condition holds (the portal's answers come on their own time).</summary>
    private static bool Real(HeadlessHost host, Func<bool> condition, double seconds = 15)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        // The condition is tested before the first frame, so one that already holds costs no step.
        while (!condition())
        {
            if (DateTime.UtcNow > until) return false;
            host.StepFrame();
            // Gives the portal real time to answer between frames; without it the loop would spin
            // through frames at full speed.
            Thread.Sleep(2);
        }
        return true;
    }

    /// <summary>
    /// Asks only that the object is active, not that it can be clicked yet.
    /// </summary>
    private static void Shown(HeadlessHost host, string path) =>
        Assert.True(Real(host, () => host.TryFind(path) is { activeInHierarchy: true }), $"{path} never shown in {host.ActiveSceneName}");

    /// <summary>
    /// Tuples compare by value, so one differing member makes two records unequal. The dates are
    /// compared as stored text, and only the first VIP chest is looked at.
    /// </summary>
    private static (int gems, int orange, int bought, bool vip0, int daily, string lastDaily, string lastIdle, int dna, int gold) Facts(SaveData d) =>
        (d.gems, d.orangeGems, d.boughtGems, d.claimedVipRewards[0], d.dailyAmount, d.lastDailyDatetime, d.lastAfkRewardTime, d.DNA, d.gold);
}
