using FontStashSharp;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;
using XRect = Microsoft.Xna.Framework.Rectangle;
using XTexture = Microsoft.Xna.Framework.Graphics.Texture2D;
using XVector2 = Microsoft.Xna.Framework.Vector2;
using XVector3 = Microsoft.Xna.Framework.Vector3;

namespace Nebula.Engine.Desktop;

/// <summary>
/// Rasterises a <see cref="DrawList"/> into a render target of the logical size. Quads, triangles and text glyphs
/// all go through one batch of textured, coloured vertices that is flushed whenever the texture, the blend or the
/// clip changes, so draw order is exactly the list's order.
/// </summary>
public sealed class DrawListRenderer : IFontStashRenderer2, IDisposable
{
    private const int MaxVertices = 65532; // 16-bit indices
    private const int MaxIndices = 196608;

    private static readonly BlendState Additive = new()
    {
        Name = "NebulaAdditive",
        ColorSourceBlend = Blend.One, ColorDestinationBlend = Blend.One,
        AlphaSourceBlend = Blend.Zero, AlphaDestinationBlend = Blend.One,
    };
    private static readonly RasterizerState NoClip = new() { CullMode = CullMode.None, ScissorTestEnable = false };
    private static readonly RasterizerState Clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    private readonly GraphicsDevice _device;
    private readonly BasicEffect _effect;
    // Batches go through GPU buffers: drawing straight from our arrays let a later batch's data show in an earlier
    // batch now and then on the software GL.
    private readonly DynamicVertexBuffer _vertexBuffer;
    private readonly DynamicIndexBuffer _indexBuffer;
    private readonly DesktopFonts? _fonts;
    private VertexPositionColorTexture[] _verts = new VertexPositionColorTexture[4096];
    private short[] _indices = new short[6144];
    private int _vertCount, _indexCount;
    private XTexture? _batchTexture;
    private BlendMode _batchBlend;
    private RectF? _batchClip;
    private XColor _textColor;

