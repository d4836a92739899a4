using Nebula.Engine;
using Nebula.Game.Data;
using Nebula.Game.Modes;

namespace Nebula.Game.Tests.Infinite;

/// <summary>The waves a run is made of: counts, ship types, levels and tiers by category and wave number.</summary>
public sealed class WaveGenerationTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessHostOptions { InMemorySettings = true, RenderEvery = 0 });

    public void Dispose() => _host.Dispose();

    private static readonly CharacterSO[] Ships = Enumerable.Range(0, 5).Select(k => new CharacterSO { charName = "Ship" + k, charIndex = 100 + k }).ToArray();
    private static readonly CharacterSO Boss = new() { charName = "Juggernaut", charIndex = 110 };

    /// <summary>The waves of a run of the category, made with the given seed, up to the given count.</summary>
    private static List<InfiniteModeManager.Wave> Waves(int category, int seed, int count = 100)
    {
        GameContext.Current.Random = new SeededRandom(seed);
        var m = new GameObject("Infinite").AddComponent<InfiniteModeManager>();
        m._category = category;
        m._enemiesSO = Ships;
        m._juggerSO = Boss;
        while (m.Waves.Count < count) m.Create100Waves();
        var waves = m.Waves.ToList();
        EngineObject.DestroyImmediate(m.gameObject);
        return waves;
    }

    private static int Type(PhaseSO.EnemySpawn e) => Array.IndexOf(Ships, e.enemySO);

    [Fact]
    public void Category_0_wave_0_is_one_small_ship_of_levels_1_to_6()
    {
        var levels = new HashSet<int>();
        var types = new HashSet<int>();
        for (var seed = 0; seed < 400; seed++)
        {
            var wave = Waves(0, seed, 100)[0];
            var e = Assert.Single(wave.enemySpawn);
            var k = Type(e);
            types.Add(k);
            Assert.Equal(InfiniteModeManager.ShipPrefabPrefix + k, e.enemyPrefab);
            Assert.InRange(e.level, 1, 6);
            if (k == 0) levels.Add(e.level);
        }
        Assert.Equal(new[] { 0, 1, 2 }, types.Order());
        Assert.Equal(Enumerable.Range(1, 6), levels.Order());
    }

    [Theory]
    // Every tenth wave a crowd by the raw category; the boss wave wins over it on multiples of 50.
    [InlineData(0, 10, 6, 6)]
    [InlineData(1, 10, 7, 7)]
    [InlineData(2, 20, 8, 9)]
    [InlineData(3, 30, 9, 11)]
    // Otherwise 1 up to the section's bound less one.
    [InlineData(0, 3, 1, 1)]
    [InlineData(0, 24, 1, 2)]
    [InlineData(2, 49, 1, 3)]
    [InlineData(1, 99, 1, 4)]
    [InlineData(0, 199, 1, 5)]
    [InlineData(3, 201, 1, 1)]
    public void Enemy_counts_follow_the_wave_number(int category, int wave, int least, int most)
    {
        var seen = new HashSet<int>();
        for (var seed = 0; seed < 120; seed++)
        {
            var n = Waves(category, seed, wave + 1)[wave].enemySpawn.Count;
            Assert.InRange(n, least, most);
            seen.Add(n);
        }
        Assert.Equal(Enumerable.Range(least, most - least + 1), seen.Order());
    }

    [Theory]
    [InlineData(25)]
    [InlineData(50)]
    [InlineData(100)]
    [InlineData(175)]
    public void Every_25th_wave_is_a_lone_boss_ship(int wave)
    {
        var e = Assert.Single(Waves(0, 3, wave + 1)[wave].enemySpawn);
        Assert.Equal(InfiniteModeManager.JuggernautPrefab, e.enemyPrefab);
        Assert.Same(Boss, e.enemySO);
    }

    [Fact]
    public void Wave_0_of_a_run_is_never_a_boss_or_a_crowd()
    {
        for (var seed = 0; seed < 50; seed++) Assert.False(Waves(3, seed, 1)[0].IsBoss);
    }

    [Theory]
    // Category, wave: the level bounds of that wave's ships. The second batch plays one tier up, capped at 3.
    [InlineData(1, 40, 30, 70)]
    [InlineData(1, 140, 50, 90)]
    [InlineData(0, 120, 30, 70)]
    [InlineData(3, 150, 80, 100)]
    [InlineData(2, 260, 80, 100)]
    public void Levels_stay_within_the_tier_of_their_batch(int category, int wave, int min, int max)
    {
        for (var seed = 0; seed < 40; seed++)
            foreach (var e in Waves(category, seed, wave + 1)[wave].enemySpawn)
                Assert.InRange(e.level, min, max);
    }

    [Fact]
    public void Clearing_wave_100_makes_the_next_batch_one_tier_up()
    {
        // Category 1: the first batch fights at 30..70, the next at 50..90, near the tier's floor.
        var waves = Waves(1, 9, 200);
        Assert.All(waves.Take(100).SelectMany(w => w.enemySpawn).Where(e => !IsBoss(e)), e => Assert.InRange(e.level, 30, 70));
        // Past wave 100 every ship is well above the new floor: the tier's top, 90, where the first batch stopped at 70.
        var second = waves.Skip(101).Take(24).SelectMany(w => w.enemySpawn).ToList();
        Assert.All(second, e => Assert.Equal(90, e.level));
        // The tier also shows in the ship types: from tier 2 on, type 3 comes in.
        Assert.DoesNotContain(waves.Take(100).SelectMany(w => w.enemySpawn), e => Type(e) >= 3);
        Assert.Contains(waves.Skip(100).SelectMany(w => w.enemySpawn), e => Type(e) == 3);
    }

    [Theory]
    // Category, waves made: the tier the heroes' damage factor reads, that of the batch being fought.
    [InlineData(0, 100, 0)]
    [InlineData(0, 200, 1)]
    [InlineData(1, 100, 1)]
    [InlineData(2, 300, 3)]
    [InlineData(3, 500, 3)]
    public void The_damage_tier_is_that_of_the_batch_being_fought(int category, int made, int tier)
    {
        var m = new GameObject("Infinite").AddComponent<InfiniteModeManager>();
        m._category = category;
        m._enemiesSO = Ships;
        m._juggerSO = Boss;
        while (m.Waves.Count < made) m.Create100Waves();
        Assert.Equal(tier, m.GetCategory());
        Assert.Equal(Math.Min(3, tier + 1), m.NextTier());
    }

    private static bool IsBoss(PhaseSO.EnemySpawn e) => e.enemyPrefab == InfiniteModeManager.JuggernautPrefab;

    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 0)]
    [InlineData(5, 1)]
    [InlineData(24, 1)]
    [InlineData(25, 2)]
    [InlineData(99, 3)]
    [InlineData(100, 4)]
    [InlineData(199, 4)]
    [InlineData(200, 0)]
    [InlineData(5000, 0)]
    public void Sections_of_a_wave_number(int n, int section) => Assert.Equal(section, InfiniteModeManager.SectionOf(n));

    [Theory]
    [InlineData(30f, "00:30")]
    [InlineData(29.4f, "00:29")]
    [InlineData(9.5f, "00:10")]
    [InlineData(0.2f, "00:00")]
    [InlineData(-1f, "00:00")]
    public void The_wave_timer_reads_whole_seconds(float seconds, string text) => Assert.Equal(text, InfiniteModeManager.TimerText(seconds));

    [Fact]
    public void The_wave_timer_runs_from_green_to_red()
    {
        Assert.Equal(InfiniteModeManager.TimerGreen.r, InfiniteModeManager.TimerColor(30f).r, 4);
        Assert.Equal(InfiniteModeManager.TimerRed.r, InfiniteModeManager.TimerColor(0f).r, 4);
        Assert.Equal(InfiniteModeManager.TimerRed.g, InfiniteModeManager.TimerColor(0f).g, 4);
        var half = InfiniteModeManager.TimerColor(15f);
        Assert.InRange(half.g, 0.4f, 0.8f);
    }
}
