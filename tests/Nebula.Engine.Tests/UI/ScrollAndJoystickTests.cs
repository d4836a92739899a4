/*
 * Drives scroll views and the on-screen joystick with simulated pointer, wheel, key and gamepad
 * input. MakeList and MakeStick build the controls, the fixture's Input records what the user
 * does, and Step advances frames so the controls react to it. List tests then read the content's
 * anchored y, which grows from 0 at the top to 700 at the end. Joystick tests read the direction,
 * whose y points up although target pixels count downwards.
 */
using System.Numerics;
using Nebula.Engine.UI;

namespace Nebula.Engine.Tests.UI;

public class ScrollAndJoystickTests
{
    /// <summary>A 400×300 view (x 300..700, y 350..650) over a 400×1000 list pinned at its top.</summary>
    private static ScrollRect MakeList(UIFixture f, out RectTransform content, out Button inside)
    {
        var view = f.Element("Scroll", f.Canvas.transform, 500, 500, 400, 300, typeof(Image), typeof(RectMask2D), typeof(ScrollRect));
        content = (RectTransform)new GameObject("Content", view, typeof(RectTransform)).transform;
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        // The anchors already span the view's width, so 0 keeps the content 400 wide. With 1000 of
        // content in a view of 300, the scroll range is 700.
        content.sizeDelta = new Vector2(0, 1000);
        inside = f.ButtonAt("Item", content, 200, 100, 300, 80);
        var s = view.GetComponent<ScrollRect>()!;
        s.content = content;
        s.horizontal = false;
        // Inertia is off so that the content stops exactly where a drag leaves it; the glide test
        // turns it back on.
        s.inertia = false;
        return s;
    }

    [Fact]
    public void A_released_drag_glides_on_slowing_down_and_stops_at_the_end()
    {
        using var f = new UIFixture();
        var s = MakeList(f, out var content, out _);
        s.inertia = true;
        f.Drag(new Vector2(500, 600), new Vector2(500, 400), steps: 4);
        var released = content.anchoredPosition.Y;
        f.Step();
        var after1 = content.anchoredPosition.Y;
        f.Step();
        var after2 = content.anchoredPosition.Y;
        Assert.True(after1 > released && after2 > after1, $"{released} {after1} {after2}");
        // Equal frames must cover less distance each time, which shows that the glide is slowing
        // down.
        Assert.True(after2 - after1 < after1 - released);
        // Leaves plenty of frames for the glide to die out, after which the velocity must be
        // exactly zero and not merely small.
        f.Step(600);
        Assert.Equal(Vector2.Zero, s.velocity);
        Assert.InRange(content.anchoredPosition.Y, after2, 700f);

        // A glide into the end stops there.
        f.Drag(new Vector2(500, 600), new Vector2(500, 100), steps: 2);
        f.Step(120);
        Assert.Equal(700f, content.anchoredPosition.Y, 2);
        Assert.Equal(Vector2.Zero, s.velocity);
    }

    [Fact]
    public void Dragging_moves_the_content_within_its_bounds()
    {
        using var f = new UIFixture();
        var s = MakeList(f, out var content, out _);
        f.Step();
        // The normalized position runs opposite to the content's y: 1 is the top of the list and 0
        // is the end.
        Assert.Equal(1f, s.verticalNormalizedPosition, 3);

        f.Drag(new Vector2(500, 600), new Vector2(500, 400), steps: 4); // drag up: scroll down by 200
        Assert.Equal(200f, content.anchoredPosition.Y, 2);
        Assert.Equal(0f, content.anchoredPosition.X, 2);

        // The pointer travels 2600 pixels, but the content stops at 1000 - 300 = 700.
        f.Drag(new Vector2(500, 600), new Vector2(500, -2000), steps: 4); // far past the end
        Assert.Equal(700f, content.anchoredPosition.Y, 2);
        Assert.Equal(0f, s.verticalNormalizedPosition, 3);

        f.Drag(new Vector2(500, 400), new Vector2(500, 3000), steps: 4); // back past the top
        Assert.Equal(0f, content.anchoredPosition.Y, 2);
    }

