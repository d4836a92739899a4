namespace Nebula.Engine;

/// <summary>
/// The colour of a sprite, UI graphic or anything with a <c>color</c>: an <see cref="IColorTarget"/> on the object,
/// else the first component with a public <see cref="Color"/> property named "color".
/// </summary>
public sealed class ColorTrack : KeyedTrack<Color>
{
    public ColorTrack(string path) : base(path) { }

    protected override Color Blend(Color a, Color b, float f) => Color.Lerp(a, b, f);

    protected override void Apply(GameObject target, Color value) => Bindings.SetColor(target, value);
}
