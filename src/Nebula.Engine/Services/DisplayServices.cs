namespace Nebula.Engine;

/// <summary>
/// Fullscreen and vsync as the game asks for them. The window host applies each change on its own thread of work
/// and reports changes it makes itself (F11), so the game and the window agree; headless hosts only keep the values.
/// </summary>
public sealed class DisplayServices
{
    private bool _fullscreen;
    private bool _vsync = true;

    public bool Fullscreen
    {
        get => _fullscreen;
        set
        {
            if (_fullscreen == value) return;
            _fullscreen = value;
            Changed?.Invoke();
        }
    }

    public bool VSync
    {
        get => _vsync;
        set
        {
            if (_vsync == value) return;
            _vsync = value;
            Changed?.Invoke();
        }
    }

    /// <summary>Raised when the game changes a value; the window host applies it.</summary>
    public event Action? Changed;

    /// <summary>The host's own state (at start, or after a key toggled it), without raising <see cref="Changed"/>.</summary>
    public void Report(bool fullscreen, bool vsync)
    {
        _fullscreen = fullscreen;
        _vsync = vsync;
    }
}
