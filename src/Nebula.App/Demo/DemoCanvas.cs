/*
 * A whole screen in one renderer, laid out in fixed 1920 by 1080 coordinates. Awake paints the two
 * textures, Update turns pointer and keyboard input into the click count, slider value, focus and
 * typed text, and Draw reads that state to issue the frame's shapes afresh. Draw changes none of
 * it. The three shared rectangles serve both for hit tests and for drawing, so a control moves as
 * a whole when its rectangle is changed. Within Draw, order matters: backgrounds come before what
 * lies on them.
 */
using System.Numerics;
using Nebula.Engine;

namespace Nebula.App.Demo;

/// <summary>
/// Draws the demo screen straight into the frame: sprites (tint, flip, rotation, additive glow, fill), lines,
/// a triangle fan, styled text, a button and a text field that the pointer and keyboard drive.
/// </summary>
public sealed class DemoCanvas : Renderer
{
    public static readonly RectF ButtonRect = new(760, 820, 400, 110);
    public static readonly RectF FieldRect = new(1260, 820, 560, 110);
    public static readonly RectF SliderRect = new(100, 860, 560, 30);

    /// <summary>
    /// Null until Awake has run.
    /// </summary>
    private Texture2D? _orb;
    private Texture2D? _checker;
    public int Clicks { get; private set; }
    public string Typed { get; private set; } = "";
    public bool FieldFocused { get; private set; }
    /// <summary>
    /// Kept within 0 to 1 by the clamp in Update.
    /// </summary>
    public float SliderValue { get; private set; } = 0.35f;

    protected override void Awake()
    {
        _orb = MakeOrb(64);
        _checker = MakeChecker(64, 8);
    }

    protected override void Update()
    {
        var p = Input.pointerTarget;
        if (Input.GetMouseButtonDown(0))
        {
            if (ButtonRect.Contains(p)) Clicks++;
            // A press anywhere outside the field takes the focus away.
            FieldFocused = FieldRect.Contains(p);
        }
        // Tests the held button, not the press, so the slider follows a drag. Replacing Y with one
        // inside the bar makes Contains judge X alone; the second test then allows 40 pixels
        // either side of the bar's middle at 875, a taller target than the 30-pixel bar. At X =
        // 380 the value is (380 - 100) / 560 = 0.5.
        if (Input.GetMouseButton(0) && SliderRect.Contains(p with { Y = SliderRect.Y + 1 }) && MathF.Abs(p.Y - (SliderRect.Y + SliderRect.Height / 2)) < 40)
            SliderValue = Math.Clamp((p.X - SliderRect.X) / SliderRect.Width, 0, 1);
        if (FieldFocused)
        {
            foreach (var ch in Input.inputString)
            {
                // Backspace arrives as a character and removes the last one, if there is one. Line
                // feeds are dropped, and text stops growing at 24 characters.
                if (ch == '\b') { if (Typed.Length > 0) Typed = Typed[..^1]; }
                else if (ch != '\n' && Typed.Length < 24) Typed += ch;
            }
        }
    }

