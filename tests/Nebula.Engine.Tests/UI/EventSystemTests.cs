/*
 * Checks how pointer input becomes UI events: which graphic is hit, who receives presses, clicks,
 * drags, hovers and scrolls, and how buttons, triggers and fades respond. Tests place elements on
 * a UIFixture, move or press its simulated pointer and run frames with Step; Click and Drag bundle
 * such sequences. Recorder components write what they receive into a list owned by the test, so
 * the order across objects can be compared. Hit tests ask EventSystem.current directly, while the
 * tint, sorting and fade tests read colours from Draw.
 */
using System.Numerics;
using Nebula.Engine.UI;

namespace Nebula.Engine.Tests.UI;

/// <summary>Logs every pointer event it gets as "name:event".</summary>
public sealed class Recorder : Behaviour, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler,
    IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Set by the test after adding the component; events that come while it is null are dropped.
    /// Giving several recorders the same list records their relative order.
    /// </summary>
    public List<string>? Log;
    private void Add(string e) => Log?.Add($"{name}:{e}");
    public void OnPointerClick(PointerEventData d) => Add("click");
    public void OnPointerDown(PointerEventData d) => Add("down");
    public void OnPointerUp(PointerEventData d) => Add("up");
    public void OnPointerEnter(PointerEventData d) => Add("enter");
    public void OnPointerExit(PointerEventData d) => Add("exit");
    public void OnBeginDrag(PointerEventData d) => Add("begin");
    public void OnDrag(PointerEventData d) => Add("drag");
    public void OnEndDrag(PointerEventData d) => Add("end");
    public void OnScroll(PointerEventData d) => Add("scroll");
}

public class EventSystemTests
{
    /// <summary>
    /// The point probed by the hit tests. Elements meant to compete for the hit have to cover it.
    /// </summary>
    private static readonly Vector2 Spot = new(500, 500);

    /// <summary>
    /// The first value picks a case in the switch and must match its text exactly; the second is
    /// the name of the expected hit, or null for none.
    /// </summary>
    [Theory]
    [InlineData("later sibling on top", "B")]
    [InlineData("raycastTarget off passes through", "A")]
    [InlineData("inactive passes through", "A")]
    [InlineData("disabled graphic passes through", "A")]
    [InlineData("group without raycasts passes through", "A")]
    [InlineData("child of the lower sibling stays below", "B")]
    [InlineData("higher canvas on top", "C")]
    [InlineData("lower canvas below", "B")]
    [InlineData("clipped by a mask", "A")]
    [InlineData("inside a mask", "B")]
    [InlineData("nothing", null)]
    public void The_topmost_raycast_target_is_hit(string scenario, string? expected)
    {
        using var f = new UIFixture();
        var root = f.Canvas.transform;
        var a = f.ImageAt("A", root, 500, 500, 200, 200);
        Image b;
        switch (scenario)
        {
            // B spans 420 to 620 on both axes, so it overlaps A at the spot without sharing its
            // centre.
            case "later sibling on top": b = f.ImageAt("B", root, 520, 520, 200, 200); break;
            case "raycastTarget off passes through": b = f.ImageAt("B", root, 500, 500, 100, 100); b.raycastTarget = false; break;
            case "inactive passes through": b = f.ImageAt("B", root, 500, 500, 100, 100); b.gameObject.SetActive(false); break;
            case "disabled graphic passes through": b = f.ImageAt("B", root, 500, 500, 100, 100); b.enabled = false; break;
            case "group without raycasts passes through":
                b = f.ImageAt("B", root, 500, 500, 100, 100);
                b.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
                break;
            case "child of the lower sibling stays below":
                // AChild is centred on the spot as well. It draws above A, but B comes after A's
                // whole subtree and so still wins.
                f.ImageAt("AChild", a.transform, 100, 100, 50, 50);
                b = f.ImageAt("B", root, 500, 500, 100, 100);
                break;
            case "higher canvas on top":
            case "lower canvas below":
            {
                // Both cases have A, B and C under the spot. An order of 5 lifts C above the
                // fixture's canvas, and -5 puts it below, where B wins as the later sibling.
                var other = f.NewCanvas("Other", scenario == "higher canvas on top" ? 5 : -5);
                f.ImageAt("C", other.transform, 500, 500, 100, 100);
                b = f.ImageAt("B", root, 500, 500, 100, 100);
                break;
            }
            case "clipped by a mask":
            case "inside a mask":
            {
                // At 500 the mask spans x 450 to 550 and covers the spot; at 800 it spans 750 to
                // 850 and does not. B's offset cancels the shift: 50 + (500 - 800) = -250 from the
                // mask's left edge at 750 is 500 again.
                var maskAt = scenario == "inside a mask" ? 500f : 800f;
                var mask = f.Element("Mask", root, maskAt, 500, 100, 100, typeof(RectMask2D));
                // B is large enough to cover the spot either way; only the mask decides.
                b = f.ImageAt("B", mask, 50 + (500 - maskAt), 50, 300, 300);
                break;
            }
            // Reached by "nothing", and by a scenario name that matches no case.
            default:
                a.gameObject.SetActive(false);
                break;
        }
        var top = EventSystem.current.RaycastTop(Spot);
        Assert.Equal(expected, top?.name);
    }

