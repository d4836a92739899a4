/*
 * Runs one battle from setup to the scene change that ends it. Awake resets the shared flags and
 * reads the party from PlayerPrefs, Update runs the clock down, and KillEnemy, KillChar and
 * ReviveChar keep the two counts. The clock, the last enemy and the last hero all lead to
 * EndBattle, which acts once and chooses by mode what follows; LoadCampaign leaves without it.
 * IsAutomatic and PhaseEnded are static, so bosses and other battle code read them without holding
 * the controller. The mode and the portraits must be in place before Awake, which already uses
 * them.
 */
using System.Collections;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Crisis;
using Nebula.Game.Data;
using Nebula.Game.Modes;
using Nebula.Game.Shell;
using Nebula.Game.Battle.Hud;
using Nebula.Game.Battle.Results;
using Nebula.Game.Battle.Projectiles;
using Nebula.Game.Battle.Specials;
using Nebula.Game.Data.Tables;

namespace Nebula.Game.Battle;

/// <summary>
/// The one controller of every battle scene: the mode, the party, the destroyed-enemy and standing-hero counts, the
/// battle clock, the automatic/manual switch, the element damage table, the side bars, and the end of the battle.
/// </summary>
public class BattleController : Behaviour, IBattleHudSource
{
    /// <summary>
    /// Only Infinite and Crisis have branches of their own in this class; Campaign and Survival
    /// share the default ending and the clock.
    /// </summary>
    public enum Mode { Campaign = 0, Infinite = 1, Crisis = 2, Survival = 3 }

    public const string AutoKey = "Auto";
    public const string BattleResultKey = "BattleResult";
    public const string LoseProgressKey = "LoseProgress";
    /// <summary>
    /// Followed by 0, 1 or 2; the value is a position in the roster, and BattleLaunch.Prepare
    /// writes the same keys.
    /// </summary>
    public const string SlotKeyPrefix = "BattleCharID_";
    public const int AutoLevelGate = 3;
    public const string AutoLevelAdvice = "You need level 3+";
    public const string AutoOnLabel = "Auto: ON";
    public const string AutoOffLabel = "Auto: OFF";

    private sealed class State
    {
        public bool IsAutomatic;
        public bool PhaseEnded;
    }

    private static readonly ContextStatic<State> SSlot = new(static () => new State());

    private static State S => SSlot.Value;

    /// <summary>Automatic control: the party wanders by itself and specials fire as soon as they are charged.</summary>
    public static bool IsAutomatic { get => S.IsAutomatic; set => S.IsAutomatic = value; }

    /// <summary>The battle is over: every combatant, routine and timer stops acting.</summary>
    public static bool PhaseEnded { get => S.PhaseEnded; set => S.PhaseEnded = value; }

    internal Mode currentMode;
    internal List<FullCharacter> _characters = new();
    internal List<CharacterPortrait> _portraits = new();
    internal List<CharacterPortrait> _pausePortraits = new();
    internal List<Image> _sideHpBars = new();
    internal List<Image> _gameHpBars = new();
    /// <summary>
    /// Seconds left. Update lowers it only while the spawner may spawn and no special is running,
    /// and not at all in Infinite mode.
    /// </summary>
    internal float _battleTime = 120f;
    internal Text? _autoText;
    internal GameObject? _autoIcon;
    internal GameObject? _manualIcon;
    internal GameObject? _joystick;
    internal GameObject?[] _specialAttacks = Array.Empty<GameObject?>();
    internal ElementTableSO.DamageElements[] _damageElements = Array.Empty<ElementTableSO.DamageElements>();
    internal SpawnController? _spawnController;
    internal InfiniteModeManager? _infiniteManager;
    /// <summary>
    /// Kills needed to win. It must be set before an enemy can die: at 0, the first kill outside
    /// Infinite mode already counts as the last.
    /// </summary>
    internal int _enemyAmount;
    internal int _killedEnemies;
    internal int _remainingChars;

    public int KilledEnemies { get => _killedEnemies; set => _killedEnemies = value; }
    public int GetKilledEnemies() => _killedEnemies;
    public int EnemyAmount { set => _enemyAmount = value; }
    public int RemainingChars => _remainingChars;

    public List<FullCharacter> GetCharacters() => _characters;
    public float GetRemainingTime() => _battleTime;