    [Fact]
    public void The_wheel_scrolls_and_stops_at_the_ends()
    {
        using var f = new UIFixture();
        var s = MakeList(f, out var content, out _);
        var changes = 0;
        s.onValueChanged.AddListener(_ => changes++);
        // The pointer must rest over the view for a frame before the wheel turns, since the wheel
        // acts on what lies under it.
        f.Input.MoveTo(new Vector2(500, 500));
        f.Step();
        f.Input.ScrollBy(-2);
        f.Step();
        Assert.Equal(2 * s.scrollSensitivity, content.anchoredPosition.Y, 2);
        // Exactly one change event is expected, so the earlier frame without scrolling must not
        // raise any.
        Assert.Equal(1, changes);
        f.Input.ScrollBy(10);
        f.Step();
        Assert.Equal(0f, content.anchoredPosition.Y, 2);
        s.verticalNormalizedPosition = 0.5f;
        // Half of the 700 range is 350, and it must apply at once, without another frame.
        Assert.Equal(350f, content.anchoredPosition.Y, 2);
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_in_the_list_scrolls_instead_of_clicking()
    {
        using var f = new UIFixture();
        MakeList(f, out var content, out var item);
        var clicks = 0;
        item.onClick.AddListener(() => clicks++);
        f.Drag(new Vector2(500, 400), new Vector2(500, 300), steps: 4);
        Assert.Equal(0, clicks);
        Assert.Equal(100f, content.anchoredPosition.Y, 2);
        // A plain click afterwards still counts, which proves that the listener works and that the
        // drag was what suppressed the first click.
        f.Click(item);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Items_scrolled_out_of_the_view_cannot_be_hit()
    {
        using var f = new UIFixture();
        MakeList(f, out var content, out var item);
        content.anchoredPosition = new Vector2(0, 300);
        f.Step();
        var centre = item.rectTransform.GetTargetCenter(); // now above the view
        // Confirms the setup before the hit test: the view starts at y 350, so a smaller y is
        // outside it.
        Assert.True(centre.Y < 350);
        // Hitting nothing at all also passes, because the null-conditional access then yields
        // null.
        Assert.NotEqual("Item", EventSystem.current.RaycastTop(centre)?.name);
    }

    /// <summary>
    /// The background is 200 pixels wide and centred on (200, 800), so the handle can travel 100
    /// pixels from the centre. Tests press at that point to begin from zero.
    /// </summary>
    private static Joystick MakeStick(UIFixture f)
    {
        var bg = f.Element("Joystick", f.Canvas.transform, 200, 800, 200, 200, typeof(Image), typeof(Joystick));
        var handle = (RectTransform)new GameObject("Handle", bg, typeof(RectTransform), typeof(Image)).transform;
        handle.sizeDelta = new Vector2(80, 80);
        var j = bg.GetComponent<Joystick>()!;
        j.handle = handle;
        return j;
    }

    [Theory]
    [InlineData(300f, 800f, 1f, 0f)]
    [InlineData(250f, 750f, 0.5f, 0.5f)]
    [InlineData(200f, 1200f, 0f, -1f)] // beyond the rim: length 1
    [InlineData(205f, 800f, 0f, 0f)]  // inside the dead zone
    public void Dragging_the_joystick_gives_a_vector(float x, float y, float ex, float ey)
    {
        using var f = new UIFixture();
        var j = MakeStick(f);
        // Move, press and drag each get their own frame, so the press lands on the stick before
        // the pointer moves away.
        f.Input.MoveTo(new Vector2(200, 800));
        f.Step();
        f.Input.Press();
        f.Step();
        f.Input.MoveTo(new Vector2(x, y));
        f.Step();
        Assert.True(j.isHeld);
        Assert.Equal(ex, j.Horizontal, 3);
        Assert.Equal(ey, j.Vertical, 3);
        // The handle shows the resulting vector, not the raw pointer: at (250, 750) it sits at
        // (50, 50), and inside the dead zone it stays centred.
        Assert.Equal(new Vector2(ex, ey) * 100, j.handle!.anchoredPosition);
        f.Input.Release();
        f.Step();
        // Letting go must reset both the direction and the handle.
        Assert.Equal(Vector2.Zero, j.Direction);
        Assert.Equal(Vector2.Zero, j.handle.anchoredPosition);
    }

    [Fact]
    public void Moves_smaller_than_the_drag_threshold_still_steer()
    {
        using var f = new UIFixture();
        var j = MakeStick(f);
        // Eight pixels out of 100 give 0.08, so the dead zone is lowered to 0.05 to keep it from
        // swallowing the move.
        j.deadZone = 0.05f;
        f.Input.MoveTo(new Vector2(200, 800));
        f.Step();
        f.Input.Press();
        f.Step();
        f.Input.MoveTo(new Vector2(200, 792));
        f.Step();
        Assert.Equal(0.08f, j.Vertical, 3);
    }

    [Fact]
    public void Keys_and_the_gamepad_steer_the_joystick_when_it_is_not_held()
    {
        using var f = new UIFixture();
        var j = MakeStick(f);
        f.Input.KeyDown(KeyCode.D);
        f.Input.KeyDown(KeyCode.UpArrow);
        f.Step();
        var d = j.Direction;
        // Two keys together would give (1, 1), which is longer than 1. The result is shortened to
        // about 0.707 on each axis, so diagonals are no faster.
        Assert.Equal(1f, d.Length(), 3);
        Assert.True(d.X > 0.7f && d.Y > 0.7f);
        // Both keys are released first so that the stick is the only input left.
        f.Input.KeyUp(KeyCode.D);
        f.Input.KeyUp(KeyCode.UpArrow);
        f.Input.Stick = new Vector2(-0.5f, 0);
        f.Step();
        Assert.Equal(new Vector2(-0.5f, 0), j.Direction);
        // A small stick value falls in the dead zone and must read as exactly zero.
        f.Input.Stick = new Vector2(0.05f, 0);
        f.Step();
        Assert.Equal(Vector2.Zero, j.Direction);

        j.axisOptions = Joystick.AxisOptions.Horizontal;
        f.Input.Stick = new Vector2(0.5f, 0.5f);
        f.Step();
        // The vertical part is dropped and the horizontal part keeps its 0.5 without being
        // rescaled.
        Assert.Equal(new Vector2(0.5f, 0), j.Direction);
    }
}
