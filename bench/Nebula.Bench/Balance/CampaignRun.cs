using Nebula.Engine;
using Nebula.Game.Battle;
using Nebula.Game.Battle.Results;
using Nebula.Game.Data;
using Nebula.Game.Economy;
using Nebula.Game.Heroes.Summon;
using Nebula.Game.Heroes.Upgrade;
using Nebula.Game.Scenes;
using Nebula.Game.Shell;
using Nebula.Game.Data.Tables;
using Nebula.Game.Modes.Selector;
using Nebula.Game.Shell.Lobby;

namespace Nebula.Bench.Balance;

/// <summary>One battle of the run.</summary>
public readonly record struct BattleRecord(int world, int stage, int attempt, bool won, float timeLeft, float share,
    int playerLevel, int squadLevel, int roster);

/// <summary>
/// A steady player going through the campaign on a headless host: the tutorial's three heroes, every battle in
/// the real battle scene under automatic control with the stage selection's automatic party, the results'
/// payment, the player level's rewards, summons whenever there are coins and room, and the cheapest upgrade of
/// the party bought while the money lasts. A lost stage is retried up to the budget; past it the run counts the
/// extra tries as grinding, and gives up on the stage after the grind limit.
/// </summary>
public sealed class CampaignRun : IDisposable
{
    public const float BattleTimeout = 400f;

    private readonly HeadlessHost _host;
    private readonly IRandomSource _random;
    private readonly HeroUpgradeCosts _costs;
    private readonly ElementTableSO.DamageElements[] _elements;
    public readonly List<BattleRecord> Battles = new();
    public int Summons, EpicSummons, Upgrades;
    /// <summary>Highest level the run buys its heroes up to (1: no upgrades at all; 100: the steady player).</summary>
    public int LevelCap = SaveData.maxCharacterLevel;
    public long GoldSpent;

    public CampaignRun(int seed, bool log = false)
    {
        _random = new SeededRandom(seed);
        _host = new HeadlessHost(new HeadlessHostOptions { InMemorySettings = true, Random = _random, RenderEvery = 0, LogToConsole = log });
        GameScenes.RegisterAll(_host.Scenes);
        // Without the generated figures every battle would be an empty field and a loss.
        if (_host.Context.Resources.FindFile("Prefabs/Chibis/0/parts.json") == null)
        {
            _host.Dispose();
            throw new InvalidOperationException("the generated art is missing: build src/Nebula.App first, it draws the art");
        }
        // The upgrade screen's own prices.
        if (Definitions.Load<UpgradeCostsSO>(UpgradeCostsSO.Path) == null) throw new InvalidOperationException($"{UpgradeCostsSO.Path} is missing");
        _costs = HeroUpgradeCosts.Load();
        _elements = Definitions.Load<ElementTableSO>(ElementTableSO.Path)?._damageElements ?? Array.Empty<ElementTableSO.DamageElements>();

        var d = SaveDataController.GetSaveData();
        d.campaignInfo = true;
        // The week hero a new game server starts with.
        d.weekGirl = 3;
        d.characters.Clear();
        // The tutorial's three summons spend the three starting coins on heroes 0, 1 and 2.
        foreach (var so in new[] { 0, 1, 2 }) d.characters.Add(new Character(so));
        d.summonCoin = 0;
        SaveDataController.enemyLevels ??= BattleLaunch.LocalEnemyLevels();
        SaveDataController.SaveToFile();
    }

    public SaveData Data => SaveDataController.GetSaveData();

    public HeadlessHost Host => _host;

    /// <summary>Called with the world's number once its last stage is cleared.</summary>
    public Action<int>? AfterWorld;

