/*
 * Measures how frame time grows as a field of enemies, bullets and spark systems doubles in size
 * twice. Run first times a scene with none of them, then subtracts that baseline from each larger
 * field. Frame creates a host per field, lets Build populate the scene and collect the bullets,
 * and steps frames. Bullets move themselves in Update and count trigger entries, which Frame sums
 * once timing is over.
 */
using System.Diagnostics;
using System.Numerics;
using Nebula.Engine;

namespace Nebula.Bench.World;

/// <summary>
/// A battle-like field on the headless host: enemies with box colliders and animators that fire on an event,
/// bullets crossing the field as triggers, hit-spark particle systems and sprites, drawn every frame.
/// Options: --frames N (default 600), --rounds N (default 5).
/// </summary>
public sealed class WorldBenchmark : IBenchmark
{
    public string Name => "world";
    public string Description => "Battle-like frame: physics contacts, animators, particles and sprites";

    public int Run(string[] args)
    {
        var frames = BenchTools.Option(args, "--frames", 600);
        var rounds = BenchTools.Option(args, "--rounds", 5);
        Console.WriteLine($"Battle-like frame, {frames:N0} frames x {rounds} rounds (median)");
        Console.WriteLine();
        Console.WriteLine($"{"field",-44} {"ms/frame",10}  note");
        var empty = Frame(0, 0, 0, frames, rounds, out _);
        Row("empty scene", empty, "");
        foreach (var (enemies, bullets, sparks) in new[] { (20, 80, 10), (40, 160, 20), (80, 320, 40) })
        {
            var ms = Frame(enemies, bullets, sparks, frames, rounds, out var contacts);
            var colliders = enemies + bullets;
            Row($"{enemies} enemies, {bullets} bullets, {sparks} sparks", ms,
                $"{(ms - empty) * 1e6 / (colliders + sparks * 20):0} ns per object; {contacts:N0} contacts");
        }
        return 0;
    }

    private static void Row(string what, double ms, string note) => Console.WriteLine($"{what,-44} {ms,10:0.000}  {note}");

    private sealed class Bullet : Behaviour, ITriggerHandler2D
    {
        public Vector3 Velocity;
        /// <summary>
        /// Grows over the host's whole life with no reset, so the total covers every frame stepped,
        /// and a bullet that wraps round can hit the same enemy again.
        /// </summary>
        public int Hits;
        protected override void Update()
        {
            var p = transform.position + Velocity * Time.deltaTime;
            // At 6 units per second the 18-unit crossing takes 3 s. Wrapping keeps the object
            // count constant, so frames stay comparable.
            if (p.X > 9) p.X = -9; // wrap round instead of spawning
            transform.position = p;
        }
        public void OnTriggerEnter2D(Collider2D other) => Hits++;
    }

    private static double Frame(int enemies, int bullets, int sparks, int frames, int rounds, out int contacts)
    {
        // The fixed seed gives each field the same random sequence, which keeps runs repeatable.
        using var host = new HeadlessHost(new HeadlessHostOptions { ContentRoots = Array.Empty<string>(), InMemorySettings = true, Random = new SeededRandom(5) });
        var all = new List<Bullet>();
        host.Register("Field", () => Build(enemies, bullets, sparks, all));
        host.LoadScene("Field");
        var ms = MeasureFrames(host.StepFrame, frames, rounds);
        contacts = all.Sum(b => b.Hits);
        return ms;
    }

    private static void Build(int enemies, int bullets, int sparks, List<Bullet> all)
    {
        // The camera is created even for the empty field, so its cost falls into the baseline.
        new GameObject("Main Camera").AddComponent<Camera>().tag = "MainCamera";
        var ship = Sprite.Create(Texture2D.Solid("Ship", 64, 64, 255, 255, 255, 255), 64f);
        var controller = new AnimatorController("Ship").Parameter("Dead", AnimatorControllerParameterType.Bool);
        // The handler does nothing, so only raising the event is measured. The scale track starts
        // and ends at one, so the loop has no jump.
        controller.AddState("Fly", 1f, loop: true).Event(0.5f, () => { })
            .Track(new TransformTrack("", TransformProperty.LocalScale).Key(0, Vector3.One).Key(0.5f, new Vector3(1.1f)).Key(1, Vector3.One));
        for (var i = 0; i < enemies; i++)
        {
            var go = new GameObject("Enemy" + i) { layer = 8 };
            // Fills rows of eight by integer division: enemy 19 is in column 3, row 2, at (4.4,
            // -1.8).
            go.transform.position = new Vector3(2 + (i % 8) * 0.8f, -4 + (i / 8) * 1.1f, 0);
            go.AddComponent<SpriteRenderer>().sprite = ship;
            go.AddComponent<BoxCollider2D>().size = new Vector2(0.8f, 0.6f);
            go.AddComponent<Animator>().runtimeAnimatorController = controller;
        }
        for (var i = 0; i < bullets; i++)
        {
            var go = new GameObject("Bullet" + i) { layer = 7 };
            // Spreads bullets over the 18-unit width and nine rows: bullet 50 starts at x = -9 +
            // 18.5 % 18 = -8.5, y = 1.
            go.transform.position = new Vector3(-9 + (i * 0.37f) % 18, -4 + (i % 9), 0);
            go.AddComponent<SpriteRenderer>().sprite = ship;
            go.transform.localScale = new Vector3(0.2f, 0.2f, 1);
            var c = go.AddComponent<CircleCollider2D>();
            c.isTrigger = true;
            var rb = go.AddComponent<Rigidbody2D>();
            // Kinematic suits a bullet whose Update writes the position directly.
            rb.bodyType = RigidbodyType2D.Kinematic;
            var b = go.AddComponent<Bullet>();
            b.Velocity = new Vector3(6, 0, 0);
            all.Add(b);
        }
        for (var i = 0; i < sparks; i++)
        {
            var ps = new GameObject("Sparks" + i).AddComponent<ParticleSystem>();
            ps.transform.position = new Vector3(-6 + i % 12, -3 + i / 12, 0);
            // Rate times lifetime must stay at 20, or the object count in Run no longer matches
            // the load.
            ps.rateOverTime = 40;
            ps.startLifetime = 0.5f;
            ps.additive = true;
            ps.colorOverLifetime = new Gradient(Color.white, Color.white.WithAlpha(0));
        }
    }



    private static double MeasureFrames(Action frame, int frames, int rounds) => BenchTools.Measure(frame, frames, rounds, 60);
}
