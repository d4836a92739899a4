/*
 * Fires battle projectiles and special effects at fake heroes, enemies and bosses in a stepped
 * engine, and checks who is hit, when and for how much. A test places its targets, launches a
 * bullet, bomb, air strike, beam or laser, advances time through the fixture and reads the hits
 * the targets recorded. For bullets, the layer given to a target decides how the contact ends. The
 * first class builds its projectiles from bare components; the second drives the specials from
 * their registered templates.
 */
using System.Numerics;
using Nebula.Engine;
using Nebula.Game.Data;
using Nebula.Game.Shell;
using Nebula.Game.Battle.Hud;
using Nebula.Game.Battle.Projectiles;

namespace Nebula.Game.Tests.Fx;

public sealed class ProjectileTests : IDisposable
{
    private const CharacterSO.Element Tech = CharacterSO.Element.Tech;
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no test is handed another's
    /// fixture, and Dispose releases it when the test ends.
    /// </summary>
    private readonly FxFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>A bullet with <paramref name="parts"/> sub-projectiles side by side (0: the bullet is its own sub-projectile).</summary>
    private static BulletInstance Bullet(Vector3 at, int parts = 0, float spacing = 0.6f)
    {
        var go = new GameObject("Bullet");
        go.transform.position = at;
        var bullet = go.AddComponent<BulletInstance>();
        // Without parts, the collider and SingleBullet sit on the root, so spending that one piece
        // ends the whole bullet. With parts, the root only carries its children.
        if (parts == 0)
        {
            go.AddComponent<CircleCollider2D>().radius = 0.1f;
            go.GetComponent<CircleCollider2D>()!.isTrigger = true;
            go.AddComponent<SingleBullet>();
        }
        for (var i = 0; i < parts; i++)
        {
            var part = new GameObject("Part" + i, go.transform);
            // Centres the column on the root: two parts at 0.6 spacing get (0 - 0.5) * 0.6 = -0.3
            // and (1 - 0.5) * 0.6 = 0.3.
            part.transform.localPosition = new Vector3(0, (i - (parts - 1) / 2f) * spacing, 0);
            var col = part.AddComponent<CircleCollider2D>();
            col.radius = 0.1f;
            col.isTrigger = true;
            part.AddComponent<SingleBullet>();
        }
        return bullet;
    }

    /// <summary>
    /// The goal at x = 2 only sets the direction. The bullet is at x = 1 after 0.1 s, and another
    /// 0.6 s could carry it to x = 7, so it passes the goal and meets the enemy at x = 5.
    /// </summary>
    [Fact]
    public void BulletFliesOnItsLaunchLinePastTheGoalAndHitsWhatIsBehind()
    {
        var sounds = new List<string>();
        GameEvents.PlayVezoSFX.AddListener(sounds.Add);
        var b = Bullet(Vector3.Zero);
        b.Init(new Vector3(2, 0, 0), 40, 10, enemyBullet: false, Tech);
        var behind = FakeTarget.Make<FakeEnemy>("Behind", new Vector3(5, 0, 0), BattleLayers.Enemies);
        _f.Step(6); // 0.1 s at 10 units/s
        Assert.Equal(1f, b.transform.position.X, 2);
        Assert.Equal(0f, b.transform.eulerAngles.Z, 2);
        Assert.All(b.GetComponentsInChildren<Transform>(true), t => Assert.Equal(BattleLayers.Heroes, t.gameObject.layer));
        Assert.Single(sounds);
        Assert.Contains(sounds[0], new[] { "SFX_011_Disparo1", "SFX_011_Disparo2" });

        _f.StepSeconds(0.6f);
        Assert.Equal(new[] { (40f, Tech) }, behind.Hits);
        // The variable still holds a reference, so this relies on the engine's own equality, which
        // treats a destroyed object as null. Assert.Null would compare the plain reference and
        // fail.
        Assert.True(b == null); // a one-piece bullet is spent by its hit
    }

    [Fact]
    public void DiagonalBulletFacesItsFlight()
    {
        var b = Bullet(Vector3.Zero);
        b.Init(new Vector3(3, 3, 0), 1, 6, false, Tech);
        _f.Step(30);
        Assert.Equal(45f, b.transform.eulerAngles.Z, 1);
        Assert.Equal(b.transform.position.X, b.transform.position.Y, 3);
    }

