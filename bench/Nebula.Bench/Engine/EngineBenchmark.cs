/*
 * Times one frame under several loads and prints a table of the medians. Run measures a world with
 * no objects first and subtracts that from the behaviour and coroutine worlds, so those rows show
 * added cost, while the sprite and UI rows are whole headless frames. Each measurement builds its
 * load before timing, then passes a delegate that runs exactly one frame to MeasureFrames.
 * WorldFrame takes the load as a callback and creates and closes its own context, so one load's
 * objects do not reach the next.
 */
using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Nebula.Engine;
using Nebula.Engine.Testing;
using Nebula.Engine.UI;

namespace Nebula.Bench.Engine;

/// <summary>
/// The frame loop's own cost: behaviour updates against a bare virtual-call loop, coroutine resumes, and a headless
/// frame that also builds the draw list of many sprites.
/// Options: --count N (objects, default 10000), --frames N (measured frames per round, default 2000), --rounds N (default 7).
/// </summary>
public sealed class EngineBenchmark : IBenchmark
{
    public string Name => "engine";
    public string Description => "frame loop: ns per component update, ms per frame for running coroutines";

    private const double UpdateGoalNs = 50;
    private const double CoroutineGoalMs = 1;

    public int Run(string[] args)
    {
        var count = BenchTools.Option(args, "--count", 10_000);
        var frames = BenchTools.Option(args, "--frames", 2_000);
        var rounds = BenchTools.Option(args, "--rounds", 7);
        Console.WriteLine($"engine loop, {count:N0} objects, {frames:N0} frames x {rounds} rounds (median), {Environment.ProcessorCount} cores, {(IsRelease() ? "Release" : "Debug build: figures are not representative")}");

        var bare = BareLoop(count, frames, rounds);
        // The baseline goes through the same WorldFrame path as the loads below, so subtracting it
        // removes the fixed cost of stepping a world.
        var empty = WorldFrame(0, frames, rounds, _ => { });
        var updates = WorldFrame(count, frames, rounds, parent => new GameObject("U", parent, typeof(Spinner)));
        var coroutines = WorldFrame(count, frames / 4, rounds, parent =>
        {
            var go = new GameObject("C", parent, typeof(Idle));
            go.GetComponent<Idle>()!.StartCoroutine(EveryFrame());
        });
        var waiting = WorldFrame(count, frames / 4, rounds, parent =>
        {
            var go = new GameObject("W", parent, typeof(Idle));
            go.GetComponent<Idle>()!.StartCoroutine(Sleeping());
        });
        // The sprite count is capped at 2,000, and frames per round are a twentieth of the option
        // but at least 50: the default 2,000 gives 100.
        var sprites = SpriteFrames(Math.Min(count, 2_000), Math.Max(50, frames / 20), rounds);
        var buttons = Math.Min(count, 300);
        var ui = UiFrames(buttons, Math.Max(50, frames / 20), rounds);

        // Times are milliseconds per frame, so 1e6 turns them into nanoseconds before sharing them
        // among the objects: 0.2 ms over 10,000 objects is 20 ns each. The bare loop has no world,
        // so nothing is subtracted from it.
        var updateNs = (updates - empty) * 1e6 / count;
        var bareNs = bare * 1e6 / count;
        var corMs = coroutines - empty;
        var waitMs = waiting - empty;

        Console.WriteLine();
        Console.WriteLine($"{"measure",-44} {"value",12}  {"goal",10}  note");
        Row("empty frame", $"{empty * 1000:0.0} us", "", "fixed cost of a frame with no objects");
        Row($"behaviour Update, {count:N0} active", $"{updateNs:0.0} ns", $"<= {UpdateGoalNs} ns", Verdict(updateNs <= UpdateGoalNs) + $"; {updates:0.000} ms/frame");
        // The floor of 0.001 ns keeps the ratio finite if the bare loop measures as zero.
        Row("bare virtual call on a plain list", $"{bareNs:0.0} ns", "", $"engine/bare = {updateNs / Math.Max(bareNs, 0.001):0.0}x");
        Row($"coroutines resumed, {count:N0} (yield null)", $"{corMs:0.000} ms", $"<= {CoroutineGoalMs} ms", Verdict(corMs <= CoroutineGoalMs) + $"; {corMs * 1e6 / count:0.0} ns each");
        Row($"coroutines waiting, {count:N0} (WaitForSeconds)", $"{waitMs:0.000} ms", "", $"{waitMs * 1e6 / count:0.0} ns each");
        Row($"headless frame + draw list, {Math.Min(count, 2_000):N0} sprites", $"{sprites:0.000} ms", "", $"{1000 / sprites:0} frames/s");
        Row($"headless frame + draw list, {buttons} UI buttons", $"{ui:0.000} ms", "", $"{1000 / ui:0} frames/s; image, button and label each, pointer moving");
        return 0;
    }