    public DrawListRenderer(GraphicsDevice device, DesktopFonts? fonts, DevLog? log, int width = 1920, int height = 1080)
    {
        _device = device;
        _fonts = fonts;
        Textures = new TextureCache(device, log);
        if (!GpuSync.Available) log?.ErrorOnce("gpu-sync", "no glFinish found: screenshots may show tiles still being drawn", "render");
        Target = new RenderTarget2D(device, width, height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        _vertexBuffer = new DynamicVertexBuffer(device, VertexPositionColorTexture.VertexDeclaration, MaxVertices, BufferUsage.WriteOnly);
        _indexBuffer = new DynamicIndexBuffer(device, IndexElementSize.SixteenBits, MaxIndices, BufferUsage.WriteOnly);
        _effect = new BasicEffect(device)
        {
            TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false,
            World = Microsoft.Xna.Framework.Matrix.Identity, View = Microsoft.Xna.Framework.Matrix.Identity,
            Projection = Microsoft.Xna.Framework.Matrix.CreateOrthographicOffCenter(0, width, height, 0, 0, 1),
        };
    }

    public RenderTarget2D Target { get; }
    public TextureCache Textures { get; }
    public GraphicsDevice GraphicsDevice => _device;
    /// <summary>Vertex batches sent in the last frame (a measure of how well state changes are grouped).</summary>
    public int LastBatchCount { get; private set; }
    private int _batches;

    public void Render(DrawList list)
    {
        _batches = 0;
        _device.SetRenderTarget(Target);
        _device.Clear(Premultiply(list.ClearColor with { a = 1 }));
        _batchTexture = null;
        _batchClip = null;
        _batchBlend = BlendMode.Alpha;
        var cmds = list.Commands;
        for (var i = 0; i < cmds.Count; i++)
        {
            var c = cmds[i];
            switch (c.Kind)
            {
                case DrawKind.Quad: DrawQuadCommand(in c); break;
                case DrawKind.Triangles: DrawTriangles(in c); break;
                case DrawKind.Text: DrawText(in c); break;
            }
        }
        Flush();
        _device.SetRenderTarget(null);
        Textures.EndFrame();
        LastBatchCount = _batches;
    }

    private void DrawQuadCommand(in DrawCommand c)
    {
        if (c.Color.a <= 0 && c.Blend == BlendMode.Alpha) return;
        var tex = Textures.Get(c.Texture);
        Use(tex, c.Blend, c.Clip, 4, 6);
        var col = Premultiply(c.Color);
        var v = _vertCount;
        _verts[v] = new VertexPositionColorTexture(new XVector3(c.P0.X, c.P0.Y, 0), col, new XVector2(c.Uv0.X, c.Uv0.Y));
        _verts[v + 1] = new VertexPositionColorTexture(new XVector3(c.P1.X, c.P1.Y, 0), col, new XVector2(c.Uv1.X, c.Uv1.Y));
        _verts[v + 2] = new VertexPositionColorTexture(new XVector3(c.P2.X, c.P2.Y, 0), col, new XVector2(c.Uv2.X, c.Uv2.Y));
        _verts[v + 3] = new VertexPositionColorTexture(new XVector3(c.P3.X, c.P3.Y, 0), col, new XVector2(c.Uv3.X, c.Uv3.Y));
        AddQuadIndices(v, 0, 1, 2, 3);
    }

    private void AddQuadIndices(int v, int a, int b, int c, int d)
    {
        var i = _indexCount;
        _indices[i] = (short)(v + a); _indices[i + 1] = (short)(v + b); _indices[i + 2] = (short)(v + c);
        _indices[i + 3] = (short)(v + a); _indices[i + 4] = (short)(v + c); _indices[i + 5] = (short)(v + d);
        _vertCount += 4;
        _indexCount += 6;
    }

    private void DrawTriangles(in DrawCommand c)
    {
        var vs = c.Vertices;
        var ix = c.Indices;
        if (vs == null || ix == null || vs.Length == 0 || ix.Length < 3) return;
        if (vs.Length > MaxVertices || ix.Length > MaxIndices) return; // no single mesh of the game is this large
        var tex = Textures.Get(c.Texture);
        Use(tex, c.Blend, c.Clip, vs.Length, ix.Length - ix.Length % 3);
        var v0 = _vertCount;
        for (var k = 0; k < vs.Length; k++)
        {
            var s = vs[k];
            _verts[v0 + k] = new VertexPositionColorTexture(new XVector3(s.Position.X, s.Position.Y, 0), Premultiply(s.Color),
                new XVector2(s.Uv.X, s.Uv.Y));
        }
        var n = ix.Length - ix.Length % 3;
        for (var k = 0; k < n; k++)
        {
            var idx = ix[k];
            _indices[_indexCount + k] = (short)(v0 + (idx >= 0 && idx < vs.Length ? idx : 0));
        }
        _vertCount += vs.Length;
        _indexCount += n;
    }

    private void DrawText(in DrawCommand c)
    {
        if (_fonts == null || string.IsNullOrEmpty(c.Text) || c.FontSize <= 0) return;
        var font = _fonts.Get(c.FontSize, c.Style);
        var ratio = DesktopFonts.Ratio(c.FontSize);
        XVector2? scale = ratio == 1f ? null : new XVector2(ratio, ratio);
        // Text blends like any alpha quad, inside its clip.
        _batchClipRequest = c.Clip;
        _batchBlendRequest = c.Blend;
        if (c.Outline > 0 && c.OutlineColor.a > 0)
        {
            _textColor = Premultiply(c.OutlineColor);
            var o = c.Outline;
            for (var k = 0; k < 8; k++)
            {
                var (dx, dy) = OutlineOffsets[k];
                DrawRun(font, c, c.P0.X + dx * o, c.P0.Y + dy * o, scale, ratio, _textColor);
            }
        }
        _textColor = Premultiply(c.Color);
        DrawRun(font, c, c.P0.X, c.P0.Y, scale, ratio, _textColor);
    }

    private static readonly (float, float)[] OutlineOffsets =
    {
        (-1, 0), (1, 0), (0, -1), (0, 1), (-0.7071f, -0.7071f), (0.7071f, -0.7071f), (-0.7071f, 0.7071f), (0.7071f, 0.7071f),
    };

    private RectF? _batchClipRequest;
    private BlendMode _batchBlendRequest;

    private void DrawRun(DynamicSpriteFont font, in DrawCommand c, float x, float y, XVector2? scale, float ratio, XColor color)
    {
        var text = c.Text!;
        if (c.Monospace <= 0)
        {
            font.DrawText(this, text, new XVector2(x, y), color, 0f, XVector2.Zero, scale);
            return;
        }
        // Fixed-width runs: every character centred in a cell of the given advance.
        for (var i = 0; i < text.Length; i++)
        {
            var w = CharWidth(font, text[i]) * ratio;
            font.DrawText(this, new StringSegment(text, i, 1), new XVector2(x + i * c.Monospace + (c.Monospace - w) / 2, y), color,
                0f, XVector2.Zero, scale);
        }
    }

    private readonly Dictionary<(DynamicSpriteFont, char), float> _charWidths = new();

    // Counters redraw every frame; measuring each digit once keeps them from allocating.
    private float CharWidth(DynamicSpriteFont font, char ch)
    {
        if (!_charWidths.TryGetValue((font, ch), out var w))
            _charWidths[(font, ch)] = w = font.MeasureString(ch.ToString()).X;
        return w;
    }

    /// <summary>Glyph quads from FontStashSharp, in its corner order.</summary>
    public void DrawQuad(XTexture texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        Use(texture, _batchBlendRequest, _batchClipRequest, 4, 6);
        var v = _vertCount;
        _verts[v] = topLeft; _verts[v + 1] = topRight; _verts[v + 2] = bottomRight; _verts[v + 3] = bottomLeft;
        for (var k = 0; k < 4; k++) _verts[v + k].Position.Z = 0;
        AddQuadIndices(v, 0, 1, 2, 3);
    }

    /// <summary>Makes room in the batch for the next shape, flushing first when its state differs.</summary>
    private void Use(XTexture tex, BlendMode blend, RectF? clip, int verts, int indices)
    {
        if (_vertCount > 0 && (tex != _batchTexture || blend != _batchBlend || clip != _batchClip ||
                               _vertCount + verts > MaxVertices || _indexCount + indices > MaxIndices))
            Flush();
        _batchTexture = tex;
        _batchBlend = blend;
        _batchClip = clip;
        if (_vertCount + verts > _verts.Length)
            Array.Resize(ref _verts, Math.Min(MaxVertices, Math.Max(_verts.Length * 2, _vertCount + verts)));
        if (_indexCount + indices > _indices.Length)
            Array.Resize(ref _indices, Math.Min(MaxIndices, Math.Max(_indices.Length * 2, _indexCount + indices)));
    }

    private void Flush()
    {
        if (_vertCount == 0 || _indexCount == 0)
        {
            _vertCount = _indexCount = 0;
            return;
        }
        _device.BlendState = _batchBlend == BlendMode.Additive ? Additive : BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.None;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        if (_batchClip is { } clip)
        {
            _device.RasterizerState = Clipped;
            _device.ScissorRectangle = ToScissor(clip, Target.Width, Target.Height);
        }
        else _device.RasterizerState = NoClip;
        // A texture made mid-frame (a picture's first draw, a new glyph page) stays bound after MonoGame's constructor
        // without the device knowing; forgetting the device's idea of slot 0 makes this batch bind its own texture.
        _device.Textures[0] = null;
        _effect.Texture = _batchTexture;
        _vertexBuffer.SetData(_verts, 0, _vertCount, SetDataOptions.Discard);
        _indexBuffer.SetData(_indices, 0, _indexCount, SetDataOptions.Discard);
        _device.SetVertexBuffer(_vertexBuffer);
        _device.Indices = _indexBuffer;
        foreach (var pass in _effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            _device.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, 0, _indexCount / 3);
        }
        _batches++;
        _vertCount = _indexCount = 0;
    }