    /// <summary>Plays worlds <paramref name="fromWorld"/>..<paramref name="toWorld"/>; false when a stage could not be cleared.</summary>
    public bool Play(int fromWorld, int toWorld, int retries, int grindLimit, int stagesPerWorld, Action<BattleRecord>? onBattle = null)
    {
        for (var w = fromWorld; w <= toWorld; w++)
            for (var s = 1; s <= stagesPerWorld; s++)
            {
                if (Definitions.Phase(w, s) == null) continue;
                var cleared = false;
                for (var attempt = 1; attempt <= retries + grindLimit && !cleared; attempt++)
                {
                    Spend(w, s);
                    var r = Fight(w, s, attempt);
                    Battles.Add(r);
                    onBattle?.Invoke(r);
                    cleared = r.won;
                }
                if (!cleared) return false;
                if (s == stagesPerWorld) AfterWorld?.Invoke(w);
            }
        return true;
    }

    private BattleRecord Fight(int world, int stage, int attempt)
    {
        var d = Data;
        d.currentWorld = world;
        d.currentStage = stage;
        var party = Party(world, stage);
        for (var i = 0; i < BattleSelectorController.PartySize; i++)
            PlayerPrefs.SetInt(BattleSelectorController.PartyKey(i), party[Math.Min(i, party.Count - 1)]);
        PlayerPrefs.SetInt(BattleController.AutoKey, 1);
        PlayerPrefs.SetInt(BattleController.BattleResultKey, -1);
        PlayerPrefs.SetFloat(BattleController.LoseProgressKey, 0f);
        SaveDataController.SaveToFile();

        _host.LoadScene(SceneNames.Battle);
        var start = _host.ElapsedSeconds;
        _host.Step();
        while (!BattleController.PhaseEnded && _host.ElapsedSeconds - start < BattleTimeout) _host.StepFrame();
        var c = EngineObject.FindObjectOfType<BattleController>();
        var won = BattleController.PhaseEnded && PlayerPrefs.GetInt(BattleController.BattleResultKey, 0) == 1;
        var left = c == null ? 0f : Math.Max(0f, c.GetRemainingTime());
        var share = won ? 1f : Math.Clamp(PlayerPrefs.GetFloat(BattleController.LoseProgressKey, 0f), 0f, 1f);
        var squad = (int)party.Select(i => d.characters[i].level).Average();

        Pay(won, share);
        var record = new BattleRecord(world, stage, attempt, won, left, share, d.userLevel, squad, d.characters.Count);
        if (won)
        {
            if (BattleResultsController.UnlockOf(Definitions.Phase(world, stage)).unlock && d.replays == 0)
                SaveDataController.CheckUnlockedChars();
            ProgressionSaveDataController.SolveStage();
        }
        CountExperience();
        return record;
    }

    /// <summary>What the results screen pays: rewards by the progress and the paid share, DNA by its chance.</summary>
    private void Pay(bool won, float share)
    {
        var d = Data;
        var gems = won && _random.Value < 0.5f ? _random.Range(1, 10) : 0;
        var paid = ResultRewards.Compute(RewardManager.GetProgressForEconomy(), d.replays, d.currentWorld, share,
            d.doubleGold, d.doubleMatter, d.doubleExp);
        var dna = _random.Value <= share ? paid.dna : 0;
        PlayerState.Current.CreditReward(paid.gold, paid.matter, dna, gems, paid.experience);
    }

    /// <summary>The home screen's level display: one level at a time, each level-up paying its reward.</summary>
    private void CountExperience()
    {
        var d = Data;
        while (d.experienceToAdd > 0)
        {
            var need = Math.Max(0, UserLevelGameData.GetRequiredExp(d.userLevel) - d.currentExperience);
            var before = d.userLevel;
            SaveDataController.ConsumeExperience(Math.Min(need, d.experienceToAdd));
            if (d.userLevel == before) break;
            LevelUpReward();
        }
    }