    /// <summary>
    /// Lifetime follows scaled time, while flight also obeys the flag. The bullet ages 1 s, then
    /// nothing at time scale 0, then 3.5 s and 0.7 s with only the flag set: alive at 4.5 s and
    /// gone at 5.2 s, either side of its 5 s limit.
    /// </summary>
    [Fact]
    public void PausePanelFreezesFlightAndLifetimeAnnouncementFreezesOnlyFlight()
    {
        var b = Bullet(Vector3.Zero);
        b.Init(new Vector3(10, 0, 0), 1, 1, false, Tech);
        _f.StepSeconds(1f);
        var x = b.transform.position.X;

        // The pause panel: time scale 0 and the flag.
        PauseBattleController.IsPaused = true;
        Time.timeScale = 0f;
        _f.StepSeconds(10f);
        Assert.True(b != null);
        Assert.Equal(x, b.transform.position.X, 4);

        // A special's announcement: the flag only; the bullet hangs but its 5 s run out.
        Time.timeScale = 1f;
        _f.StepSeconds(3.5f);
        Assert.True(b != null);
        Assert.Equal(x, b.transform.position.X, 4);
        _f.StepSeconds(0.7f);
        Assert.True(b == null);
    }

    [Fact]
    public void ContactsFollowTheLayerOfTheOtherBody()
    {
        // Hero bullet: heroes are ignored (it flies on), enemies and bosses take the damage, boss shields switch off.
        var hero = FakeTarget.Make<FakeHero>("Hero", new Vector3(1, 0, 0), BattleLayers.Heroes);
        var shield = new GameObject("BossShield") { layer = BattleLayers.BossShields };
        shield.transform.position = new Vector3(3, 2, 0);
        shield.AddComponent<CircleCollider2D>().isTrigger = true;
        var boss = FakeTarget.Make<FakeBoss>("Boss", new Vector3(3, -2, 0), BattleLayers.Bosses);

        // The shots fly in separate lanes at y = 0, 2 and -2, so each meets one kind of body. At
        // 10 units/s, half a second is enough to pass x = 3.
        var a = Bullet(Vector3.Zero);
        a.Init(new Vector3(1, 0, 0), 30, 10, false, Tech);
        var s = Bullet(new Vector3(0, 2, 0));
        s.Init(new Vector3(3, 2, 0), 30, 10, false, Tech);
        var c = Bullet(new Vector3(0, -2, 0));
        c.Init(new Vector3(3, -2, 0), 30, 10, false, Tech);
        _f.StepSeconds(0.5f);

        Assert.Empty(hero.Hits);
        Assert.True(a != null && a.transform.position.X > 2); // flew through the hero
        Assert.False(shield.activeSelf);
        Assert.True(s == null);
        Assert.Equal(new[] { (30f, Tech) }, boss.Hits);
    }

    [Fact]
    public void EnemyBulletHitsHeroesButAShieldTakesTheShotInstead()
    {
        var hero = FakeTarget.Make<FakeHero>("Hero", new Vector3(-3, 0, 0), BattleLayers.Heroes);
        var enemy = FakeTarget.Make<FakeEnemy>("Enemy", new Vector3(-1, 0, 0), BattleLayers.Enemies);
        var b = Bullet(Vector3.Zero);
        b.Init(new Vector3(-3, 0, 0), 25, 10, enemyBullet: true, CharacterSO.Element.Chaos);
        Assert.True(b.GetComponent<SingleBullet>()!.EnemyBullet);
        Assert.Equal(BattleLayers.Enemies, b.gameObject.layer);
        _f.StepSeconds(0.5f);
        Assert.Empty(enemy.Hits); // its own side is ignored
        Assert.Equal(new[] { (25f, CharacterSO.Element.Chaos) }, hero.Hits);

        var shielded = FakeTarget.Make<FakeHero>("Shielded", new Vector3(-3, 3, 0), BattleLayers.Heroes);
        // The bubble is on the hero's own layer, and its tag marks it as a shield. It is centred
        // at x = -1.8 with radius 0.6, so a bullet from the right touches its edge near x = -1.2,
        // before the hero at x = -3.
        var bubble = new GameObject("Shield", shielded.transform) { layer = BattleLayers.Heroes, tag = BattleLayers.ShieldTag };
        bubble.transform.localPosition = new Vector3(1.2f, 0, 0);
        var bc = bubble.AddComponent<CircleCollider2D>();
        bc.radius = 0.6f;
        bc.isTrigger = true;
        var b2 = Bullet(new Vector3(0, 3, 0));
        b2.Init(new Vector3(-3, 3, 0), 25, 10, true, CharacterSO.Element.Chaos);
        _f.StepSeconds(0.5f);
        Assert.True(bubble == null);
        Assert.Empty(shielded.Hits);
        Assert.True(b2 == null);
    }

