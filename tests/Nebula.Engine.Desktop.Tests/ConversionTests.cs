/*
 * Checks the pure conversions the desktop layer makes between engine values and MonoGame's: pitch,
 * pixel and colour premultiplying, clip rectangles, keys and typed text, plus the rule for which
 * addresses may be opened. Most cases call a static method and compare its result with a worked
 * value. The two text tests instead feed a DesktopInput through OnTextInput and read it with Poll,
 * which hands over what has gathered since the last poll. No graphics device is needed.
 */
using Microsoft.Xna.Framework.Input;

namespace Nebula.Engine.Desktop.Tests;

/// <summary>The small conversions between the engine's values and MonoGame's.</summary>
public class ConversionTests
{
    /// <summary>
    /// The result is the base-2 logarithm of the factor, held to -1..1 and compared to three
    /// decimals: 8 would be 3 octaves and gives 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(0.5f, -1f)]
    [InlineData(8f, 1f)]      // beyond an octave is clamped
    [InlineData(0f, 0f)]      // nonsense plays at the recorded speed
    [InlineData(float.NaN, 0f)]
    public void Pitch_factors_become_octaves(float factor, float octaves) =>
        Assert.Equal(octaves, DesktopAudio.PitchToOctaves(factor), 3);

    [Fact]
    public void Straight_alpha_pixels_are_premultiplied_for_upload()
    {
        // Each colour byte becomes colour × alpha / 255, rounded: 128 × 128 / 255 is 64. Alpha 0
        // clears the colour, alpha 255 leaves it alone.
        var px = TextureCache.Premultiplied(new byte[] { 255, 128, 0, 128, 200, 200, 200, 0, 10, 20, 30, 255 });
        Assert.Equal(new byte[] { 128, 64, 0, 128, 0, 0, 0, 0, 10, 20, 30, 255 }, px);
    }

    [Fact]
    public void Colours_are_premultiplied_and_clamped()
    {
        Assert.Equal(new Microsoft.Xna.Framework.Color(128, 0, 64, 128), DrawListRenderer.Premultiply(new Color(1, 0, 0.5f, 0.5f)));
        // Channels are held to 0..1, so 2 and alpha 3 both end at 255 and -1 ends at 0.
        Assert.Equal(new Microsoft.Xna.Framework.Color(255, 0, 0, 255), DrawListRenderer.Premultiply(new Color(2, -1, 0, 3)));
    }

    /// <summary>
    /// Edges round outwards before they are cut to the target: x 10.5 to 110.5 becomes 10 to 111,
    /// so the width is 101. A clip wholly to the right ends with width 0.
    /// </summary>
    [Theory]
    [InlineData(-10, -10, 50, 50, 0, 0, 40, 40)]
    [InlineData(10.5f, 20.2f, 100, 30, 10, 20, 101, 31)]
    [InlineData(1900, 1000, 100, 200, 1900, 1000, 20, 80)]
    [InlineData(3000, 10, 10, 10, 1920, 10, 0, 10)]
    public void Clip_rectangles_become_scissors_inside_the_target(float x, float y, float w, float h, int sx, int sy, int sw, int sh) =>
        Assert.Equal(new Microsoft.Xna.Framework.Rectangle(sx, sy, sw, sh), DrawListRenderer.ToScissor(new RectF(x, y, w, h), 1920, 1080));

    [Theory]
    [InlineData(Keys.A, KeyCode.A)]
    [InlineData(Keys.Z, KeyCode.Z)]
    [InlineData(Keys.D7, KeyCode.Alpha7)]
    [InlineData(Keys.NumPad3, KeyCode.Alpha3)]
    [InlineData(Keys.F11, KeyCode.F11)]
    [InlineData(Keys.Escape, KeyCode.Escape)]
    [InlineData(Keys.Enter, KeyCode.Return)]
    [InlineData(Keys.Back, KeyCode.Backspace)]
    [InlineData(Keys.Left, KeyCode.LeftArrow)]
    [InlineData(Keys.OemComma, KeyCode.Comma)]
    [InlineData(Keys.PrintScreen, KeyCode.None)]
    public void Keys_map_to_engine_key_codes(Keys key, KeyCode code) => Assert.Equal(code, DesktopInput.Map(key));

    [Fact]
    public void Typed_characters_keep_backspace_and_return_and_drop_other_controls()
    {
        var input = new DesktopInput { Active = false };
        foreach (var c in "ab\bc\r\t\u0001é") input.OnTextInput(c);
        Assert.Equal("ab\bc\né", input.Poll().Text);
        Assert.Equal("", input.Poll().Text);
    }

    [Fact]
    public void A_script_pointer_replaces_the_mouse_and_its_keys_and_text_add_up()
    {
        var script = new ScriptedInput();
        var input = new DesktopInput { Active = false, Scripted = script };
        input.OnTextInput('x');
        // This poll also takes the first 'x', which is why the text below holds one x and not two.
        Assert.False(input.Poll().PointerPresent);

        script.MoveTo(new System.Numerics.Vector2(100, 200));
        script.Press();
        script.KeyDown(KeyCode.Escape);
        script.Type("yz");
        input.OnTextInput('x');
        var s = input.Poll();
        Assert.True(s.PointerPresent && s.Button0);
        Assert.Equal(new System.Numerics.Vector2(100, 200), s.Pointer);
        Assert.Contains(KeyCode.Escape, s.Keys!);
        Assert.Equal("xyz", s.Text);
    }
}

public class BrowserTests
{
    [Theory]
    [InlineData("https://portal.example/pay?id=3", true)]
    [InlineData("http://127.0.0.1:5000/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("relative/page", false)]
    [InlineData(null, false)]
    public void Only_web_addresses_are_opened(string? url, bool openable) => Assert.Equal(openable, Browser.IsOpenable(url));
}
