/*
 * Runs an engine world for UI tests, with a canvas to hang elements on and input that the test
 * scripts. Elements are built first; Click and Drag then change the ScriptedInput and step the
 * engine, so that the InputSystem sees the change in a frame. Draw turns the current state of the
 * world into draw commands without stepping it.
 */
using System.Numerics;
using Nebula.Engine.UI;

namespace Nebula.Engine.Tests.UI;

/// <summary>An engine fixture with scripted input, a screen canvas and helpers to build elements and click them.</summary>
public sealed class UIFixture : IDisposable
{
    private readonly EngineFixture _engine = new();

    public UIFixture()
    {
        Input = new ScriptedInput();
        World.AddSystem(new InputSystem(Input));
        Canvas = NewCanvas("Canvas", 0);
    }

    public World World => _engine.World;
    public ScriptedInput Input { get; }
    public Canvas Canvas { get; }
    public DevLog Log => _engine.Context.Log;

    public Canvas NewCanvas(string name, int order)
    {
        var go = new GameObject(name, typeof(RectTransform), typeof(Canvas));
        var c = go.GetComponent<Canvas>()!;
        c.sortingOrder = order;
        return c;
    }

    /// <summary>An element with its centre at (x, y) in target pixels (top-left origin) and the given size.</summary>
    public RectTransform Element(string name, Transform parent, float x, float y, float w, float h, params Type[] components)
    {
        // RectTransform goes first in the list because the cast below needs the object's transform
        // to be one.
        var go = new GameObject(name, parent, components.Prepend(typeof(RectTransform)).ToArray());
        var rt = (RectTransform)go.transform;
        rt.anchorMin = rt.anchorMax = new Vector2(0, 1); // top-left of the parent
        rt.sizeDelta = new Vector2(w, h);
        // Anchored positions grow upwards while target pixels grow downwards, so y is negated:
        // (500, 500) becomes (500, −500).
        rt.anchoredPosition = new Vector2(x, -y);
        return rt;
    }

    public Image ImageAt(string name, Transform parent, float x, float y, float w, float h) =>
        Element(name, parent, x, y, w, h, typeof(Image)).GetComponent<Image>()!;

    public Button ButtonAt(string name, Transform parent, float x, float y, float w = 100, float h = 50) =>
        Element(name, parent, x, y, w, h, typeof(Image), typeof(Button)).GetComponent<Button>()!;

    public void Step(int frames = 1) => _engine.Step(frames);

    public void Click(Vector2 at)
    {
        // The move, the press and the release get a frame each; without the steps, press and
        // release would fall into the same frame.
        Input.MoveTo(at);
        Step();
        Input.Press();
        Step();
        Input.Release();
        Step();
    }

    public void Click(Component c) => Click(((RectTransform)c.transform).GetTargetCenter());

    /// <summary>Presses at one point, moves in steps to another and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 4)
    {
        Input.MoveTo(from);
        Step();
        Input.Press();
        Step();
        for (var i = 1; i <= steps; i++)
        {
            // Counting from 1 makes the last move land exactly on the end point: four steps give
            // 1/4, 1/2, 3/4 and 1.
            Input.MoveTo(Vector2.Lerp(from, to, i / (float)steps));
            Step();
        }
        Input.Release();
        Step();
    }

    public DrawList Draw(IFontMetrics? fonts = null)
    {
        // A new list for each call keeps an earlier result intact when a test draws again.
        var list = new DrawList();
        FrameRenderer.Of(World).Build(World, list, fonts ?? new ApproximateFontMetrics());
        return list;
    }

    public void Dispose() => _engine.Dispose();
}