    public override void Draw(RenderContext rc)
    {
        var l = rc.List;
        var t = Time.time;
        // Backdrop bands.
        l.Rect(new RectF(0, 0, 1920, 1080), null, Color.FromHtml("#0B1030"));
        l.Rect(new RectF(0, 540, 1920, 540), null, Color.FromHtml("#2A1450").WithAlpha(0.6f));

        // Sprites: plain, tinted, flipped, rotating, additive glow.
        l.Rect(new RectF(100, 120, 160, 160), _checker, Color.white);
        l.Rect(new RectF(300, 120, 160, 160), _checker, Color.FromHtml("#FF7A2F"), flipX: true);
        var c = new Vector2(620, 200);
        var (s, co) = MathF.SinCos(t);
        // Turns a corner offset by the angle t about the centre c. At t = 0, R(-80, -80) is simply
        // (540, 120).
        Vector2 R(float x, float y) => c + new Vector2(x * co - y * s, x * s + y * co);
        // Corners and texture coordinates go round in the same order; swapping only one of them
        // would twist the picture.
        l.Quad(R(-80, -80), R(80, -80), R(80, 80), R(-80, 80), _checker, Color.FromHtml("#2FE0FF"),
            Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY);
        // Each glow is 140 wide but only 70 from the next, so neighbours overlap and their light
        // adds up.
        for (var i = 0; i < 5; i++)
            l.Rect(new RectF(780 + i * 70, 130 + 30 * MathF.Sin(t * 2 + i), 140, 140), _orb, Color.FromHtml("#B04BFF"), blend: BlendMode.Additive);
        // Fill amount: the left part of a bar's picture.
        var fill = 0.5f + 0.5f * MathF.Sin(t * 0.7f);
        l.Rect(new RectF(1300, 160, 500, 40), null, Color.black.WithAlpha(0.6f));
        // The width and the texture rectangle shrink by the same fraction, which crops the picture
        // instead of squeezing it: a fill of 0.5 draws 250 pixels from the left half.
        l.Rect(new RectF(1300, 160, 500 * fill, 40), _checker, Color.FromHtml("#FFD84A"), new RectF(0, 0, fill, 1));

        // Lines and a triangle fan (a particle-like burst).
        for (var i = 0; i < 12; i++)
        {
            var a = i * MathF.PI / 6 + t * 0.5f;
            l.Line(new Vector2(1550, 420), new Vector2(1550, 420) + 140 * new Vector2(MathF.Cos(a), MathF.Sin(a)), 3, Color.FromHtml("#FF3B5C"), BlendMode.Additive);
        }
        l.Triangles(Fan(new Vector2(1550, 420), 60, 16), FanIndices(16), null);

        // Text: sizes, faces, colours, outline, fixed-width digits.
        l.Text("Nebula Vanguard", new Vector2(100, 330), 72, Color.white, FontStyle.Bold, outline: 3, outlineColor: Color.black);
        l.Text("regular", new Vector2(100, 440), 40, Color.white);
        l.Text("bold", new Vector2(300, 440), 40, Color.FromHtml("#FFD84A"), FontStyle.Bold);
        l.Text("italic", new Vector2(440, 440), 40, Color.FromHtml("#2FE0FF"), FontStyle.Italic);
        l.Text("bold italic", new Vector2(580, 440), 40, Color.FromHtml("#FF3B5C"), FontStyle.BoldItalic);
        // Counts hundredths of a second in five digits, so 12.5 seconds shows 01250 and the count
        // starts over after 1000 seconds.
        l.Text($"{(int)(t * 100) % 100000:00000}", new Vector2(100, 520), 48, Color.white, FontStyle.Bold, monospace: 30);
        l.Text("smaller text, 70%", new Vector2(400, 530), 28, Color.grey);

        // Slider.
        l.Rect(SliderRect, null, Color.FromHtml("#1B2250"));
        l.Rect(SliderRect with { Width = SliderRect.Width * SliderValue }, null, Color.FromHtml("#2FE0FF"));
        // Moved left by half its width of 30, so that the handle's middle marks the value.
        l.Rect(new RectF(SliderRect.X + SliderRect.Width * SliderValue - 15, SliderRect.Y - 15, 30, 60), null, Color.white);
        l.Text($"Volume {(int)MathF.Round(SliderValue * 100)}%", new Vector2(SliderRect.X, SliderRect.Y - 70), 36, Color.white);

        // Button.
        var hover = ButtonRect.Contains(Input.pointerTarget);
        l.Rect(ButtonRect, null, hover ? Color.FromHtml("#2FE0FF") : Color.FromHtml("#1E7FD0"));
        l.Text(Clicks == 0 ? "Click me" : $"Clicked {Clicks}", new Vector2(ButtonRect.X + 40, ButtonRect.Y + 30), 44, Color.white, FontStyle.Bold);

        // Text field.
        l.Rect(FieldRect, null, FieldFocused ? Color.FromHtml("#FFD84A") : Color.FromHtml("#5A6090"));
        // Inset by 4 on each side, which leaves the rectangle beneath showing as a border in the
        // focus colour.
        l.Rect(new RectF(FieldRect.X + 4, FieldRect.Y + 4, FieldRect.Width - 8, FieldRect.Height - 8), null, Color.FromHtml("#0B1030"));
        // The hint shows only while the field is empty and unfocused. The cursor is on for half a
        // second and off for half: at t = 1.2, (int)2.4 is 2, even, so it shows.
        var shown = Typed.Length == 0 && !FieldFocused ? "Type here" : Typed + (FieldFocused && (int)(t * 2) % 2 == 0 ? "|" : "");
        // The clip holds long text inside the field. The previous one is put back afterwards, or
        // later drawing in this list would be cut to the field too.
        var prev = l.CurrentClip;
        l.CurrentClip = FieldRect;
        l.Text(shown, new Vector2(FieldRect.X + 24, FieldRect.Y + 30), 44, Typed.Length == 0 ? Color.grey : Color.white);
        l.CurrentClip = prev;
    }

