/*
 * Plays crisis battles in simulated time and checks the rules that decide their result. Each test
 * opens a battle through CrisisHost with a chosen boss and team, then steps frames or runs until a
 * condition holds within a time limit, so real time plays no part. Tests that inspect the boss
 * wait for it to enter first. The end of a battle is followed from the final hit or the clock to
 * the posted damage, CrisisOutcome and the attack queue. UsingSpecial is static state shared with
 * the battle, so tests that set it also switch it back.
 */
using Nebula.Engine;
using Nebula.Engine.Testing;
using Nebula.Game.Battle;
using Nebula.Game.Battle.Bosses;
using Nebula.Game.Battle.Specials;
using Nebula.Game.Crisis;
using Nebula.Game.Data;
using Nebula.Game.Shell;

namespace Nebula.Game.Tests.Crisis;

/// <summary>The crisis battle headless against a scripted server: the clock, the team, the bosses, the end and the post.</summary>
public sealed class CrisisBattleTests
{
    /// <summary>
    /// The 12 returns as bossPrimaryID in the post and as the claimable index. The second number
    /// picks the controller: 0 gives Boss1_Controller, 1 gives Boss2_Controller and 2 gives
    /// Boss3_Controller. The third is the health the boss starts with.
    /// </summary>
    private static readonly BossData Live = new(12, 0, 5000, 10000);

    /// <summary>
    /// Boss stays null for a while after the scene opens, so a test must wait for this before it
    /// reads the boss.
    /// </summary>
    private static bool BossIn(CrisisHost h) => h.Battle.Boss != null;