    /// <summary>The pause screen reads this instead of the specials' static flag.</summary>
    public bool SpecialInProgress => SpecialAttacksManager.UsingSpecial;

    protected override void Awake()
    {
        // Three is the full party; in Crisis it only stands until the count made one frame later
        // replaces it.
        _remainingChars = 3;
        if (currentMode == Mode.Crisis) StartCoroutine(CrCountCrisisHeroes());

        // SwitchAuto flips the flag, so it must start as false for a stored 1 to come out as on.
        // Below the level gate it stays off, and the stored 1 is kept.
        IsAutomatic = false;
        if (PlayerPrefs.GetInt(AutoKey, 0) == 1) SwitchAuto();
        else ShowControlMode();

        // The flag is static and still true from the last battle; left so, Update and EndBattle
        // would return at once.
        PhaseEnded = false;

        _characters.Clear();
        for (var n = 0; n < 3; n++)
        {
            // A slot that was never written reads as roster position 0, so the list gets three
            // entries in any case, while portraits may be fewer.
            var position = PlayerPrefs.GetInt(SlotKeyPrefix + n, 0);
            _characters.Add(new FullCharacter(position));
            if (n < _portraits.Count && _portraits[n] != null) _portraits[n].RefreshData(position);
            if (n < _pausePortraits.Count && _pausePortraits[n] != null) _pausePortraits[n].RefreshData(position);
        }

        GameEvents.RefreshHpBar.AddListener(RefreshHPBars, this);
    }

    private IEnumerator CrCountCrisisHeroes()
    {
        // Heroes created later in this frame are counted too. The result replaces the earlier
        // number instead of adding to it.
        yield return null;
        _remainingChars = FindObjectsOfType<CombatCharacterController>().Count;
    }

    protected override void Update()
    {
        if (_spawnController == null || !_spawnController.canSpawn) return;
        if (SpecialAttacksManager.UsingSpecial || currentMode == Mode.Infinite) return;
        if (PhaseEnded) return;
        _battleTime -= Time.deltaTime;
        // The test is strictly below zero. Running out of time is a loss, whatever the number of
        // kills.
        if (_battleTime < 0) EndBattle(false);
    }

    public void SwitchAuto()
    {
        if (SaveDataController.GetPlayerLevel() < AutoLevelGate)
        {
            GameEvents.ShowAdvice.Raise(AutoLevelAdvice);
            ShowControlMode();
            return;
        }
        IsAutomatic = !IsAutomatic;
        PlayerPrefs.SetInt(AutoKey, IsAutomatic ? 1 : 0);
        ShowControlMode();
    }

    private void ShowControlMode()
    {
        var auto = IsAutomatic;
        // The icons show the mode not in force: _autoIcon appears in manual control, together with
        // the joystick, and _manualIcon in automatic.
        _joystick?.SetActive(!auto);
        _autoIcon?.SetActive(!auto);
        _manualIcon?.SetActive(auto);
        // The switch names what it controls and shows its state, as its on/off picture does.
        if (_autoText != null) _autoText.text = auto ? AutoOnLabel : AutoOffLabel;
    }

    public void KillEnemy()
    {
        _killedEnemies += 1;
        if (currentMode == Mode.Infinite)
        {
            _infiniteManager?.OnKilledEnemy();
            return;
        }
        // With 10 enemies, the ninth kill goes to the spawner and the tenth wins. Kills after the
        // end go to the spawner as well and cannot change the result.
        if (_killedEnemies < _enemyAmount || PhaseEnded) _spawnController?.OnKilledEnemy();
        else EndBattle(true);
    }

    public void KillChar()
    {
        _remainingChars -= 1;
        if (_remainingChars <= 0) EndBattle(false);
    }

    /// <summary>
    /// A revival after the last hero fell does not reopen the battle, since PhaseEnded stays set.
    /// </summary>
    public void ReviveChar() => _remainingChars += 1;

