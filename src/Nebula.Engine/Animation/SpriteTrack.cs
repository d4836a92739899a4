namespace Nebula.Engine;

/// <summary>Sprite frames on a sprite renderer or a UI image (any component with a public "sprite" property).</summary>
public sealed class SpriteTrack : KeyedTrack<Sprite?>
{
    public SpriteTrack(string path) : base(path) { }

    protected override bool Stepped => true;
    protected override Sprite? Blend(Sprite? a, Sprite? b, float f) => a;

    protected override void Apply(GameObject target, Sprite? value) => Bindings.Set(target, "sprite", value);

    /// <summary>Evenly spaced frames over the whole state.</summary>
    public static SpriteTrack Frames(string path, params Sprite[] frames)
    {
        var track = new SpriteTrack(path);
        for (var i = 0; i < frames.Length; i++) track.Key(i / (float)frames.Length, frames[i]);
        return track;
    }
}
