using System.Numerics;

namespace Nebula.Engine;

/// <summary>
/// A fading ribbon behind a moving object (tracers, streaks): it drops a point whenever the object has moved
/// <see cref="minVertexDistance"/> and lets each point live <see cref="time"/> seconds of game time, narrowing and
/// blending from the start values at the object to the end values at the tail.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private List<(Vector3 pos, float born)> _points = new();
    private Vertex[] _vertices = Array.Empty<Vertex>();
    private int[] _indices = Array.Empty<int>();
    private const int CachedSizes = 32;
    private (Vertex[]? vertices, int[]? indices)[] _bySize = Array.Empty<(Vertex[]?, int[]?)>();
    private float _clock;

    /// <summary>Seconds a point stays.</summary>
    public float time { get; set; } = 0.5f;
    public float minVertexDistance { get; set; } = 0.1f;
    public float startWidth { get; set; } = 0.1f;
    public float endWidth { get; set; }
    public Color startColor { get; set; } = Color.white;
    public Color endColor { get; set; } = Color.white.WithAlpha(0);
    public bool additive { get; set; }
    public Texture2D? texture { get; set; }
    /// <summary>Off: no new points; the trail runs out.</summary>
    public bool emitting { get; set; } = true;
    public int positionCount => _points.Count;

    public void Clear() => _points.Clear();

    protected override void LateUpdate()
    {
        _clock += Time.deltaTime;
        var life = Math.Max(1e-3f, time);
        var drop = 0;
        while (drop < _points.Count && _clock - _points[drop].born >= life) drop++;
        if (drop == _points.Count) _points.Clear();
        else if (drop > 0) _points.RemoveRange(0, drop);
        if (!emitting) return;
        var p = transform.position;
        if (_points.Count == 0 || Vector3.Distance(_points[^1].pos, p) >= minVertexDistance) _points.Add((p, _clock));
    }

    internal override void EngineEnabled()
    {
        base.EngineEnabled();
        _points.Clear();
    }

    internal override void OnCloned()
    {
        base.OnCloned();
        _points = new List<(Vector3, float)>();
        _vertices = Array.Empty<Vertex>();
        _indices = Array.Empty<int>();
        _bySize = Array.Empty<(Vertex[]?, int[]?)>();
    }

    public override void Draw(RenderContext rc)
    {
        // The oldest point is the tail; the object itself is the head.
        var head = emitting ? transform.position : (Vector3?)null;
        var n = _points.Count + (head.HasValue ? 1 : 0);
        if (n < 2) return;
        Span<Vector3> world = n <= 64 ? stackalloc Vector3[n] : new Vector3[n];
        Span<float> widths = n <= 64 ? stackalloc float[n] : new float[n];
        Span<Color> colors = n <= 64 ? stackalloc Color[n] : new Color[n];
        var life = Math.Max(1e-3f, time);
        for (var i = 0; i < n; i++)
        {
            float age;
            if (i < _points.Count) { world[i] = _points[i].pos; age = (_clock - _points[i].born) / life; }
            else { world[i] = head!.Value; age = 0; }
            age = Math.Clamp(age, 0f, 1f);
            widths[i] = startWidth + (endWidth - startWidth) * age;
            colors[i] = Color.Lerp(startColor, endColor, age);
        }
        var blend = additive ? BlendMode.Additive : BlendMode.Alpha;
        if (n > CachedSizes)
        {
            StripMesh.Emit(rc, world, widths, colors, ref _vertices, ref _indices, texture, blend);
            return;
        }
        // A trail's length changes by a point now and then: one mesh per length, kept, rather than new arrays each time.
        if (_bySize.Length <= n) Array.Resize(ref _bySize, CachedSizes + 1);
        ref var mesh = ref _bySize[n];
        var v = mesh.vertices ?? Array.Empty<Vertex>();
        var ix = mesh.indices ?? Array.Empty<int>();
        StripMesh.Emit(rc, world, widths, colors, ref v, ref ix, texture, blend);
        mesh = (v, ix);
    }
}
