using System.Numerics;
using Nebula.Engine;

namespace Nebula.Game.Battle.Bosses;

/// <summary>A boss shield pops up when it switches on, then shimmers while it holds.</summary>
public class ShieldPulse : Behaviour
{
    internal float elapsed;
    private SpriteRenderer? _sr;

    protected override void OnEnable()
    {
        _sr ??= GetComponent<SpriteRenderer>();
        elapsed = 0;
        Apply();
    }

    protected override void Update()
    {
        elapsed += Time.deltaTime;
        Apply();
    }

    /// <summary>A shield that goes (shot or lowered) bursts into sparks of its light.</summary>
    protected override void OnDisable()
    {
        if (elapsed <= 0 || GameContext.CurrentOrNull == null || BattleController.PhaseEnded) return;
        Nebula.Game.Effects.BattleFx.HitSpark(transform.position, new Color(0.5f, 0.95f, 1f, 1f));
    }

    private void Apply()
    {
        var pop = elapsed < 0.18f ? 0.3f + 0.9f * (elapsed / 0.18f) : 1.2f - 0.2f * MathF.Min(1f, (elapsed - 0.18f) / 0.12f);
        var shimmer = 1f + 0.03f * MathF.Sin(elapsed * 9f);
        transform.localScale = new Vector3(pop * shimmer, pop * shimmer, 1);
        transform.localEulerAngles = new Vector3(0, 0, elapsed * 25f);
        if (_sr != null) _sr.color = new Color(1, 1, 1, 0.75f + 0.25f * MathF.Sin(elapsed * 6f));
    }
}
