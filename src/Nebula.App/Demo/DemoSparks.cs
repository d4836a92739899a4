/*
 * Draws twelve additive streaks turning around the object's position, then a round glow fading
 * from white to transparent. The picture follows from Time.time and the position alone; the arrays
 * are only buffers, refilled on each Draw.
 */
using System.Numerics;
using Nebula.Engine;

namespace Nebula.App.Demo;

/// <summary>A stand-in burst of sparks: additive streaks and a soft glow fan around its position.</summary>
public sealed class DemoSparks : Renderer
{
    /// <summary>
    /// One centre and 16 rim vertices; 16 triangles need 48 indices.
    /// </summary>
    private readonly Vertex[] _fan = new Vertex[17];
    private readonly int[] _fanIndices = new int[48];

    public override void Draw(RenderContext rc)
    {
        var c = rc.WorldToTarget(transform.position);
        var t = Time.time;
        for (var i = 0; i < 12; i++)
        {
            var a = i * MathF.PI / 6 + t * 0.5f;
            // Length swings between 40 and 140 pixels, with i shifting each streak's phase.
            var len = 90 + 50 * MathF.Sin(t * 3 + i);
            rc.List.Line(c, c + len * new Vector2(MathF.Cos(a), MathF.Sin(a)), 3, Color.FromHtml("#FF3B5C"), BlendMode.Additive);
        }
        _fan[0] = new Vertex { Position = c, Uv = new Vector2(0.5f, 0.5f), Color = Color.white };
        for (var i = 0; i < 16; i++)
        {
            var a = i * MathF.Tau / 16;
            _fan[i + 1] = new Vertex { Position = c + 60 * new Vector2(MathF.Cos(a), MathF.Sin(a)), Uv = new Vector2(0.5f, 0.5f), Color = Color.FromHtml("#FF7A2F").WithAlpha(0) };
            // The modulo closes the circle: i = 15 gives the triangle 0, 16, 1.
            _fanIndices[i * 3] = 0; _fanIndices[i * 3 + 1] = i + 1; _fanIndices[i * 3 + 2] = (i + 1) % 16 + 1;
        }
        rc.List.Triangles(_fan, _fanIndices, null, BlendMode.Additive);
    }
}
