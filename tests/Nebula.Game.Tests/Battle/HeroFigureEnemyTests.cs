/*
 * Plays one battle against a lone enemy whose spawn entry is flagged isCharacter. The stage is
 * registered before the scene opens, because opening reads it. The test waits for the enemy,
 * checks that it flies in, then runs the battle out and expects a win with one kill.
 */
using Nebula.Engine;
using Nebula.Game.Battle;
using Nebula.Game.Data;

namespace Nebula.Game.Tests.Battle;

/// <summary>Hero-like enemies (stage leaders and bosses) fly in, can be hit and fall like ships do.</summary>
public sealed class HeroFigureEnemyTests
{
    [Fact]
    public void A_hero_figure_enemy_advances_from_its_spawn_point_and_a_strong_party_destroys_it()
    {
        using var b = new BattleHost(party: new[] { (0, 30), (1, 30), (2, 30) });
        var stage = new PhaseSO
        {
            enemies = new[]
            {
                new PhaseSO.EnemySpawn
                {
                    enemyName = "NSeraphine", enemyPrefab = "Prefabs/Chibis/3", isCharacter = true, level = 0,
                    enemySO = Definitions.Load<CharacterSO>("ScriptableObjects/Characters/3"),
                },
            },
            splits = new[] { 1 },
        };
        b.Host.Context.Resources.Register(PhaseSO.PathOf(0, 1), stage);
        b.Open();
        Assert.True(b.Host.RunUntil(() => CombatEnemyController.Active.Count > 0, 10f), "no enemy came");
        var enemy = Assert.Single(CombatEnemyController.Active);
        var spawnX = enemy.transform.position.X;
        b.Host.StepSeconds(1f);
        // Enemies advance towards smaller X, so a second of flight must leave this one more than
        // half a unit left of where it was first seen.
        Assert.True(enemy.transform.position.X < spawnX - 0.5f, $"the figure stayed at x {enemy.transform.position.X}");

        Assert.True(b.RunToEnd(), "the battle did not end");
        Assert.Equal(1, PlayerPrefs.GetInt(BattleController.BattleResultKey, -1));
        Assert.Equal(1, b.Controller.GetKilledEnemies());
    }
}
