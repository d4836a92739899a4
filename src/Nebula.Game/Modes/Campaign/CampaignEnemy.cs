/*
 * Runs an endless cycle of walk, fight and death for a figure that has no health and no opponent.
 * Start launches CrLoop through MoveToTargetPoint; Fraction turns elapsed time into a share of the
 * path, Place turns that share into a position, and Play switches the animation.
 */
using System.Collections;
using System.Numerics;
using Nebula.Engine;

namespace Nebula.Game.Modes.Campaign;

/// <summary>The decorative enemy: walks in along a curve, fights, dies, and starts over.</summary>
public sealed class CampaignEnemy : Behaviour
{
    public const float MoveSeconds = 4f;
    public const float FightSeconds = 3f;
    public const float DeathSeconds = 3f;
    public const string MoveState = "Move", FightState = "Fight", DeathState = "Death";

    internal Transform? _startPoint;
    internal Transform? _targetPoint;
    internal Animator? _characterAnimator;
    internal AnimationCurve _animationCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);

    private Coroutine? _loop;

    protected override void Start() => MoveToTargetPoint();

    public void MoveToTargetPoint()
    {
        // Without this stop a second call would leave two loops moving the same transform.
        if (_loop != null) StopCoroutine(_loop);
        _loop = StartCoroutine(CrLoop());
    }

    private IEnumerator CrLoop()
    {
        while (true)
        {
            Play(MoveState);
            var t = 0f;
            while (t < MoveSeconds)
            {
                Place(Fraction(t));
                yield return null;
                t += Time.deltaTime;
            }
            // The last walking frame falls short of MoveSeconds, so the end point is set outright.
            Place(1f);
            Play(FightState);
            yield return new WaitForSeconds(FightSeconds);
            Die();
            yield return new WaitForSeconds(DeathSeconds);
        }
    }

    /// <summary>How far along the path the enemy stands after t seconds.</summary>
    public float Fraction(float t) => Math.Clamp(_animationCurve.Evaluate(t / MoveSeconds), 0f, 1f);

    private void Place(float f)
    {
        if (_startPoint == null || _targetPoint == null) return;
        // Local positions only line up while both points and the enemy share one parent.
        transform.localPosition = Vector3.Lerp(_startPoint.localPosition, _targetPoint.localPosition, f);
    }

    public void Die() => Play(DeathState);

    public void NextCharacter() { }

    public void DropRewards() { }

    private void Play(string state)
    {
        // A missing animator or state is skipped, and the movement goes on without it.
        if (_characterAnimator != null && _characterAnimator.HasState(0, state)) _characterAnimator.Play(state);
    }
}
