/*
 * Plays the shop and lobby scenes on a headless host and checks payments, gem purchases, VIP
 * chests, idle pay, the daily claim and the played-time count. Shop and Lobby build the fake
 * server and the host, prepare the record and open the scene. FakePortal then holds back a
 * payment's result until the test calls Answer. Requests and their effects need the host to be
 * stepped, so most actions are followed by StepSeconds before anything is asserted. The record is
 * read through the static SaveDataController, so each test keeps its host alive until its end.
 */
using Nebula.Engine.Testing;
using System.Globalization;
using Nebula.Engine;
using Nebula.Game.Data;
using Nebula.Game.Economy;
using Nebula.Game.Online;
using Nebula.Game.Shell;
using Nebula.Game.Scenes;
using Nebula.Platform;

namespace Nebula.Game.Tests.Economy;

/// <summary>The shop with a portal that answers as the test says, and the lobby's idle and daily claims on a pinned server clock.</summary>
public class ShopAndClaimsTests
{
    /// <summary>A portal: every payment is created; the view's result is given by the test.</summary>
    private sealed class FakePortal : IPaymentService
    {
        /// <summary>
        /// Filled before Down is looked at, so refused requests are recorded too.
        /// </summary>
        public readonly List<PaymentRequest> Requests = new();
        /// <summary>
        /// The callback of the view now open, or null when none is waiting.
        /// </summary>
        public Action<PaymentResult>? Open;
        public bool Down;
        private int _next;

        public void CreatePayment(PaymentRequest request, Action<PaymentCreated> onCreated)
        {
            Requests.Add(request);
            // Arguments are evaluated from left to right, so the number raised for the id is
            // reused in the path: the first payment is p1 at /portal/payments/p1. While Down is
            // set, the reply has status 0 and no payment, and the number stays as it is.
            onCreated(Down ? new PaymentCreated(0, Array.Empty<PaymentInfo>())
                : new PaymentCreated(200, new[] { new PaymentInfo("p" + ++_next, "pending", "", "/portal/payments/p" + _next, "1") }));
        }

        public void OpenPaymentView(PaymentInfo payment, Action<PaymentResult> onResult) => Open = onResult;

        public void Pump() { }

        /// <summary>
        /// Needs an open view, since it calls the stored callback without a check. The result
        /// carries the id of the payment created last.
        /// </summary>
        public void Answer(PaymentResultKind kind)
        {
            var open = Open!;
            // Cleared before the call, so a view opened from inside the callback is not wiped out
            // afterwards.
            Open = null;
            open(new PaymentResult(kind, "p" + _next, kind.ToString()));
        }
    }

    /// <summary>
    /// Start of both the fake server's clock and the host's device clock, so they agree until a
    /// test moves one of them.
    /// </summary>
    private static readonly DateTime Server = new(2026, 3, 16, 12, 0, 0);

    /// <summary>The real scenes with the real content on a headless host, and what they raised.</summary>
    private sealed class LobbyHost : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly List<string> Advice = new();
        public readonly List<RewardData> Rewards = new();

        public LobbyHost(Action<SaveData>? record, IHttp http)
        {
            // The host comes first: the record and the events used below belong to the context it
            // sets up.
            Host = new HeadlessHost(new HeadlessHostOptions
            {
                InMemorySettings = true, Random = new SeededRandom(7), Http = http, Clock = new ManualClock(DateTime.SpecifyKind(Server, DateTimeKind.Utc)),
            });
            GameScenes.RegisterAll(Host.Scenes);
            var d = SaveDataController.GetSaveData();
            // Set before the caller's callback, which can therefore still override it.
            d.campaignInfo = true;
            record?.Invoke(d);
            // The listeners are in place before any scene is opened, so advice and rewards raised
            // while one loads are caught as well.
            GameEvents.ShowAdvice.AddListener(Advice.Add);
            GameEvents.EarnReward.AddListener(Rewards.Add);
        }

        public SaveData Data => SaveDataController.GetSaveData();

        public void Open(string scene)
        {
            Host.LoadScene(scene);
            // Gives the scene time to start up before the test touches it.
            Host.StepSeconds(0.6f);
        }

        public void StepSeconds(float s) => Host.StepSeconds(s);

