/*
 * Checks what a finished battle pays and how the results screen presents it, from the bare reward
 * formula up to a whole battle that ends on that screen. The screen tests build a ResultsHost with
 * a chosen outcome and record, open the scene, and run it until the controller reports Finished.
 * They then compare the screen and the live record with Before, the copy taken just before the
 * scene loaded. Chances are pinned by ScriptedRandom, whose values are used up in order, so the
 * sequence of draws in the game code matters to these tests.
 */
using System.Numerics;
using Nebula.Engine;
using Nebula.Engine.Testing;
using Nebula.Game.Battle.Results;
using Nebula.Game.Data;
using Nebula.Game.Shell;

namespace Nebula.Game.Tests.Results;

public sealed class ResultRewardTests
{
    /// <summary>
    /// The full-share rows fit a constant plus a scaled part. Gold at progress 36 is 50 + 2160 =
    /// 2210; world 2 triples the scaled part, 50 + 3 * 2160 = 6530, and two replays make it six
    /// times, 50 + 6 * 2160 = 13010. A share is rounded down before an event doubles it: 2210 *
    /// 0.25 = 552.5 gives 552, then 1104 and not 1105.
    /// </summary>
    public static TheoryData<float, int, int, float, bool, int[]> Cases => new()
    {
        // progress, replays, world, share, doubles → gold, matter, DNA, exp (shown and credited alike)
        { 36, 0, 0, 1f, false, new[] { 2210, 1060, 13, 118 } },
        { 36, 0, 0, 0.25f, false, new[] { 552, 265, 3, 29 } },
        { 36, 2, 0, 1f, false, new[] { 13010, 6260, 73, 1306 } },
        // The world counts only on a first run.
        { 36, 0, 2, 1f, false, new[] { 6530, 3140, 37, 334 } },
        { 36, 2, 3, 1f, false, new[] { 13010, 6260, 73, 1306 } },
        // Events double gold, matter and experience once; DNA stays.
        { 36, 0, 0, 1f, true, new[] { 4420, 2120, 13, 236 } },
        { 36, 0, 0, 0.25f, true, new[] { 1104, 530, 3, 58 } },
        // Progress 1: no logarithm left, the constants alone.
        { 1, 0, 0, 1f, false, new[] { 50, 20, 1, 10 } },
        { 36, 0, 0, 0f, false, new[] { 0, 0, 0, 0 } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Amounts_follow_progress_distance_share_and_events(float p, int replays, int world, float share, bool doubles, int[] expected)
    {
        // One flag stands for the three separate event switches here, so these rows do not show
        // which switch doubles which amount.
        var r = ResultRewards.Compute(p, replays, world, share, doubles, doubles, doubles);
        Assert.Equal(expected, new[] { r.gold, r.matter, r.dna, r.experience });
    }
}

/// <summary>
/// ResultsHost's default record has economy progress 36, so the amounts expected here are those of
/// the progress 36 rows in ResultRewardTests.Cases.
/// </summary>
public sealed class ResultsScreenTests
{
    /// <summary>
    /// A gem draw of 0.2 grants gems and 0.7 does not. DNA is paid in both cases and is not doubled
    /// by the events.
    /// </summary>
    [Theory]
    [InlineData(false, 0.2, 5)]
    [InlineData(false, 0.7, 0)]
    [InlineData(true, 0.2, 5)]
    public void A_won_first_stage_pays_once_types_completed_and_advances(bool doubles, double gemDraw, int gems)
    {
        // Draws: the gem chance, the gem amount (0.5 → 5), then the DNA value.
        using var r = new ResultsHost(record: d => { d.doubleGold = d.doubleMatter = d.doubleExp = doubles; d.gold = 100; },
            random: new ScriptedRandom(gemDraw, 0.5, 0.99)).Open();
        // Right after opening, the panel is still hidden while the event badge already shows; the
        // amounts can be read only once the run has ended.
        Assert.False(r.Controller._resultPanel!.activeSelf);
        Assert.Equal(doubles, r.Controller.xEvent!.activeSelf);
        Assert.True(r.RunToEnd());

        var f = doubles ? 2 : 1;
        Assert.Equal($"x{2210 * f}", r.SlotText(0));
        Assert.Equal($"x{1060 * f}", r.SlotText(1));
        Assert.Equal("x13", r.SlotText(2));
        Assert.Equal(gems > 0, r.SlotShown(3));
        if (gems > 0) Assert.Equal("x5", r.SlotText(3));
        Assert.False(r.SlotShown(4));
        Assert.Equal($"+ {118 * f} exp.", r.Controller._obtainedExpText!.text);

        // What the screen shows is what the record gained.
        Assert.Equal(100 + 2210 * f, r.Data.gold);
        Assert.Equal(r.Before.matter + 1060 * f, r.Data.matter);
        Assert.Equal(r.Before.DNA + 13, r.Data.DNA);
        Assert.Equal(r.Before.orangeGems + gems, r.Data.orangeGems);
        Assert.Equal(r.Before.experienceToAdd + 118 * f, r.Data.experienceToAdd);

        Assert.Equal(SaveDataController.PlanetNames[0], r.Controller._worldNameText!.text);
        Assert.Equal("Stage 1: COMPLETED", r.State);
        Assert.Equal((0, 2), (r.Data.currentWorld, r.Data.currentStage));
        Assert.True(r.Controller._nextButton!.activeSelf);
        Assert.Equal("Next", r.Controller._retryText!.text);

        // Nothing more is paid however long the screen stays.
        r.Host.StepSeconds(5);
        Assert.Equal(100 + 2210 * f, r.Data.gold);
        // A direct second call must add nothing either, so the guard against paying twice has to
        // hold inside GiveReward and not just in the screen's timing.
        r.Controller.GiveReward();
        Assert.Equal(100 + 2210 * f, r.Data.gold);
    }

    /// <summary>
    /// The single scripted draw decides the DNA. A 0.2 would win orange gems after a victory, yet a
    /// loss leaves them unchanged. When DNA is granted it is 13 * 0.25 = 3.25, rounded down to 3.
    /// </summary>
    [Theory]
    [InlineData(0.2, true)]
    [InlineData(0.9, false)]
    public void A_loss_pays_its_share_types_failed_and_solves_nothing(double dnaDraw, bool dna)
    {
        using var r = new ResultsHost(lose: 0.25f, random: new ScriptedRandom(dnaDraw)).Open();
        Assert.True(r.RunToEnd());
        Assert.Equal("x552", r.SlotText(0));
        Assert.Equal("x265", r.SlotText(1));
        Assert.Equal(dna, r.SlotShown(2));
        Assert.False(r.SlotShown(3));
        Assert.Equal("+ 29 exp.", r.Controller._obtainedExpText!.text);
        Assert.Equal(r.Before.gold + 552, r.Data.gold);
        Assert.Equal(r.Before.DNA + (dna ? 3 : 0), r.Data.DNA);
        Assert.Equal(r.Before.orangeGems, r.Data.orangeGems);
        Assert.Equal(r.Before.experienceToAdd + 29, r.Data.experienceToAdd);
        Assert.Equal("Stage 1: FAILED", r.State);
        Assert.Equal("Retry", r.Controller._retryText!.text);
        // The position stays at world 0, stage 1, so Retry meets the same stage again.
        Assert.Equal((0, 1), (r.Data.currentWorld, r.Data.currentStage));
    }

    /// <summary>
    /// Stage 20 ends a world and gets the longer word at half the step. The time from first to last
    /// character is (length - 1) * step: 8 * 0.1 = 0.8 s for COMPLETED, 14 * 0.05 = 0.7 s for WORLD
    /// COMPLETED.
    /// </summary>
    [Theory]
    [InlineData(true, 1, "COMPLETED", 0.1f)]
    [InlineData(true, 20, "WORLD COMPLETED", 0.05f)]
    [InlineData(false, 20, "FAILED", 0.1f)]
    public void The_word_is_typed_one_character_per_step(bool won, int stage, string word, float step)
    {
        using var r = new ResultsHost(lose: won ? null : 0.5f, record: d => d.currentStage = stage).Open();
        var shown = new List<(double t, int chars)>();
        // The label must keep naming the stage that was fought, although a win moves currentStage
        // on in the record.
        var prefix = $"Stage {stage}: ";
        Assert.True(r.Host.RunUntil(() =>
        {
            var s = r.State;
            if (s.StartsWith(prefix, StringComparison.Ordinal) && s.Length > prefix.Length)
            {
                var n = s.Length - prefix.Length;
                // The condition is polled repeatedly, so a length is noted only when it changes.
                // If two characters appeared between polls, a number would be missing from the
                // 1..n sequence checked below.
                if (shown.Count == 0 || shown[^1].chars != n) shown.Add((r.Host.ElapsedSeconds, n));
            }
            return r.Controller.Finished;
        }, 10f));

        Assert.Equal(word, r.State[prefix.Length..]);
        Assert.Equal(Enumerable.Range(1, word.Length), shown.Select(s => s.chars));
        // The reveal: one second hidden, one second of the bare stage label, then the word.
        Assert.InRange(shown[0].t, 2f - 0.05f, 2f + 0.1f);
        var typing = shown[^1].t - shown[0].t;
        Assert.InRange(typing, (word.Length - 1) * step - 0.04f, (word.Length - 1) * step + 0.04f);
    }

    /// <summary>
    /// Builds a stage from template paths. The hero flag becomes isCharacter, which sets a hero
    /// apart from an ordinary ship.
    /// </summary>
    private static PhaseSO BossStage(params (string template, bool hero)[] entries) => new()
    {
        enemies = entries.Select(e => new PhaseSO.EnemySpawn
        {
            enemyName = e.hero ? "N7" : "Ship", enemyPrefab = e.template, isCharacter = e.hero,
            enemySO = new CharacterSO { charName = "x", healthPoints = 10 },
        }).ToArray(),
    };

    /// <summary>
    /// The same boss line-up is registered for each row, so stage 9 shows that the stage number
    /// decides and not the enemies present. Two replays on stage 10 also unlock nothing.
    /// </summary>
    [Theory]
    [InlineData("10", 0, true, 7)]
    [InlineData("20", 0, true, 7)]
    [InlineData("9", 0, false, 0)]
    [InlineData("10", 2, false, 0)]
    public void Boss_stages_unlock_their_hero_on_a_first_run_only(string stageName, int replays, bool unlock, int index)
    {
        var stage = int.Parse(stageName);
        using var r = new ResultsHost(record: d => { d.currentStage = stage; d.replays = replays; },
            random: new ScriptedRandom(0.9));
        // The stage has to be registered before Open loads the scene, which is why the host is
        // built and opened in separate steps here.
        r.Host.Context.Resources.Register(PhaseSO.PathOf(0, stage),
            BossStage(("Prefabs/Bullets/Ships/1", false), ("Prefabs/Chibis/3", true), ("Prefabs/Chibis/7", true)));
        r.Open();
        Assert.True(r.RunToEnd());
        Assert.Equal(unlock, r.SlotShown(BattleResultsController.HeroSlot));
        if (unlock)
        {
            Assert.Same(Resources.Load<Sprite>("Portraits/" + index), r.Controller._rewards[4]!._icon!.sprite);
            // The position check opens the heroes up to this stage: one more every ten stages.
            Assert.Equal(stage / 10 + 4, r.Data.unlockedCharacters.Count(u => u));
        }
        else Assert.Equal(r.Before.unlockedCharacters, r.Data.unlockedCharacters);
    }

    [Fact]
    public void A_loss_on_a_boss_stage_unlocks_nothing_and_bad_templates_are_skipped()
    {
        using var r = new ResultsHost(lose: 0.5f, record: d => d.currentStage = 10);
        r.Host.Context.Resources.Register(PhaseSO.PathOf(0, 10), BossStage(("Prefabs/Chibis/7", true), ("Prefabs/Chibis/seven", true)));
        r.Open();
        Assert.True(r.RunToEnd());
        Assert.False(r.SlotShown(BattleResultsController.HeroSlot));
        Assert.Equal(r.Before.unlockedCharacters, r.Data.unlockedCharacters);
        // UnlockChar still answers with hero 7 after the loss, so its result alone does not mean a
        // hero was granted. The entry ending in "seven" has no number to read and does not disturb
        // the answer.
        Assert.Equal(new BattleResultsController.UnlockData(true, 7), r.Controller.UnlockChar());
    }

    [Fact]
    public void The_last_stage_of_the_campaign_hides_next()
    {
        using var r = new ResultsHost(record: d => { d.currentWorld = 4; d.currentStage = 20; d.replays = 0; }).Open();
        Assert.True(r.RunToEnd());
        // Finishing world 4 moves the record to world 5, stage 1, a position past the end of the
        // campaign, so there is no next stage to offer.
        Assert.Equal((5, 1), (r.Data.currentWorld, r.Data.currentStage));
        Assert.False(r.Controller._nextButton!.activeSelf);
    }

    /// <summary>
    /// The same NextButton serves both outcomes: it leads to the selector after a win and straight
    /// back into battle after a loss.
    /// </summary>
    [Theory]
    [InlineData(true, "Canvas/ResultPanel/NextButton", SceneNames.BattleSelector)]
    [InlineData(false, "Canvas/ResultPanel/NextButton", SceneNames.Battle)]
    [InlineData(true, "Canvas/ResultPanel/HomeButton", SceneNames.Campaign)]
    [InlineData(false, "Canvas/ResultPanel/HomeButton", SceneNames.Campaign)]
    public void Buttons_lead_on_once(bool won, string button, string scene)
    {
        using var r = new ResultsHost(lose: won ? null : 0.5f).Open();
        Assert.True(r.RunToEnd());
        r.Host.Click(button);
        // These calls stand for further presses after the first. Neither may request another scene
        // or play another tap sound.
        r.Controller.LoadBattleSelector();
        r.Controller.LoadCampaign();
        Assert.Equal(new[] { scene }, r.Scenes);
        Assert.Equal(new[] { "UI_Tap" }, r.UiSounds);
    }

    [Fact]
    public void A_failed_battle_gets_no_reward_shower()
    {
        using var r = new ResultsHost(lose: 0.3f).Open(stopShower: false);
        // Inactive objects are searched too, so a dropper that was merely hidden would fail the
        // test.
        Assert.Empty(EngineObject.FindObjectsOfType<RewardDropper>(includeInactive: true));
    }

    [Fact]
    public void The_shower_tosses_every_piece_and_shrinks_them_away()
    {
        using var r = new ResultsHost(random: new ScriptedRandom(0.99, 0.0)).Open(stopShower: false);
        var dropper = EngineObject.FindObjectsOfType<RewardDropper>()[0];
        // DropReward is called by hand, before anything else takes a draw, so that 0.99 goes to
        // the first piece's upward speed. The speeds are whole numbers: 0.99 over the four values
        // 1 to 4 picks 4.
        dropper.enabled = false;
        dropper.DropReward();
        var bodies = dropper._campaignRewards.Select(b => b!).ToArray();
        var at = dropper.transform.position;
        // First piece: up 4 (0.99 of 1..4), right −2 (0.0 of −2..1); every later draw is 0.0: up 1, right −2.
        Assert.Equal(new Vector2(-2, 4), bodies[0].velocity);
        Assert.All(bodies, b => Assert.Equal(0.1f, b.transform.localScale.X, 5));
        Assert.All(bodies, b => Assert.Equal(at, b.transform.position));
        Assert.All(bodies.Skip(1), b => Assert.Equal(new Vector2(-2, 1), b.velocity));

        // The pieces keep their full size of 0.1 at 1.9 s and are at zero by 2.9 s, so the
        // shrinking falls between these two checks.
        r.Host.StepSeconds(1.9f);
        Assert.All(bodies, b => Assert.Equal(0.1f, b.transform.localScale.X, 5));
        Assert.All(bodies, b => Assert.True(b.velocity.Y < 0, "the pieces fall back"));
        r.Host.StepSeconds(1f);
        Assert.All(bodies, b => Assert.Equal(0f, b.transform.localScale.X));
    }
}

public sealed class BattleToResultsTests
{
    [Fact]
    public void A_won_first_battle_ends_on_the_results_screen_which_pays_and_advances()
    {
        // The currencies start at zero so that the record's final amounts must equal what was
        // paid, with nothing to subtract.
        using var b = new Battle.BattleHost(record: d => { d.gold = 0; d.matter = 0; d.DNA = 0; }).Open();
        Assert.True(b.RunToEnd(), "the battle did not end");
        // The controller does not exist until the battle has changed scenes; until then the
        // null-conditional comparison is simply false and the host keeps running.
        Assert.True(b.Host.RunUntil(() => EngineObject.FindObjectOfType<BattleResultsController>()?.Finished == true, 15f),
            "the results screen did not finish");
        var d = SaveDataController.GetSaveData();
        var paid = EngineObject.FindObjectOfType<BattleResultsController>()!.Paid;
        // The lower bounds are the constants paid at progress 1 with a full share: 50 gold, 20
        // matter and 1 DNA.
        Assert.True(paid.gold >= 50 && paid.matter >= 20 && paid.dna >= 1);
        Assert.Equal((paid.gold, paid.matter, paid.dna), (d.gold, d.matter, d.DNA));
        Assert.Equal((0, 2), (d.currentWorld, d.currentStage));
    }
}
