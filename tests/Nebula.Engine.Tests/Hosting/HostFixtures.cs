using System.Numerics;
using Nebula.Engine;

namespace Nebula.Engine.Tests.Hosting;

/// <summary>A transform with a fixed screen rectangle, standing in for a UI element.</summary>
public sealed class FixedRect : Transform
{
    public RectF Rect { get; set; } = new(0, 0, 100, 40);
    public Vector2 GetTargetCenter() => new(Rect.X + Rect.Width / 2, Rect.Y + Rect.Height / 2);
}

/// <summary>Clicked when the pointer goes down and comes back up inside its rect.</summary>
public sealed class TouchTarget : Behaviour
{
    private bool _down;
    public int Clicks, Presses, Releases;
    public Action? OnClick;

    private bool Inside() => ((FixedRect)transform).Rect.Contains(Input.pointerTarget);

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0) && Inside()) { _down = true; Presses++; }
        if (Input.GetMouseButtonUp(0) && _down)
        {
            _down = false;
            Releases++;
            if (Inside()) { Clicks++; OnClick?.Invoke(); }
        }
    }
}

public sealed class Label : Behaviour
{
    public string text { get; set; } = "";
}

/// <summary>Takes typed text while focused by a click.</summary>
public sealed class Field : Behaviour
{
    public string text { get; set; } = "";
    public bool AcceptsText = true;
    private bool _focused;

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0)) _focused = ((FixedRect)transform).Rect.Contains(Input.pointerTarget);
        if (_focused && AcceptsText) text += Input.inputString;
    }
}

public sealed class KeyWatcher : Behaviour
{
    public readonly List<KeyCode> Down = new();
    protected override void Update()
    {
        foreach (var k in new[] { KeyCode.Escape, KeyCode.Return, KeyCode.Space })
            if (Input.GetKeyDown(k)) Down.Add(k);
    }
}

/// <summary>
/// "Menu": Canvas/Menu/{SummonButton (label "Summon"), Name (field), Title ("<b>Vanguard</b>"), Hidden (inactive)}
/// and a key watcher; the summon button loads "Next".
/// </summary>
public static class MenuScene
{
    public static HeadlessHost NewHost(HeadlessHostOptions? o = null)
    {
        o ??= new HeadlessHostOptions();
        o.ContentRoots ??= Array.Empty<string>();
        var host = new HeadlessHost(o);
        host.Register("Menu", Build).Register("Next", () => new GameObject("NextRoot"));
        host.LoadScene("Menu");
        return host;
    }

    public static void Build()
    {
        var canvas = new GameObject("Canvas", typeof(FixedRect));
        ((FixedRect)canvas.transform).Rect = new RectF(0, 0, 1920, 1080);
        var menu = new GameObject("Menu", canvas.transform, typeof(FixedRect));
        ((FixedRect)menu.transform).Rect = new RectF(0, 0, 1920, 1080);

        var button = new GameObject("SummonButton", menu.transform, typeof(FixedRect), typeof(TouchTarget));
        ((FixedRect)button.transform).Rect = new RectF(100, 100, 200, 80);
        button.GetComponent<TouchTarget>()!.OnClick = () => SceneManager.LoadScene("Next");
        new GameObject("Label", button.transform, typeof(Label)).GetComponent<Label>()!.text = "Summon";

        var field = new GameObject("Name", menu.transform, typeof(FixedRect), typeof(Field));
        ((FixedRect)field.transform).Rect = new RectF(100, 300, 400, 60);

        new GameObject("Title", menu.transform, typeof(Label)).GetComponent<Label>()!.text = "<b>Vanguard</b>  ";

        var hidden = new GameObject("Hidden", menu.transform, typeof(FixedRect), typeof(Label));
        hidden.GetComponent<Label>()!.text = "secret";
        hidden.SetActive(false);

        new GameObject("Keys", typeof(KeyWatcher));
    }
}
