using System.Collections;
using System.Globalization;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Battle;
using Nebula.Game.Battle.Specials;
using Nebula.Game.Data;
using Nebula.Game.Shell;

namespace Nebula.Game.Modes;

/// <summary>
/// The endless wave mode inside "Battle_Infinite": makes the waves 100 at a time, runs each wave's 30-second clock,
/// shows the wave's progress and the reward level reached, and ends the run (record and last-run keys).
/// </summary>
public class InfiniteModeManager : Behaviour
{
    public const string CategoryKey = "InfiniteCategory";
    public const string PowerUpKeyPrefix = "PowerUp_";
    public const string LastRunWaveKey = "LastRunWave";
    public const string JuggernautPrefab = "Prefabs/Starships/Juggernaut";
    public const string ShipPrefabPrefix = "Prefabs/Starships/Ship0";
    public const string RewardIconsPath = "Sprites/UI/InfiniteRewards/";
    public const float WaveSeconds = 30f;
    public const float OpeningSeconds = 3f;
    public const int BatchSize = 100;
    public const int BossEvery = 25;
    public const int PowerUpCount = 3;

    public static readonly int[] Sections = { 5, 25, 50, 100, 200 };
    public static readonly int[] MaxEnemies = { 2, 3, 4, 5, 6 };
    public static readonly int[] MaxLevels = { 50, 70, 90, 100 };
    public static readonly int[] MinLevels = { 1, 30, 50, 80 };

    /// <summary>One wave: the enemies it brings, in order.</summary>
    public sealed class Wave
    {
        public List<PhaseSO.EnemySpawn> enemySpawn = new();

        public bool IsBoss => enemySpawn.Count == 1 && enemySpawn[0].enemyPrefab == JuggernautPrefab;
    }

    private sealed class State
    {
        public bool[] PowerUps = new bool[PowerUpCount];
        public int StartWave;
    }

    private static readonly ContextStatic<State> SSlot = new(static () => new State());

    private static State S => SSlot.Value;

    /// <summary>0: enemies take 1.5 times the damage, 1: heroes' armour counts twice, 2: heroes move twice as fast.</summary>
    public static bool[] PowerUps { get => S.PowerUps; set => S.PowerUps = value ?? new bool[PowerUpCount]; }

    /// <summary>A developer run starts at this wave (the waves before it made, not fought); 0 for a real run.</summary>
    public static int StartWave { get => S.StartWave; set => S.StartWave = Math.Max(0, value); }

    public static bool PowerUp(int index) => (uint)index < (uint)PowerUps.Length && PowerUps[index];

    public static string PowerUpKey(int index) => PowerUpKeyPrefix + index.ToString(CultureInfo.InvariantCulture);

    internal Text? _progressText;
    internal Text? _remainingTimeText;
    internal Image? _rewardIcon;
    internal Sprite?[] _rewardIcons = Array.Empty<Sprite?>();
    internal Image? _fillbar;
    internal Image?[] _powerUps = Array.Empty<Image?>();
    /// <summary>Shown for a moment when a boss wave comes in.</summary>
    internal GameObject? _bossBanner;
    /// <summary>The pause panel's lines: the run and the wave being fought.</summary>
    internal Text? _pauseWorld;
    internal Text? _pauseCaption;
    internal BattleController? _battleController;
    internal SpawnController? _spawnController;
    internal CharacterSO?[] _enemiesSO = Array.Empty<CharacterSO?>();
    internal CharacterSO? _juggerSO;
    internal List<Wave> _waves = new();
    internal float _remainingTime = WaveSeconds;
    internal int _currentWave;
    /// <summary>0 to 3; heroes take 2, 4, 8 or 16 times the damage.</summary>
    internal int _category;
    /// <summary>The first wave is on the field: its clock runs from then on, not during the opening.</summary>
    internal bool _started;
    /// <summary>Icon tint of a power-up not bought for this run.</summary>
    internal Color _powerUpOff = new(0.25f, 0.28f, 0.4f, 0.55f);

    public static readonly Color TimerRed = Color.FromHtml("#FF3B3B");
    public static readonly Color TimerGreen = Color.FromHtml("#3BFF6A");

    public int CurrentWave => _currentWave;
    public float RemainingTime => _remainingTime;
    public IReadOnlyList<Wave> Waves => _waves;

