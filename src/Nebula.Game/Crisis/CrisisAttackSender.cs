using System.Collections;
using System.Globalization;
using Nebula.Engine;
using Nebula.Game.Data;
using Nebula.Game.Online;
using Nebula.Game.Shell;

namespace Nebula.Game.Crisis;

/// <summary>
/// Sends the crisis attacks that wait on the device whenever the game server can be reached: one at a time, again
/// after a failure with a growing pause, and says what became of one once it is answered. One lives for the run.
/// </summary>
public sealed class CrisisAttackSender : PersistentSingleton<CrisisAttackSender>
{
    public const float FirstRetrySeconds = 10f;
    public const float MaxRetrySeconds = 60f;

    public const string RecordedAdvice = "Your crisis damage of {0} has been recorded";
    public const string KillAdvice = "Your crisis attack took the boss down! +3 epic summons";
    public const string TooLateAdvice = "Your crisis attack arrived after the boss fell: it was not counted";
    public const string ClosedAdvice = "Your crisis attack arrived after the crisis ended: it was not counted";
    public const string RefusedAdvice = "The server refused your crisis attack";

    private bool _sending;
    private float _wait;
    private float _pause = FirstRetrySeconds;

    /// <summary>Makes sure the run has one.</summary>
    public static void Ensure()
    {
        if (Instance == null) new GameObject("CrisisAttackSender").AddComponent<CrisisAttackSender>();
    }

    protected override void Update()
    {
        if (_sending) return;
        if (_wait > 0)
        {
            _wait -= Time.unscaledDeltaTime;
            return;
        }
        var next = CanSend() ? CrisisAttackQueue.NextFor(SaveDataController.GetSaveData().QuorviID) : null;
        if (next == null)
        {
            _wait = 1f;
            return;
        }
        StartCoroutine(CrSend(next));
    }

    /// <summary>Not during the boot (no sign-in yet) nor in a crisis battle, which sends its own attack.</summary>
    private static bool CanSend()
    {
        var scene = SceneManager.ActiveScene.name;
        return scene != SceneNames.Configuration && scene != SceneNames.BattleCrisis
               && ServerApi.BaseUrl.Length > 0 && SaveDataController.GetSaveData().QuorviID > 0;
    }

    private IEnumerator CrSend(CrisisAttack attack)
    {
        _sending = true;
        var reply = CrisisAttackReply.Waiting;
        var settled = false;
        yield return CrisisAttackQueue.CrSend(attack, (r, s) => { reply = r; settled = s; });
        _sending = false;
        if (!reply.Final)
        {
            _wait = _pause;
            _pause = Math.Min(_pause * 2, MaxRetrySeconds);
            yield break;
        }
        _pause = FirstRetrySeconds;
        if (settled) GameEvents.ShowAdvice.Raise(Advice(attack, reply));
    }

    public static string Advice(CrisisAttack attack, CrisisAttackReply reply) => reply.Status switch
    {
        CrisisAttackStatus.Recorded when reply.Killed => KillAdvice,
        CrisisAttackStatus.Recorded => string.Format(CultureInfo.InvariantCulture, RecordedAdvice, CrisisClock.HitPoints(attack.causedDamage)),
        CrisisAttackStatus.AlreadyDefeated => TooLateAdvice,
        CrisisAttackStatus.Closed => ClosedAdvice,
        _ => RefusedAdvice,
    };
}
