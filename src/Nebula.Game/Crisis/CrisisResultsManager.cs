/*
 * Plays the result of a crisis attack and then keeps its outcome note current. Start takes the
 * current outcome, hides both panels and starts CrShow, which animates damage and hit points
 * together and ends by showing the server's reply. From then on Update asks the attack queue for
 * an answer each frame while the reply is not final, and redraws through the same ShowHp and
 * ShowAnswer. The two Load methods leave the screen and share one flag, so one scene change is
 * raised.
 */
using System.Collections;
using System.Globalization;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Shell;

namespace Nebula.Game.Crisis;

/// <summary>
/// The crisis results: the damage counting up while the boss's hit points fall to what the server says it has left,
/// the defeated panel when the server says this attack brought it down, and what became of the attack: recorded, or
/// waiting on the device until the server can be reached.
/// </summary>
public class CrisisResultsManager : Behaviour
{
    public const float CountSeconds = 1f;

    public const string RecordedNote = "Your damage has been recorded in the crisis ranking";
    public const string CappedNote = "Recorded: the boss had only {0} hit points left";
    public const string QueuedNote = "Your damage is not recorded yet: it will be sent as soon as the server can be reached";
    public const string TooLateNote = "The boss fell to another commander before your attack arrived";
    public const string ClosedNote = "The crisis had ended before your attack arrived";
    public const string RefusedNote = "The server refused this attack";
    public const string PracticeNote = "Practice battle: no crisis was running, nothing was sent";

    internal GameObject? _mainPanel;
    internal GameObject? _defeatedPanel;
    internal Text? _damageText;
    internal Text? _bossHpText;
    internal Image? _fillBar;
    internal Text? _noteText;
    internal int _currentHp;
    internal int _totalHp;
    /// <summary>
    /// Set by CrShow before the count; ShowAnswer later compares it with what the server applied.
    /// </summary>
    internal int _causedDamage;
    internal bool _loading;
    private CrisisOutcome? _outcome;
    /// <summary>
    /// Keeps Update from replacing the outcome while CrShow is still animating the copy it took at
    /// its start.
    /// </summary>
    private bool _counted;

    /// <summary>
    /// Falls back to the current outcome when read before Start; afterwards it returns the held
    /// one, including a late answer.
    /// </summary>
    public CrisisOutcome Outcome => _outcome ??= CrisisOutcome.Current;

    /// <summary>True once the count-up has ended.</summary>
    public bool Finished { get; private set; }

    protected override void Start()
    {
        _outcome = CrisisOutcome.Current;
        _mainPanel?.SetActive(false);
        _defeatedPanel?.SetActive(false);
        StartCoroutine(CrShow());
    }

    private IEnumerator CrShow()
    {
        var o = Outcome;
        _currentHp = o.HitPointsBefore;
        // At least 1, because ShowHp divides by it.
        _totalHp = Math.Max(o.Boss.totalHP, 1);
        _causedDamage = o.CausedDamage;
        if (_damageText != null) _damageText.text = "";
        ShowHp(_currentHp);
        yield return new WaitForSeconds(1f);
        _mainPanel?.SetActive(true);
        GameEvents.PlaySFX.Raise("LevelUp");
        yield return new WaitForSeconds(0.5f);

        var target = Math.Max(o.HitPointsAfter, 0);
        var t = 0f;
        // Both numbers run on the same fraction: from 1000 hit points to 400 with 600 damage, k =
        // 0.5 shows 300 damage and 700 left.
        while (t < CountSeconds)
        {
            var k = t / CountSeconds;
            if (_damageText != null) _damageText.text = CrisisClock.HitPoints((int)(_causedDamage * k));
            ShowHp((int)(_currentHp + (target - _currentHp) * k));
            yield return null;
            t += Time.deltaTime;
        }
        // The loop exits without drawing k = 1, so the exact end values are written here.
        if (_damageText != null) _damageText.text = CrisisClock.HitPoints(_causedDamage);
        ShowHp(target);
        _counted = true;
        ShowAnswer(o.Reply);
        Finished = true;
    }

    private void ShowHp(int hp)
    {
        if (_bossHpText != null)
            _bossHpText.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", CrisisClock.HitPoints(hp), CrisisClock.HitPoints(_totalHp));
        // The cast avoids integer division, which would give 0 for any partly filled bar: 250 of
        // 1000 fills 0.25.
        if (_fillBar != null) _fillBar.fillAmount = Math.Clamp((float)hp / _totalHp, 0f, 1f);
    }

    /// <summary>
    /// Runs after the count-up and again when a queued attack gets its answer, so the defeated
    /// panel can appear late.
    /// </summary>
    private void ShowAnswer(CrisisAttackReply reply)
    {
        if (reply.Status == CrisisAttackStatus.Recorded && reply.Killed)
        {
            _defeatedPanel?.SetActive(true);
            GameEvents.PlayVezoSFX.Raise("SFX_012_Explosion(solo)");
        }
        if (_noteText != null) _noteText.text = Note(reply, _causedDamage);
    }

    /// <summary>
    /// The guarded case must come first: 400 applied of 1000 damage gives the capped note with 400,
    /// while a full or negative applied value falls through to the plain recorded note.
    /// </summary>
    public static string Note(CrisisAttackReply reply, int damage) => reply.Status switch
    {
        CrisisAttackStatus.Recorded when reply.Applied >= 0 && reply.Applied < damage =>
            string.Format(CultureInfo.InvariantCulture, CappedNote, CrisisClock.HitPoints(reply.Applied)),
        CrisisAttackStatus.Recorded => RecordedNote,
        CrisisAttackStatus.Queued => QueuedNote,
        CrisisAttackStatus.AlreadyDefeated => TooLateNote,
        CrisisAttackStatus.Closed => ClosedNote,
        CrisisAttackStatus.Practice => PracticeNote,
        _ => RefusedNote,
    };

    /// <summary>While the attack waits, the note follows it: once sent, the screen says what became of it.</summary>
    protected override void Update()
    {
        var o = _outcome;
        if (!_counted || o?.Attack == null || o.Reply.Final) return;
        // No answer yet leaves the screen unchanged until the next frame.
        if (CrisisAttackQueue.AnswerOf(o.Attack.id) is not { } answer) return;
        _outcome = o with { Reply = answer, KillPaid = answer.Killed };
        ShowHp(_outcome.HitPointsAfter);
        ShowAnswer(answer);
    }

    public void LoadLobby()
    {
        // The first press on either exit wins; the flag is not reset here.
        if (_loading) return;
        _loading = true;
        GameEvents.PlayUISFX.Raise("UI_Tap");
        GameFlowEvents.LoadScene.Raise(SceneNames.Campaign);
    }

    public void LoadCrisis()
    {
        if (_loading) return;
        _loading = true;
        GameEvents.PlayUISFX.Raise("UI_Tap");
        GameFlowEvents.LoadScene.Raise(SceneNames.CrisisSelector);
    }
}