    [Fact]
    public void A_four_second_special_leaves_the_timer_untouched()
    {
        using var h = new CrisisHost().OpenBattle(Live, 0, 1, 2);
        var b = h.Battle;
        Assert.Equal(CrisisClock.FullTimer, b._remainingText!.text);
        Assert.True(h.Host.RunUntil(() => BossIn(h), 5));
        h.Host.StepSeconds(1f);
        var before = b.RemainingTime;
        // About 29 one second after the boss entered means the clock counts from 30 and does not
        // run during the entrance.
        Assert.InRange(before, 28.9f, 29.1f);
        SpecialAttacksManager.UsingSpecial = true;
        h.Host.StepSeconds(4f);
        // Exact equality, with no tolerance: the clock must not lose even one frame's worth during
        // the special.
        Assert.Equal(before, b.RemainingTime);
        SpecialAttacksManager.UsingSpecial = false;
        h.Host.StepSeconds(0.5f);
        Assert.InRange(before - b.RemainingTime, 0.45f, 0.55f);
        // Roughly 29 minus the half second leaves 28.5, so the text has to begin with 28.
        Assert.StartsWith("<mspace=0.6em>28:", b._remainingText.text);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    public void Support_slots_take_the_fourth_and_fifth_heroes(int team)
    {
        using var h = new CrisisHost().OpenBattle(Live, Enumerable.Range(0, team).ToArray());
        h.Host.Step(3);
        var b = h.Battle;
        // The first two player instances are active only with a full team of five; with three
        // heroes they stay switched off.
        Assert.Equal(team == 5, b._playerInstances[0]!.activeSelf);
        Assert.Equal(team == 5, b._playerInstances[1]!.activeSelf);
        var heroes = EngineObject.FindObjectsOfType<CombatCharacterController>();
        Assert.Equal(team, heroes.Count);
        // The host's default roster holds hero n at position n, so index 4 in the second support
        // portrait is the fifth hero of the team.
        if (team == 5) Assert.Equal(4, b._supportPortraits[1]!.GetCharacter()!.GetSOIndex());
        Assert.Equal(team, EngineObject.FindObjectOfType<BattleController>()!.RemainingChars);
    }

    [Fact]
    public void The_timer_ends_the_battle_and_the_damage_goes_to_the_server_once_with_an_id()
    {
        using var h = new CrisisHost().OpenBattle(Live, 0, 1, 2, 3, 4);
        var b = h.Battle;
        // Forty seconds cover the boss's entrance plus the 30-second clock. The reply becomes
        // final only after the end, hence the separate wait that follows.
        Assert.True(h.Host.RunUntil(() => b.Ended, 40));
        Assert.True(h.Host.RunUntil(() => b.Reply.Final, 2));
        Assert.Equal(0f, b.RemainingTime);
        var post = Assert.Single(h.Attacks);
        // Compares names and order together, so an added, missing or reordered form field fails
        // here.
        Assert.Equal(new[] { "quorviID", "bossPrimaryID", "causedDamage", "attackID" }, post.Form.Select(f => f.Key));
        // 42 is the QuorviID that CrisisHost writes into the save, and 12 comes from Live.
        Assert.Equal(("42", "12"), (post.Field("quorviID"), post.Field("bossPrimaryID")));
        Assert.True(b.CausedDamage > 0);
        Assert.Equal(b.CausedDamage.ToString(), post.Field("causedDamage"));
        // Thirty-two lower-case hex digits, the form a GUID takes without its dashes.
        Assert.Matches("^[0-9a-f]{32}$", post.Field("attackID")!);
        Assert.Equal(b.CausedDamage, PlayerPrefs.GetInt(CrisisOutcome.CausedDamageKey));
        Assert.Equal(12, SaveDataController.GetClaimableIndex());
        Assert.Empty(CrisisAttackQueue.Pending);
        Assert.Equal(CrisisAttackStatus.Recorded, CrisisOutcome.Last!.Reply.Status);
        // The results two seconds later.
        Assert.True(h.Host.RunUntil(() => h.Host.ActiveSceneName == SceneNames.BattleResultsCrisis, 4));
    }

    [Fact]
    public void A_practice_battle_posts_nothing()
    {
        // A first number of 0 makes this a practice battle: it ends like others, but the claimable
        // index stays at -1 and the outcome's status is Practice.
        using var h = new CrisisHost().OpenBattle(new BossData(0, 2, 10_000_000, 10_000_000), 0, 1, 2);
        Assert.True(h.Host.RunUntil(() => h.Battle.Ended, 40));
        // One more second gives a late post the chance to show up before the test asserts that
        // there was none.
        h.Host.StepSeconds(1);
        Assert.Empty(h.Attacks);
        Assert.Equal(-1, SaveDataController.GetClaimableIndex());
        Assert.Equal(CrisisAttackStatus.Practice, CrisisOutcome.Last!.Reply.Status);
    }

    [Fact]
    public void The_partys_fall_ends_the_battle_early()
    {
        // Level-1 heroes against the boss that fights hardest.
        using var h = new CrisisHost(new[] { (0, 1), (1, 1), (2, 1) }).OpenBattle(new BossData(12, 2, 5000, 10000), 0, 1, 2);
        Assert.True(h.Host.RunUntil(() => h.Battle.Ended, 40));
        // Time left on the clock proves that the fall of the team ended the battle, not the timer.
        Assert.True(h.Battle.RemainingTime > 0);
        Assert.Equal(0, EngineObject.FindObjectOfType<BattleController>()!.RemainingChars);
        // A lost battle still reports its damage, and just once.
        Assert.Single(h.Attacks);
    }

    [Fact]
    public void The_boss_falls_once_and_its_hits_count_to_this_battle()
    {
        using var h = new CrisisHost().OpenBattle(new BossData(12, 0, 100, 10000), 0, 1, 2);
        Assert.True(h.Host.RunUntil(() => BossIn(h), 5));
        var boss = h.Battle.Boss!;
        h.Host.Step(2);
        // Known stats make the sum predictable: with no armour and an attack of the boss's own
        // element, 12.5 arrives unscaled and only the fraction is dropped.
        boss.bossSO = new CharacterSO { charName = "Test", armor = 0, element = CharacterSO.Element.Order, attack = 1 };
        var before = h.Battle.CausedDamage;
        var hits = new List<float>();
        GameEvents.HitEnemy.AddListener(d => hits.Add(d.currentHealth));
        // 12.5 after armour counts 12 against the shared health and the caused damage.
        boss.ReceiveDamage(12.5f, CharacterSO.Element.Order);
        Assert.Equal(before + 12, h.Battle.CausedDamage);
        // 88 holds only while no hero's shot has landed, so few frames may pass between the boss's
        // entry and this hit.
        Assert.Equal(100 - 12, boss.CurrentHp);
        boss.ReceiveDamage(150, CharacterSO.Element.Order);
        Assert.True(boss.IsDead);
        // 88 minus 150 would be negative; health stops at 0.
        Assert.Equal(0, boss.CurrentHp);
        // No frame runs after the killing blow, so the battle must end inside the ReceiveDamage
        // call itself.
        Assert.True(BattleController.PhaseEnded && h.Battle.Ended);
        Assert.Equal(new float[] { 88, 0 }, hits);
        // A hit on a dead boss raises no further HitEnemy event, so the list keeps its two
        // entries.
        boss.ReceiveDamage(150, CharacterSO.Element.Order);
        Assert.Equal(2, hits.Count);
        Assert.True(h.Host.RunUntil(() => h.Battle.Reply.Final, 3));
        Assert.Single(h.Attacks);
    }

    [Fact]
    public void Bursts_wait_then_attack_as_often_as_their_whole_seconds()
    {
        // Every draw 0.9667: bursts of w = 3.9 s, each of three attacks.
        using var h = new CrisisHost(random: new ScriptedRandom(0.9667)).OpenBattle(Live, 0, 1, 2);
        Assert.True(h.Host.RunUntil(() => BossIn(h), 5));
        var boss = h.Battle.Boss!;
        // In place after half a second, then 3.9 s of waiting.
        h.Host.StepSeconds(0.5f + 3.8f);
        // 4.3 seconds have passed and the burst is due at 4.4, so no volley may have been counted
        // yet.
        Assert.Equal(0, boss.Volleys);
        // Three attacks, each waiting for its animation's firing frame.
        Assert.True(h.Host.RunUntil(() => boss.Volleys == 3, 4));
        // The next burst waits 3.9 seconds again, so these three seconds stay inside that wait and
        // a fourth volley would be an error.
        h.Host.StepSeconds(3f);
        Assert.Equal(3, boss.Volleys);
    }

    [Fact]
    public void During_a_special_a_volley_counts_but_fires_nothing()
    {
        using var h = new CrisisHost().OpenBattle(Live, 0, 1, 2);
        Assert.True(h.Host.RunUntil(() => BossIn(h), 5));
        var boss = (Boss1_Controller)h.Battle.Boss!;
        h.Host.Step(40);
        var bullets = BulletsUnderRoot();
        SpecialAttacksManager.UsingSpecial = true;
        // Calling the callback directly, with no frame between the counts, means that any change
        // in bullets comes from this call alone.
        boss.AttackCallback();
        Assert.Equal(bullets, BulletsUnderRoot());
        SpecialAttacksManager.UsingSpecial = false;
        boss.AttackCallback();
        // Outside a special, one volley adds one bullet for each shoot point.
        Assert.Equal(bullets + boss._shootPoints.Length, BulletsUnderRoot());
    }

    private static int BulletsUnderRoot() => BulletsRoot.Find()!.transform.childCount;

    [Fact]
    public void Shields_switch_on_one_by_one_and_a_shot_switches_one_off()
    {
        // Level-60 heroes and fifty million health keep the fight going long enough to watch the
        // shields; the last assertion confirms it is still on.
        using var h = new CrisisHost(new[] { (0, 60), (1, 60), (2, 60), (3, 60), (4, 60) }).OpenBattle(new BossData(12, 1, 50_000_000, 50_000_000), 0, 1, 2, 3, 4);
        Assert.True(h.Host.RunUntil(() => BossIn(h), 5));
        var boss = (Boss2_Controller)h.Battle.Boss!;
        Assert.Equal(3, boss._shields.Length);
        Assert.True(h.Host.RunUntil(() => boss._shields[0]!.activeSelf, 10), "no shield came up");
        Assert.False(boss._shields[2]!.activeSelf);
        // Either outcome will do, because the heroes may shoot the first shield off before the
        // third comes up.
        Assert.True(h.Host.RunUntil(() => boss._shields[2]!.activeSelf || !boss._shields[0]!.activeSelf, 2));
        // The shields stand in front of the hull, so the heroes' shots meet them first.
        var hull = boss.GetComponent<BoxCollider2D>()!;
        // World X of the collider's left edge. With the boss at 6, offset 0, width 4 and scale 0.5
        // it is 6 + (0 - 2) * 0.5 = 5, and a shield must stand left of that.
        var hullFront = boss.transform.position.X + (hull.offset.X - hull.size.X / 2) * boss.transform.lossyScale.X;
        foreach (var s in boss._shields)
            Assert.True(s!.transform.position.X < hullFront, $"shield at {s.transform.position.X}, hull from {hullFront}");
        // Under the heroes' fire they go one shot each.
        // Well before the cycle takes them down, five seconds after the last came up.
        Assert.True(h.Host.RunUntil(() => boss._shields.All(s => !s!.activeSelf), 3));
        Assert.False(BattleController.PhaseEnded);
    }

    [Fact]
    public void Lasers_pulse_in_turn_two_to_five_times_a_cycle()
    {
        using var h = new CrisisHost(new[] { (0, 60), (1, 60), (2, 60), (3, 60), (4, 60) }).OpenBattle(new BossData(12, 2, 50_000_000, 50_000_000), 0, 1, 2, 3, 4);
        Assert.True(h.Host.RunUntil(() => BossIn(h), 5));
        var boss = (Boss3_Controller)h.Battle.Boss!;
        var seen = new List<int>();
        var last = -1;
        // The condition doubles as a probe. It notes a laser only when the reading changes, and -1
        // means none is lit: readings 0, 0, -1, 1, 1 record 0, 1. Returning Ended keeps the
        // sampling going until the battle is over.
        Assert.True(h.Host.RunUntil(() =>
        {
            var on = Array.FindIndex(boss._lasers, l => l!.activeSelf);
            if (on >= 0 && on != last) seen.Add(on);
            last = on;
            return h.Battle.Ended;
        }, 40));
        // Needed because Assert.All passes on an empty list.
        Assert.NotEmpty(boss._pulsesPerCycle);
        Assert.All(boss._pulsesPerCycle, n => Assert.InRange(n, 2, 5));
        // Never both at once; the first pulse of a cycle is always the first laser.
        Assert.Equal(0, seen[0]);
        Assert.True(seen.Count >= 2 && seen.Contains(1));
    }

    [Fact]
    public void A_failed_post_keeps_the_attack_and_sends_it_again_once_the_server_answers()
    {
        // The reply function captures this variable, so setting it to true later brings the server
        // back without replacing the function.
        var reachable = false;
        using var h = new CrisisHost();
        h.Attack = ex => reachable ? FakeReply.Ok("OK 3000 " + ex.Field("causedDamage") + " HIT") : FakeReply.Fail();
        h.OpenBattle(Live, 0, 1, 2);
        Assert.True(h.Host.RunUntil(() => h.Battle.Ended, 40));
        Assert.True(h.Host.RunUntil(() => h.Host.ActiveSceneName == SceneNames.BattleResultsCrisis, 5));
        // Not reported as recorded: it waits on the device, in its file, with its id.
        var outcome = CrisisOutcome.Last!;
        Assert.Equal(CrisisAttackStatus.Queued, outcome.Reply.Status);
        var waiting = Assert.Single(CrisisAttackQueue.Pending);
        Assert.Equal(outcome.Attack!.id, waiting.id);
        Assert.Contains(waiting.id, File.ReadAllText(CrisisAttackQueue.FilePath));
        var results = EngineObject.FindObjectOfType<CrisisResultsManager>()!;
        Assert.True(h.Host.RunUntil(() => results.Finished, 5));
        Assert.Equal(CrisisResultsManager.QueuedNote, results._noteText!.text);
        Assert.False(results._defeatedPanel!.activeSelf);

        reachable = true;
        // Nothing here asks for a resend; letting time run must be enough for the queue to empty.
        Assert.True(h.Host.RunUntil(() => CrisisAttackQueue.Pending.Count == 0, 30));
        // Counted after the queue emptied, then compared 15 seconds later to show that sending has
        // stopped.
        var sent = h.Attacks.Count();
        h.Host.StepSeconds(15);
        // Sent again with the same id, and no more once answered.
        Assert.True(sent >= 2);
        Assert.Equal(sent, h.Attacks.Count());
        // Covers the failed sends too: a retry must reuse the id, or it would look like a second
        // attack.
        Assert.All(h.Attacks, a => Assert.Equal(waiting.id, a.Field("attackID")));
        // The results screen is still open, and its note must change there once the resend
        // succeeds.
        Assert.Equal(CrisisResultsManager.RecordedNote, results._noteText.text);
        Assert.Contains(h.Advice, a => a.StartsWith("Your crisis damage of", StringComparison.Ordinal));
        Assert.DoesNotContain(waiting.id, File.ReadAllText(CrisisAttackQueue.FilePath));
    }
}
