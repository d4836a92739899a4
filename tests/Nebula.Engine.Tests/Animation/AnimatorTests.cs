/*
 * Checks the animator: the passing of time through states, events, parameters, transitions and
 * tracks. Most tests build an AnimatorController in code, give it to an Animator through Make, and
 * then move time on, either with _f.Step, which runs frames of 1/60 s, or with a direct Update of
 * a chosen length. Results are read from the current state info, from lists that events write to,
 * or from the engine log. Times called normalised are fractions of a state's length, so 0.5 of a
 * half-second state is 0.25 s or 15 frames.
 */
using System.Numerics;
using Nebula.Engine;

namespace Nebula.Engine.Tests.Animation;

/// <summary>
/// Target for events that name a method. Each method that returns normally records its call and
/// argument in Calls, so a test can check both the order and the parameter passed.
/// </summary>
public sealed class ShotReceiver : Behaviour
{
    public readonly List<string> Calls = new();
    /// <summary>
    /// Private on purpose of the test: a named event must reach it all the same.
    /// </summary>
    private void ShootFromAnimation() => Calls.Add("shoot");
    public void Say(string word) => Calls.Add("say:" + word);
    public void Count(int n) => Calls.Add("count:" + n);
    /// <summary>
    /// The invariant culture keeps the decimal point, so "scale:1.5" matches on a machine with any
    /// regional settings.
    /// </summary>
    public void Scale(float f) => Calls.Add("scale:" + f.ToString(System.Globalization.CultureInfo.InvariantCulture));
    public void Whole(AnimationEvent e) => Calls.Add("whole:" + e.normalizedTime.ToString(System.Globalization.CultureInfo.InvariantCulture));
    public void Break() => throw new InvalidOperationException("broken receiver");
    public bool Ping() { Calls.Add("ping"); return true; }
}