    private void LevelUpReward()
    {
        var hours = MenuController.LevelUpHours(SaveDataController.GetPlayerLevel(), _random, out var slots);
        foreach (var e in RewardManager.GetRewardsByTime(hours, false, true)._rewards)
        {
            switch (e._reward)
            {
                case Reward.gold: EconomySaveDataController.AddGold(e._amount); break;
                case Reward.matter: EconomySaveDataController.AddMatter(e._amount); break;
                case Reward.DNA: EconomySaveDataController.AddDNA(e._amount); break;
            }
        }
        SaveDataController.AddFreeSummons(_random.Value < 0.33f ? 2 : 1);
        if (slots)
        {
            SaveDataController.AddCharactersCapacity(5);
            SaveDataController.AddEpicSummons(2);
        }
    }

    /// <summary>Between battles: summon with every coin there is room for, then buy upgrades for the next party.</summary>
    private void Spend(int world, int stage)
    {
        var d = Data;
        var go = new GameObject("BalanceSummons");
        var summon = go.AddComponent<InvocationController>();
        summon._weekGirl = d.weekGirl;
        while (SaveDataController.GetFreeSummons() >= 1 && d.characters.Count < SaveDataController.GetTotalHeroeSlots())
        {
            SaveDataController.AddFreeSummons(-1);
            summon.AddRandomCharacter();
            Summons++;
        }
        while (SaveDataController.GetEpicSummons() >= 1 && d.characters.Count < SaveDataController.GetTotalHeroeSlots())
        {
            SaveDataController.AddEpicSummons(-1);
            summon.AddCharacterEpic();
            EpicSummons++;
        }
        EngineObject.DestroyImmediate(go);

        d.currentWorld = world;
        d.currentStage = stage;
        // Cheapest upgrade of the party first; the party is chosen again after each one, as a new level may change it.
        while (true)
        {
            var party = Party(world, stage);
            var best = -1;
            HeroUpgradePrice bestPrice = default;
            foreach (var i in party)
            {
                var hero = d.characters[i];
                var so = Definitions.Character(hero.characterIndexSO);
                var epic = so != null && HeroUpgradeCosts.PaysEpic(so.rarity);
                if (hero.level >= LevelCap) continue;
                if (_costs.PriceAt(hero.level, epic) is not { } p || !HeroUpgradeCosts.Affordable(p, d.gold, d.matter, d.DNA)) continue;
                if (best == -1 || p.Gold < bestPrice.Gold) (best, bestPrice) = (i, p);
            }
            if (best == -1) break;
            // Bought as the upgrade screen buys: the level and the price in one write.
            var position = best;
            var price = bestPrice;
            SaveDataController.Batch(() =>
            {
                CharacterSaveDataController.LevelUp(position);
                SaveDataController.AddUpgrade();
                HeroUpgradeCosts.Pay(price);
            });
            Upgrades++;
            GoldSpent += bestPrice.Gold;
        }
        SaveDataController.SaveToFile();
    }

    /// <summary>The stage selection's automatic choice for the stage's enemy elements.</summary>
    private List<int> Party(int world, int stage)
    {
        var go = new GameObject("BalanceSelector");
        var selector = go.AddComponent<BattleSelectorController>();
        selector._damageElements = _elements;
        foreach (var e in Definitions.Phase(world, stage)?.enemies ?? Array.Empty<PhaseSO.EnemySpawn>())
            if (e?.enemySO != null && !selector._enemyElements.Contains(e.enemySO.element)) selector._enemyElements.Add(e.enemySO.element);
        var best = selector.GetBestIndexes().Where(i => i >= 0).ToList();
        EngineObject.DestroyImmediate(go);
        return best.Count > 0 ? best : new List<int> { 0 };
    }

    public readonly record struct Summary(string stuckAt, int summons, int epicSummons, int upgrades, long goldSpent);

    public Summary Summarize()
    {
        var last = Battles.Count > 0 ? Battles[^1] : default;
        var stuck = Battles.Count > 0 && !last.won ? $"{last.world}-{last.stage}" : "";
        return new Summary(stuck, Summons, EpicSummons, Upgrades, GoldSpent);
    }

    public void Dispose() => _host.Dispose();
}