    private static Vertex[] Fan(Vector2 c, float r, int n)
    {
        // The centre is vertex 0 and the rim takes 1 to n, the numbering FanIndices relies on;
        // call both with the same n.
        var v = new Vertex[n + 1];
        v[0] = new Vertex { Position = c, Uv = new Vector2(0.5f, 0.5f), Color = Color.FromHtml("#FFFFFF") };
        for (var i = 0; i < n; i++)
        {
            var a = i * MathF.Tau / n;
            v[i + 1] = new Vertex { Position = c + r * new Vector2(MathF.Cos(a), MathF.Sin(a)), Uv = new Vector2(0.5f, 0.5f), Color = Color.FromHtml("#FF7A2F").WithAlpha(0.2f) };
        }
        return v;
    }

    private static int[] FanIndices(int n)
    {
        var ix = new int[n * 3];
        // The modulo joins the last rim vertex to the first: with n = 16 and i = 15 the triangle
        // is 0, 16, 1.
        for (var i = 0; i < n; i++) { ix[i * 3] = 0; ix[i * 3 + 1] = i + 1; ix[i * 3 + 2] = (i + 1) % n + 1; }
        return ix;
    }

    private static Texture2D MakeOrb(int size)
    {
        var px = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            // Maps pixel centres to -1 to 1, so the orb is symmetric: with size 64, x = 0 gives
            // about -0.98 and x = 63 about 0.98.
            var dx = (x + 0.5f) / size * 2 - 1;
            var dy = (y + 0.5f) / size * 2 - 1;
            var a = Math.Clamp(1 - MathF.Sqrt(dx * dx + dy * dy), 0, 1);
            var i = (y * size + x) * 4;
            px[i] = px[i + 1] = px[i + 2] = 255;
            // Squaring makes the edge fade softer: halfway out, a is 0.5 and the alpha byte is 63.
            px[i + 3] = (byte)(a * a * 255);
        }
        return new Texture2D("DemoOrb", size, size, null, px);
    }

    private static Texture2D MakeChecker(int size, int cell)
    {
        var px = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            // Integer division numbers the cells, and the parity of the sum alternates them along
            // both axes.
            var on = ((x / cell) + (y / cell)) % 2 == 0;
            var i = (y * size + x) * 4;
            var v = (byte)(on ? 255 : 150);
            px[i] = px[i + 1] = px[i + 2] = v;
            px[i + 3] = (byte)(x == 0 && y < size / 2 ? 255 : 255);
        }
        return new Texture2D("DemoChecker", size, size, null, px);
    }
}