    [Fact]
    public void ABulletOfTwoPartsLivesUntilItsLastPartIsSpent()
    {
        // Level with the upper part at y = 0.3, so the lower part passes at y = -0.3 and keeps the
        // bullet alive.
        var top = FakeTarget.Make<FakeEnemy>("Top", new Vector3(2, 0.3f, 0), BattleLayers.Enemies, 0.2f);
        var b = Bullet(Vector3.Zero, parts: 2);
        b.Init(new Vector3(1, 0, 0), 10, 10, false, Tech);
        _f.StepSeconds(0.4f);
        Assert.Single(top.Hits);
        Assert.True(b != null);
        Assert.Equal(1, b.transform.childCount);

        var bottom = FakeTarget.Make<FakeEnemy>("Bottom", new Vector3(b.transform.position.X + 1, -0.3f, 0), BattleLayers.Enemies, 0.2f);
        _f.StepSeconds(0.3f);
        Assert.Single(bottom.Hits);
        Assert.True(b == null);
    }

    /// <summary>
    /// Each unit of distance costs a tenth of the base damage: 200 - 4.5 * 20 = 110 and 200 - 9 *
    /// 20 = 20. The case at 12 shows that the result stops at that last tenth and does not fall to
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 200f)]
    [InlineData(4.5f, 110f)]
    [InlineData(9f, 20f)]
    [InlineData(12f, 20f)]
    public void BombDamageFallsWithDistance(float distance, float expected)
    {
        Assert.Equal(expected, BombInstance.DamageAt(200, distance), 3);
    }

    /// <summary>
    /// The fuse ends between 2.9 and 3.1 s. Near is 4.5 units from the bomb and takes 110 of the
    /// 200. The boss is closer, at 3.5 units, and takes nothing, so it is spared for what it is and
    /// not for its distance.
    /// </summary>
    [Fact]
    public void BombExplodesAfterItsFuseOnEveryEnemyStandingAndSparesBosses()
    {
        var sounds = new List<string>();
        GameEvents.PlayVezoSFX.AddListener(sounds.Add);
        var near = FakeTarget.Make<FakeEnemy>("Near", new Vector3(0, 0, 0), BattleLayers.Enemies);
        var dead = FakeTarget.Make<FakeEnemy>("Dead", new Vector3(1, 0, 0), BattleLayers.Enemies);
        dead.dead = true;
        var boss = FakeTarget.Make<FakeBoss>("Boss", new Vector3(0, 1, 0), BattleLayers.Bosses);
        var go = new GameObject("Bomb");
        var inner = new GameObject("Body", go.transform);
        var bomb = go.AddComponent<BombInstance>();
        bomb.Damage = 200;
        bomb.Element = Tech;
        bomb.shootOrigin = new Vector3(0, 4.5f, 0); // no body: it stays where it was thrown from
        _f.StepSeconds(2.9f);
        Assert.Empty(near.Hits);
        // Euler angles read from 0 to 360, so a tilt of -10 comes back as 350 and is turned into
        // -10 again before the check for 20 degrees either way.
        Assert.InRange(inner.transform.localEulerAngles.Z is var z && z > 180 ? z - 360 : z, -20f, 20f);
        _f.StepSeconds(0.2f);
        Assert.Equal(new[] { (110f, Tech) }, near.Hits.Select(h => (MathF.Round(h.damage, 3), h.element)));
        Assert.Empty(dead.Hits);
        Assert.Empty(boss.Hits);
        Assert.Contains("SFX_012_Explosion(solo)", sounds);
    }

    /// <summary>
    /// The strike is not aimed: it moves to its own fixed position in the first frame, hits the
    /// standing enemies wherever they are between about 0.27 and 0.37 s, and then destroys itself.
    /// </summary>
    [Fact]
    public void AirAttackStrikesEveryStandingEnemyAfterAShortDelay()
    {
        var a = FakeTarget.Make<FakeEnemy>("A", new Vector3(4, 1, 0), BattleLayers.Enemies);
        var b = FakeTarget.Make<FakeEnemy>("B", new Vector3(6, -1, 0), BattleLayers.Enemies);
        var down = FakeTarget.Make<FakeEnemy>("Down", new Vector3(5, 0, 0), BattleLayers.Enemies);
        down.dead = true;
        var strike = new GameObject("AirAttack").AddComponent<AirAttackInstance>();
        strike.Damage = 75;
        strike.Element = CharacterSO.Element.Order;
        _f.Step();
        Assert.Equal(AirAttackInstance.Position, strike.transform.position);
        _f.StepSeconds(0.25f);
        Assert.Empty(a.Hits);
        _f.StepSeconds(0.1f);
        Assert.Single(a.Hits);
        Assert.Single(b.Hits);
        Assert.Empty(down.Hits);
        Assert.True(strike == null);
    }

    [Fact]
    public void BeamFollowsBothEndsAndHitsOnceAfterThreeQuartersOfASecond()
    {
        var origin = new GameObject("Origin").transform;
        var enemy = FakeTarget.Make<FakeEnemy>("Enemy", new Vector3(5, 1, 0), BattleLayers.Enemies);
        var go = new GameObject("Beam");
        var line = go.AddComponent<LineRenderer>();
        var beam = go.AddComponent<LineShootInstance>();
        _f.Step();
        beam.Init(origin, enemy.transform, 500, Tech);
        enemy.transform.position = new Vector3(4, 2, 0);
        _f.Step();
        Assert.True(line.enabled);
        Assert.Equal(new Vector3(4, 2, 0), line.GetPosition(1));
        _f.StepSeconds(0.6f);
        Assert.Empty(enemy.Hits);
        _f.StepSeconds(0.2f);
        Assert.Equal(new[] { (500f, Tech) }, enemy.Hits);
        Assert.False(line.enabled);

        // A boss target when the target is no enemy.
        var boss = FakeTarget.Make<FakeBoss>("Boss", new Vector3(6, 0, 0), BattleLayers.Bosses);
        // The same component is fired again. Init restarts the countdown and replaces the target,
        // so the first enemy must still have one hit.
        beam.Init(origin, boss.transform, 900, Tech);
        _f.StepSeconds(0.8f);
        Assert.Single(boss.Hits);
        Assert.Single(enemy.Hits);
    }

    /// <summary>
    /// The box covers x from -3 to 3 and y from -0.25 to 0.25, and the hero stands in it for a
    /// whole second yet is hit once. A second hit needs the contact to end, so he is moved to y = 3
    /// and time is stepped before he returns.
    /// </summary>
    [Fact]
    public void LaserHitsAHeroOncePerContact()
    {
        var laser = new GameObject("Laser") { layer = BattleLayers.Bosses };
        var box = laser.AddComponent<BoxCollider2D>();
        box.size = new Vector2(6, 0.5f);
        box.isTrigger = true;
        var l = laser.AddComponent<LaserInstance>();
        l._damage = 60;
        l._element = CharacterSO.Element.Chaos;
        var hero = FakeTarget.Make<FakeHero>("Hero", new Vector3(1, 0, 0), BattleLayers.Heroes, 0.3f);
        _f.StepSeconds(1f);
        Assert.Single(hero.Hits);
        hero.transform.position = new Vector3(1, 3, 0);
        _f.StepSeconds(0.2f);
        hero.transform.position = new Vector3(1, 0, 0);
        _f.StepSeconds(0.2f);
        Assert.Equal(2, hero.Hits.Count);
    }
}

