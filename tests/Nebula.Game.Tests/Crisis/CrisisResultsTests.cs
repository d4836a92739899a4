/*
 * Checks how a crisis attack's outcome reaches the results scene and how a ranking claim is paid,
 * with a scripted CrisisHost in place of the server. The results test settles one attack with a
 * given reply, hands the outcome over through the static CrisisOutcome, then loads the scene and
 * reads its texts. The claim tests run CheckClaim, which asks for the ranking, pays by place and
 * drops the claimable index. Save data, attack queue and current boss are static, so the host is
 * created before they are touched, and payments are compared with balances read beforehand.
 */
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Engine.Testing;
using Nebula.Game.Crisis;
using Nebula.Game.Data;
using Nebula.Game.Scenes;
using Nebula.Game.Shell;

namespace Nebula.Game.Tests.Crisis;

/// <summary>The results follow the server's answer, not the crisis screen's old copy; the claim pays a place once.</summary>
public sealed class CrisisResultsTests
{
    /// <summary>
    /// In the unanswered row the local sum is 10,000 - 12,000, below zero, yet the screen must show
    /// 1: zero is kept for a fall the server has confirmed.
    /// </summary>
    [Theory]
    // The screen read 10,000 of 20,000 and the heroes dealt 12,000.
    // The server took the last 10,000 from this attack: the kill is this player's.
    [InlineData(200, "OK 0 10000 KILL", "0/20.000", true, 3)]
    // Others had taken 5,000 meanwhile: still this attack's kill, of what was left.
    [InlineData(200, "OK 0 5000 KILL", "0/20.000", true, 3)]
    // Another commander's attack came first: down, but not by this one, so no summons.
    [InlineData(409, "boss already defeated", "0/20.000", false, 0)]
    // Not answered yet: no fall shown, nothing paid.
    [InlineData(0, "", "1/20.000", false, 0)]
    public void The_defeated_panel_and_its_summons_follow_the_servers_answer(int status, string text, string hp, bool defeated, int epic)
    {
        // The server stays out of reach for the resending.
        using var h = new CrisisHost { Attack = _ => FakeReply.Fail() };
        var boss = new BossData(12, 0, 10000, 20000);
        CrisisSelectorManager.Boss = boss;
        // Read before settling, so the comparison at the end covers whatever settling and the
        // results scene pay between them.
        var before = (SaveDataController.GetEpicSummons(), SaveDataController.GetDefeatedBosses());
        var attack = CrisisAttackQueue.Create(42, 12, 12000);
        CrisisAttackQueue.Add(attack);
        // A 409 passes false here but is still a final answer, so success of the request and
        // finality are separate things.
        var reply = CrisisAttackReply.From(status, text, status == 200);
        var settled = CrisisAttackQueue.Settle(attack, reply);
        // The kill is credited when this call settled the attack and the reply says KILL; the 409
        // row fails on the second half, so it pays no summons.
        CrisisOutcome.Set(new CrisisOutcome(12000, boss, attack, reply, settled && reply.Killed));
        // A second settling of the same answer pays nothing more.
        Assert.False(CrisisAttackQueue.Settle(attack, reply));

        h.Host.LoadScene(SceneNames.BattleResultsCrisis);
        var r = EngineObject.FindObjectOfType<CrisisResultsManager>()!;
        Assert.True(h.Host.RunUntil(() => r.Finished, 5));
        Assert.Equal("12.000", r._damageText!.text);
        Assert.Equal(hp, r._bossHpText!.text);
        Assert.Equal(defeated, r._defeatedPanel!.activeSelf);
        // The defeated count rises by one in the KILL rows and stays put for the 409, although
        // both show the boss at 0.
        Assert.Equal((before.Item1 + epic, before.Item2 + (defeated ? 1 : 0)), (SaveDataController.GetEpicSummons(), SaveDataController.GetDefeatedBosses()));
        // The unanswered attack has to stay queued for a later resend; a 409 leaves the queue just
        // as a 200 does.
        Assert.Equal(status == 0, CrisisAttackQueue.IsPending(attack.id));
    }

    /// <summary>
    /// Builds a scene with just a camera and the reward window, so no lobby panel starts a claim
    /// and the tests decide when CheckClaim runs.
    /// </summary>
    private static CrisisRewardCanvas Lobby(CrisisHost h)
    {
        h.Host.Register("ClaimLobby", () =>
        {
            SceneKit.MainCamera();
            CrisisRewardWindow.Build(Ui.Canvas("Root").transform);
        });
        h.Host.LoadScene("ClaimLobby");
        h.Host.Step();
        return EngineObject.FindObjectOfType<CrisisRewardCanvas>()!;
    }

