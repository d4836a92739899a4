/*
 * Each advice text goes to the next slot in a ring of notices. A coroutine then shuts the gate for
 * half a second of real time, and texts raised meanwhile are dropped, not queued.
 */
using System.Collections;
using Nebula.Engine;

namespace Nebula.Game.Shell.Advice;

/// <summary>Hands each notice raised with <see cref="GameEvents.ShowAdvice"/> to the next of its text slots.</summary>
public sealed class AdviceController : Behaviour
{
    public const float Cooldown = 0.5f;

    internal List<AdviceInstance> _advices = new();
    internal int _adviceIndex;
    internal bool _underCD;

    protected override void Awake() => GameEvents.ShowAdvice.AddListener(ShowAdvice, this);

    public void ShowAdvice(string text)
    {
        if (_underCD || _advices.Count == 0) return;
        _advices[_adviceIndex].ShowText(text);
        // With three slots the index runs 0, 1, 2, 0, so the slot used longest ago is reused.
        _adviceIndex = (_adviceIndex + 1) % _advices.Count;
        StartCoroutine(CrCooldown());
    }

    private IEnumerator CrCooldown()
    {
        _underCD = true;
        yield return new WaitForSecondsRealtime(Cooldown);
        _underCD = false;
    }
}
