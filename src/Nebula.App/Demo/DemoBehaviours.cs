/*
 * Small moving parts for a demo scene, with the painted textures beside them. The behaviours and
 * the spark renderer work out their state from Time.time on each frame instead of adding up steps,
 * so a slow frame causes no drift. What they keep between frames is little: a starting height, a
 * found Text component and reused vertex arrays.
 */
using System.Numerics;
using Nebula.Engine;
using Nebula.Engine.UI;

namespace Nebula.App.Demo;

public sealed class DemoSpin : Behaviour
{
    /// <summary>
    /// 60 degrees a second, so a full turn takes six seconds.
    /// </summary>
    protected override void Update() => transform.localEulerAngles = new Vector3(0, 0, Time.time * 60f);
}

public sealed class DemoBob : Behaviour
{
    public float phase;
    /// <summary>
    /// Taken once in Start as the middle of the swing; adding the sine to the current height would
    /// pile up.
    /// </summary>
    private float _y;
    protected override void Start() => _y = transform.position.Y;
    protected override void Update()
    {
        var p = transform.position;
        transform.position = new Vector3(p.X, _y + 0.3f * MathF.Sin(Time.time * 2 + phase), p.Z);
    }
}

/// <summary>Fixed-width digits that change every frame.</summary>
public sealed class DemoTimer : Behaviour
{
    private Text? _text;
    /// <summary>
    /// May find no Text on the object; Update then does nothing.
    /// </summary>
    protected override void Awake() => _text = GetComponent<Text>();
    protected override void Update()
    {
        if (_text != null) _text.text = $"<mspace=0.6em>{Time.time:000.00}</mspace> s";
    }
}

/// <summary>A stand-in burst of sparks: additive streaks and a soft glow fan around its position.</summary>
public sealed class DemoSparks : Renderer
{
    /// <summary>
    /// One centre and 16 rim vertices, with three indices for each of 16 triangles. Both arrays are
    /// refilled on each draw to avoid new allocations.
    /// </summary>
    private readonly Vertex[] _fan = new Vertex[17];
    private readonly int[] _fanIndices = new int[48];

    public override void Draw(RenderContext rc)
    {
        var c = rc.WorldToTarget(transform.position);
        var t = Time.time;
        for (var i = 0; i < 12; i++)
        {
            // Twelve streaks 30 degrees apart, turning slowly; i also shifts each length, between
            // 40 and 140, out of step.
            var a = i * MathF.PI / 6 + t * 0.5f;
            var len = 90 + 50 * MathF.Sin(t * 3 + i);
            rc.List.Line(c, c + len * new Vector2(MathF.Cos(a), MathF.Sin(a)), 3, Color.FromHtml("#FF3B5C"), BlendMode.Additive);
        }
        _fan[0] = new Vertex { Position = c, Uv = new Vector2(0.5f, 0.5f), Color = Color.white };
        for (var i = 0; i < 16; i++)
        {
            var a = i * MathF.Tau / 16;
            _fan[i + 1] = new Vertex { Position = c + 60 * new Vector2(MathF.Cos(a), MathF.Sin(a)), Uv = new Vector2(0.5f, 0.5f), Color = Color.FromHtml("#FF7A2F").WithAlpha(0) };
            // The modulo closes the circle: for i = 15 the triangle is 0, 16, 1.
            _fanIndices[i * 3] = 0; _fanIndices[i * 3 + 1] = i + 1; _fanIndices[i * 3 + 2] = (i + 1) % 16 + 1;
        }
        rc.List.Triangles(_fan, _fanIndices, null, BlendMode.Additive);
    }
}

internal static class DemoArt
{
    public static Texture2D Orb(int size)
    {
        var px = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var dx = (x + 0.5f) / size * 2 - 1;
            var dy = (y + 0.5f) / size * 2 - 1;
            // Opacity is 1 at the centre and 0 from the inscribed circle outwards.
            var a = Math.Clamp(1 - MathF.Sqrt(dx * dx + dy * dy), 0, 1);
            var i = (y * size + x) * 4;
            px[i] = px[i + 1] = px[i + 2] = 255;
            px[i + 3] = (byte)(a * a * 255);
        }
        return new Texture2D("DemoOrb", size, size, null, px);
    }

    public static Texture2D Checker(int size, int cell)
    {
        var px = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var v = (byte)(((x / cell) + (y / cell)) % 2 == 0 ? 255 : 150);
            var i = (y * size + x) * 4;
            px[i] = px[i + 1] = px[i + 2] = v;
            px[i + 3] = 255;
        }
        return new Texture2D("DemoChecker", size, size, null, px);
    }
}