    [Fact]
    public void RaycastAll_lists_hits_topmost_first()
    {
        using var f = new UIFixture();
        f.ImageAt("A", f.Canvas.transform, 500, 500, 200, 200);
        f.ImageAt("B", f.Canvas.transform, 500, 500, 200, 200);
        var other = f.NewCanvas("Other", 3);
        f.ImageAt("C", other.transform, 500, 500, 200, 200);
        // The canvas with the higher order comes first; within one canvas the later sibling
        // precedes the earlier, the reverse of drawing order.
        Assert.Equal(new[] { "C", "B", "A" }, EventSystem.current.RaycastAll(Spot).Select(g => g.name));
    }

    [Fact]
    public void A_click_needs_press_and_release_on_the_same_target()
    {
        using var f = new UIFixture();
        var log = new List<string>();
        var a = f.ImageAt("A", f.Canvas.transform, 300, 300, 100, 100);
        var b = f.ImageAt("B", f.Canvas.transform, 600, 300, 100, 100);
        a.gameObject.AddComponent<Recorder>().Log = log;
        b.gameObject.AddComponent<Recorder>().Log = log;

        // A frame runs after each input, so the move, press and release reach the event system as
        // separate changes.
        f.Input.MoveTo(new Vector2(300, 300));
        f.Step();
        f.Input.Press();
        f.Step();
        f.Input.MoveTo(new Vector2(600, 300));
        f.Step();
        f.Input.Release();
        f.Step();
        Assert.DoesNotContain(log, e => e.EndsWith(":click"));
        // The release goes to A, where the press began, even though the pointer is over B by then.
        // Drag events are filtered out because the move of 300 pixels also counts as a drag.
        Assert.Equal(new[] { "A:enter", "A:down", "A:exit", "B:enter", "A:up" }, log.Where(e => !e.EndsWith("drag") && !e.EndsWith("begin") && !e.EndsWith("end")));

        log.Clear();
        f.Click(new Vector2(600, 300));
        // The pointer was already over B, so no new enter is logged before the press.
        Assert.Equal(new[] { "B:down", "B:up", "B:click" }, log);
    }