    /// <summary>Ends the battle once; a later call (a hero falling after the last enemy exploded) is ignored.</summary>
    public void EndBattle(bool win)
    {
        if (PhaseEnded) return;
        // Set before the branches run, so a call that comes back here from one of them returns at
        // once.
        PhaseEnded = true;
        switch (currentMode)
        {
            case Mode.Crisis:
                // Crisis and Infinite do not use the win argument; their managers close the
                // battle.
                var crisis = FindObjectOfType<CrisisBattleManager>();
                crisis?.EndBattle();
                return;
            case Mode.Infinite:
                _infiniteManager?.EndRun();
                GameFlowEvents.LoadScene.Raise(SceneNames.BattleResultsInfinite);
                return;
            default:
                // A loss with 6 of 20 enemies destroyed gives 6 / 20 * 0.5 = 0.15.
                var outcome = new BattleOutcome(win, win ? 0f : LoseProgress(_killedEnemies, _enemyAmount));
                // A win leaves the value of an earlier loss in place, so it has meaning only while
                // BattleResultKey is 0.
                if (!win) PlayerPrefs.SetFloat(LoseProgressKey, outcome.LoseProgress);
                PlayerPrefs.SetInt(BattleResultKey, win ? 1 : 0);
                BattleOutcome.Set(outcome);
                GameFlowEvents.LoadScene.Raise(SceneNames.BattleResults);
                return;
        }
    }

    /// <summary>Half the destroyed share of the stage's enemies; a stage with no enemies counts as none destroyed.</summary>
    public static float LoseProgress(int killed, int amount) => amount <= 0 ? 0f : (float)killed / amount * 0.5f;

    /// <summary>The pause panel's leave button: the scene-change fade runs on game time, so time runs again first.</summary>
    public void LoadCampaign()
    {
        Time.timeScale = 1f;
        PauseBattleController.IsPaused = false;
        // Set directly, so that a later EndBattle call cannot load a results scene over the
        // campaign.
        PhaseEnded = true;
        PlayerPrefs.SetInt(BattleResultKey, 0);
        GameFlowEvents.LoadScene.Raise(SceneNames.Campaign);
    }

    public void RefreshHPBars()
    {
        for (var i = 0; i < _sideHpBars.Count; i++)
        {
            var side = _sideHpBars[i];
            if (side == null || i >= _gameHpBars.Count || _gameHpBars[i] == null) continue;
            var game = _gameHpBars[i];
            side.fillAmount = game.fillAmount;
            var from = FirstChildImage(game);
            var to = FirstChildImage(side);
            if (from != null && to != null) to.color = from.color;
            if (side.fillAmount != 0f) continue;
            // This part repeats at every refresh while the bar is at exactly 0, so Die must bear
            // being called again.
            if (i < _portraits.Count) _portraits[i]?.Die();
            // In Crisis, bars from the fourth on mark only the portrait; the pause portraits and
            // specials of the same index are left alone.
            if (i >= 3 && currentMode == Mode.Crisis) continue;
            if (i < _pausePortraits.Count) _pausePortraits[i]?.Die();
            if (i < _specialAttacks.Length) _specialAttacks[i]?.SetActive(false);
        }
    }

    private static Image? FirstChildImage(Component c) =>
        c.transform.childCount > 0 ? c.transform.GetChild(0).GetComponent<Image>() : null;

    public float GetDamageByElement(CharacterSO.Element elementCaused, CharacterSO.Element elementReceived) =>
        DamageByElement(_damageElements, elementCaused, elementReceived);

    /// <summary>1 for a pair with no row; each later matching row overrides an earlier one.</summary>
    public static float DamageByElement(IReadOnlyList<ElementTableSO.DamageElements> table, CharacterSO.Element caused, CharacterSO.Element received)
    {
        var m = 1f;
        foreach (var row in table)
            if (row != null && row.elementCaused == caused && row.elementReceived == received) m = row.damageMultiplier;
        return m;
    }

    /// <summary>Armour and element applied to a hit, halves rounded to the even neighbour (12.5 → 12).</summary>
    public static float ApplyArmor(float damage, float multiplier, int armor)
    {
        var d = damage * multiplier;
        // Armour 100 takes half: 30 damage at multiplier 2 is 60, and armour 50 takes 60 * 50 /
        // 200 = 15, leaving 45. Above 200 the result would turn negative, so callers limit the
        // armour first, as the boss does.
        d -= d * armor / 200f;
        return MathF.Round(d, MidpointRounding.ToEven);
    }

    /// <summary>
    /// Only exactly 0.5 and 2 get a style of their own; a multiplier of 1.5 shows as Normal.
    /// </summary>
    public static DamageTextInstance.DamageType StyleOf(float multiplier) =>
        multiplier == 0.5f ? DamageTextInstance.DamageType.Low
        : multiplier == 2f ? DamageTextInstance.DamageType.High
        : DamageTextInstance.DamageType.Normal;
}
