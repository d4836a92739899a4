using System.Numerics;

namespace Nebula.Engine;

public struct Vertex
{
    public Vector2 Position; // target pixels, y down
    public Vector2 Uv;       // 0..1 over the whole texture
    public Color Color;
}
