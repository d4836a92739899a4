using System.Numerics;

namespace Nebula.Engine;

public enum KeyCode
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Return, KeypadEnter, Escape, Backspace, Tab, Delete, Insert, Home, End, PageUp, PageDown,
    LeftArrow, RightArrow, UpArrow, DownArrow,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equals, Comma, Period, Slash,
    /// <summary>Gamepad face buttons and start, so screens can treat them like keys.</summary>
    JoystickButton0, JoystickButton1, JoystickButton2, JoystickButton3, JoystickStart,
}

/// <summary>What the input device says at one poll. Pointer positions are in the logical target's pixels, top-left origin, y down.</summary>
public struct InputSnapshot
{
    public bool PointerPresent;
    public Vector2 Pointer;
    /// <summary>Mouse buttons 0 (primary), 1 (secondary), 2 (middle).</summary>
    public bool Button0, Button1, Button2;
    public float Scroll;
    public HashSet<KeyCode>? Keys;
    public string? Text;
    /// <summary>Left stick of a gamepad, x right, y up, each −1..1.</summary>
    public Vector2 Stick;
}

/// <summary>A host's input device.</summary>
public interface IInputBackend
{
    InputSnapshot Poll();
}

/// <summary>Input driven by code: the headless host and UI scripts set it between frames.</summary>
public sealed class ScriptedInput : IInputBackend
{
    private readonly HashSet<KeyCode> _keys = new();
    private readonly HashSet<KeyCode> _releaseNext = new();
    // The set handed out last; snapshots never change it, so it is shared until a key goes down or up.
    private HashSet<KeyCode>? _published;
    private string _text = "";
    private bool _b0, _b1, _b2;
    private Vector2 _pointer;
    private bool _present;
    private float _scroll;

    public Vector2 Stick { get; set; }

    public void MoveTo(Vector2 p) { _pointer = p; _present = true; }
    public void Press(int button = 0) { SetButton(button, true); }
    public void Release(int button = 0) { SetButton(button, false); }
    public void KeyDown(KeyCode k) { if (_keys.Add(k)) _published = null; }
    public void KeyUp(KeyCode k) { if (_keys.Remove(k)) _published = null; }
    /// <summary>Holds the key for exactly one poll.</summary>
    public void Tap(KeyCode k) { if (_keys.Add(k)) _published = null; _releaseNext.Add(k); }
    public void Type(string text) => _text += text;
    public void ScrollBy(float delta) => _scroll += delta;

    public InputSnapshot Poll()
    {
        var s = new InputSnapshot
        {
            PointerPresent = _present, Pointer = _pointer, Button0 = _b0, Button1 = _b1, Button2 = _b2,
            Scroll = _scroll, Keys = _published ??= new HashSet<KeyCode>(_keys), Text = _text, Stick = Stick,
        };
        _text = "";
        _scroll = 0;
        if (_releaseNext.Count > 0)
        {
            foreach (var k in _releaseNext) _keys.Remove(k);
            _releaseNext.Clear();
            _published = null;
        }
        return s;
    }

    private void SetButton(int b, bool v)
    {
        if (b == 0) _b0 = v; else if (b == 1) _b1 = v; else _b2 = v;
    }
}

/// <summary>Polls the host's input device at the start of every frame and keeps this frame's and last frame's state.</summary>
public sealed class InputSystem : WorldSystem
{
    private InputSnapshot _now, _prev;

    public InputSystem(IInputBackend backend) => Backend = backend;

    public IInputBackend Backend { get; set; }
    public override int Order => -900;

    public static InputSystem? Of(World world) => world.GetSystem<InputSystem>();

    public override void EarlyUpdate(World world)
    {
        _prev = _now;
        try { _now = Backend.Poll(); }
        catch (Exception e) { world.Log.ErrorOnce("input-poll", $"input poll failed: {e.Message}", "input"); }
    }

    public InputSnapshot Current => _now;
    public InputSnapshot Previous => _prev;

    public bool Key(KeyCode k) => _now.Keys?.Contains(k) == true;
    public bool KeyDown(KeyCode k) => Key(k) && _prev.Keys?.Contains(k) != true;
    public bool KeyUp(KeyCode k) => !Key(k) && _prev.Keys?.Contains(k) == true;
    public bool Button(int b) => B(_now, b);
    public bool ButtonDown(int b) => B(_now, b) && !B(_prev, b);
    public bool ButtonUp(int b) => !B(_now, b) && B(_prev, b);

    private static bool B(InputSnapshot s, int b) => b switch { 0 => s.Button0, 1 => s.Button1, 2 => s.Button2, _ => false };
}

/// <summary>The game-facing input facade. mousePosition uses screen pixels with the origin at the bottom-left.</summary>
public static class Input
{
    private static InputSystem? S => InputSystem.Of(World.Current);

    public static bool GetKey(KeyCode k) => S?.Key(k) ?? false;
    public static bool GetKeyDown(KeyCode k) => S?.KeyDown(k) ?? false;
    public static bool GetKeyUp(KeyCode k) => S?.KeyUp(k) ?? false;
    public static bool GetMouseButton(int b) => S?.Button(b) ?? false;
    public static bool GetMouseButtonDown(int b) => S?.ButtonDown(b) ?? false;
    public static bool GetMouseButtonUp(int b) => S?.ButtonUp(b) ?? false;
    public static string inputString => S?.Current.Text ?? "";
    public static float mouseScrollDelta => S?.Current.Scroll ?? 0;

    public static Vector3 mousePosition
    {
        get
        {
            var p = S?.Current.Pointer ?? Vector2.Zero;
            return new Vector3(p.X, Camera.TargetSize.Y - p.Y, 0);
        }
    }

    /// <summary>Pointer in target pixels, top-left origin (what the UI uses).</summary>
    public static Vector2 pointerTarget => S?.Current.Pointer ?? Vector2.Zero;

    /// <summary>"Horizontal" or "Vertical": keyboard (WASD, arrows) and gamepad stick, −1..1.</summary>
    public static float GetAxisRaw(string axis)
    {
        var s = S;
        if (s == null) return 0;
        float v;
        if (axis == "Horizontal")
        {
            v = (s.Key(KeyCode.D) || s.Key(KeyCode.RightArrow) ? 1 : 0) - (s.Key(KeyCode.A) || s.Key(KeyCode.LeftArrow) ? 1 : 0);
            if (v == 0) v = s.Current.Stick.X;
        }
        else if (axis == "Vertical")
        {
            v = (s.Key(KeyCode.W) || s.Key(KeyCode.UpArrow) ? 1 : 0) - (s.Key(KeyCode.S) || s.Key(KeyCode.DownArrow) ? 1 : 0);
            if (v == 0) v = s.Current.Stick.Y;
        }
        else v = 0;
        return Math.Clamp(v, -1f, 1f);
    }

    public static float GetAxis(string axis) => GetAxisRaw(axis);
}
