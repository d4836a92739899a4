using Nebula.Engine;

namespace Nebula.Game.Modes.Campaign;

/// <summary>A squad figure: its animation driver is found among its children and kept idle.</summary>
public sealed class CampaignAlly : Behaviour
{
    public const string IdleState = "Idle";
    internal Animator? _characterAnimatorController;

    protected override void Start()
    {
        _characterAnimatorController ??= GetComponentInChildren<Animator>();
        if (_characterAnimatorController != null && _characterAnimatorController.HasState(0, IdleState)) _characterAnimatorController.Play(IdleState);
    }
}
