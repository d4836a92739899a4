/*
 * Tosses the same reward bodies again and again. Update adds up frame time and calls DropReward
 * once Interval has passed; that resets and throws each body, then starts CrShrink, which waits
 * and scales them down to nothing. The bodies are reused, so each toss must first undo the last
 * shrink.
 */
using System.Collections;
using System.Numerics;
using Nebula.Engine;

namespace Nebula.Game.Battle.Results;

/// <summary>
/// The reward shower: every three seconds the reward pieces are tossed out of this point, fall for two seconds
/// and shrink away.
/// </summary>
public sealed class RewardDropper : Behaviour
{
    public const float Interval = 3f;
    public const float Scale = 0.1f;
    public const float ShowSeconds = 2f;
    public const float ShrinkSeconds = 0.1f;

    internal Rigidbody2D?[] _campaignRewards = Array.Empty<Rigidbody2D?>();
    internal float elapsedTime;

    protected override void Update()
    {
        elapsedTime += Time.deltaTime;
        if (elapsedTime <= Interval) return;
        elapsedTime = 0;
        DropReward();
    }

    public void DropReward()
    {
        var random = GameContext.Current.Random;
        var at = transform.position;
        foreach (var body in _campaignRewards)
        {
            if (body == null) continue;
            body.transform.localScale = new Vector3(Scale, Scale, Scale);
            body.transform.position = at;
            // Motion left from the last fall would add to the new impulse, so it is cleared first.
            body.velocity = Vector2.Zero;
            body.angularVelocity = 0;
            var up = random.Range(1, 5);
            var right = random.Range(-2, 2);
            body.AddForce(new Vector2(right, up), ForceMode2D.Impulse);
        }
        StartCoroutine(CrShrink());
    }

    private IEnumerator CrShrink()
    {
        yield return new WaitForSeconds(ShowSeconds);
        var fraction = 0f;
        while (fraction < 1f)
        {
            // One piece per frame; the fraction moves on after each full pass.
            var live = 0;
            // Each live piece takes a frame, so more pieces shrink more slowly: at 1/60 s a frame,
            // a pass adds about 0.17, and five pieces need roughly 30 frames.
            foreach (var body in _campaignRewards)
            {
                if (body == null) continue;
                live++;
                var s = Scale * (1f - fraction);
                body.transform.localScale = new Vector3(s, s, s);
                yield return null;
            }
            // A pass without live pieces never yields, so leave rather than spin within one frame.
            if (live == 0) yield break;
            fraction += Time.deltaTime / ShrinkSeconds;
        }
        // The last pass still drew the pieces above zero size.
        foreach (var body in _campaignRewards)
            if (body != null) body.transform.localScale = Vector3.Zero;
    }
}
