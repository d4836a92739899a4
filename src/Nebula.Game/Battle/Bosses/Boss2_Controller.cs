using System.Collections;
using Nebula.Engine;

namespace Nebula.Game.Battle.Bosses;

/// <summary>
/// The second crisis boss: volleys (its attack fires twice) and shields that switch on one by one in front of its
/// emitters. A hero's shot that touches a shield switches it off and is spent.
/// </summary>
public sealed class Boss2_Controller : BossCombatController
{
    public const float ShieldStep = 0.5f;
    public const float ShieldsUpSeconds = 5f;

    internal GameObject?[] _shields = Array.Empty<GameObject?>();
    private Coroutine? _crShields;

    public override void Attack() => FireVolley();

    /// <summary>The attack animation's second firing frame.</summary>
    public void Attack2CallBack() => Attack();

    protected override void OnEnable()
    {
        _crShields = StartCoroutine(CrShields());
    }

    private IEnumerator CrShields()
    {
        var random = GameContext.Current.Random;
        while (true)
        {
            yield return new WaitForSeconds(random.Range(2.5f, 7.5f));
            if (BattleController.PhaseEnded || _isDead) yield break;
            foreach (var shield in _shields)
            {
                yield return new WaitForSeconds(ShieldStep);
                shield?.SetActive(true);
            }
            yield return new WaitForSeconds(ShieldsUpSeconds);
            HideShields();
        }
    }

    private void HideShields()
    {
        foreach (var shield in _shields) shield?.SetActive(false);
    }

    protected override void OnDeath()
    {
        if (_crShields != null) StopCoroutine(_crShields);
        HideShields();
    }
}