    [Fact]
    public void Events_bubble_to_the_nearest_parent_with_a_handler()
    {
        using var f = new UIFixture();
        var button = f.ButtonAt("Button", f.Canvas.transform, 400, 400, 300, 100);
        var icon = f.ImageAt("Icon", button.transform, 50, 50, 60, 60);
        var label = f.Element("Label", button.transform, 150, 50, 200, 80, typeof(Text)).GetComponent<Text>()!;
        label.text = "Play";
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // Neither the icon nor the label handles clicks itself, so both clicks must climb to the
        // button. One tests an image as the hit graphic, the other a text.
        f.Click(icon);
        f.Click(label);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Drag_begins_past_the_threshold_and_ends_on_release()
    {
        using var f = new UIFixture();
        var log = new List<string>();
        f.ImageAt("Pad", f.Canvas.transform, 500, 500, 400, 400).gameObject.AddComponent<Recorder>().Log = log;
        // Four moves of 25 pixels each.
        f.Drag(new Vector2(500, 500), new Vector2(600, 500), steps: 4);
        var relevant = log.Where(e => !e.EndsWith("enter") && !e.EndsWith("exit")).ToList();
        Assert.Equal("Pad:down", relevant[0]);
        Assert.Equal(1, relevant.Count(e => e == "Pad:begin"));
        Assert.Equal(1, relevant.Count(e => e == "Pad:end"));
        // At least three rather than exactly four, so the test does not fix whether the move that
        // starts the drag also reports one.
        Assert.True(relevant.Count(e => e == "Pad:drag") >= 3);
        Assert.True(relevant.IndexOf("Pad:begin") < relevant.IndexOf("Pad:drag"));
        // The release is reported before the end of the drag, so a handler of OnPointerUp runs
        // while the drag has not yet ended.
        Assert.True(relevant.IndexOf("Pad:up") < relevant.IndexOf("Pad:end"));

        // A small wobble is still a click, not a drag.
        log.Clear();
        // The pointer ends about 4.5 pixels from the press (√(4² + 2²)), which has to stay within
        // the drag threshold.
        f.Drag(new Vector2(500, 500), new Vector2(504, 502), steps: 2);
        Assert.DoesNotContain("Pad:begin", log);
        Assert.Contains("Pad:click", log);
    }

    [Fact]
    public void Hover_enters_and_exits_with_the_parents()
    {
        using var f = new UIFixture();
        var log = new List<string>();
        var panel = f.ImageAt("Panel", f.Canvas.transform, 500, 500, 400, 400);
        panel.gameObject.AddComponent<Recorder>().Log = log;
        var a = f.ImageAt("A", panel.transform, 100, 200, 100, 100);
        var b = f.ImageAt("B", panel.transform, 300, 200, 100, 100);
        a.gameObject.AddComponent<Recorder>().Log = log;
        b.gameObject.AddComponent<Recorder>().Log = log;

        f.Input.MoveTo(new Vector2(400, 500)); f.Step(); // over A (and the panel)
        f.Input.MoveTo(new Vector2(600, 500)); f.Step(); // over B
        f.Input.MoveTo(new Vector2(1500, 900)); f.Step(); // off everything
        // The parent is entered before its child and left after it. Going from A to B stays inside
        // the panel, so the panel gets no exit and second enter in between.
        Assert.Equal(new[] { "Panel:enter", "A:enter", "A:exit", "B:enter", "B:exit", "Panel:exit" }, log);
    }

    [Fact]
    public void Scroll_goes_to_the_handler_under_the_pointer()
    {
        using var f = new UIFixture();
        var log = new List<string>();
        f.ImageAt("List", f.Canvas.transform, 500, 500, 400, 400).gameObject.AddComponent<Recorder>().Log = log;
        // The move and the scroll fall in the same frame, so the scroll has to be sent to what is
        // under the new position.
        f.Input.MoveTo(new Vector2(500, 500));
        f.Input.ScrollBy(1);
        f.Step();
        Assert.Contains("List:scroll", log);
    }

    [Fact]
    public void Buttons_that_are_not_interactable_ignore_clicks()
    {
        using var f = new UIFixture();
        var button = f.ButtonAt("Button", f.Canvas.transform, 400, 400);
        var events = new List<string>();
        button.onClick.AddListener(() => events.Add("click"));
        button.onPress.AddListener(() => events.Add("press"));
        button.onRelease.AddListener(() => events.Add("release"));

        f.Click(button);
        Assert.Equal(new[] { "press", "release", "click" }, events);

        events.Clear();
        button.interactable = false;
        f.Click(button);
        // A disabled button suppresses press and release too, not just the click.
        Assert.Empty(events);
        Assert.Equal(Selectable.SelectionState.Disabled, button.currentSelectionState);

        button.interactable = true;
        // The button's own flag is on again, so now it is the group on its ancestor that blocks
        // it. Turning the group back on is enough to restore the clicks.
        var group = f.Canvas.gameObject.AddComponent<CanvasGroup>();
        group.interactable = false;
        f.Click(button);
        Assert.Empty(events);
        group.interactable = true;
        f.Click(button);
        Assert.Equal(new[] { "press", "release", "click" }, events);
    }

    [Fact]
    public void Button_tint_follows_its_state_without_touching_its_colour()
    {
        using var f = new UIFixture();
        var button = f.ButtonAt("Button", f.Canvas.transform, 400, 400);
        var image = button.GetComponent<Image>()!;
        image.color = Color.red;
        f.Input.MoveTo(new Vector2(400, 400));
        f.Step();
        Assert.Equal(Selectable.SelectionState.Highlighted, button.currentSelectionState);
        f.World.Time.timeScale = 0; // transitions run on real time, so they work on a pause screen
        // Ten frames let the fade to the highlighted tint finish, giving a settled value to
        // compare with.
        f.Step(10);
        var highlighted = f.Draw().Commands.Single().Color.r;
        f.Input.Press();
        f.Step();
        Assert.Equal(Selectable.SelectionState.Pressed, button.currentSelectionState);
        var midway = f.Draw().Commands.Single().Color.r;
        // The final value is 0.78, so a lower bound of 0.79 fails if the tint jumps there in one
        // frame, and the upper bound fails if it has not moved.
        Assert.InRange(midway, 0.79f, highlighted - 0.01f); // fading towards the pressed tint
        f.Step(10);
        var pressed = f.Draw().Commands.Single().Color;
        // The tint multiplies the image's colour: red is 1 × 0.78, while green stays 0 because the
        // image has none.
        Assert.Equal(0.78f, pressed.r, 2);
        Assert.Equal(0f, pressed.g, 2);
        // The tint is applied when drawing; writing it into the image would lose the colour set by
        // the game.
        Assert.Equal(Color.red, image.color);
        f.Input.Release();
        f.Input.MoveTo(new Vector2(1500, 900));
        f.Step();
        Assert.Equal(Selectable.SelectionState.Normal, button.currentSelectionState);
    }

    [Fact]
    public void A_listener_that_throws_does_not_stop_the_others()
    {
        using var f = new UIFixture();
        var button = f.ButtonAt("Button", f.Canvas.transform, 400, 400);
        var ran = false;
        // Added first so that it throws before the second listener has had its turn.
        button.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.onClick.AddListener(() => ran = true);
        f.Click(button);
        Assert.True(ran);
    }

    [Fact]
    public void A_nested_canvas_with_its_own_order_draws_and_hits_above_higher_canvases()
    {
        using var f = new UIFixture();
        var popup = f.Element("Popup", f.Canvas.transform, 500, 500, 200, 200, typeof(Image), typeof(Canvas));
        popup.GetComponent<Image>()!.color = Color.green;
        // The order of 20 has no effect yet: without overrideSorting the nested canvas sorts with
        // its parent and stays below the one at 10.
        popup.GetComponent<Canvas>()!.sortingOrder = 20;
        var other = f.NewCanvas("Other", 10);
        f.ImageAt("Cover", other.transform, 500, 500, 200, 200).color = Color.red;
        Assert.Equal("Cover", EventSystem.current.RaycastTop(Spot)?.name);
        Assert.Equal(new[] { Color.green, Color.red }, f.Draw().Commands.Select(c => c.Color));

        // Now its own order counts, and hit testing and drawing must switch together, or clicks
        // would land on something other than what is seen on top.
        popup.GetComponent<Canvas>()!.overrideSorting = true;
        Assert.Equal("Popup", EventSystem.current.RaycastTop(Spot)?.name);
        Assert.Equal(new[] { Color.red, Color.green }, f.Draw().Commands.Select(c => c.Color));
    }

    [Fact]
    public void Copied_buttons_keep_their_listeners_but_not_a_shared_list()
    {
        using var f = new UIFixture();
        var original = f.ButtonAt("Original", f.Canvas.transform, 300, 300);
        var log = new List<string>();
        original.onClick.AddListener(() => log.Add("shared"));
        var copy = EngineObject.Instantiate(original.gameObject, f.Canvas.transform).GetComponent<Button>()!;
        // Moves the copy away from the original, which it would otherwise cover and rob of its
        // clicks. Anchored y points up, so -300 is 300 pixels down from the top.
        copy.rectTransform.anchoredPosition = new Vector2(800, -300);
        copy.onClick.AddListener(() => log.Add("copy only"));
        f.Click(original);
        f.Click(copy);
        // Clicking the original gives one "shared". The copy gives "shared" from the listener it
        // took over and then its own, which must not have reached the original.
        Assert.Equal(new[] { "shared", "shared", "copy only" }, log);
    }

    [Fact]
    public void An_event_trigger_reports_press_and_release()
    {
        using var f = new UIFixture();
        var slider = f.ImageAt("Sfx", f.Canvas.transform, 500, 500, 300, 40);
        var trigger = slider.gameObject.AddComponent<EventTrigger>();
        var log = new List<string>();
        trigger.onPointerDown.AddListener(_ => log.Add("start"));
        trigger.onPointerUp.AddListener(_ => log.Add("end"));
        // One click is a press and a release, so both listeners run once, in that order.
        f.Click(slider);
        Assert.Equal(new[] { "start", "end" }, log);
    }

    [Fact]
    public void Scripted_alpha_fades_follow_game_time_unless_told_otherwise()
    {
        using var f = new UIFixture();
        var img = f.ImageAt("Fade", f.Canvas.transform, 500, 500, 100, 100);
        img.CrossFadeAlpha(0, 1f, ignoreTimeScale: false);
        // Thirty frames are half a second, so the one-second fade from 1 to 0 stands at 0.5.
        f.Step(30);
        Assert.Equal(0.5f, f.Draw().Commands.Single().Color.a, 2);
        f.World.Time.timeScale = 0;
        // With time stopped the fade must hold its value, however many frames run.
        f.Step(30);
        Assert.Equal(0.5f, f.Draw().Commands.Single().Color.a, 2);
        f.World.Time.timeScale = 1;
        // Together with the first 30 frames this passes the 60 the fade needs. At alpha 0 the
        // image is left out of the commands.
        f.Step(40);
        Assert.Empty(f.Draw().Commands);
        // Half a second is 30 frames of real time, so 40 finish it although the game clock stands
        // still.
        img.CrossFadeAlpha(1, 0.5f, ignoreTimeScale: true);
        f.World.Time.timeScale = 0;
        f.Step(40);
        Assert.Equal(1f, f.Draw().Commands.Single().Color.a, 3);
    }
}
