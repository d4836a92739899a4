using System.Collections;
using System.Globalization;
using System.Numerics;
using Nebula.Engine;
using Nebula.Game.Data;
using Nebula.Game.Modes;
using Nebula.Game.Battle.Hud;
using Nebula.Game.Battle.Prefabs;
using Nebula.Game.Battle.Projectiles;

namespace Nebula.Game.Battle;

/// <summary>
/// Loads the stage, waits the opening delay and brings its enemies in hordes: the next horde comes when the current
/// one has been destroyed. In the Infinite mode it creates only the waves it is handed. Every enemy is made here:
/// template, spawn point, level (server list and replay scaling), damage numbers.
/// </summary>
public class SpawnController : Behaviour
{
    public const string ShipTemplatePrefix = "Prefabs/Starships/Ship0";
    public const int SuperFromLevelIndex = 80;
    public static readonly float[] ReplayAttackFactor = { 1.75f, 2.2f, 2.7f, 3.0f, 3.25f };
    public static readonly float[] ReplayHealthFactor = { 1.5f, 2.0f, 2.3f, 2.6f, 3.0f };

    internal bool _infiniteMode;
    internal float _initialDelay = 1.5f;
    internal BattleController? _battleController;
    internal Transform?[] spawnPoints = Array.Empty<Transform?>();
    internal GameObject? _damageTextPrefab;
    internal int _splitIndex;
    internal int _requiredForSplit;
    internal int _enemyCounter;
    internal PhaseSO? _currentPhase;
    internal bool canSpawn;
    internal int _lastSpawnPoint = -1;
    /// <summary>Scene data: how much larger than their templates enemies are drawn, and the band their drift keeps to.</summary>
    internal float _figureScale = 1f;
    internal float _driftMinY = float.NegativeInfinity;
    internal float _driftMaxY = float.PositiveInfinity;

    protected override void Start() => StartCoroutine(CrStart());

    private IEnumerator CrStart()
    {
        _lastSpawnPoint = -1;
        _battleController ??= FindObjectOfType<BattleController>();
        _currentPhase = Definitions.Phase(ProgressionSaveDataController.GetCurrentWorld(), ProgressionSaveDataController.GetCurrentStage());
        if (_battleController != null) _battleController.EnemyAmount = _currentPhase?.enemies.Length ?? 0;
        Preload(_currentPhase);
        yield return new WaitForSeconds(_initialDelay);
        canSpawn = true;
        // The Infinite mode brings its own waves; in a crisis the boss is the only opponent.
        if (_infiniteMode || _battleController?.currentMode == BattleController.Mode.Crisis) yield break;
        StartFirstHorde();
    }

    /// <summary>The first horde once the delay is over (the rest follow destructions).</summary>
    public void StartFirstHorde()
    {
        var phase = _currentPhase;
        if (phase == null) return;
        if (phase.splits.Length > 0)
        {
            _requiredForSplit = phase.splits[0];
            CreateHorde(phase.splits[0]);
        }
        else if (_enemyCounter < phase.enemies.Length) CreateHorde(phase.enemies.Length);
    }

    public void OnKilledEnemy()
    {
        var phase = _currentPhase;
        if (phase == null || phase.splits.Length == 0) return;
        _requiredForSplit -= 1;
        if (_requiredForSplit > 0) return;
        _splitIndex += 1;
        // Stage data whose hordes outnumber its splits simply brings nothing more.
        if (_splitIndex >= phase.splits.Length) return;
        _requiredForSplit = phase.splits[_splitIndex];
        CreateHorde(_requiredForSplit);
    }

    public void CreateHorde(int enemiesAmount)
    {
        var phase = _currentPhase;
        if (phase == null) return;
        for (var i = 0; i < enemiesAmount && _enemyCounter < phase.enemies.Length; i++)
        {
            CreateEnemy(phase.enemies[_enemyCounter]);
            _enemyCounter += 1;
        }
    }

    public void CreateWave(InfiniteModeManager.Wave wave)
    {
        foreach (var spawn in wave.enemySpawn) CreateEnemy(spawn);
    }

    /// <summary>
    /// Builds the templates every enemy of the stage needs (its ship or figure and its bullet) while the scene opens,
    /// so a horde arriving mid-fight does not stall the frame on building them.
    /// </summary>
    public static void Preload(PhaseSO? phase)
    {
        if (phase == null) return;
        foreach (var spawn in phase.enemies)
        {
            if (spawn.enemySO == null) continue;
            TemplateOf(spawn);
            if (!string.IsNullOrEmpty(spawn.enemySO._bullet)) Resources.Load<GameObject>(spawn.enemySO._bullet);
        }
    }

    /// <summary>The entry's own prefab, else the starship of its definition.</summary>
    private static GameObject? TemplateOf(PhaseSO.EnemySpawn spawn)
    {
        var template = string.IsNullOrEmpty(spawn.enemyPrefab) ? null : Resources.Load<GameObject>(spawn.enemyPrefab);
        return template ?? Resources.Load<GameObject>(ShipTemplatePath(spawn.enemySO!.charIndex));
    }