    /// <summary>A clip rectangle in target pixels as whole scissor pixels inside the target.</summary>
    public static XRect ToScissor(RectF clip, int width, int height)
    {
        var x0 = Math.Clamp((int)MathF.Floor(clip.X), 0, width);
        var y0 = Math.Clamp((int)MathF.Floor(clip.Y), 0, height);
        var x1 = Math.Clamp((int)MathF.Ceiling(clip.Right), x0, width);
        var y1 = Math.Clamp((int)MathF.Ceiling(clip.Bottom), y0, height);
        return new XRect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The engine's straight-alpha colour as the premultiplied colour the blend states expect.</summary>
    public static XColor Premultiply(Color c)
    {
        var a = Math.Clamp(float.IsNaN(c.a) ? 0 : c.a, 0f, 1f);
        static int B(float v) => (int)MathF.Round(Math.Clamp(float.IsNaN(v) ? 0 : v, 0f, 1f) * 255f);
        return new XColor(B(c.r * a), B(c.g * a), B(c.b * a), B(a));
    }

    /// <summary>The target's pixels as RGBA rows from the top, alpha forced opaque (what a screenshot shows).</summary>
    public byte[] ReadPixels()
    {
        var px = new byte[Target.Width * Target.Height * 4];
        // The software renderer may still be drawing the frame's last tiles.
        GpuSync.WaitForIdle();
        Target.GetData(px);
        for (var i = 3; i < px.Length; i += 4) px[i] = 255;
        return px;
    }

    public void SaveScreenshot(string path) => PngFile.Write(path, Target.Width, Target.Height, ReadPixels());

    public void Dispose()
    {
        Textures.Dispose();
        Target.Dispose();
        _effect.Dispose();
        _vertexBuffer.Dispose();
        _indexBuffer.Dispose();
    }
}