    private static void Row(string what, string value, string goal, string note) =>
        Console.WriteLine($"{what,-44} {value,12}  {goal,10}  {note}");

    /// <summary>
    /// The verdict is text in the note column; Run returns 0 whether or not a goal is met.
    /// </summary>
    private static string Verdict(bool ok) => ok ? "meets goal" : "MISSES goal";

    // ----- measurements (each returns the median ms per frame) -----

    private static double BareLoop(int count, int frames, int rounds)
    {
        var list = new List<PlainSpinner>(count);
        // Alternating the two types makes the call target change from one element to the next.
        for (var i = 0; i < count; i++) list.Add(i % 2 == 0 ? new PlainSpinner() : new PlainSpinnerB());
        void Frame()
        {
            var n = list.Count;
            for (var i = 0; i < n; i++) list[i].Update();
        }
        return MeasureFrames(Frame, frames, rounds);
    }

    private static double WorldFrame(int count, int frames, int rounds, Action<Transform> make)
    {
        var ctx = NewContext();
        try
        {
            var root = new GameObject("Root");
            // The objects are made under one root in the active scene, which NewContext has
            // already loaded.
            ctx.World.BuildInto(ctx.World.ActiveScene, () =>
            {
                for (var i = 0; i < count; i++) make(root.transform);
            });
            var world = ctx.World;
            // The step is a fixed 1/60 s of game time, however long the frame takes on the
            // machine.
            return MeasureFrames(() => world.Step(1f / 60f), frames, rounds);
        }
        finally { Close(ctx); }
    }

