namespace Nebula.Engine;

/// <summary>A curve over the state driving anything through a setter (a float property, a material value).</summary>
public sealed class CurveTrack : AnimationTrack
{
    private readonly Action<GameObject, float> _apply;

    public CurveTrack(string path, AnimationCurve curve, Action<GameObject, float> apply) : base(path)
    {
        this.curve = curve;
        _apply = apply;
    }

    public AnimationCurve curve { get; }

    public override void Sample(GameObject target, float t) => _apply(target, curve.Evaluate(t));
}