    /// <summary>The starship template of an enemy definition: "Ship0" followed by its number + 1.</summary>
    public static string ShipTemplatePath(int charIndex) => ShipTemplatePrefix + (charIndex + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>Ships are drawn super past level index 80 or when the entry asks; hero figures never are.</summary>
    public static bool IsDrawnSuper(PhaseSO.EnemySpawn spawn, int levelIndex) => !spawn.isCharacter && (levelIndex > SuperFromLevelIndex || spawn.isSuper);

    /// <summary>A spawn point index other than the last one used.</summary>
    public int NextSpawnPoint()
    {
        var n = spawnPoints.Length;
        if (n <= 1) return _lastSpawnPoint = 0;
        var random = GameContext.Current.Random;
        int i;
        var guard = 0;
        do i = random.Range(0, n);
        while (i == _lastSpawnPoint && ++guard < 1000);
        if (i == _lastSpawnPoint) i = (i + 1) % n;
        return _lastSpawnPoint = i;
    }

    /// <summary>Base level plus the server's enemy level for the stage, except in the Infinite mode.</summary>
    public static int EnemyLevel(int baseLevel, IReadOnlyList<int>? serverLevels, int levelIndex, bool infinite)
    {
        if (serverLevels == null || infinite) return baseLevel;
        var i = levelIndex - 1;
        return (uint)i < (uint)serverLevels.Count ? baseLevel + serverLevels[i] : baseLevel;
    }

    /// <summary>The replay scaling: level clamped to 70..100 and extra attack and health by the replay tables.</summary>
    public static void ApplyReplayScaling(FullCharacter enemy, int replays)
    {
        if (replays < 1) return;
        var r = Math.Min(replays, ReplayAttackFactor.Length) - 1;
        var so = enemy.GetCharacterSO();
        enemy.character.level = Math.Clamp(enemy.character.level, 70, 100);
        enemy.SetExtraAttack((int)(ReplayAttackFactor[r] * so.attack));
        enemy.SetExtraHp((int)(ReplayHealthFactor[r] * so.healthPoints));
    }

    public CombatEnemyController? CreateEnemy(PhaseSO.EnemySpawn spawn)
    {
        if (spawn.enemySO == null) return null;
        var template = TemplateOf(spawn);
        if (template == null) return null;

        var point = spawnPoints.Length == 0 ? null : spawnPoints[NextSpawnPoint()];
        var go = Instantiate(template, point?.position ?? new Vector3(12, 0, 0), Vector3.Zero);
        BattleFigures.Enlarge(go, _figureScale);

        var levelIndex = ProgressionSaveDataController.GetCurrentLevelIndex();
        if (IsDrawnSuper(spawn, levelIndex))
        {
            go.GetComponent<CharacterSpritesManager>()?.LoadSuper();
            SuperLook.Show(go);
        }

        var controller = go.GetComponentInChildren<CombatEnemyController>(includeInactive: true);
        if (controller == null)
        {
            // A hero figure: the controller goes on the root, because the figure's animator owns the body's
            // local position (idle and lunge) and would pin a controller there to the spawn point.
            var body = go.transform.childCount > 0 ? go.transform.GetChild(0).gameObject : go;
            controller = go.AddComponent<CombatEnemyController>();
            body.layer = BattleLayers.Enemies;
            foreach (var c in body.GetComponentsInChildren<Collider2D>(includeInactive: true)) c.gameObject.layer = BattleLayers.Enemies;
            go.transform.localEulerAngles = new Vector3(0, 180, 0);
        }

        controller._driftMinY = _driftMinY;
        controller._driftMaxY = _driftMaxY;

        var level = EnemyLevel(spawn.level, SaveDataController.enemyLevels, levelIndex, _infiniteMode);
        var enemy = new FullCharacter(spawn.enemySO, level);
        controller.FullCharacter = enemy;

        DamageTextInstance? text = null;
        var holder = go.transform.childCount > 0 ? go.transform.GetChild(0) : go.transform;
        if (_damageTextPrefab != null)
        {
            var t = Instantiate(_damageTextPrefab, holder);
            // Numbers keep one size on every figure, however large the figure is drawn.
            t.transform.localScale = new Vector3(1f / _figureScale, 1f / _figureScale, 1);
            if (controller.DmgOffset.LengthSquared() > 0)
                t.transform.localPosition = new Vector3(controller.DmgOffset.X, controller.DmgOffset.Y, 0);
            else
            {
                t.transform.localPosition = new Vector3(0.5f, 0, 0);
                t.transform.localEulerAngles = new Vector3(0, 180, 0);
            }
            text = t.GetComponentInChildren<DamageTextInstance>();
        }

        var replays = SaveDataController.GetSaveData().replays;
        if (replays >= 1 && !_infiniteMode)
        {
            ApplyReplayScaling(enemy, replays);
            controller.RefreshHp();
        }
        controller.SetDamageText(text);
        return controller;
    }
}
