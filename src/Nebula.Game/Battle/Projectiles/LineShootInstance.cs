/*
 * Draws a two-point line between shooter and target and deals the damage after a delay. Init
 * stores the shot and starts the coroutine, Update keeps both ends on the moving transforms, and
 * the coroutine hits, then hides the line. The fields hold one shot at a time, so a new Init
 * replaces a pending one.
 */
using System.Collections;
using System.Numerics;
using Nebula.Engine;
using Nebula.Game.Data;
using Nebula.Game.Effects;

namespace Nebula.Game.Battle.Projectiles;

/// <summary>The super attack's beam: shown from the shooter to the target for 0.75 s, then it hits. One object is reused.</summary>
public class LineShootInstance : Behaviour
{
    public const float HitDelay = 0.75f;

    internal GameObject? _shootParticles;
    internal LineRenderer? _lineRenderer;
    internal Transform? _originTr;
    internal Transform? _targetTr;
    internal IEnemyTarget? _enemy;
    internal IBossTarget? _boss;
    internal float _damage;
    internal CharacterSO.Element _element;
    private Coroutine? _crShoot;

    protected override void Awake() => _lineRenderer ??= GetComponent<LineRenderer>();

    public void Init(Transform originTr, Transform targetEnemy, float damage, CharacterSO.Element element)
    {
        if (_lineRenderer != null) _lineRenderer.enabled = true;
        _originTr = originTr;
        _targetTr = targetEnemy;
        _damage = damage;
        _element = element;
        _enemy = targetEnemy.GetComponent<IEnemyTarget>();
        // The boss is looked up only when no enemy was found, so one shot never damages through
        // both interfaces.
        _boss = _enemy == null ? targetEnemy.GetComponent<IBossTarget>() : null;
        UpdateLine();
        // A shot still waiting is cancelled and its damage is never dealt; otherwise its coroutine
        // would hit the new target early and hide the new beam.
        if (_crShoot != null) StopCoroutine(_crShoot);
        _crShoot = StartCoroutine(CrShoot());
    }

    protected override void Update() => UpdateLine();

    private void UpdateLine()
    {
        if (_lineRenderer == null || _originTr == null || _targetTr == null) return;
        if (_lineRenderer.positionCount != 2) _lineRenderer.positionCount = 2;
        _lineRenderer.SetPosition(0, _originTr.position);
        _lineRenderer.SetPosition(1, _targetTr.position);
    }

    private IEnumerator CrShoot()
    {
        yield return new WaitForSeconds(HitDelay);
        if (_targetTr != null)
        {
            // Either effect ends up parented to the target, so it follows it for its last second.
            var fx = _shootParticles != null ? Instantiate(_shootParticles, _targetTr) : BattleFx.BeamHit(_targetTr.position);
            if (_shootParticles != null) fx.transform.localPosition = Vector3.Zero;
            else fx.transform.SetParent(_targetTr, true);
            Destroy(fx, 1f);
        }
        if (_enemy != null) _enemy.ReceiveDamage(_damage, _element);
        else _boss?.ReceiveDamage(_damage, _element);
        if (_lineRenderer != null) _lineRenderer.enabled = false;
        _crShoot = null;
    }
}