    protected override void Awake()
    {
        // The category is known from the first frame on: the heroes' damage factor reads it before the start routine.
        _category = Math.Clamp(PlayerPrefs.GetInt(CategoryKey, 0), 0, 3);
        var bought = new bool[PowerUpCount];
        for (var i = 0; i < PowerUpCount; i++)
        {
            bought[i] = PlayerPrefs.GetInt(PowerUpKey(i), 0) == 1;
            var icon = i < _powerUps.Length ? _powerUps[i] : null;
            if (icon != null) icon.color = bought[i] ? Color.white : _powerUpOff;
        }
        PowerUps = bought;
        if (_rewardIcon != null) _rewardIcon.gameObject.SetActive(false);
        _bossBanner?.SetActive(false);
    }

    protected override void Start() => StartCoroutine(CrStart());

    private IEnumerator CrStart()
    {
        _remainingTime = WaveSeconds;
        _waves = new List<Wave>();
        Create100Waves();
        // A developer start applies to the run it opened, not to a replay or a run from the selector.
        _currentWave = StartWave;
        StartWave = 0;
        while (_currentWave >= _waves.Count) Create100Waves();
        ShowWave();
        ShowTime();
        yield return new WaitForSeconds(OpeningSeconds);
        if (BattleController.PhaseEnded) yield break;
        _started = true;
        SpawnCurrent();
    }

    protected override void Update()
    {
        if (!_started || BattleController.PhaseEnded || SpecialAttacksManager.UsingSpecial)
        {
            ShowTime();
            return;
        }
        _remainingTime -= Time.deltaTime;
        if (_remainingTime <= 0f)
        {
            _remainingTime = 0f;
            ShowTime();
            _battleController?.EndBattle(false);
            return;
        }
        ShowTime();
    }

    /// <summary>"00:30" for 30 seconds: whole seconds, four digits with a colon after the first two.</summary>
    public static string TimerText(float seconds)
    {
        if (!(seconds > 0)) seconds = 0;
        var whole = (long)Math.Round((double)seconds, MidpointRounding.AwayFromZero);
        return whole.ToString("00':'00", CultureInfo.InvariantCulture);
    }

    /// <summary>Red with no time left, green with the whole 30 seconds.</summary>
    public static Color TimerColor(float seconds) => Color.Lerp(TimerRed, TimerGreen, Math.Clamp(seconds / WaveSeconds, 0f, 1f));

    private long _shownSeconds = -1;

    /// <summary>The label changes once a second; rewriting it every frame would lay its text out again each time.</summary>
    private void ShowTime()
    {
        if (_remainingTimeText == null) return;
        var whole = (long)Math.Round((double)Math.Max(0f, _remainingTime), MidpointRounding.AwayFromZero);
        if (whole == _shownSeconds) return;
        _shownSeconds = whole;
        _remainingTimeText.text = TimerText(_remainingTime);
        _remainingTimeText.color = TimerColor(_remainingTime);
    }

    private void ShowWave()
    {
        var caption = "Wave " + _currentWave.ToString(CultureInfo.InvariantCulture);
        if (_progressText != null) _progressText.text = caption;
        if (_pauseCaption != null) _pauseCaption.text = caption;
        if (_fillbar != null) _fillbar.fillAmount = 0f;
        if (_rewardIcon != null)
        {
            var shown = _currentWave > 5;
            _rewardIcon.gameObject.SetActive(shown);
            var section = SectionOf(_currentWave);
            if (shown && section < _rewardIcons.Length) _rewardIcon.sprite = _rewardIcons[section];
        }
    }

    /// <summary>Counts a destroyed enemy of the current wave; the wave is done when all its enemies are.</summary>
    public virtual void OnKilledEnemy()
    {
        if (BattleController.PhaseEnded || _currentWave >= _waves.Count) return;
        var entries = Math.Max(1, _waves[_currentWave].enemySpawn.Count);
        var killed = _battleController?.KilledEnemies ?? 0;
        if (_fillbar != null) _fillbar.fillAmount = Math.Clamp((float)killed / entries, 0f, 1f);
        if (killed < entries) return;
        if (_battleController != null) _battleController.KilledEnemies = 0;
        CompleteWave();
    }

