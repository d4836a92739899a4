using System.Numerics;
using Microsoft.Xna.Framework.Input;
using XKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Nebula.Engine.Desktop;

/// <summary>
/// Mouse, keyboard, text entry and the first gamepad as the engine's input device. The mouse is mapped from window
/// pixels into the logical target through the current letterbox.
/// </summary>
public sealed class DesktopInput : IInputBackend
{
    private readonly System.Text.StringBuilder _typed = new();
    // Two key sets in turn: the engine keeps this frame's and last frame's snapshot.
    private readonly HashSet<KeyCode>[] _keySets = { new(), new() };
    private int _keySet;
    private int _lastWheel;
    private bool _wheelKnown;

    /// <summary>The letterbox of the window right now; the host updates it on every resize.</summary>
    public Letterbox Letterbox { get; set; } = Letterbox.Fit(new Vector2(1920, 1080), 1920, 1080);
    /// <summary>Input added by a script running in the window (merged into every poll).</summary>
    public ScriptedInput? Scripted { get; set; }
    /// <summary>False while the window has no focus: the OS still reports a stale mouse.</summary>
    public bool Active { get; set; } = true;

    private readonly HashSet<KeyCode> _tapped = new();

    /// <summary>Called from the window's key event: the key shows in the next poll even if it is up again by then.</summary>
    public void OnKeyDown(XKeys key)
    {
        var code = Map(key);
        if (code != KeyCode.None) _tapped.Add(code);
    }

    /// <summary>Called from the window's text-input event.</summary>
    public void OnTextInput(char c)
    {
        switch (c)
        {
            case '\b': _typed.Append('\b'); break;
            case '\r':
            case '\n': _typed.Append('\n'); break;
            default:
                if (!char.IsControl(c)) _typed.Append(c);
                break;
        }
    }

    public InputSnapshot Poll()
    {
        _keySet ^= 1;
        var keys = _keySets[_keySet];
        keys.Clear();
        var s = new InputSnapshot { Keys = keys };
        if (Active)
        {
            var m = Mouse.GetState();
            s.PointerPresent = true;
            s.Pointer = Letterbox.WindowToTarget(new Vector2(m.X, m.Y));
            s.Button0 = m.LeftButton == ButtonState.Pressed;
            s.Button1 = m.RightButton == ButtonState.Pressed;
            s.Button2 = m.MiddleButton == ButtonState.Pressed;
            if (_wheelKnown) s.Scroll = (m.ScrollWheelValue - _lastWheel) / 120f;
            _lastWheel = m.ScrollWheelValue;
            _wheelKnown = true;

            foreach (var k in Keyboard.GetState().GetPressedKeys())
            {
                var code = Map(k);
                if (code != KeyCode.None) s.Keys.Add(code);
            }
            PollGamepad(ref s);
        }
        foreach (var k in _tapped) keys.Add(k);
        _tapped.Clear();
        s.Text = _typed.ToString();
        _typed.Clear();

        if (Scripted != null) Merge(ref s, Scripted.Poll());
        return s;
    }

