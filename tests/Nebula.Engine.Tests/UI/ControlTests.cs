/*
 * Drives sliders, input fields and toggle groups with simulated pointer and keyboard input, then
 * checks their values and events and, for the caret, the drawn commands. MakeSlider and MakeField
 * build a control on the fixture's canvas for the test to drag, click or type into. A field has to
 * be clicked before it takes keys. Listeners write to local lists or counters, so the number and
 * order of notifications are checked too.
 */
using System.Numerics;
using Nebula.Engine.UI;

namespace Nebula.Engine.Tests.UI;

public class ControlTests
{
    private static Slider MakeSlider(UIFixture f, float min = 0, float max = 1, bool whole = false)
    {
        // A 400×40 track from x 300 to 700 at y 500; the fill stretches from the left, the handle rides on the value.
        var track = f.Element("Slider", f.Canvas.transform, 500, 500, 400, 40, typeof(Image), typeof(Slider));
        var fill = (RectTransform)new GameObject("Fill", track, typeof(RectTransform), typeof(Image)).transform;
        // With no size of its own the fill covers just the span between its anchors, which is what
        // lets the drag test expect exactly 300 to 600 at a value of 7.5.
        fill.sizeDelta = Vector2.Zero;
        var handle = (RectTransform)new GameObject("Handle", track, typeof(RectTransform), typeof(Image)).transform;
        handle.sizeDelta = new Vector2(20, 0);
        var s = track.GetComponent<Slider>()!;
        s.fillRect = fill;
        s.handleRect = handle;
        s.minValue = min;
        s.maxValue = max;
        s.wholeNumbers = whole;
        return s;
    }

    [Fact]
    public void Dragging_a_slider_maps_the_pointer_to_its_value()
    {
        using var f = new UIFixture();
        var s = MakeSlider(f, 0, 10);
        var changes = new List<float>();
        s.onValueChanged.AddListener(changes.Add);

        // The track starts at x 300 and is 400 wide, so the press at 400 gives 100/400 of 10 =
        // 2.5, and the two moves to 500 and 600 give 5 and 7.5.
        f.Drag(new Vector2(400, 500), new Vector2(600, 500), steps: 2);
        Assert.Equal(7.5f, s.value, 3);
        Assert.Equal(new[] { 2.5f, 5f, 7.5f }, changes.Select(v => MathF.Round(v, 3)));
        RectTransformTests.AssertRect(new RectF(300, 480, 300, 40), s.fillRect!.GetTargetRect());
        Assert.Equal(600, s.handleRect!.GetTargetCenter().X, 2);

        // Past the ends it stops at the limits.
        f.Drag(new Vector2(500, 500), new Vector2(2000, 500), steps: 2);
        Assert.Equal(10f, s.value);
    }

    /// <summary>
    /// 42.6 rounds to 43 in whole-number mode, -3 and 9 stop at the nearer limit, and NaN ends up
    /// at the minimum; a plain clamp would let NaN through, because comparisons with it are false.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false, 0.37f, 0.37f)]
    [InlineData(0f, 100f, true, 42.6f, 43f)]
    [InlineData(0f, 1f, false, -3f, 0f)]
    [InlineData(0f, 1f, false, float.NaN, 0f)]
    [InlineData(1f, 5f, true, 9f, 5f)]
    public void Slider_values_are_clamped_and_rounded(float min, float max, bool whole, float set, float expected)
    {
        using var f = new UIFixture();
        var s = MakeSlider(f, min, max, whole);
        s.value = set;
        Assert.Equal(expected, s.value, 3);
    }

    [Fact]
    public void A_slider_that_is_not_interactable_ignores_drags()
    {
        using var f = new UIFixture();
        var s = MakeSlider(f);
        s.interactable = false;
        f.Drag(new Vector2(400, 500), new Vector2(600, 500));
        Assert.Equal(0f, s.value);
    }

    /// <summary>
    /// A limit of 0 leaves the length open, which the tests that don't pass one rely on.
    /// </summary>
    private static InputField MakeField(UIFixture f, int limit = 0, InputField.ContentType type = InputField.ContentType.Standard)
    {
        var box = f.Element("Name", f.Canvas.transform, 500, 300, 400, 60, typeof(Image), typeof(InputField));
        var text = f.Element("Text", box, 200, 30, 380, 50, typeof(Text)).GetComponent<Text>()!;
        var hint = f.Element("Placeholder", box, 200, 30, 380, 50, typeof(Text)).GetComponent<Text>()!;
        hint.text = "Enter a name...";
        var field = box.GetComponent<InputField>()!;
        field.textComponent = text;
        field.placeholder = hint;
        field.characterLimit = limit;
        field.contentType = type;
        return field;
    }

    /// <summary>
    /// Runs a frame after the input, so the field has handled it by the time the caller asserts.
    /// </summary>
    private static void Type(UIFixture f, string s)
    {
        f.Input.Type(s);
        f.Step();
    }

    private static void Tap(UIFixture f, KeyCode k)
    {
        f.Input.Tap(k);
        f.Step();
    }