        public void Dispose() => Host.Dispose();
    }

    /// <summary>The game server: its clock and a log of purchase requests.</summary>
    private sealed class FakeServer
    {
        /// <summary>
        /// Does not advance when the host is stepped, so each time request gets the same answer
        /// unless a test changes this field.
        /// </summary>
        public DateTime Now = Server;
        public readonly List<HttpExchange> Purchases = new();

        public FakeReply Answer(HttpExchange e)
        {
            if (e.Url.EndsWith("/time.php", StringComparison.Ordinal)) return FakeReply.Ok(Now.ToString(ServerTimeManager.Format, CultureInfo.InvariantCulture));
            // Purchases are logged for inspection and then answered with OK like any other request
            // except the time.
            if (e.Url.EndsWith("/addpurchase.php", StringComparison.Ordinal)) Purchases.Add(e);
            return FakeReply.Ok("OK");
        }
    }

    private static (LobbyHost host, FakePortal portal, FakeServer server) Shop(Action<SaveData>? record = null)
    {
        var server = new FakeServer();
        var host = new LobbyHost(record: record, http: new FakeHttp(server.Answer));
        var portal = new FakePortal();
        // Set before the scene opens, so the shop's code already finds the fake portal when it
        // starts.
        GamePlatform.Payments = portal;
        host.Open(SceneNames.Shop);
        return (host, portal, server);
    }

    /// <summary>A tile of a panel, shown by its tab as a player would.</summary>
    private static ShopItemInstance Tile(LobbyHost host, string panel, string name)
    {
        // The pattern fails for a panel that is missing from the lookup as well as for an inactive
        // one. The tab is clicked in both cases and left alone if the panel is already showing.
        if (host.Host.TryFind($"Canvas/Panels/{panel}") is not { activeInHierarchy: true })
        {
            host.Host.Click("Canvas/Tabs/" + panel);
            host.StepSeconds(0.3f);
        }
        return host.Host.TryFind($"Canvas/Panels/{panel}/Items/{name}")!.GetComponent<ShopItemInstance>()!;
    }

    [Fact]
    public void Gems_are_granted_once_the_portal_settles_and_the_log_carries_the_price()
    {
        var (host, portal, server) = Shop(d => d.gems = 100);
        using var _ = host;
        // The sandbox needs this switch and the stored preference together. Only the preference is
        // on here, so the purchase must be logged as a real one.
        QuorviPurchaseController.SandboxAllowed = false;
        PlayerPrefs.SetInt(QuorviPurchaseController.SandboxKey, 1); // ignored outside developer builds
        var tile = Tile(host, "Gems", "Gems1");
        Assert.Equal("550<color=#FFFFAA>+55", tile._rewardText!.text);
        Assert.Equal("275", tile._orangeGemText!.text);
        tile.TryPurchase();
        host.StepSeconds(0.1f);
        var request = Assert.Single(portal.Requests);
        Assert.Equal(("Gem1", 499, 1), (request.Items[0].ItemId, request.Items[0].UnitPrice, request.Items[0].Quantity));
        // The message gives the sum of the two figures on the tile, 550 + 55 = 605.
        Assert.Equal("Gem Pack. 605 gems.", request.Message);
        // A second press while the view is open does nothing.
        tile.TryPurchase();
        Tile(host, "Gems", "Gems0").TryPurchase();
        Assert.Single(portal.Requests);
        // A created payment grants nothing by itself; the balance waits for the portal's result.
        Assert.Equal(100, host.Data.gems);

        portal.Answer(PaymentResultKind.Succeeded);
        host.StepSeconds(0.5f);
        // 100 + 605 gems and the starting 500 + 275 orange gems. boughtGems counts the 605 only.
        Assert.Equal((705, 775, 605), (host.Data.gems, host.Data.orangeGems, host.Data.boughtGems));
        var log = Assert.Single(server.Purchases);
        Assert.Equal(new[] { "userQuorviID", "goldAmount", "paymentId" }, log.Form.Select(f => f.Key));
        // The field named goldAmount carries the price, 499, and not the number of gems.
        Assert.Equal("499", log.Form[1].Value);
        // The window shows the gems, then the orange gems.
        var shop = EngineObject.FindObjectOfType<ShopController>()!;
        Assert.Equal("605", shop._rewardAmountText!.text);
        // Closing moves on to the next reward waiting to be shown. The window goes away only when
        // none is left.
        shop.OnCloseReward();
        Assert.Equal("275", shop._rewardAmountText!.text);
        shop.OnCloseReward();
        Assert.False(shop._rewardWindow!.activeSelf);
    }

    /// <summary>
    /// In the third row the portal never opens a view, so the kind given there is not delivered.
    /// </summary>
    [Theory]
    [InlineData(PaymentResultKind.Cancelled, false)]
    [InlineData(PaymentResultKind.Failed, false)]
    [InlineData(PaymentResultKind.Succeeded, true)] // the portal is down before the view opens
    public void A_payment_that_does_not_go_through_grants_nothing_and_ends_the_wait(PaymentResultKind kind, bool portalDown)
    {
        var (host, portal, server) = Shop();
        using var _ = host;
        portal.Down = portalDown;
        var before = (host.Data.gems, host.Data.boughtGems);
        Tile(host, "Gems", "Gems2").TryPurchase();
        host.StepSeconds(0.1f);
        if (!portalDown) portal.Answer(kind);
        host.StepSeconds(0.3f);
        Assert.Equal(before, (host.Data.gems, host.Data.boughtGems));
        Assert.Contains(ShopController.PurchaseError, host.Advice);
        Assert.Empty(server.Purchases);
        // The flag blocks further purchases while it is set; left on after a failure, it would
        // lock the shop.
        Assert.False(EngineObject.FindObjectOfType<ShopController>()!.OnPurchase);
        // The panel should be hidden by now, and the lookup must include inactive objects to
        // return it.
        Assert.False(host.Host.TryFind("Overlays/LoadingPanel", includeInactive: true)!.activeSelf);
    }

    [Fact]
    public void Sandbox_in_a_developer_build_skips_the_log_but_still_waits_for_the_portal()
    {
        var (host, portal, server) = Shop();
        using var _ = host;
        // Both switches are on, unlike in the first purchase test.
        QuorviPurchaseController.SandboxAllowed = true;
        PlayerPrefs.SetInt(QuorviPurchaseController.SandboxKey, 1);
        Tile(host, "Gems", "Gems0").TryPurchase();
        host.StepSeconds(0.1f);
        Assert.Equal(100, host.Data.gems);
        portal.Answer(PaymentResultKind.Succeeded);
        host.StepSeconds(0.3f);
        Assert.Equal(200, host.Data.gems);
        // The 100 gems were granted, yet no purchase request reached the server.
        Assert.Empty(server.Purchases);
    }

    [Fact]
    public void Items_for_gems_pay_and_grant_in_one_write_and_a_short_balance_writes_nothing()
    {
        var (host, _, _) = Shop(d => { d.gems = 200; d.doubleGold = true; });
        using var h = host;
        var gold = Tile(host, "Resources", "Gold2");
        Assert.Equal("100k", gold._rewardText!.text);
        Assert.Equal("L", gold._discountText!.text);
        // Counts the controller's change events, to show that paying and granting are one change
        // and not two.
        var writes = 0;
        SaveDataController.Changed.AddListener(_ => writes++);
        // The tile costs 170 gems, which takes 200 down to 30.
        gold.TryPurchase();
        // Never doubled by the double-gold event.
        Assert.Equal((100000, 30, 1), (host.Data.gold, host.Data.gems, writes));

        EngineObject.FindObjectOfType<ShopController>()!.OnCloseReward();
        // Read after the successful purchase, so that the refused ones below can be shown to leave
        // it alone.
        var counter = host.Data.saveCounter;
        // The 30 gems left are too few here, and the 500 orange gems are too few for the summon
        // after it.
        Tile(host, "Coins", "SilverSCoin0").TryPurchase();
        Assert.Equal(ShopController.NeedGems, host.Advice[^1]);
        Tile(host, "Summons", "Summon1").TryPurchase();
        Assert.Equal(ShopController.NeedOrangeGems, host.Advice[^1]);
        Assert.Equal((30, 500, 0, counter, 1), (host.Data.gems, host.Data.orangeGems, host.Data.silverSCoins, host.Data.saveCounter, writes));
    }

    [Fact]
    public void The_large_pack_at_the_event_price_grants_its_days_and_shows_them()
    {
        var (host, portal, _) = Shop(d => d.doubleMatter = true);
        using var _ = host;
        var pack = host.Host.TryFind("Canvas/Panels/Gems/PackArea/Packs/LargePack")!.GetComponent<PackItem>()!;
        Assert.Equal("1950", pack._priceText!.text);
        Assert.Equal("*For 30 days", pack._daysText!.text);
        pack.OnPurchase();
        host.StepSeconds(0.1f);
        Assert.Equal(("Pack1", 1950, "Gem Pack. 30 gems."), (portal.Requests[0].Items[0].ItemId, portal.Requests[0].Items[0].UnitPrice, portal.Requests[0].Message));
        portal.Answer(PaymentResultKind.Succeeded);
        host.StepSeconds(0.3f);
        var d = host.Data;
        // boughtGems, from which the VIP points are worked out, rises by 600. The day of purchase
        // already counts as used, so a pack of 30 days reports 29 left.
        Assert.Equal((600, 1, 3, 29), (d.boughtGems, d.silverSCoins, d.extraSummons, ShopController.DaysLeft()));
        var shop = EngineObject.FindObjectOfType<ShopController>()!;
        // Steps through the pack's rewards one window at a time. Only then is the pack offer
        // replaced by the text with the days left.
        for (var i = 0; i < 4; i++) shop.OnCloseReward();
        host.StepSeconds(0.2f);
        Assert.False(shop._packsPanel!.activeSelf);
        Assert.Contains("29 days left", shop._activePackText!.text);
    }

    [Fact]
    public void A_vip_chest_is_claimed_once()
    {
        // 600 bought gems are enough for chest 0 but far from chest 11, whose required points are
        // shown as a question mark.
        var (host, _, _) = Shop(d => d.boughtGems = 600);
        using var _ = host;
        host.Host.Click("Canvas/Tabs/VIP");
        host.StepSeconds(0.3f);
        var vip = EngineObject.FindObjectOfType<VipRewardsManager>()!;
        vip.ShowReward(11);
        Assert.Equal("?", vip._requiredPointsPanel!.text);
        vip.ShowReward(0);
        var gold = host.Data.gold;
        vip.ClaimReward();
        Assert.True(host.Data.claimedVipRewards[0]);
        Assert.Equal(gold + 25000, host.Data.gold);
        vip.ShowReward(0);
        Assert.False(vip._claimButton!.interactable);
        // Called directly although the button is disabled, so the method itself has to refuse the
        // second claim and leave the gold unchanged.
        vip.ClaimReward();
        Assert.Equal(VipRewardsManager.AlreadyClaimed, host.Advice[^1]);
        Assert.Equal(gold + 25000, host.Data.gold);
    }

    private static (LobbyHost host, FakeServer server) Lobby(Action<SaveData> record, IClock? deviceClock = null)
    {
        var server = new FakeServer();
        var host = new LobbyHost(record: d =>
        {
            // Three heroes are added before the caller's own changes, so every lobby test starts
            // with a team.
            foreach (var so in new[] { 0, 1, 2 }) d.characters.Add(new Character(so));
            record(d);
        }, http: new FakeHttp(server.Answer));
        host.Open(SceneNames.Campaign);
        return (host, server);
    }

    /// <summary>
    /// Half a minute is refused, ten minutes pay as 0 whole hours, and 20 hours pay as 16 because
    /// idle time is capped there.
    /// </summary>
    [Theory]
    // idle before the claim → advice, whole hours paid (gold of 0 hours is 50)
    [InlineData(30, AfkTimeObserver.WaitMinute, -1)]
    [InlineData(600, null, 0)]
    [InlineData(20 * 3600, null, 16)]
    public void Idle_claims_pay_the_server_clock_hours(int secondsAway, string? advice, int hours)
    {
        var (host, server) = Lobby(d => d.lastAfkRewardTime = SaveDates.ToBinaryText(Server.AddSeconds(-secondsAway)));
        using var _ = host;
        var afk = EngineObject.FindObjectOfType<AfkTimeObserver>()!;
        // The expected gold comes from the same reward table the claim uses, so this checks which
        // hour is chosen. Only the 0-hour amounts are fixed as numbers below.
        var expected = hours < 0 ? (int?)null : RewardManager.GetRewardsByTime(hours, true, false)._rewards[0]._amount;
        afk.EarnRewards();
        host.StepSeconds(0.5f);
        if (advice != null)
        {
            Assert.Equal(advice, host.Advice[^1]);
            Assert.Empty(host.Rewards);
            return;
        }
        Assert.Equal(expected, host.Rewards[^1]._rewards[0]._amount);
        if (hours == 0) Assert.Equal((50, 20), (host.Rewards[^1]._rewards[0]._amount, host.Rewards[^1]._rewards[1]._amount));
        Assert.Equal(hours >= 5, host.Rewards[^1]._rewards.Any(r => r._reward == Reward.DNA));
        // The claim moves the last reward time up to the server's present, so idle time starts
        // again from zero.
        Assert.Equal(Server.Ticks, EconomySaveDataController.GetLastAfkRewardTime().Ticks, TimeSpan.FromSeconds(2).Ticks);
        // The minute's cooldown.
        afk.EarnRewards();
        Assert.Equal(AfkTimeObserver.WaitMinute, host.Advice[^1]);
    }

    [Fact]
    public void A_device_clock_set_ahead_pays_nothing_extra()
    {
        var (host, _) = Lobby(d => d.lastAfkRewardTime = SaveDates.ToBinaryText(Server.AddMinutes(-10)));
        using var _ = host;
        // The device's calendar jumps a day; the counter and the claim go by the server.
        ((ManualClock)GameContext.Current.Clock).Advance(TimeSpan.FromDays(1));
        host.StepSeconds(0.2f);
        var afk = EngineObject.FindObjectOfType<AfkTimeObserver>()!;
        // Ten minutes are 600 seconds, with some room for the time the host was stepped. Counting
        // by the device clock would give about 87000.
        Assert.InRange(afk._time, 600, 620);
        afk.EarnRewards();
        host.StepSeconds(0.3f);
        // 50 gold is the pay for 0 whole hours.
        Assert.Equal(50, host.Rewards[^1]._rewards[0]._amount);
    }

    /// <summary>
    /// A refill lifts 3 energy to 15, while 20 is already above that and stays, without the advice.
    /// </summary>
    [Theory]
    [InlineData(20, 20, false)]
    [InlineData(3, 15, true)]
    public void Daily_claim_refills_energy_once_per_server_day(int energy, int after, bool restored)
    {
        var (host, _) = Lobby(d =>
        {
            d.energy = energy;
            // Claimed yesterday, so today is still open and no day was missed: the ladder goes on
            // from 6 to day 7 instead of starting again.
            d.lastDailyDatetime = SaveDates.ToLongDate(Server.AddDays(-1));
            d.dailyAmount = 6;
        });
        using var _ = host;
        var daily = EngineObject.FindObjectOfType<DailyRewardsManager>()!;
        Assert.True(daily.Panel!.activeSelf);
        daily.GiveReward();
        // Pressed again before the host is stepped, while the first claim may still be waiting.
        // The two calls together must count as one.
        daily.GiveReward();
        host.StepSeconds(0.5f);
        Assert.Equal((after, 7), (host.Data.energy, host.Data.dailyAmount));
        Assert.Equal(restored, host.Advice.Contains(DailyRewardsManager.EnergyRestored));
        // Day 7 pays orange gems; one claim only.
        Assert.Single(host.Rewards);
        Assert.Contains(host.Rewards[0]._rewards, r => r._reward == Reward.orangeGem);
        daily.OpenPanel();
        Assert.False(daily._claimButton!.interactable);
        // The disabled button is bypassed to show that the claim itself refuses a second payment
        // on the same server day.
        daily.GiveReward();
        host.StepSeconds(0.3f);
        Assert.Single(host.Rewards);
    }

    [Fact]
    public void Played_time_counts_input_and_stops_after_a_minute_without()
    {
        var (host, _) = Lobby(d => d.dailyMinutesPlayed = 0);
        using var _ = host;
        var counter = PlayedTimeCounter.TimeCounter!;
        // Three taps 50 seconds apart keep the count running for about 150 seconds, which is 2
        // whole minutes.
        for (var i = 0; i < 3; i++)
        {
            host.Host.Input.Tap(KeyCode.Space);
            host.StepSeconds(50);
        }
        Assert.Equal(2, host.Data.dailyMinutesPlayed);
        // The last tap was already 50 seconds ago, so only about 10 more seconds count. The total
        // stops near 160, short of the third minute.
        host.StepSeconds(200);
        Assert.Equal(2, counter.GetCurrentPlayedMins());
        // A held stick counts as input without any tap. Some 70 seconds more bring the total to
        // about 230, past the 180 needed for minute 3.
        host.Host.Input.Stick = new System.Numerics.Vector2(0.8f, 0);
        host.StepSeconds(70);
        Assert.Equal(3, host.Data.dailyMinutesPlayed);
    }
}
