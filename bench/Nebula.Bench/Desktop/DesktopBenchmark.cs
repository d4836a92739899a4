/*
 * Draws one scene of moving sprites and labels in two ways, through the engine's window host and
 * through a minimal MonoGame game, and compares mean frame times. Run either starts child
 * processes in alternating rounds or, as a child, runs one of the two loops and prints its RESULT.
 * Both loops take their start data from Layout, their motion from Bounce, their image from
 * OrbPixels and their strings from Label, and both call FrameClock.Tick once per frame. A change
 * to the load belongs in those shared helpers, or the ratio no longer compares like with like.
 */
using System.Diagnostics;
using System.Globalization;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Nebula.Engine;
using Nebula.Engine.Desktop;
using Nebula.Engine.Testing;
using Nebula.Engine.UI;
using Color = Nebula.Engine.Color;
using XColor = Microsoft.Xna.Framework.Color;
using XTexture = Microsoft.Xna.Framework.Graphics.Texture2D;

namespace Nebula.Bench.Desktop;

/// <summary>
/// A battle-like load (2,000 moving 64×64 alpha sprites and 200 labels) drawn through our engine and window host,
/// against a bare MonoGame loop drawing the same into a render target of the same size. Each runs in its own child
/// process (one MonoGame game per process); the figure that matters is the ratio of frame times.
/// </summary>
public sealed class DesktopBenchmark : IBenchmark
{
    public const int Sprites = 2000;
    public const int Texts = 200;
    public string Name => "desktop";
    public string Description => "2,000 moving sprites + 200 texts: engine window host vs a bare MonoGame loop (fps, ratio)";

