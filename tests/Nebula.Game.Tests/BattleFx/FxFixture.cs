using System.Numerics;
using Nebula.Engine;
using Nebula.Game.Data;
using Nebula.Game.Battle.Projectiles;

namespace Nebula.Game.Tests.Fx;

/// <summary>A headless world with one empty scene, fixed 60 fps frames and no content.</summary>
public sealed class FxFixture : IDisposable
{
    /// <summary>
    /// Random numbers come from a fixed seed unless a test passes its own source, so runs repeat
    /// exactly.
    /// </summary>
    public FxFixture(IRandomSource? random = null, IEnumerable<string>? content = null)
    {
        Host = new HeadlessHost(new HeadlessHostOptions
        {
            InMemorySettings = true,
            ContentRoots = content ?? Array.Empty<string>(),
            Random = random ?? new SeededRandom(7),
        });
        Host.Register("Battle", () => new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>());
        Host.LoadScene("Battle");
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public void Step(int frames = 1) => Host.Step(frames);

    public void StepSeconds(float s) => Host.StepSeconds(s);

    public void Dispose()
    {
        // The time scale is static and would outlive the host; a test that ended paused would
        // freeze the next one.
        Time.timeScale = 1f;
        Host.Dispose();
    }
}

/// <summary>A body that counts the damage it takes; the side it belongs to is its interface.</summary>
public abstract class FakeTarget : Behaviour, IHitTarget
{
    /// <summary>
    /// Damage is recorded but never kills: IsDead changes when a test sets dead.
    /// </summary>
    public readonly List<(float damage, CharacterSO.Element element)> Hits = new();
    public bool dead;
    public bool IsDead => dead;
    public void ReceiveDamage(float damage, CharacterSO.Element element) => Hits.Add((damage, element));

    public static T Make<T>(string name, Vector3 at, int layer, float radius = 0.5f) where T : FakeTarget
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = at;
        // The collider is added before the target component, so it is already there when that
        // component wakes.
        var col = go.AddComponent<CircleCollider2D>();
        col.radius = radius;
        col.isTrigger = true;
        return go.AddComponent<T>();
    }
}

public sealed class FakeEnemy : FakeTarget, IEnemyTarget { }

public sealed class FakeHero : FakeTarget, IHeroTarget { }

public sealed class FakeBoss : FakeTarget, IBossTarget { }
