/*
 * Turns a polled input device into per-frame state by keeping two snapshots. EarlyUpdate shifts
 * the current one to previous before polling, and the down and up queries compare the two.
 */
namespace Nebula.Engine;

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
        // If the poll throws, both snapshots are equal, so held keys stay held and no press or
        // release is reported.
        _prev = _now;
        try { _now = Backend.Poll(); }
        catch (Exception e) { world.Log.ErrorOnce("input-poll", $"input poll failed: {e.Message}", "input"); }
    }

    public InputSnapshot Current => _now;
    public InputSnapshot Previous => _prev;

    public bool Key(KeyCode k) => _now.Keys?.Contains(k) == true;
    /// <summary>
    /// The key sets are compared by reference to what the backend returned, so a backend must not
    /// alter a set after handing it out.
    /// </summary>
    public bool KeyDown(KeyCode k) => Key(k) && _prev.Keys?.Contains(k) != true;
    public bool KeyUp(KeyCode k) => !Key(k) && _prev.Keys?.Contains(k) == true;
    public bool Button(int b) => B(_now, b);
    public bool ButtonDown(int b) => B(_now, b) && !B(_prev, b);
    public bool ButtonUp(int b) => !B(_now, b) && B(_prev, b);

    private static bool B(InputSnapshot s, int b) => b switch { 0 => s.Button0, 1 => s.Button1, 2 => s.Button2, _ => false };
}
