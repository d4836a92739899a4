using System.Numerics;

namespace Nebula.Engine;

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
