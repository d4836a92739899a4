using System.Collections;
using Nebula.Engine;

namespace Nebula.Game.Battle.Bosses;

/// <summary>
/// The third crisis boss: volleys and two lasers that pulse in turn, 2 to 5 one-second pulses a cycle. A laser hurts
/// every hero it touches.
/// </summary>
public sealed class Boss3_Controller : BossCombatController
{
    public const float PulseSeconds = 1f;

    internal GameObject?[] _lasers = Array.Empty<GameObject?>();
    private Coroutine? _crLasers;

    /// <summary>Pulses fired in the cycles so far (for checks of the cycle's length).</summary>
    internal readonly List<int> _pulsesPerCycle = new();

    /// <summary>A laser burns twice as hard as one shot of the boss.</summary>
    public const float LaserDamageFactor = 2f;

    public override void Attack() => FireVolley();

    protected override void Start()
    {
        base.Start();
        if (bossSO == null) return;
        foreach (var laser in _lasers)
        {
            var beam = laser?.GetComponent<Nebula.Game.Battle.Projectiles.LaserInstance>();
            if (beam == null) continue;
            beam._damage = bossSO.attack * LaserDamageFactor;
            beam._element = bossSO.element;
        }
    }

    protected override void OnEnable()
    {
        _crLasers = StartCoroutine(CrLasers());
    }

    private IEnumerator CrLasers()
    {
        var random = GameContext.Current.Random;
        while (true)
        {
            yield return new WaitForSeconds(random.Range(4f, 10f));
            if (BattleController.PhaseEnded || _isDead) yield break;
            if (_lasers.Length == 0) continue;
            // A fresh draw of 2..5 at every check: the cycle goes on while the pulses so far are fewer.
            var i = 0;
            while (i < random.Range(2, 6))
            {
                var laser = _lasers[i % _lasers.Length];
                laser?.SetActive(true);
                yield return new WaitForSeconds(PulseSeconds);
                laser?.SetActive(false);
                i++;
            }
            _pulsesPerCycle.Add(i);
        }
    }

    protected override void OnDeath()
    {
        if (_crLasers != null) StopCoroutine(_crLasers);
        foreach (var laser in _lasers) laser?.SetActive(false);
    }
}
