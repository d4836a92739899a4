using System.Numerics;

namespace Nebula.Engine;

/// <summary>
/// A polyline of constant or tapering width with colours blended from start to end (lasers, beams). Points are in
/// world space, or in the transform's space when <see cref="useWorldSpace"/> is off.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _points = new Vector3[2];
    private int _count = 2;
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
        positionCount = positions.Count;
        for (var i = 0; i < positions.Count; i++) _points[i] = positions[i];
    }

    internal override void OnCloned()
    {
        base.OnCloned();
        _points = (Vector3[])_points.Clone();
        _vertices = Array.Empty<Vertex>();
        _indices = Array.Empty<int>();
    }

    public override void Draw(RenderContext rc)
    {
        var n = _count;
        if (n < 2) return;
        var m = transform.localToWorldMatrix;
        // The arrays are handed to the draw list, so they are reused only when the point count stays the same.
        if (_vertices.Length != n * 2)
        {
            _vertices = new Vertex[n * 2];
            _indices = new int[(n - 1) * 6];
            for (var i = 0; i < n - 1; i++)
            {
                var v = i * 2;
                var k = i * 6;
                _indices[k] = v; _indices[k + 1] = v + 1; _indices[k + 2] = v + 3;
                _indices[k + 3] = v; _indices[k + 4] = v + 3; _indices[k + 5] = v + 2;
            }
        }
        Span<Vector2> pts = n <= 64 ? stackalloc Vector2[n] : new Vector2[n];
        for (var i = 0; i < n; i++)
            pts[i] = rc.WorldToTarget(useWorldSpace ? _points[i] : Vector3.Transform(_points[i], m));
        var ppu = rc.PixelsPerUnit;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)(n - 1);
            var dir = i == 0 ? pts[1] - pts[0] : i == n - 1 ? pts[i] - pts[i - 1] : pts[i + 1] - pts[i - 1];
            var len = dir.Length();
            var normal = len < 1e-5f ? Vector2.UnitY : new Vector2(-dir.Y, dir.X) / len;
            var half = (startWidth + (endWidth - startWidth) * t) * widthMultiplier * ppu / 2f;
            var c = Color.Lerp(startColor, endColor, t);
            _vertices[i * 2] = new Vertex { Position = pts[i] + normal * half, Uv = new Vector2(t, 0), Color = c };
            _vertices[i * 2 + 1] = new Vertex { Position = pts[i] - normal * half, Uv = new Vector2(t, 1), Color = c };
        }
        rc.List.Triangles(_vertices, _indices, texture, additive ? BlendMode.Additive : BlendMode.Alpha);
    }
}
