/*
 * Draws a line through a list of points by working out a position, width and colour for each and
 * passing them to StripMesh, which builds the triangles. Points are kept as given and converted to
 * world space only in Draw, so a line in local space follows its transform.
 */
using System.Numerics;

namespace Nebula.Engine;

/// <summary>
/// A polyline of constant or tapering width with colours blended from start to end (lasers, beams). Points are in
/// world space, or in the transform's space when <see cref="useWorldSpace"/> is off.
/// </summary>
public sealed class LineRenderer : Renderer
{
    /// <summary>
    /// Can be longer than _count, since lowering the count keeps the array; only the first _count
    /// entries are valid.
    /// </summary>
    private Vector3[] _points = new Vector3[2];
    private int _count = 2;
    /// <summary>
    /// StripMesh replaces both arrays when the point count changes and otherwise refills the
    /// vertices.
    /// </summary>
    private Vertex[] _vertices = Array.Empty<Vertex>();
    private int[] _indices = Array.Empty<int>();

    public bool useWorldSpace { get; set; } = true;
    /// <summary>Widths in world units.</summary>
    public float startWidth { get; set; } = 0.1f;
    public float endWidth { get; set; } = 0.1f;
    public float widthMultiplier { get; set; } = 1f;
    public Color startColor { get; set; } = Color.white;
    public Color endColor { get; set; } = Color.white;
    public bool additive { get; set; }
    /// <summary>Stretched along the line; null draws plain colour.</summary>
    public Texture2D? texture { get; set; }

    public int positionCount
    {
        get => _count;
        set
        {
            value = Math.Max(0, value);
            if (value > _points.Length) Array.Resize(ref _points, value);
            // Clears slots left from a longer line: going from 5 points to 2 and then to 4 resets
            // points 2 and 3 to zero.
            for (var i = _count; i < value; i++) _points[i] = default;
            _count = value;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if (index < 0 || index >= _count) return;
        _points[index] = position;
    }

    public Vector3 GetPosition(int index) => index >= 0 && index < _count ? _points[index] : default;

    public void SetPositions(IReadOnlyList<Vector3> positions)
    {
        // Set first, so the array has room for the copy.
        positionCount = positions.Count;
        for (var i = 0; i < positions.Count; i++) _points[i] = positions[i];
    }

    internal override void OnCloned()
    {
        base.OnCloned();
        // The clone needs its own array, or moving its points would move the source's too.
        _points = (Vector3[])_points.Clone();
        _vertices = Array.Empty<Vertex>();
        _indices = Array.Empty<int>();
    }

    public override void Draw(RenderContext rc)
    {
        var n = _count;
        // Also keeps the division by n - 1 below from dividing by zero.
        if (n < 2) return;
        var m = transform.localToWorldMatrix;
        Span<Vector3> world = n <= 64 ? stackalloc Vector3[n] : new Vector3[n];
        Span<float> widths = n <= 64 ? stackalloc float[n] : new float[n];
        Span<Color> colors = n <= 64 ? stackalloc Color[n] : new Color[n];
        for (var i = 0; i < n; i++)
        {
            // Goes by index, not distance: with three points the middle one gets 0.5, so widths
            // 0.2 to 0.1 give 0.15 there, however uneven the spacing.
            var t = i / (float)(n - 1);
            world[i] = useWorldSpace ? _points[i] : Vector3.Transform(_points[i], m);
            widths[i] = (startWidth + (endWidth - startWidth) * t) * widthMultiplier;
            colors[i] = Color.Lerp(startColor, endColor, t);
        }
        StripMesh.Emit(rc, world, widths, colors, ref _vertices, ref _indices, texture, additive ? BlendMode.Additive : BlendMode.Alpha);
    }
}