    public int Run(string[] args)
    {
        var frames = IntArg(args, "--frames", 300);
        var childAt = Array.IndexOf(args, "--child");
        // The word after --child picks the loop, so a trailing --child without one falls through
        // to the parent's path.
        if (childAt >= 0 && childAt + 1 < args.Length)
        {
            var fonts = FontLocator.Find(Environment.GetEnvironmentVariable(FontLocator.EnvironmentVariable));
            if (fonts == null) { Console.Error.WriteLine(FontLocator.MissingMessage); return 3; }
            // Only "bare" selects the MonoGame loop; any other word runs the engine.
            var ms = args[childAt + 1] == "bare" ? BareLoop.Run(frames, fonts) : EngineLoop.Run(frames, fonts);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"RESULT {ms:0.000}"));
            return 0;
        }

        Console.WriteLine($"desktop: {Sprites} sprites + {Texts} texts, 1920x1080 target in a 1280x720 window, vsync off, {frames} frames after warm-up");
        Console.WriteLine($"  video driver {Environment.GetEnvironmentVariable("SDL_VIDEODRIVER") ?? "(default)"}, LP_NUM_THREADS {Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "(default)"}");
        // Alternating rounds, best of each side: a busy machine slows whichever run it happens to meet.
        var rounds = IntArg(args, "--rounds", 3);
        double b = double.MaxValue, e = double.MaxValue;
        for (var r = 0; r < rounds; r++)
        {
            // The bare child runs first, and if it fails the engine child is not started.
            if (Child("bare", frames) is not { } bare || Child("engine", frames) is not { } engine) return 1;
            Console.WriteLine($"  round {r + 1}: bare {bare:0.00} ms, engine {engine:0.00} ms");
            b = Math.Min(b, bare);
            e = Math.Min(e, engine);
        }
        Console.WriteLine($"  bare MonoGame : {b,8:0.00} ms/frame  {1000 / b,7:0.0} fps (best of {rounds})");
        Console.WriteLine($"  engine + host : {e,8:0.00} ms/frame  {1000 / e,7:0.0} fps (best of {rounds})");
        // A ratio above 1 is the engine's extra cost: 10 ms against 8 ms gives 1.25x.
        Console.WriteLine($"  ratio engine/bare frame time: {e / b:0.00}x (goal <= 1.25x)");
        return 0;
    }

    private static int IntArg(string[] args, string name, int dflt)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) && v > 0 ? v : dflt;
    }

    /// <summary>
    /// Takes the first number of the child's RESULT line; a failed run's null passes through as a
    /// null double.
    /// </summary>
    private static double? Child(string which, int frames) =>
        BenchTools.RunChild(new[] { "desktop", "--child", which, "--frames", frames.ToString(CultureInfo.InvariantCulture) }, which)?[0];

    /// <summary>Where each sprite starts and how it moves, the same for both loops.</summary>
    internal static (Vector2 pos, Vector2 vel, Color tint)[] Layout()
    {
        // The fixed seed gives both child processes the same sequence. Each call starts a new
        // generator, and the order of the draws below decides which sprite gets which values.
        var rnd = new Random(7);
        var items = new (Vector2, Vector2, Color)[Sprites];
        // Positions are top-left corners: 1856 is 1920 - 64 and 1016 is 1080 - 64, so each
        // 64-pixel sprite starts fully inside the target. Speeds lie between -200 and 200 pixels
        // per second on each axis.
        for (var i = 0; i < Sprites; i++)
            items[i] = (new Vector2(rnd.NextSingle() * 1856, rnd.NextSingle() * 1016),
                new Vector2(rnd.NextSingle() * 400 - 200, rnd.NextSingle() * 400 - 200),
                new Color(0.5f + rnd.NextSingle() * 0.5f, 0.5f + rnd.NextSingle() * 0.5f, 1f));
        return items;
    }

    /// <summary>
    /// Moves a sprite by one time step, changing the caller's position and velocity in place, and
    /// also returns the new position.
    /// </summary>
    internal static Vector2 Bounce(ref Vector2 p, ref Vector2 v, float dt)
    {
        p += v * dt;
        // At x = 1850 with speed 200 and dt = 0.05 the step reaches 1860, so the speed becomes
        // -200 and x is set to 1856. Without the clamp, a shorter next step could leave the sprite
        // outside and turn it round again.
        if (p.X < 0 || p.X > 1856) { v.X = -v.X; p.X = Math.Clamp(p.X, 0, 1856); }
        if (p.Y < 0 || p.Y > 1016) { v.Y = -v.Y; p.Y = Math.Clamp(p.Y, 0, 1016); }
        return p;
    }

    /// <summary>
    /// Builds a white disc in RGBA bytes whose alpha fades from the centre to the rim. The colour
    /// is not multiplied by alpha here; BareLoop does that before its upload.
    /// </summary>
    internal static byte[] OrbPixels()
    {
        var px = new byte[64 * 64 * 4];
        for (var y = 0; y < 64; y++)
        for (var x = 0; x < 64; x++)
        {
            // Distance from the pixel's centre to the image centre, in radii. Pixel (32, 32) gives
            // about 0.022 and alpha 249; corner (0, 0) gives about 1.39, which the clamp below
            // turns into alpha 0.
            var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(32, 32)) / 32;
            // Four bytes per pixel, row by row: x = 1, y = 2 starts at byte 516.
            var i = (y * 64 + x) * 4;
            px[i] = px[i + 1] = px[i + 2] = 255;
            px[i + 3] = (byte)(Math.Clamp(1 - d, 0, 1) * 255);
        }
        return px;
    }

    /// <summary>
    /// The level runs from 1 to 60 and then repeats: 59 gives "Hero 059 Lv 60" and 60 gives "Hero
    /// 060 Lv 1".
    /// </summary>
    internal static string Label(int i) => $"Hero {i:000} Lv {i % 60 + 1}";

    /// <summary>Counts frames after a warm-up and returns the mean frame time in milliseconds.</summary>
    internal sealed class FrameClock(int frames)
    {
        private const int Warmup = 60;
        private readonly Stopwatch _sw = new();
        private int _n;
        /// <summary>
        /// Null until the last measured frame; both loops report NaN if they end before that.
        /// </summary>
        public double? Result;

        /// <summary>
        /// Must be called once per frame. It returns true on the single call that completes the
        /// measurement, which is the caller's signal to quit.
        /// </summary>
        public bool Tick()
        {
            _n++;
            // Starting on tick 60 and stopping on tick 60 + frames spans exactly `frames`
            // intervals; with 300 frames the stop comes on tick 360.
            if (_n == Warmup) _sw.Start();
            if (_n == Warmup + frames)
            {
                _sw.Stop();
                Result = _sw.Elapsed.TotalMilliseconds / frames;
                return true;
            }
            return false;
        }
    }

    private static class EngineLoop
    {
        public static double Run(int frames, FontFiles fonts)
        {
            var ctx = GameContext.Create(new GameContextOptions { Http = new FakeHttp(), InMemorySettings = true, LogToConsole = false });
            var clock = new FrameClock(frames);
            using var host = new DesktopHost(ctx, new DesktopHostOptions { VSync = false, Fonts = fonts });
            host.Ready += _ =>
            {
                // The scene's builder has to be registered under its name before the load that
                // asks for it.
                ctx.World.Registry.Register("Bench", Build);
                SceneManager.LoadSceneNow("Bench");
            };
            // The tick sits at the start of each step, so one interval holds a full step and the
            // drawing that follows it.
            host.BeforeStep += _ => { if (clock.Tick()) host.RequestExit(); };
            host.Run();
            return clock.Result ?? double.NaN;
        }

        private static void Build()
        {
            new GameObject("Camera", typeof(Camera));
            var tex = new Nebula.Engine.Texture2D("Orb", 64, 64, null, OrbPixels());
            // The pivot (0, 1) is the top-left corner, so a position means the same point as in
            // SpriteBatch.Draw. At 100 pixels per unit the sprite keeps its 64-pixel size.
            var sprite = new Sprite("Orb", tex, new RectI(0, 0, 64, 64), new Vector2(0, 1), 100f);
            var layout = Layout();
            for (var i = 0; i < Sprites; i++)
            {
                // One object with its own component per sprite, so the engine's per-object update
                // cost is part of the measurement.
                var go = new GameObject("S" + i, typeof(SpriteRenderer), typeof(Mover));
                go.GetComponent<SpriteRenderer>()!.sprite = sprite;
                go.GetComponent<SpriteRenderer>()!.color = layout[i].tint;
                var m = go.GetComponent<Mover>()!;
                m.Pos = layout[i].pos;
                m.Vel = layout[i].vel;
            }
            var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas)).transform;
            for (var i = 0; i < Texts; i++)
            {
                var go = new GameObject("T" + i, canvas, typeof(RectTransform), typeof(Text));
                var rt = (RectTransform)go.transform;
                // Anchor and pivot both at the top left make anchoredPosition an offset from the
                // canvas corner, as in the bare loop's text coordinates.
                rt.anchorMin = rt.anchorMax = new Vector2(0, 1);
                rt.pivot = new Vector2(0, 1);
                rt.sizeDelta = new Vector2(240, 30);
                // Eight columns of 240 fill 1920 pixels, and 25 rows of 43 take 1075 of 1080.
                // Label 10 lands at (480, -43); y is negative because the canvas counts upwards.
                rt.anchoredPosition = new Vector2(i % 8 * 240, -(i / 8) * 43);
                var t = go.GetComponent<Text>()!;
                t.text = Label(i);
                t.fontSize = 24;
            }
        }
    }

    /// <summary>A battle figure: moves itself every frame (in target pixels through the default camera).</summary>
    private sealed class Mover : Behaviour
    {
        /// <summary>
        /// Kept in target pixels with y downwards, the units Bounce works in; they are fields so
        /// that they can be passed by ref.
        /// </summary>
        public Vector2 Pos, Vel;

        protected override void Update()
        {
            // The pixel corner (0, 0) becomes (-9.6, 5.4) in world units: y changes sign because
            // the world's y axis points up.
            var p = Bounce(ref Pos, ref Vel, Time.deltaTime);
            // Target pixels to world units for the default camera (100 px per unit, centred).
            transform.position = new Vector3((p.X - 960) / 100f, (540 - p.Y) / 100f, 0);
        }
    }

    /// <summary>
    /// The baseline: the same picture from plain SpriteBatch calls, with no scene objects or
    /// layout.
    /// </summary>
    private sealed class BareLoop : Microsoft.Xna.Framework.Game
    {
        private readonly GraphicsDeviceManager _gdm;
        private readonly FrameClock _clock;
        private readonly FontFiles _fonts;
        /// <summary>
        /// This loop's own copy of the start data, which Update changes in place.
        /// </summary>
        private readonly (Vector2 pos, Vector2 vel, Color tint)[] _items = Layout();
        private SpriteBatch? _batch;
        private RenderTarget2D? _target;
        private XTexture? _tex;
        private DynamicSpriteFont? _font;

        private BareLoop(int frames, FontFiles fonts)
        {
            _clock = new FrameClock(frames);
            _fonts = fonts;
            // MonoGame needs the device manager before the game runs, so it is created in the
            // constructor. Vertical sync is off, as in the engine's host options.
            _gdm = new GraphicsDeviceManager(this)
            {
                PreferredBackBufferWidth = 1280, PreferredBackBufferHeight = 720, SynchronizeWithVerticalRetrace = false,
            };
            // With a fixed step MonoGame would pace the loop and could run several updates per
            // draw; a variable step keeps one tick to one drawn frame.
            IsFixedTimeStep = false;
        }

        public static double Run(int frames, FontFiles fonts)
        {
            using var g = new BareLoop(frames, fonts);
            g.Run();
            return g._clock.Result ?? double.NaN;
        }

        protected override void LoadContent()
        {
            _batch = new SpriteBatch(GraphicsDevice);
            _target = new RenderTarget2D(GraphicsDevice, 1920, 1080);
            _tex = new XTexture(GraphicsDevice, 64, 64);
            // BlendState.AlphaBlend expects colours already multiplied by alpha; raw white pixels
            // would show the disc as a bright square.
            _tex.SetData(TextureCache.Premultiplied(OrbPixels()));
            var fs = new FontSystem();
            fs.AddFont(File.ReadAllBytes(_fonts.Regular));
            _font = fs.GetFont(24);
        }

        protected override void Update(GameTime gameTime)
        {
            var dt = (float)gameTime.ElapsedGameTime.TotalSeconds;
            // Indexing the array lets Bounce change the stored elements; a foreach variable would
            // be a copy and could not be passed by ref.
            for (var i = 0; i < _items.Length; i++) Bounce(ref _items[i].pos, ref _items[i].vel, dt);
            if (_clock.Tick()) Exit();
        }

        protected override void Draw(GameTime gameTime)
        {
            // The scene goes into the 1920x1080 target first, so the fill cost does not depend on
            // the smaller window.
            GraphicsDevice.SetRenderTarget(_target);
            GraphicsDevice.Clear(new XColor(11, 16, 48));
            // Deferred mode keeps the order of the calls, so the labels drawn last lie on top of
            // the sprites.
            _batch!.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend);
            foreach (var (pos, _, tint) in _items)
                _batch.Draw(_tex, new Microsoft.Xna.Framework.Vector2(pos.X, pos.Y), new XColor(tint.r, tint.g, tint.b, tint.a));
            for (var i = 0; i < Texts; i++)
                _font!.DrawText(_batch, Label(i), new Microsoft.Xna.Framework.Vector2(i % 8 * 240, i / 8 * 43), XColor.White);
            _batch.End();
            // The target must be released from the device before it can be read as a texture
            // below.
            GraphicsDevice.SetRenderTarget(null);
            GraphicsDevice.Clear(XColor.Black);
            // The finished picture covers the window, so no blending is needed; linear filtering
            // smooths the reduction to two thirds, from 1920 to 1280.
            _batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.LinearClamp);
            _batch.Draw(_target, new Rectangle(0, 0, 1280, 720), XColor.White);
            _batch.End();
        }
    }
}