    [Fact]
    public void The_daily_panel_opening_starts_the_claim()
    {
        // The last entry of the ranking, "2,40", is the player's own: place 2 pays two epic
        // summons, the +2 expected below.
        using var h = new CrisisHost(record: d => d.claimableCrisisBosses.Add(12)) { MyRanking = "Ana,900?Bo,500?Cy,100?2,40" };
        var epic = SaveDataController.GetEpicSummons();
        h.Host.LoadScene(SceneNames.Campaign);
        var daily = EngineObject.FindObjectOfType<Nebula.Game.Economy.DailyRewardsManager>()!;
        // An index of -1 means no claim is waiting, so reaching it shows that the reply was
        // handled and the claim used up.
        Assert.True(h.Host.RunUntil(() => SaveDataController.GetClaimableIndex() == -1, 10), "no claim");
        Assert.True(daily.Panel!.activeSelf);
        var window = EngineObject.FindObjectOfType<CrisisRewardCanvas>()!;
        Assert.True(window.Shown);
        Assert.Equal(epic + 2, SaveDataController.GetEpicSummons());
        // Opened again: nothing to claim.
        window.Close();
        // The panel starts a check on opening, but with the claim gone it must neither send a
        // second request nor show the window again.
        daily.OpenPanel();
        h.Host.Step(5);
        Assert.Single(h.Http.SentTo("/KVR/get_my_ranking.php"));
        Assert.False(window.Shown);
    }

    /// <summary>
    /// Place 1 pays three epic summons and place 30 one free summon. Place 9999 pays nothing and
    /// keeps the window closed, yet still uses up the claim.
    /// </summary>
    [Theory]
    [InlineData("1", 3, 0, "x3")]
    [InlineData("30", 0, 1, "x1")]
    [InlineData("9999", 0, 0, null)]
    public void A_claim_pays_the_place_once(string place, int epic, int free, string? shown)
    {
        using var h = new CrisisHost(record: d => d.claimableCrisisBosses.Add(12)) { MyRanking = "Ana,900?Bo,500?Cy,100?" + place + ",40" };
        var canvas = Lobby(h);
        var before = (SaveDataController.GetEpicSummons(), SaveDataController.GetFreeSummons());
        canvas.CheckClaim();
        Assert.True(h.Host.RunUntil(() => SaveDataController.GetClaimableIndex() == -1, 5));
        var sent = Assert.Single(h.Http.SentTo("/KVR/get_my_ranking.php"));
        Assert.Equal(("42", "12"), (sent.Field("QuorviID"), sent.Field("BossPrimaryID")));
        Assert.Equal((before.Item1 + epic, before.Item2 + free), (SaveDataController.GetEpicSummons(), SaveDataController.GetFreeSummons()));
        Assert.Equal(shown != null, canvas.Shown);
        if (shown != null) Assert.Equal((shown, place), (canvas._amountText!.text, canvas._placeText!.text));
        // Claimed: the next opening asks nothing and pays nothing.
        canvas.CheckClaim();
        h.Host.Step(5);
        Assert.Single(h.Http.SentTo("/KVR/get_my_ranking.php"));
        Assert.Equal((before.Item1 + epic, before.Item2 + free), (SaveDataController.GetEpicSummons(), SaveDataController.GetFreeSummons()));
    }

    /// <summary>
    /// Two separate reasons keep the claim: first an unsettled attack on the same boss holds back
    /// the request, then the request goes out and fails. Index 12 must survive both, or the reward
    /// would be lost.
    /// </summary>
    [Fact]
    public void A_claim_waits_while_its_attack_is_not_recorded_and_when_the_server_does_not_answer()
    {
        using var h = new CrisisHost(record: d => d.claimableCrisisBosses.Add(12));
        var canvas = Lobby(h);
        var attack = CrisisAttackQueue.Create(42, 12, 500);
        CrisisAttackQueue.Add(attack);
        canvas.CheckClaim();
        h.Host.Step(5);
        Assert.Empty(h.Http.SentTo("/KVR/get_my_ranking.php"));
        Assert.Equal(12, SaveDataController.GetClaimableIndex());

        // Settling takes the attack off the queue, which is what lets the next CheckClaim send its
        // request.
        CrisisAttackQueue.Settle(attack, CrisisAttackReply.From(200, "OK 100 500 HIT", true));
        h.Http.Handler = _ => FakeReply.Fail();
        canvas.CheckClaim();
        h.Host.Step(5);
        Assert.Single(h.Http.SentTo("/KVR/get_my_ranking.php"));
        Assert.Equal(12, SaveDataController.GetClaimableIndex());
    }

    [Fact]
    public void Two_battles_against_one_boss_leave_one_claim()
    {
        using var h = new CrisisHost();
        SaveDataController.AddClaimableIndex(12);
        SaveDataController.AddClaimableIndex(12);
        SaveDataController.AddClaimableIndex(13);
        // Adding 12 twice leaves one entry, and the order of adding is kept.
        Assert.Equal(new[] { 12, 13 }, SaveDataController.GetSaveData().claimableCrisisBosses);
        // Claiming removes the entry at the front, so 13 becomes the next claim.
        SaveDataController.ClaimCrisis();
        Assert.Equal(13, SaveDataController.GetClaimableIndex());
    }
}
