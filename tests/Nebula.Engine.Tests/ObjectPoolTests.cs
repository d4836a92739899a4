/*
 * Checks that a pool hands back a destroyed copy instead of making a new one, and when it must let
 * a copy go. A test first creates an EngineFixture, because Template builds in that fixture's
 * world, then gets the pool for the template with ObjectPool.Of. Copies are ended with the
 * ordinary EngineObject.Destroy; the pool takes them back when f.Step finishes the frame, so a
 * step has to come between Destroy and the next look at the pool. Counter's tallies on the copy
 * show whether it was reused or rebuilt.
 */
using System.Numerics;
using Nebula.Engine;

namespace Nebula.Engine.Tests;

public class ObjectPoolTests
{
    private sealed class Counter : Behaviour
    {
        public int Awakes, Enables, Disables, Destroys;
        protected override void Awake() => Awakes++;
        protected override void OnEnable() => Enables++;
        protected override void OnDisable() => Disables++;
        protected override void OnDestroy() => Destroys++;
    }

    /// <summary>A shot template: a root with a counter and one child part with a trigger collider.</summary>
    private static GameObject Template(EngineFixture f)
    {
        GameObject t = null!;
        f.World.BuildInto(f.World.TemplateScene, () =>
        {
            t = new GameObject("Shot");
            t.AddComponent<Counter>();
            var part = new GameObject("Part", t.transform);
            part.transform.localPosition = new Vector3(0.5f, 0, 0);
            part.AddComponent<CircleCollider2D>().isTrigger = true;
        });
        return t;
    }

    [Fact]
    public void ADestroyedCopyIsPutAwayAtTheEndOfTheFrameAndTakenAgainAsTheTemplateWas()
    {
        using var f = new EngineFixture();
        var pool = ObjectPool.Of(Template(f));
        var shot = pool.Take(new Vector3(1, 2, 0), Vector3.Zero);
        var counter = shot.GetComponent<Counter>()!;
        var part = shot.transform.GetChild(0).gameObject;
        // Moved off its template position of 0.5, so the later check proves that Take restores a
        // part's transform.
        part.transform.localPosition = new Vector3(9, 9, 0);
        EngineObject.Destroy(part); // a spent part
        EngineObject.Destroy(shot, 5f);
        f.Step();
        Assert.False(part.activeSelf);
        Assert.True(shot.activeInHierarchy); // only the part went

        EngineObject.Destroy(shot);
        Assert.True(shot.activeInHierarchy); // still there until the frame ends
        f.Step();
        Assert.False(shot.activeInHierarchy);
        Assert.False(shot.IsDestroyed);
        Assert.Equal(1, pool.FreeCount);
        Assert.Equal(0, PhysicsSystem.Of(f.World).ColliderCount); // its contacts ended with it

        var again = pool.Take(new Vector3(3, 0, 0), Vector3.Zero);
        Assert.Same(shot, again);
        Assert.True(part.activeInHierarchy);
        Assert.Equal(new Vector3(0.5f, 0, 0), part.transform.localPosition);
        Assert.Equal(new Vector3(3, 0, 0), again.transform.position);
        // One Awake over two flights proves reuse: both takes enable the copy, putting it away
        // disables it once, and OnDestroy has not run.
        Assert.Equal((1, 2, 1, 0), (counter.Awakes, counter.Enables, counter.Disables, counter.Destroys));

        // The five-second destroy asked for the first flight was forgotten when the copy was put away.
        f.Step(6 * 60);
        // 360 frames at 60 per second make 6 s, past the 5 s delay.
        Assert.True(again.activeInHierarchy);
    }

    [Fact]
    public void CopiesGoForRealWithTheirSceneAndAChangedCopyIsNotReused()
    {
        using var f = new EngineFixture();
        var template = Template(f);
        var pool = ObjectPool.Of(template);
        var a = pool.Take(Vector3.Zero, Vector3.Zero);
        var b = pool.Take(Vector3.Zero, Vector3.Zero);
        EngineObject.Destroy(b.GetComponent<Counter>()); // no longer the template's shape
        // Component removal waits for the end of the frame, so this step changes b's shape before
        // b itself is destroyed.
        f.Step();
        EngineObject.Destroy(a);
        EngineObject.Destroy(b);
        f.Step();
        var c = pool.Take(Vector3.Zero, Vector3.Zero);
        var d = pool.Take(Vector3.Zero, Vector3.Zero);
        Assert.True(b.IsDestroyed);
        Assert.NotSame(b, c);
        Assert.NotSame(b, d);

        // c goes back to the pool while d stays in use, so the scene load is tested on both kinds
        // of copy.
        EngineObject.Destroy(c);
        f.Step();
        SceneManager.LoadSceneNow("Test");
        Assert.True(c.IsDestroyed && d.IsDestroyed);
        Assert.Equal(0, ObjectPool.Of(template).FreeCount);
    }
}
