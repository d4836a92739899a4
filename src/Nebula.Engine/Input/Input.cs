/*
 * Answers the game's questions about keys, mouse, typed text and axes by reading the current
 * world's InputSystem, which is looked up again on each call. Nothing is stored here, so answers
 * within a frame agree until that system polls again. In a world without an input system the
 * members fall back to false, empty text or zero instead of throwing.
 */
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
            // Flips y from the snapshot's top-left origin: with a target 1080 high, a pointer at y
            // 100 gives 980.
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
            // Opposite keys cancel to 0, and only a zero from the keyboard lets the stick count,
            // so a held key overrides the stick.
            v = (s.Key(KeyCode.D) || s.Key(KeyCode.RightArrow) ? 1 : 0) - (s.Key(KeyCode.A) || s.Key(KeyCode.LeftArrow) ? 1 : 0);
            if (v == 0) v = s.Current.Stick.X;
        }
        else if (axis == "Vertical")
        {
            v = (s.Key(KeyCode.W) || s.Key(KeyCode.UpArrow) ? 1 : 0) - (s.Key(KeyCode.S) || s.Key(KeyCode.DownArrow) ? 1 : 0);
            if (v == 0) v = s.Current.Stick.Y;
        }
        else v = 0;
        // Any other axis name gives 0; the clamp bounds stick values, as the keys already stay
        // within −1..1.
        return Math.Clamp(v, -1f, 1f);
    }

    /// <summary>
    /// Applies no smoothing, so a key moves it straight to −1 or 1.
    /// </summary>
    public static float GetAxis(string axis) => GetAxisRaw(axis);
}
