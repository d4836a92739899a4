/*
 * Checks how a stage's enemies are cut into hordes and when each horde appears. Stage builds a
 * stage in code, the tests register it before opening the scene, and KillOne then destroys enemies
 * one at a time while Alive counts those still standing. The count read after each kill shows
 * whether the next horde has come.
 */
using Nebula.Engine;
using Nebula.Game.Battle;
using Nebula.Game.Data;

namespace Nebula.Game.Tests.Battle;

/// <summary>Hordes by splits on the real scene, with a stage registered in code.</summary>
public sealed class HordeTests
{
    /// <summary>
    /// Without a unit function each enemy is a slow drone that deals no damage, so the party
    /// survives and the kills decide the outcome.
    /// </summary>
    public static PhaseSO Stage(int count, int[] splits, Func<int, CharacterSO>? unit = null)
    {
        unit ??= _ => new CharacterSO { charName = "Drone", charIndex = 0, healthPoints = 100, attack = 0, timeBetweenAttacks = 9, attackRange = 1, moveSpeed = 0.5f, _bullet = "Prefabs/Bullets/Ships/1", _bulletSpeed = 5 };
        return new PhaseSO
        {
            enemies = Enumerable.Range(0, count).Select(i => new PhaseSO.EnemySpawn { enemyName = "Drone", enemySO = unit(i), level = 0 }).ToArray(),
            splits = splits,
        };
    }

    private static int Alive => CombatEnemyController.Active.Count(e => !e.IsDead);

    private static void KillOne(BattleHost b)
    {
        var e = CombatEnemyController.Active.First(x => !x.IsDead);
        e._invincible = false;
        e.ReceiveDamage(100000, CharacterSO.Element.Tech);
        // One frame is stepped so the battle can react; callers read the next count straight away,
        // so a following horde has to be present by then.
        b.Host.Step();
    }

    /// <summary>
    /// Splits 3, 3, 4 give counts that fall to 1 and jump to the next horde's size, while empty
    /// splits bring all six enemies at once.
    /// </summary>
    [Theory]
    [InlineData(10, new[] { 3, 3, 4 }, new[] { 3, 2, 1, 3, 2, 1, 4, 3, 2, 1 })]
    [InlineData(6, new int[0], new[] { 6, 5, 4, 3, 2, 1 })]
    public void The_next_horde_comes_when_the_current_one_is_destroyed_and_the_last_destruction_wins(int count, int[] splits, int[] aliveBeforeEachKill)
    {
        using var b = new BattleHost();
        b.Host.Context.Resources.Register(PhaseSO.PathOf(0, 1), Stage(count, splits));
        b.Open();
        b.Host.StepSeconds(1.0f);
        Assert.Empty(CombatEnemyController.Active);
        b.Host.StepSeconds(0.6f);
        foreach (var alive in aliveBeforeEachKill)
        {
            Assert.Equal(alive, Alive);
            KillOne(b);
        }
        Assert.True(BattleController.PhaseEnded);
        Assert.Equal(1, PlayerPrefs.GetInt(BattleController.BattleResultKey, -1));
    }

    [Fact]
    public void Every_ship_and_bullet_of_the_stage_is_built_while_the_scene_opens_not_when_its_horde_arrives()
    {
        using var b = new BattleHost();
        var ships = new[] { 0, 2, 4 };
        // Dividing i by 2 gives each horde of two its own ship: charIndex 0, 2 and 4 become
        // Ship01, Ship03 and Ship05.
        b.Host.Context.Resources.Register(PhaseSO.PathOf(0, 1), Stage(6, new[] { 2, 2, 2 }, i => new CharacterSO
        {
            charName = "Drone", charIndex = ships[i / 2], healthPoints = 100, timeBetweenAttacks = 9, attackRange = 1,
            _bullet = "Prefabs/Bullets/Ships/" + (i / 2 + 1), _bulletSpeed = 5,
        }));
        b.Open();
        Assert.Empty(CombatEnemyController.Active); // the first horde is still a second away
        List<string> Built() => b.Host.World.TemplateScene.GetRootGameObjects().Select(g => g.name).Where(n => n.StartsWith("Ship") || n == "Bullet").ToList();
        var atOpening = Built();
        Assert.Equal(new[] { "Ship01", "Ship03", "Ship05" }, atOpening.Where(n => n.StartsWith("Ship")));

        b.Host.StepSeconds(1.6f);
        for (var i = 0; i < 6; i++) KillOne(b);
        Assert.True(BattleController.PhaseEnded);
        Assert.Equal(atOpening, Built());
    }

    [Fact]
    public void A_stage_whose_splits_outrun_its_enemies_brings_no_more_than_it_holds()
    {
        using var b = new BattleHost();
        b.Host.Context.Resources.Register(PhaseSO.PathOf(0, 1), Stage(3, new[] { 2, 5 }));
        b.Open();
        b.Host.StepSeconds(1.6f);
        KillOne(b);
        KillOne(b);
        // The second horde asks for five but one enemy is left of the three, so one arrives and
        // its destruction ends the phase.
        Assert.Equal(1, Alive);
        KillOne(b);
        Assert.True(BattleController.PhaseEnded);
    }
}
