/*
 * Holds a whole-number rectangle compared by value, which sprites use to mark their texture
 * region.
 */
namespace Nebula.Engine;

public readonly record struct RectI(int X, int Y, int Width, int Height);
