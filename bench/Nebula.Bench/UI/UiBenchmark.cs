/*
 * Times the same card screen under growing load, so that the cost of each addition shows as a
 * difference or ratio between runs. Run calls Frame four times: no cards, cards alone, cards with
 * a pointer, and cards with a pointer and changing labels. Frame creates a fresh headless host,
 * registers Build as the scene and times StepFrame. Build fills a label list that Frame's closure
 * later rewrites, so both must share the same list instance.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Nebula.Engine;
using Nebula.Engine.UI;

namespace Nebula.Bench.UI;

/// <summary>
/// A roster-like screen on the headless host: a scroll view with a grid of cards (sliced frame, portrait, filled bar,
/// rich-text labels, a button each), drawn every frame with the pointer over it.
/// Options: --cards N (default 300), --frames N (default 600), --rounds N (default 7).
/// </summary>
public sealed class UiBenchmark : IBenchmark
{
    public string Name => "ui";
    public string Description => "UI frame: layout, pointer routing and draw list of a grid of cards";

    public int Run(string[] args)
    {
        var cards = BenchTools.Option(args, "--cards", 300);
        var frames = BenchTools.Option(args, "--frames", 600);
        var rounds = BenchTools.Option(args, "--rounds", 7);
        Console.WriteLine($"UI frame, {cards:N0} cards, {frames:N0} frames x {rounds} rounds (median)");

        // The order matters for reading the rows: each run adds one factor to the one before, and
        // idle minus empty removes the cost of the bare canvas.
        var empty = Frame(0, frames, rounds, pointer: false, changeText: false);
        var idle = Frame(cards, frames, rounds, pointer: false, changeText: false);
        var hover = Frame(cards, frames, rounds, pointer: true, changeText: false);
        var changing = Frame(cards, frames, rounds, pointer: true, changeText: true);
        // Six per card: the frame image, the button, the portrait, the bar and two texts. The
        // button shares the card's object with the frame image, so this counts more than the five
        // objects created.
        var elements = cards * 6;

        Console.WriteLine();
        Console.WriteLine($"{"measure",-44} {"value",12}  note");
        Row("empty frame (one canvas)", $"{empty * 1000:0.0} us", "");
        // Times are in milliseconds, so the factor 1e6 gives nanoseconds. With 300 cards there are
        // 1,800 elements, and 0.9 ms above the empty frame prints as 500 ns each.
        Row($"draw + layout, {elements:N0} elements", $"{idle:0.000} ms", $"{(idle - empty) * 1e6 / elements:0} ns per element");
        // The lower bound on the divisor keeps the ratio finite when the measured time is close to
        // zero.
        Row("  with the pointer routed", $"{hover:0.000} ms", $"pointer/idle = {hover / Math.Max(idle, 1e-6):0.00}x");
        Row("  with every label changing each frame", $"{changing:0.000} ms", $"changing/hover = {changing / Math.Max(hover, 1e-6):0.00}x");
        return 0;
    }

    private static void Row(string what, string value, string note) => Console.WriteLine($"{what,-44} {value,12}  {note}");

    private static double Frame(int cards, int frames, int rounds, bool pointer, bool changeText)
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { ContentRoots = Array.Empty<string>(), InMemorySettings = true });
        var labels = new List<Text>();
        host.Register("Bench", () => Build(cards, labels));
        host.LoadScene("Bench");
        // The pointer is placed once and stays still, so this run measures routing for a resting
        // pointer, not for movement.
        if (pointer) host.Input.MoveTo(new Vector2(700, 500));
        var n = 0;
        return MeasureFrames(() =>
        {
            if (changeText)
            {
                n++;
                // The counter goes up before use and wraps at 100, so the text differs from the
                // previous frame's and a label cannot be skipped as unchanged. Frame 100 shows 0
                // again.
                foreach (var l in labels) l.text = "<b>Lv.</b> " + (n % 100).ToString(CultureInfo.InvariantCulture);
            }
            host.StepFrame();
        }, frames, rounds);
    }

    private static void Build(int cards, List<Text> labels)
    {
        var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas));
        // Stopping after the canvas is what makes the zero-card run a baseline; labels stays
        // empty.
        if (cards == 0) return;
        var scroll = new GameObject("Scroll", canvas.transform, typeof(RectTransform), typeof(Image), typeof(RectMask2D), typeof(ScrollRect));
        var view = (RectTransform)scroll.transform;
        view.Stretch(100, 100, 150, 150);
        var content = (RectTransform)new GameObject("Content", view, typeof(RectTransform), typeof(GridLayoutGroup), typeof(ContentSizeFitter)).transform;
        // Both anchors lie on the parent's top edge and span its width, and the pivot is on top as
        // well, so height set by the size fitter extends downward from a fixed edge.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        var grid = content.GetComponent<GridLayoutGroup>()!;
        grid.cellSize = new Vector2(160, 200);
        grid.spacing = new Vector2(12, 12);
        content.GetComponent<ContentSizeFitter>()!.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.GetComponent<ScrollRect>()!.content = content;
        // One 32-pixel sprite serves as the frame of all cards; borders of 8 leave a 16 by 16
        // centre to stretch when sliced.
        var frame = Sprite.Create(Texture2D.Solid("Frame", 32, 32, 255, 255, 255, 255), 100f, new Vector4(8, 8, 8, 8));
        for (var i = 0; i < cards; i++)
        {
            var card = new GameObject("Card" + i, content, typeof(RectTransform), typeof(Image), typeof(Button));
            var img = card.GetComponent<Image>()!;
            img.sprite = frame;
            img.type = Image.Type.Sliced;
            Child(card.transform, "Portrait", 0.1f, 0.3f, 0.9f, 0.95f, typeof(Image));
            var bar = Child(card.transform, "Bar", 0.1f, 0.22f, 0.9f, 0.28f, typeof(Image)).GetComponent<Image>()!;
            bar.type = Image.Type.Filled;
            bar.fillMethod = Image.FillMethod.Horizontal;
            // Fill runs through ten steps from 0 to 0.9, so bars differ between neighbours: card
            // 13 gets 0.3.
            bar.fillAmount = (i % 10) / 10f;
            var name = Child(card.transform, "Name", 0.05f, 0.08f, 0.95f, 0.2f, typeof(Text)).GetComponent<Text>()!;
            name.text = "<color=#FFD84A>Hero</color> " + i.ToString(CultureInfo.InvariantCulture);
            name.fontSize = 20;
            name.alignment = TextAnchor.MiddleCenter;
            var level = Child(card.transform, "Level", 0.05f, 0.8f, 0.5f, 0.95f, typeof(Text)).GetComponent<Text>()!;
            level.text = "<b>Lv.</b> 42";
            level.fontSize = 18;
            level.outlineWidth = 2;
            // Only the level text is collected, so the name label keeps its text even in the
            // changing run.
            labels.Add(level);
        }
    }

    /// <summary>
    /// Places a child by fractions of its parent. With zero sizeDelta the rectangle equals the
    /// anchor area, so in a 160 by 200 cell the portrait is 128 wide and 130 high.
    /// </summary>
    private static GameObject Child(Transform parent, string name, float x0, float y0, float x1, float y1, Type component)
    {
        var go = new GameObject(name, parent, typeof(RectTransform), component);
        var rt = (RectTransform)go.transform;
        rt.anchorMin = new Vector2(x0, y0);
        rt.anchorMax = new Vector2(x1, y1);
        rt.sizeDelta = Vector2.Zero;
        return go;
    }



    private static double MeasureFrames(Action frame, int frames, int rounds) => BenchTools.Measure(frame, frames, rounds, 50);
}