    public void CompleteWave()
    {
        _currentWave += 1;
        ShowWave();
        if (_currentWave >= _waves.Count) Create100Waves();
        _remainingTime = WaveSeconds;
        SpawnCurrent();
    }

    private void SpawnCurrent()
    {
        var wave = _waves[_currentWave];
        if (wave.IsBoss && _bossBanner != null) StartCoroutine(CrBossBanner());
        _spawnController?.CreateWave(wave);
    }

    private IEnumerator CrBossBanner()
    {
        _bossBanner!.SetActive(true);
        GameEvents.PlayVezoSFX.Raise("SFX_008_Alerta");
        yield return new WaitForSeconds(2.2f);
        _bossBanner.SetActive(false);
    }

    /// <summary>The first index i with n below section i; 0 from 200 on.</summary>
    public static int SectionOf(int n)
    {
        for (var i = 0; i < Sections.Length; i++)
            if (n < Sections[i]) return i;
        return 0;
    }

    /// <summary>
    /// The tier of the batch being fought: the category plus one per batch of 100 waves made before it, at most 3.
    /// The heroes' damage factor (2, 4, 8, 16) reads it, so a category's first 100 waves fight at its own entry.
    /// </summary>
    public int GetCategory() => Math.Clamp(_category + Math.Max(0, _waves.Count - 1) / BatchSize, 0, 3);

    /// <summary>The tier of the next batch: the category plus one per 100 waves already made, at most 3.</summary>
    public int NextTier() => Math.Clamp(_category + _waves.Count / BatchSize, 0, 3);

    /// <summary>Appends 100 waves whose levels follow the tier fixed for the whole batch.</summary>
    public void Create100Waves()
    {
        var random = GameContext.Current.Random;
        var t = NextTier();
        var min = MinLevels[t];
        var max = MaxLevels[t];
        var types = Math.Clamp(t + 2, 3, 5);
        for (var n = 0; n < BatchSize; n++)
        {
            var w = _waves.Count;
            var wave = new Wave();
            if (w > 0 && w % BossEvery == 0)
            {
                var r = random.Range(w + t + 1 - 5, w + t + 1 + 5);
                wave.enemySpawn.Add(Entry(JuggernautPrefab, _juggerSO, Math.Clamp(r + 25 * t, min, max)));
            }
            else
            {
                var count = EnemiesCount(w, _category, random);
                for (var e = 0; e < count; e++)
                {
                    var k = random.Range(0, types);
                    var baseLevel = w + t + 1 - 5 * k;
                    var r = random.Range(baseLevel - 5, baseLevel + 5);
                    var so = k < _enemiesSO.Length ? _enemiesSO[k] : null;
                    wave.enemySpawn.Add(Entry(ShipPrefabPrefix + k.ToString(CultureInfo.InvariantCulture), so, Math.Clamp(r + min, min, max)));
                }
            }
            _waves.Add(wave);
        }
    }

    private static PhaseSO.EnemySpawn Entry(string prefab, CharacterSO? so, int level) =>
        new() { enemyPrefab = prefab, enemySO = so, level = level, enemyName = so?.charName ?? "" };

    /// <summary>The enemies of the wave about to be made.</summary>
    public int GetEnemiesCount() => EnemiesCount(_waves.Count, _category, GameContext.Current.Random);

    /// <summary>
    /// Every tenth wave a crowd that grows with the category (6, 7, 8–9, 9–11); otherwise 1 up to the section's
    /// bound less one.
    /// </summary>
    public static int EnemiesCount(int w, int category, IRandomSource random)
    {
        if (w > 0 && w % 10 == 0) return random.Range(category + 6, 2 * category + 6);
        return random.Range(1, MaxEnemies[SectionOf(w)]);
    }

    /// <summary>Writes the last run's waves and raises the category's record when the run beat it.</summary>
    public virtual void EndRun()
    {
        PlayerPrefs.SetInt(LastRunWaveKey, _currentWave);
        PlayerPrefs.Save();
        var records = SaveDataController.GetSaveData().infiniteCategories;
        var newRecord = _category < records.Length && _currentWave > records[_category];
        SaveDataController.SetInfiniteRecord(_category, _currentWave);
        InfiniteOutcome.Set(new InfiniteOutcome(_category, _currentWave, newRecord));
    }
}
