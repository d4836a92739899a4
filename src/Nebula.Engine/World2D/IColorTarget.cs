namespace Nebula.Engine;

/// <summary>Anything with a colour that fades and animations may drive (sprites, UI graphics).</summary>
public interface IColorTarget
{
    Color color { get; set; }
}