public sealed class AnimatorTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>Idle loops; "Fight" from any state plays a half-second attack that fires at 0.5 and returns to idle; bool "Dead" ends it.</summary>
    private static AnimatorController Figure(List<string>? log = null)
    {
        var c = new AnimatorController("Figure")
            .Parameter("Fight", AnimatorControllerParameterType.Trigger)
            .Parameter("Dead", AnimatorControllerParameterType.Bool)
            .Parameter("AttackAnimationSpeedMultiplier", AnimatorControllerParameterType.Float, 1f);
        c.AddState("CharacterIdle", 1f, loop: true);
        var attack = c.AddState("Attack", 0.5f);
        // The parameter divides the playing time: at 2 the half-second attack lasts 0.25 s. Its
        // default of 1 leaves the length as given.
        attack.speedParameter = "AttackAnimationSpeedMultiplier";
        if (log != null) attack.Event(0.5f, () => log.Add("fire"));
        c.AddState("Death", 1f);
        c.AddAnyStateTransition("Attack").When("Fight");
        // "Dead" is a bool and stays true, so without this flag the transition would enter Death
        // again and again and hold it at its start.
        c.AddAnyStateTransition("Death").When("Dead").canTransitionToSelf = false;
        // With no condition, the attack goes back to idle as soon as one full pass is done.
        c.AddTransition("Attack", "CharacterIdle").ExitTime(1f);
        return c;
    }

    private Animator Make(AnimatorController c, string name = "Figure")
    {
        var a = new GameObject(name).AddComponent<Animator>();
        a.runtimeAnimatorController = c;
        return a;
    }

    /// <summary>
    /// Events count when time reaches or crosses them. Three steps of 1 s over the loop cross 0.25,
    /// 1.25 and 2.25, which makes 3.
    /// </summary>
    [Theory]
    // loop, seconds per step, steps, fires (the event sits at 0.25 of a 1 s state)
    [InlineData(false, 1 / 60f, 120, 1)]   // small steps over 2 s of a one-pass state
    [InlineData(false, 0.9f, 1, 1)]        // one step jumps over it
    [InlineData(false, 0.2f, 1, 0)]        // not reached yet
    [InlineData(false, 0.25f, 1, 1)]       // reached exactly
    [InlineData(true, 1 / 60f, 200, 4)]    // 3.33 s of a loop: passes at 0.25, 1.25, 2.25, 3.25
    [InlineData(true, 2.5f, 1, 3)]         // one step over two and a half loops fires every pass
    [InlineData(true, 1f, 3, 3)]
    public void An_event_fires_once_per_pass_at_its_normalised_time(bool loop, float dt, int steps, int fires)
    {
        var count = 0;
        var c = new AnimatorController();
        c.AddState("Fly", 1f, loop).Event(0.25f, () => count++);
        var a = Make(c);
        // Update is called directly so that the step can be any length, even longer than the
        // state.
        for (var i = 0; i < steps; i++) a.Update(dt);
        Assert.Equal(fires, count);
    }

    [Fact]
    public void Event_at_the_start_fires_on_entering_and_an_event_can_change_the_state()
    {
        var log = new List<string>();
        var c = new AnimatorController();
        // The animator is made before the states because the "half" event needs it to call Play.
        // The controller is assigned again once it has states, and that starts Intro.
        var a = Make(c);
        // Play at 0.5 leaves Intro, so its later event at 0.6 must not run even though the frames
        // go on.
        c.AddState("Intro", 1f).Event(0f, () => log.Add("start")).Event(0.5f, () => { log.Add("half"); a.Play("Outro"); }).Event(0.6f, () => log.Add("never"));
        c.AddState("Outro", 1f).Event(0f, () => log.Add("outro"));
        a.runtimeAnimatorController = c;
        _f.Step(60);
        Assert.Equal(new[] { "start", "half", "outro" }, log);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Outro"));
    }

    [Fact]
    public void Named_events_call_the_figures_behaviours_and_a_missing_receiver_is_logged_once()
    {
        var c = new AnimatorController();
        c.AddState("Attack", 0.5f, loop: true).Event(0.5f, "ShootFromAnimation").Event(0.75f, "Say", "hi").Event(0.9f, "NoSuchMethod");
        var a = Make(c);
        var receiver = a.gameObject.AddComponent<ShotReceiver>();
        _f.Step(60); // two passes
        Assert.Equal(new[] { "shoot", "say:hi", "shoot", "say:hi" }, receiver.Calls);
        // The missing method comes up in both passes, yet one log line is expected, so a looping
        // state cannot flood the log.
        Assert.Single(_f.Context.Log.Recent, l => l.Message.Contains("NoSuchMethod"));
    }

    [Fact]
    public void Named_events_pass_the_parameter_the_receiver_takes_and_a_throwing_receiver_is_logged()
    {
        // The receiver's parameter type decides what is passed: an int, float or string takes the
        // matching field, and an AnimationEvent takes the whole event.
        var c = new AnimatorController();
        var s = c.AddState("Attack", 1f);
        s.AddEvent(new AnimationEvent { normalizedTime = 0.1f, functionName = "Count", intParameter = 3 });
        s.AddEvent(new AnimationEvent { normalizedTime = 0.2f, functionName = "Scale", floatParameter = 1.5f });
        s.AddEvent(new AnimationEvent { normalizedTime = 0.3f, functionName = "Whole" });
        s.AddEvent(new AnimationEvent { normalizedTime = 0.4f, functionName = "Break" });
        s.AddEvent(new AnimationEvent { normalizedTime = 0.5f, functionName = "Say", stringParameter = "after" });
        s.AddEvent(new AnimationEvent { normalizedTime = 0.6f, functionName = "Ping" }); // a receiver with a result
        var a = Make(c);
        var receiver = a.gameObject.AddComponent<ShotReceiver>();
        // 40 frames are about 0.67 s, past the last event at 0.6. The exception from Break at 0.4
        // must not stop Say and Ping after it.
        _f.Step(40);
        Assert.Equal(new[] { "count:3", "scale:1.5", "whole:0.3", "say:after", "ping" }, receiver.Calls);
        Assert.Single(_f.Context.Log.Recent, l => l.Message.Contains("'Break'") && l.Message.Contains("broken receiver"));
    }

    [Fact]
    public void Triggers_and_transitions_drive_the_attack_cycle()
    {
        var log = new List<string>();
        var a = Make(Figure(log));
        _f.Step(10);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("CharacterIdle"));

        // The trigger is set by hash here and by name further down; both must reach the same
        // parameter.
        a.SetTrigger(Animator.StringToHash("Fight"));
        _f.Step();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Attack"));
        Assert.Equal(Animator.StringToHash("Attack"), a.GetCurrentAnimatorStateInfo(0).shortNameHash);
        // The attack lasts 30 frames and its event is due 15 in. After 14 more frames nothing has
        // fired, and the two that follow must cover it.
        _f.Step(14);
        Assert.Empty(log);
        _f.Step(2); // 0.25 s into the half-second attack: the firing frame
        Assert.Equal(new[] { "fire" }, log);
        _f.Step(14);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("CharacterIdle")); // back by exit time
        Assert.Equal(new[] { "fire" }, log);  // the trigger was used up by one attack

        a.SetTrigger("Fight");
        a.SetFloat("AttackAnimationSpeedMultiplier", 2f);
        // At double speed the event is due after 7.5 frames, so nine are enough, including the one
        // that takes the trigger.
        _f.Step(9);
        Assert.Equal(2, log.Count); // twice as fast: fires after 0.125 s
        Assert.Equal(0.25f, a.GetCurrentAnimatorStateInfo(0).length, 3);

        a.SetBool("Dead", true);
        _f.Step(3);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Death"));
        var t = a.GetCurrentAnimatorStateInfo(0).normalizedTime;
        Assert.True(t > 0); // not restarted every frame by its own any-state transition
        a.SetTrigger("Fight"); // any state: the attack still interrupts death here
        _f.Step();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Attack"));
    }

    [Fact]
    public void A_trigger_waits_until_a_transition_uses_it_and_reset_clears_it()
    {
        var c = new AnimatorController().Parameter("Go", AnimatorControllerParameterType.Trigger);
        c.AddState("Wait", 1f);
        c.AddState("Gone", 1f);
        // Both the trigger and the exit time must hold. At 20 frames (0.33) the trigger waits
        // unused; at 35 frames (0.58) the transition is taken and clears it.
        c.AddTransition("Wait", "Gone").When("Go").ExitTime(0.5f);
        var a = Make(c);
        a.SetTrigger("Go");
        _f.Step(20);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Wait"));
        Assert.True(a.GetBool("Go"));
        _f.Step(15);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Gone"));
        Assert.False(a.GetBool("Go"));

        a.Play("Wait");
        a.SetTrigger("Go");
        a.ResetTrigger("Go");
        // 60 frames go well past the exit time of 0.5, so the state can stay only because the
        // trigger was cleared.
        _f.Step(60);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Wait"));
    }

    [Fact]
    public void Play_sets_the_state_and_normalised_time()
    {
        var a = Make(Figure());
        // The arguments are state, layer and normalised start time. The length read below stays
        // 0.5 s, wherever play begins.
        a.Play("Attack", 0, 0.25f);
        var info = a.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Attack"));
        Assert.Equal(0.25f, info.normalizedTime);
        Assert.Equal(0.5f, info.length);

        a.Play("Death");
        _f.Step(30);
        Assert.Equal(0.5f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        a.Play("Death"); // already playing: goes on
        Assert.Equal(0.5f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        a.Play("Death", 0, 0f); // an explicit time restarts
        Assert.Equal(0f, a.GetCurrentAnimatorStateInfo(0).normalizedTime);
        _f.Step(90);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).normalizedTime >= 1f); // a finished one-pass state reads 1 or more

        a.Play("NoSuchState");
        // An unknown name leaves the current state alone and is written to the log.
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Death"));
        Assert.Contains(_f.Context.Log.Recent, l => l.Message.Contains("NoSuchState"));
    }

    [Fact]
    public void Unscaled_animators_run_while_the_game_is_paused()
    {
        var scaled = Make(Figure(), "Scaled");
        var unscaled = Make(Figure(), "Unscaled");
        unscaled.updateMode = AnimatorUpdateMode.UnscaledTime;
        scaled.Play("Death");
        unscaled.Play("Death");
        // A time scale of 0 stops the scaled animator at 0, while the unscaled one still gains 30
        // frames, or half of its one-second state.
        _f.World.Time.timeScale = 0;
        _f.Step(30);
        Assert.Equal(0f, scaled.GetCurrentAnimatorStateInfo(0).normalizedTime);
        Assert.Equal(0.5f, unscaled.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        // The animator's own speed applies in unscaled mode too, so 0 holds it at 0.5.
        unscaled.speed = 0;
        _f.Step(30);
        Assert.Equal(0.5f, unscaled.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
    }

    [Fact]
    public void Tracks_animate_transform_colour_sprite_frames_and_active_flags()
    {
        var frames = Enumerable.Range(0, 4).Select(i => Sprite.Create(new Texture2D("F" + i, 8, 8), 8)).ToArray();
        var c = new AnimatorController();
        c.AddState("Idle", 1f);
        // A track's path names a child of the animator's object, and an empty path means the
        // object itself. The children are created after the controller is assigned but before
        // Play, so the tracks must find them by then.
        c.AddState("Show", 1f)
            .Track(new TransformTrack("", TransformProperty.LocalPosition).Key(0, Vector3.Zero).Key(1, new Vector3(0, 2, 0)))
            .Track(new TransformTrack("Body", TransformProperty.LocalScale).Key(0, Vector3.One).Key(0.5f, new Vector3(2, 2, 2)))
            .Track(new ColorTrack("Body").Key(0, Color.white).Key(1, Color.white.WithAlpha(0)))
            .Track(SpriteTrack.Frames("Body", frames))
            .Track(new ActiveTrack("Glow").Key(0, false).Key(0.5f, true));
        var a = Make(c);
        var body = new GameObject("Body", a.transform).AddComponent<SpriteRenderer>();
        var glow = new GameObject("Glow", a.transform);

        a.Play("Show");
        Assert.False(glow.activeSelf); // the first pose applies at once
        // At 0.25 the position is a quarter of the way to 2, and the scale is halfway to its key
        // at 0.5, so 1.5. Four sprite frames share the state evenly, so 0.25 shows frame 1 and
        // 0.75 shows frame 3.
        a.Update(0.25f);
        Assert.Equal(new Vector3(0, 0.5f, 0), a.transform.localPosition);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1.5f), body.transform.localScale);
        Assert.Equal(0.75f, body.color.a, 3);
        Assert.Same(frames[1], body.sprite);
        // Flags cannot be blended: the value of the last key passed holds until the next one at
        // 0.5.
        Assert.False(glow.activeSelf);
        a.Update(0.5f);
        Assert.Same(frames[3], body.sprite);
        Assert.True(glow.activeSelf);
        a.Update(5f);
        Assert.Equal(new Vector3(0, 2, 0), a.transform.localPosition); // held at the end
        Assert.Equal(0f, body.color.a);
    }

    [Fact]
    public void Switching_the_object_off_and_on_starts_the_animation_over()
    {
        var a = Make(Figure());
        a.SetBool("Dead", true);
        _f.Step(5);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Death"));
        a.gameObject.SetActive(false);
        a.gameObject.SetActive(true);
        // Switching on again goes back to the first state added and resets the parameters. Were
        // "Dead" kept, the figure would go straight back to Death.
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("CharacterIdle"));
        Assert.False(a.GetBool("Dead"));
        Assert.Equal(0f, a.GetCurrentAnimatorStateInfo(0).normalizedTime);
    }

    [Fact]
    public void Copies_of_a_figure_animate_on_their_own()
    {
        var a = Make(Figure());
        // The copy must hold its own state and parameters: a trigger set on b starts its attack
        // and leaves a in idle.
        var b = EngineObject.Instantiate(a.gameObject).GetComponent<Animator>()!;
        b.SetTrigger("Fight");
        _f.Step();
        Assert.True(b.GetCurrentAnimatorStateInfo(0).IsName("Attack"));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("CharacterIdle"));
    }
}
