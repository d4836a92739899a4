/*
 * Checks the small interface animations frame by frame: a scale pulse, a sideways nudge and a
 * button's press effect. They differ in their clock, as the pulse goes on while Time.timeScale is
 * 0 and the other two wait. The fixture supplies the world, runs at 60 frames a second and
 * restores the time scale when a test is disposed.
 */
using System.Numerics;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Effects;
using Nebula.Game.Scenes;

namespace Nebula.Game.Tests.Fx;

public sealed class FeedbackTests : IDisposable
{
    private readonly FxFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void PulseRunsOnceOnUnscaledTimeAndEndsAtItsStartScale()
    {
        var rt = Ui.Rect(Ui.Canvas("C").transform, "Badge");
        rt.localScale = new Vector3(1.2f, 1.2f, 1.2f);
        var pulse = rt.gameObject.AddComponent<UIScaleFeedback>();
        Time.timeScale = 0f; // paused game: the pulse still runs
        pulse.Feedback();
        _f.Step(3);
        pulse.Feedback(); // ignored while running
        Assert.True(pulse.moving);
        Assert.True(rt.localScale.X < 1.2f);
        _f.Step(6);
        // Nine frames in, the scale may be at most 0.05 below its start. Had the second call begun
        // a pulse from the already reduced scale, it could sink further or end at the wrong size.
        Assert.InRange(rt.localScale.X, 1.15f - 1e-4f, 1.2f);
        _f.Step(8);
        Assert.False(pulse.moving);
        Assert.Equal(new Vector3(1.2f, 1.2f, 1.2f), rt.localScale);
    }

    [Fact]
    public void NudgeAndPressWaitWhilePausedAndPressEndsAtOneWhenDisabled()
    {
        var canvas = Ui.Canvas("C");
        var rt = Ui.Rect(canvas.transform, "Tab");
        rt.localPosition = new Vector3(10, 0, 0);
        var nudge = rt.gameObject.AddComponent<UIMoveFeedback>();
        var button = Ui.Button(canvas.transform, "Play", "Play");
        // Every button comes with its press feedback; one added again stays idle.
        var press = button.GetComponent<UIButtonFeedback>()!;
        var spare = button.gameObject.AddComponent<UIButtonFeedback>();
        spare.OnPointerDown(new PointerEventData());

        Time.timeScale = 0f;
        nudge.Feedback();
        press.OnPointerDown(new PointerEventData());
        _f.Step(30);
        Assert.Equal(new Vector3(10, 0, 0), rt.localPosition);
        Assert.Equal(1f, button.transform.localScale.X);

        Time.timeScale = 1f;
        _f.Step(4);
        Assert.True(rt.localPosition.X > 10);
        Assert.True(button.transform.localScale.X < 1f);
        button.gameObject.SetActive(false);
        // Disabling the button in mid-press must reset its scale at once, or it would come back
        // still shrunk.
        Assert.Equal(Vector3.One, button.transform.localScale);
        // The nudge sits on another object, so it plays on and returns to its starting X of 10.
        _f.StepSeconds(0.3f);
        Assert.Equal(new Vector3(10, 0, 0), rt.localPosition);
        Assert.False(nudge.moving);
    }
}
