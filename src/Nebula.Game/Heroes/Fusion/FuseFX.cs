using Nebula.Engine;

namespace Nebula.Game.Heroes.Fusion;

/// <summary>On the fusion animation: its last moment reloads the screen with the new roster.</summary>
public sealed class FuseFX : Behaviour
{
    internal FusionController? _fusionController;

    /// <summary>Called by the end of the fusion animation.</summary>
    public void OnFusionCallback() => _fusionController?.ReloadScene();
}