/// <summary>
/// Fires each special from its template at one shared enemy, whose hit count therefore runs on: 1
/// after the beam, 2 after the bomb, 3 after the air strike.
/// </summary>
public sealed class SpecialTemplateTests : IDisposable
{
    private readonly FxFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void TemplatesCarryTheirEffectAndWork()
    {
        // Has to run first, since the Resources.Load calls below look the templates up by the
        // registered paths.
        SpecialEffectPrefabs.Register();
        var enemy = FakeTarget.Make<FakeEnemy>("Enemy", new Vector3(4, 0, 0), BattleLayers.Enemies);
        var hero = FakeTarget.Make<FakeHero>("Hero", new Vector3(-4, 0, 0), BattleLayers.Heroes);

        var beam = EngineObject.Instantiate(Resources.Load<GameObject>(SpecialEffectPrefabs.SuperBeam)!).GetComponent<LineShootInstance>()!;
        _f.Step();
        Assert.False(beam._lineRenderer!.enabled);
        beam.Init(hero.transform, enemy.transform, 100, CharacterSO.Element.Tech);
        _f.StepSeconds(0.8f);
        Assert.Single(enemy.Hits);

        var bomb = EngineObject.Instantiate(Resources.Load<GameObject>(SpecialEffectPrefabs.Bomb)!).GetComponent<BombInstance>()!;
        bomb.Damage = 50;
        bomb.shootOrigin = hero.transform.position;
        _f.Step(3);
        Assert.True(bomb._bomb!.GetComponent<Rigidbody2D>()!.velocity.X != 0); // thrown along its right side
        _f.StepSeconds(3f);
        Assert.Equal(2, enemy.Hits.Count);
        Assert.True(bomb == null);

        var air = EngineObject.Instantiate(Resources.Load<GameObject>(SpecialEffectPrefabs.AirAttack)!).GetComponent<AirAttackInstance>()!;
        air.Damage = 10;
        _f.StepSeconds(0.4f);
        Assert.Equal(3, enemy.Hits.Count);
        Assert.True(air == null);
    }
}