    private static void PollGamepad(ref InputSnapshot s)
    {
        GamePadState g;
        try { g = GamePad.GetState(Microsoft.Xna.Framework.PlayerIndex.One); }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException) { return; }
        if (!g.IsConnected) return;
        var stick = g.ThumbSticks.Left;
        s.Stick = new Vector2(stick.X, stick.Y);
        if (g.DPad.Left == ButtonState.Pressed) s.Keys!.Add(KeyCode.LeftArrow);
        if (g.DPad.Right == ButtonState.Pressed) s.Keys!.Add(KeyCode.RightArrow);
        if (g.DPad.Up == ButtonState.Pressed) s.Keys!.Add(KeyCode.UpArrow);
        if (g.DPad.Down == ButtonState.Pressed) s.Keys!.Add(KeyCode.DownArrow);
        if (g.Buttons.A == ButtonState.Pressed) s.Keys!.Add(KeyCode.JoystickButton0);
        if (g.Buttons.B == ButtonState.Pressed) s.Keys!.Add(KeyCode.JoystickButton1);
        if (g.Buttons.X == ButtonState.Pressed) s.Keys!.Add(KeyCode.JoystickButton2);
        if (g.Buttons.Y == ButtonState.Pressed) s.Keys!.Add(KeyCode.JoystickButton3);
        if (g.Buttons.Start == ButtonState.Pressed) s.Keys!.Add(KeyCode.JoystickStart);
        // The pad's back button is the device back key, like Escape.
        if (g.Buttons.Back == ButtonState.Pressed) s.Keys!.Add(KeyCode.Escape);
    }

    /// <summary>A script's pointer wins while it has moved it; keys, text and buttons add up.</summary>
    internal static void Merge(ref InputSnapshot s, InputSnapshot script)
    {
        if (script.PointerPresent)
        {
            s.PointerPresent = true;
            s.Pointer = script.Pointer;
            s.Button0 = script.Button0;
            s.Button1 = script.Button1;
            s.Button2 = script.Button2;
        }
        if (script.Keys != null) foreach (var k in script.Keys) s.Keys!.Add(k);
        if (!string.IsNullOrEmpty(script.Text)) s.Text += script.Text;
        s.Scroll += script.Scroll;
        if (script.Stick != Vector2.Zero) s.Stick = script.Stick;
    }

    public static KeyCode Map(XKeys k)
    {
        if (k >= XKeys.A && k <= XKeys.Z) return KeyCode.A + (k - XKeys.A);
        if (k >= XKeys.D0 && k <= XKeys.D9) return KeyCode.Alpha0 + (k - XKeys.D0);
        if (k >= XKeys.NumPad0 && k <= XKeys.NumPad9) return KeyCode.Alpha0 + (k - XKeys.NumPad0);
        if (k >= XKeys.F1 && k <= XKeys.F12) return KeyCode.F1 + (k - XKeys.F1);
        return k switch
        {
            XKeys.Space => KeyCode.Space,
            XKeys.Enter => KeyCode.Return,
            XKeys.Escape => KeyCode.Escape,
            XKeys.Back => KeyCode.Backspace,
            XKeys.Tab => KeyCode.Tab,
            XKeys.Delete => KeyCode.Delete,
            XKeys.Insert => KeyCode.Insert,
            XKeys.Home => KeyCode.Home,
            XKeys.End => KeyCode.End,
            XKeys.PageUp => KeyCode.PageUp,
            XKeys.PageDown => KeyCode.PageDown,
            XKeys.Left => KeyCode.LeftArrow,
            XKeys.Right => KeyCode.RightArrow,
            XKeys.Up => KeyCode.UpArrow,
            XKeys.Down => KeyCode.DownArrow,
            XKeys.LeftShift => KeyCode.LeftShift,
            XKeys.RightShift => KeyCode.RightShift,
            XKeys.LeftControl => KeyCode.LeftControl,
            XKeys.RightControl => KeyCode.RightControl,
            XKeys.LeftAlt => KeyCode.LeftAlt,
            XKeys.RightAlt => KeyCode.RightAlt,
            XKeys.OemMinus or XKeys.Subtract => KeyCode.Minus,
            XKeys.OemPlus => KeyCode.Equals,
            XKeys.OemComma => KeyCode.Comma,
            XKeys.OemPeriod or XKeys.Decimal => KeyCode.Period,
            XKeys.OemQuestion or XKeys.Divide => KeyCode.Slash,
            _ => KeyCode.None,
        };
    }

    /// <summary>Key names as scripts write them ("Escape", "Return", "A", "F11") to key codes.</summary>
    public static bool TryParseKey(string name, out KeyCode code)
    {
        if (Enum.TryParse(name, ignoreCase: true, out code) && code != KeyCode.None) return true;
        code = name.ToLowerInvariant() switch
        {
            "enter" => KeyCode.Return, "esc" => KeyCode.Escape, "back" => KeyCode.Escape, "left" => KeyCode.LeftArrow,
            "right" => KeyCode.RightArrow, "up" => KeyCode.UpArrow, "down" => KeyCode.DownArrow, _ => KeyCode.None,
        };
        return code != KeyCode.None;
    }
}
