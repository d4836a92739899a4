/*
 * Checks tweens by stepping a world frame by frame, and checks easing functions, curves and
 * gradients by evaluating them directly. Tween tests start a tween on an object, step a known
 * number of frames and compare the result with hand-worked values. Most of those use linear easing
 * so that elapsed time maps straight to progress. The JSON test reads a curve and a gradient
 * through the engine's own serializer options.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;
using Nebula.Engine;

namespace Nebula.Engine.Tests.Animation;

public sealed class TweenAndCurveTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Has no behaviour of its own; it exists so that a test has a component to start a coroutine
    /// on.
    /// </summary>
    private sealed class Host : Behaviour { }

    [Theory]
    [InlineData(1 / 60f)]
    [InlineData(1 / 7f)]
    [InlineData(0.3f)]
    public void A_move_ends_exactly_at_its_target_whatever_the_frame_time(float dt)
    {
        var t = new GameObject("Panel").transform;
        t.localPosition = new Vector3(1, 1, 0);
        var target = new Vector3(0.1f, 195.7f, 0);
        var tween = Tween.Move(t, target, 0.3f).SetEase(Ease.OutBack);
        _f.Step(1, dt);
        // With a 0.3 s frame the first step already finishes the tween, so this check applies only
        // to the shorter frames.
        if (dt < 0.3f) Assert.NotEqual(target, t.localPosition);
        // The cast truncates, so one extra step makes sure the duration is passed: for 1/7 s, 0.3
        // / dt is 2.1, giving 3 more steps and about 0.57 s in all.
        _f.Step((int)(0.3f / dt) + 1, dt);
        Assert.True(tween.IsDone);
        Assert.Equal(target, t.localPosition);
    }

    [Fact]
    public void Scaled_tweens_hold_while_paused_and_unscaled_ones_run()
    {
        var a = new GameObject("A").transform;
        var b = new GameObject("B").transform;
        var scaled = Tween.Scale(a, Vector3.Zero, 0.5f).SetEase(Ease.Linear);
        var unscaled = Tween.Scale(b, Vector3.Zero, 0.5f).SetEase(Ease.Linear).SetUnscaled();
        _f.World.Time.timeScale = 0;
        // 15 unscaled frames are 0.25 s, half of the 0.5 s tween, so B has shrunk from 1 to 0.5
        // while A has not moved.
        _f.Step(15);
        Assert.Equal(Vector3.One, a.localScale);
        Assert.Equal(0.5f, b.localScale.X, 2);
        _f.Step(20);
        Assert.True(unscaled.IsDone);
        Assert.Equal(Vector3.Zero, b.localScale);
        Assert.False(scaled.IsDone);
    }

    [Fact]
    public void Cancel_stops_complete_jumps_and_a_destroyed_owner_ends_its_tween()
    {
        var sr = new GameObject("Flash").AddComponent<SpriteRenderer>();
        var done = 0;
        var fade = Tween.Fade(sr, 0f, 1f).SetEase(Ease.Linear).OnComplete(() => done++);
        _f.Step(30);
        // Cancelling leaves the alpha where the fade had brought it and does not run OnComplete,
        // so the counter is still 0 for the next tween.
        fade.Cancel();
        var alpha = sr.color.a;
        _f.Step(60);
        Assert.Equal(alpha, sr.color.a);
        Assert.Equal(0, done);
        Assert.True(fade.WasCancelled);

        var turn = Tween.Rotate(sr.transform, 90, 10f).OnComplete(() => done++);
        _f.Step();
        // Only one frame of the 10 s turn has run, so reaching 90 degrees and raising the counter
        // come from Complete itself.
        turn.Complete();
        Assert.Equal(90f, sr.transform.localRotationZ);
        Assert.Equal(1, done);

        var move = Tween.Move(sr.transform, new Vector3(5, 0, 0), 1f);
        EngineObject.Destroy(sr.gameObject);
        // A tween whose owner is gone counts as both done and cancelled, so IsDone alone does not
        // tell that the target was reached.
        _f.Step(2);
        Assert.True(move.IsDone);
        Assert.True(move.WasCancelled);
    }

    [Fact]
    public void A_routine_waits_for_a_tween_and_delays_hold_the_start_value()
    {
        var host = new GameObject("Host").AddComponent<Host>();
        var value = 10f;
        var finishedAt = -1;
        IEnumerator Run()
        {
            // Yielding the tween suspends the routine until it ends, so finishedAt stays -1
            // through the delay and the run.
            yield return Tween.Value(10, 20, 0.5f, v => value = v).SetDelay(0.5f).SetEase(Ease.Linear);
            finishedAt = Time.frameCount;
        }
        host.StartCoroutine(Run());
        _f.Step(29);
        Assert.Equal(10f, value);
        // 45 frames are 0.75 s: 0.5 s of delay and then 0.25 s of the 0.5 s run, which is halfway
        // from 10 to 20.
        _f.Step(16);
        Assert.Equal(15f, value, 1);
        _f.Step(20);
        Assert.Equal(20f, value);
        Assert.True(finishedAt > 0);
    }

    [Fact]
    public void Every_ease_starts_at_zero_and_ends_at_one()
    {
        // Reads the values from the enum, so a newly added ease is checked without editing this
        // test.
        foreach (var e in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Tween.Evaluate(e, 0f), 4);
            Assert.Equal(1f, Tween.Evaluate(e, 1f), 4);
        }
        Assert.Equal(0.25f, Tween.Evaluate(Ease.InQuad, 0.5f), 4);
        Assert.True(Tween.Evaluate(Ease.OutBack, 0.7f) > 1f); // overshoots on the way
    }

    [Theory]
    // curve: linear 0→1 over 0..1, eased 0→1, constant; t; expected
    [InlineData("linear", 0.5f, 0.5f)]
    [InlineData("linear", 0.25f, 0.25f)]
    [InlineData("linear", -1f, 0f)]      // clamped before the first key
    [InlineData("linear", 3f, 1f)]       // and after the last
    [InlineData("ease", 0.5f, 0.5f)]
    [InlineData("ease", 0.25f, 0.15625f)] // flat ends: 3t² − 2t³
    [InlineData("loop", 1.25f, 0.25f)]
    [InlineData("pingpong", 1.25f, 0.75f)]
    [InlineData("empty", 0.5f, 0f)]
    public void Curves_evaluate_between_and_beyond_their_keys(string kind, float t, float expected)
    {
        // The "linear", "loop" and "pingpong" cases share the straight curve and differ only in
        // the wrap mode set below.
        var curve = kind switch
        {
            "ease" => AnimationCurve.EaseInOut(0, 0, 1, 1),
            "empty" => new AnimationCurve(),
            _ => AnimationCurve.Linear(0, 0, 1, 1),
        };
        // Past the last key, Loop starts over, so 1.25 reads as 0.25; PingPong runs back, so 1.25
        // reads as 2 - 1.25 = 0.75.
        if (kind == "loop") curve.postWrapMode = WrapMode.Loop;
        if (kind == "pingpong") curve.postWrapMode = WrapMode.PingPong;
        Assert.Equal(expected, curve.Evaluate(t), 4);
    }

    [Fact]
    public void Curves_and_gradients_read_from_json_definitions()
    {
        var json = """
            { "curve": { "keys": [ { "time": 0, "value": 0, "outTangent": 2 }, { "time": 1, "value": 2, "inTangent": 2 } ] },
              "gradient": { "colorKeys": [ { "color": { "r": 1, "g": 0, "b": 0 }, "time": 0 }, { "color": { "r": 0, "g": 0, "b": 1 }, "time": 1 } ],
                            "alphaKeys": [ { "alpha": 1, "time": 0 }, { "alpha": 0, "time": 1 } ] } }
            """;
        var def = JsonSerializer.Deserialize<Def>(json, ResourceStore.JsonOptions)!;
        Assert.Equal(1f, def.curve!.Evaluate(0.5f), 4);
        var mid = def.gradient!.Evaluate(0.5f);
        Assert.Equal(new Color(0.5f, 0, 0.5f, 0.5f), mid);
        // Time 2 lies past the last keys, so the gradient holds their values: blue with alpha 0.
        Assert.Equal(new Color(0, 0, 1, 0), def.gradient.Evaluate(2f));
    }

    /// <summary>
    /// The property names match the JSON keys, "curve" and "gradient".
    /// </summary>
    private sealed class Def
    {
        public AnimationCurve? curve { get; set; }
        public Gradient? gradient { get; set; }
    }
}
