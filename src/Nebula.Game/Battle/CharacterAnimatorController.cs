using Nebula.Engine;

namespace Nebula.Game.Battle;

/// <summary>
/// Sits on every animated figure (heroes and hero-like enemies, ships too) and turns the attack animation's firing
/// frame into the shot event that the figure's combatant listens to.
/// </summary>
public class CharacterAnimatorController : Behaviour
{
    internal Animator? _animator;
    internal Transform? _shootPosition;

    /// <summary>The shot handlers.</summary>
    public event Action? Shoot;

    protected override void Awake() => _animator ??= GetComponent<Animator>();

    protected override void Start() => _animator ??= GetComponent<Animator>();

    /// <summary>Called by the attack (or flight) animation at its firing frame.</summary>
    public void ShootFromAnimation() => Shoot?.Invoke();

    public Transform GetShootPoint() => _shootPosition != null ? _shootPosition : transform;

    public void Fight() => _animator?.SetTrigger("Fight");
    public void Die() => _animator?.SetTrigger("Die");
    public void Move() => _animator?.SetTrigger("Move");
    public void Idle() => _animator?.SetTrigger("Idle");
}
