using System.Collections;
using System.Globalization;
using System.Numerics;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Battle;
using Nebula.Game.Battle.Bosses;
using Nebula.Game.Battle.Hud;
using Nebula.Game.Battle.Specials;
using Nebula.Game.Data;
using Nebula.Game.Shell;

namespace Nebula.Game.Crisis;

/// <summary>
/// The crisis battle: 30 seconds of fighting against the crisis boss with the health the server reported. The
/// timer stands still during special attacks. When the time is up, the boss falls or the party does, this player's
/// damage is posted to the server as one attack; an attack the server could not be reached for waits on the device
/// and goes again later.
/// </summary>
public class CrisisBattleManager : Behaviour
{
    public const float BattleSeconds = 30f;
    public const float SpawnDelay = 3f;
    public const float ResultsDelay = 2f;

    /// <summary>The support slots 3 and 4: shown when a support hero was chosen.</summary>
    internal GameObject?[] _playerInstances = Array.Empty<GameObject?>();
    /// <summary>The side portraits of the support slots (filled with their heroes when shown).</summary>
    internal CharacterPortrait?[] _supportPortraits = Array.Empty<CharacterPortrait?>();
    /// <summary>Boss template paths, by boss index.</summary>
    internal string[] _bossPrefabs = Array.Empty<string>();
    internal Text? _remainingText;
    internal Text? _causedDamageText;
    internal Transform? _bossSpawnPoint;
    internal CurrentEnemyHpBar? _hpBar;
    /// <summary>Boss definitions, by boss index.</summary>
    internal CharacterSO?[] _bossSo = Array.Empty<CharacterSO?>();
    /// <summary>How large the boss is drawn against its template (scene data).</summary>
    internal float _bossScale = 1f;
    internal float _remainingTime;
    internal int _causedDamage;
    internal bool _bossSpawn;
    internal bool _end;
    internal BossCombatController? _boss;

    /// <summary>The damage this player's heroes dealt in this battle.</summary>
    public int CausedDamage
    {
        get => _causedDamage;
        set
        {
            _causedDamage = value;
            if (_causedDamageText != null) _causedDamageText.text = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    public float RemainingTime => _remainingTime;
    public bool Ended => _end;
    public BossCombatController? Boss => _boss;

    /// <summary>The answer the post got (waiting until it has one).</summary>
    public CrisisAttackReply Reply { get; private set; } = CrisisAttackReply.Waiting;

    protected override void Start()
    {
        _remainingTime = BattleSeconds;
        CausedDamage = 0;
        for (var i = 0; i < 2 && i < _playerInstances.Length; i++)
        {
            var key = BattleController.SlotKeyPrefix + (3 + i).ToString(CultureInfo.InvariantCulture);
            if (!PlayerPrefs.HasKey(key)) continue;
            _playerInstances[i]?.SetActive(true);
            if (i < _supportPortraits.Length) _supportPortraits[i]?.RefreshData(PlayerPrefs.GetInt(key, 0));
        }
        StartCoroutine(CrSpawnBoss());
    }

    private IEnumerator CrSpawnBoss()
    {
        yield return new WaitForSeconds(SpawnDelay);
        if (_end) yield break;
        _bossSpawn = true;
        var boss = CrisisSelectorManager.Boss;
        var index = boss.bossIndex;
        var so = index >= 0 && index < _bossSo.Length ? _bossSo[index] : null;
        var template = index >= 0 && index < _bossPrefabs.Length ? Resources.Load<GameObject>(_bossPrefabs[index]) : null;
        if (template == null || so == null)
        {
            World.Current.Log.Error($"No boss template or definition for boss index {index}", "crisis");
            yield break;
        }
        var at = _bossSpawnPoint != null ? _bossSpawnPoint.position : new Vector3(14, 0, 0);
        var go = Instantiate(template, at, Vector3.Zero);
        go.transform.localScale = new Vector3(_bossScale, _bossScale, 1);
        _boss = go.GetComponent<BossCombatController>();
        if (_boss == null) yield break;
        _boss.bossSO = so;
        _boss.Init(boss.currentHP, boss.totalHP);
        _hpBar?.InitializeCrisis(so, boss.currentHP, boss.totalHP);
    }

    protected override void Update()
    {
        if (!_bossSpawn)
        {
            SetTimer(CrisisClock.FullTimer, Color.white);
            return;
        }
        if (SpecialAttacksManager.UsingSpecial || BattleController.PhaseEnded) return;
        _remainingTime -= Time.deltaTime;
        if (_remainingTime <= 0)
        {
            _remainingTime = 0;
            EndBattle();
            SetTimer(CrisisClock.EndedTimer, Color.red);
            return;
        }
        SetTimer(CrisisClock.TimerText(_remainingTime), CrisisClock.TimerColor(_remainingTime, BattleSeconds));
    }

    private void SetTimer(string text, Color color)
    {
        if (_remainingText == null) return;
        _remainingText.text = text;
        _remainingText.color = color;
    }

    /// <summary>Ends the battle once: the timer, the boss's fall or the party's.</summary>
    public void EndBattle()
    {
        if (_end) return;
        _end = true;
        BattleController.PhaseEnded = true;
        StartCoroutine(CrEnd());
    }

    private IEnumerator CrEnd()
    {
        var boss = CrisisSelectorManager.Boss;
        var damage = CausedDamage;
        CrisisAttack? attack = null;
        var settled = false;
        if (boss.IsLive)
        {
            var d = SaveDataController.GetSaveData();
            attack = CrisisAttackQueue.Create(d.QuorviID, boss.primaryID, damage);
            // Kept on the device before it goes, so a failed post, a closed game or a power cut loses nothing.
            CrisisAttackQueue.Add(attack);
            SaveDataController.AddClaimableIndex(boss.primaryID);
            yield return CrisisAttackQueue.CrSend(attack, (r, s) => { Reply = r; settled = s; });
        }
        else Reply = new CrisisAttackReply(CrisisAttackStatus.Practice);
        CrisisOutcome.Set(new CrisisOutcome(damage, boss, attack, Reply, settled && Reply.Killed));
        yield return new WaitForSeconds(ResultsDelay);
        GameFlowEvents.LoadScene.Raise(SceneNames.BattleResultsCrisis);
    }
}