    private static double SpriteFrames(int count, int frames, int rounds)
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { ContentRoots = Array.Empty<string>(), InMemorySettings = true });
        host.Register("Bench", () =>
        {
            new GameObject("Camera", typeof(Camera)).tag = "MainCamera";
            var sprite = Sprite.White;
            for (var i = 0; i < count; i++)
            {
                var go = new GameObject("S" + i, typeof(SpriteRenderer), typeof(Spinner));
                // Fifty sprites to a row, using integer division for the row: sprite 123 is column
                // 23, row 2, at x = 23 * 0.3 - 7 = -0.1 and y = 2 * 0.2 - 4 = -3.6.
                go.transform.localPosition = new Vector3(i % 50 * 0.3f - 7, i / 50 * 0.2f - 4, 0);
                var r = go.GetComponent<SpriteRenderer>()!;
                r.sprite = sprite;
                // Sorting orders cycle through 0 to 6, so neighbouring sprites differ in order.
                r.sortingOrder = i % 7;
            }
        });
        host.LoadScene("Bench");
        return MeasureFrames(host.StepFrame, frames, rounds);
    }

    // A busy screen: a grid of buttons with labels, the pointer sweeping over them so hover and raycasts run.
    private static double UiFrames(int count, int frames, int rounds)
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { ContentRoots = Array.Empty<string>(), InMemorySettings = true });
        host.Register("Bench", () =>
        {
            var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas));
            for (var i = 0; i < count; i++)
            {
                var go = new GameObject("B" + i, canvas.transform, typeof(RectTransform), typeof(Image), typeof(Button));
                var rt = (RectTransform)go.transform;
                rt.anchorMin = rt.anchorMax = new Vector2(0, 1);
                rt.sizeDelta = new Vector2(90, 40);
                // Twenty buttons to a row, measured from the top-left anchor, so rows go down with
                // negative y: button 45 is column 5, row 2, at (535, -130).
                rt.anchoredPosition = new Vector2(60 + i % 20 * 95, -40 - i / 20 * 45);
                var label = new GameObject("Label", go.transform, typeof(RectTransform), typeof(Text));
                ((RectTransform)label.transform).Stretch();
                label.GetComponent<Text>()!.text = "<b>Item</b> " + i;
            }
        });
        host.LoadScene("Bench");
        var t = 0;
        return MeasureFrames(() =>
        {
            t++;
            // The two axes wrap at different times, x after 272 frames and y after 234, so the
            // path shifts from sweep to sweep. At t = 300 the pointer is at (200, 200). The
            // counter runs on across rounds.
            host.Input.MoveTo(new Vector2(t * 7 % 1900, t * 3 % 700));
            host.StepFrame();
        }, frames, rounds);
    }


    private static GameContext NewContext()
    {
        var ctx = GameContext.Create(new GameContextOptions
        {
            LogToConsole = false, InMemorySettings = true, ContentRoots = Array.Empty<string>(), Http = new FakeHttp(),
        });
        // The scene is registered empty before it is loaded by the same name; WorldFrame then
        // fills it.
        ctx.World.Registry.Register("Bench", () => { });
        SceneManager.LoadSceneNow("Bench");
        return ctx;
    }

    private static void Close(GameContext ctx)
    {
        ctx.Close();
        // The folder goes after the context is closed. An IOException here leaves the folder
        // behind rather than losing the measurements.
        try { Directory.Delete(ctx.DataFolder, true); } catch (IOException) { }
    }

    /// <summary>
    /// It never finishes, so the number of running coroutines stays constant through the
    /// measurement.
    /// </summary>
    private static IEnumerator EveryFrame()
    {
        while (true) yield return null;
    }

    /// <summary>
    /// A wait of a million seconds is 60 million steps of 1/60 s, so what gets measured is the cost
    /// of coroutines that stay asleep.
    /// </summary>
    private static IEnumerator Sleeping()
    {
        while (true) yield return new WaitForSeconds(1e6f);
    }


    /// <summary>
    /// An assembly without the attribute also counts as Release, because All is true for an empty
    /// sequence.
    /// </summary>
    private static bool IsRelease() =>
        typeof(EngineBenchmark).Assembly.GetCustomAttributes(typeof(DebuggableAttribute), false)
            .OfType<DebuggableAttribute>().All(d => !d.IsJITOptimizerDisabled);

    /// <summary>
    /// Its Update does the same work as PlainSpinner's, so the engine/bare ratio compares the way
    /// of calling, not the body.
    /// </summary>
    public sealed class Spinner : Behaviour
    {
        public int Ticks;
        protected override void Update() => Ticks++;
    }

    /// <summary>
    /// Has no Update of its own; it exists to own a coroutine.
    /// </summary>
    public sealed class Idle : Behaviour
    {
    }

    public class PlainSpinner
    {
        public int Ticks;
        public virtual void Update() => Ticks++;
    }

    // A second override so the bare loop's call stays a real virtual dispatch.
    public sealed class PlainSpinnerB : PlainSpinner
    {
        public override void Update() => Ticks += 1;
    }

    private static double MeasureFrames(Action frame, int frames, int rounds) => BenchTools.Measure(frame, frames, rounds, 100);
}