    [Fact]
    public void An_input_field_takes_typing_after_a_click_and_submits_on_enter()
    {
        using var f = new UIFixture();
        var field = MakeField(f, limit: 8);
        var changes = new List<string>();
        var ended = new List<string>();
        var submitted = new List<string>();
        field.onValueChanged.AddListener(changes.Add);
        field.onEndEdit.AddListener(ended.Add);
        field.onSubmit.AddListener(submitted.Add);

        Type(f, "ignored"); // not focused yet
        Assert.Equal("", field.text);
        Assert.True(field.placeholder!.enabled);

        f.Click(field);
        Assert.True(field.isFocused);
        Assert.Same(field.gameObject, EventSystem.current.currentSelectedGameObject);
        Type(f, "Nova");
        // Four characters are already in, so four more fit: the space and "Pil" go in and the rest
        // is dropped.
        Type(f, " Pilot!!");
        Assert.Equal("Nova Pil", field.text); // limit of 8
        Assert.Equal("Nova Pil", field.textComponent!.text);
        Assert.False(field.placeholder.enabled);
        Tap(f, KeyCode.Backspace);
        // Backspace also arrives as a typed character; the two here take "Nova Pi" to "Nova ".
        Type(f, "\b\b");
        Assert.Equal("Nova ", field.text);
        Tap(f, KeyCode.Return);
        Assert.False(field.isFocused);
        Assert.Equal(new[] { "Nova ", }, submitted);
        Assert.Equal(new[] { "Nova " }, ended);
        // Two deletions within one frame give a single notification, so "Nova P" is missing from
        // the list.
        Assert.Equal(new[] { "Nova", "Nova Pil", "Nova Pi", "Nova " }, changes);

        Type(f, "more");
        Assert.Equal("Nova ", field.text);
    }

    /// <summary>
    /// Clicking an empty spot clears the selection and raises onEndEdit once, whereas Enter raises
    /// onSubmit as well.
    /// </summary>
    [Fact]
    public void Clicking_elsewhere_ends_the_edit_without_submitting()
    {
        using var f = new UIFixture();
        var field = MakeField(f);
        var ended = 0;
        var submitted = 0;
        field.onEndEdit.AddListener(_ => ended++);
        field.onSubmit.AddListener(_ => submitted++);
        f.Click(field);
        Type(f, "abc");
        f.Click(new Vector2(1500, 900));
        Assert.False(field.isFocused);
        Assert.Null(EventSystem.current.currentSelectedGameObject);
        Assert.Equal((1, 0), (ended, submitted));
    }

    /// <summary>
    /// An integer keeps a minus sign at the start but not later on, a decimal keeps its first
    /// point, and alphanumeric drops spaces and underscores.
    /// </summary>
    [Theory]
    [InlineData(InputField.ContentType.IntegerNumber, "-12a3-4", "-1234")]
    [InlineData(InputField.ContentType.DecimalNumber, "1.5.2x", "1.52")]
    [InlineData(InputField.ContentType.Alphanumeric, "ab c_9", "abc9")]
    [InlineData(InputField.ContentType.Standard, "ab c_9", "ab c_9")]
    public void Content_types_filter_what_is_typed_and_set(InputField.ContentType type, string typed, string expected)
    {
        using var f = new UIFixture();
        var field = MakeField(f, type: type);
        f.Click(field);
        Type(f, typed);
        Assert.Equal(expected, field.text);
        // Assigning from code has to pass through the same filter as typing.
        field.text = typed;
        Assert.Equal(expected, field.text);
    }

    [Fact]
    public void Escape_is_left_to_the_game_while_a_field_has_focus()
    {
        using var f = new UIFixture();
        var field = MakeField(f);
        f.Click(field);
        // The field is focused when the key arrives, and the game must still see it through Input
        // in that frame.
        f.Input.Tap(KeyCode.Escape);
        f.Step();
        Assert.True(Input.GetKeyDown(KeyCode.Escape));
    }

    [Fact]
    public void A_focused_field_draws_a_caret_after_its_text()
    {
        using var f = new UIFixture();
        var field = MakeField(f);
        // A rate of 0 keeps the caret steady, so the check can't depend on which blink phase is
        // drawn.
        field.caretBlinkRate = 0;
        f.Click(field);
        Type(f, "ab");
        var cmds = f.Draw().Commands;
        var text = cmds.Single(c => c.Kind == DrawKind.Text && c.Text == "ab");
        // The field's background image is a quad too, so the caret is taken as the last one.
        var caret = cmds.Last(c => c.Kind == DrawKind.Quad);
        // The size 32 has to match the text's font size, which MakeField leaves at its default.
        var width = new ApproximateFontMetrics().Measure("ab", 32, FontStyle.Normal).X;
        Assert.Equal(text.P0.X + width, caret.P0.X, 2);
    }

    [Fact]
    public void A_toggle_group_keeps_one_on()
    {
        using var f = new UIFixture();
        var group = f.Canvas.gameObject.AddComponent<ToggleGroup>();
        var toggles = Enumerable.Range(0, 3).Select(i =>
        {
            var t = f.Element("T" + i, f.Canvas.transform, 200 + i * 200, 200, 100, 100, typeof(Image), typeof(Toggle)).GetComponent<Toggle>()!;
            t.group = group;
            return t;
        }).ToArray();
        f.Click(toggles[0]);
        f.Click(toggles[2]);
        Assert.Equal(new[] { false, false, true }, toggles.Select(t => t.isOn));
        // Clicking the toggle that is already on must not switch it off, or the group would have
        // none on.
        f.Click(toggles[2]);
        Assert.True(toggles[2].isOn);
    }
}
