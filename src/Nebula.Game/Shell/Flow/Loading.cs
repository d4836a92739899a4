using Nebula.Engine;

namespace Nebula.Game.Shell.Flow;

/// <summary>A spinner: turns its object 10 degrees clockwise every frame, whatever the frame time.</summary>
public sealed class Loading : Behaviour
{
    protected override void Update() => transform.Rotate(-10f);
}
