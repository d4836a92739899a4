using System.Collections;
using System.Globalization;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Data;
using Nebula.Game.Economy;
using Nebula.Game.Shell;

namespace Nebula.Game.Battle.Results;

/// <summary>
/// The campaign results screen: a staged reveal, the rewards paid once, the typed outcome, the boss-stage hero
/// unlock and the campaign advance on a win, and the way on (next or retry, home).
/// </summary>
public sealed class BattleResultsController : Behaviour
{
    public const string StateFormat = "Stage <b>{0}</b>: ";
    public const string WinColor = "<b><color=#00FF28>";
    public const string LossColor = "<b><color=#FF000A>";
    public const string CompletedWord = "COMPLETED";
    public const string WorldCompletedWord = "WORLD COMPLETED";
    public const string FailedWord = "FAILED";
    public const float WordStep = 0.1f;
    public const float WorldWordStep = 0.05f;
    public const string ExperienceFormat = "+ {0} exp.";
    public const string RetryLabel = "Retry";
    public const string PortraitPath = "Portraits/";
    public const string NewLabel = "NEW";
    public const int GoldSlot = 0, MatterSlot = 1, DnaSlot = 2, OrangeGemSlot = 3, HeroSlot = 4;

    public readonly record struct UnlockData(bool unlock, int index);

    internal bool _loading;
    internal GameObject? _resultPanel;
    internal GameObject? _completedParticles;
    internal GameObject? _nextButton;
    internal GameObject? xEvent;
    internal RewardItem?[] _rewards = new RewardItem?[5];
    internal Text? _worldNameText;
    internal Text? _worldStateText;
    internal Text? _obtainedExpText;
    internal Text? _retryText;
    internal Image? _charImage;
    internal PhaseSO? _currentPhase;
    /// <summary>The screen's own sound as the panel opens: a fanfare after a win, a downed ship after a loss.</summary>
    internal string _openSound = "LevelUp";
    internal string _openLossSound = "SFX_009_Abatido1";

    private bool _rewarded;
    private BattleOutcome? _outcome;

    /// <summary>True once the outcome is typed and (on a win) the stage solved.</summary>
    public bool Finished { get; private set; }

    /// <summary>What the last <see cref="GiveReward"/> paid.</summary>
    public ResultRewards Paid { get; private set; }

    /// <summary>Whether the battle this screen closes was won.</summary>
    public static bool Won => BattleOutcome.Current.Won;

    /// <summary>The outcome this screen shows, taken when it opens.</summary>
    public BattleOutcome Outcome => _outcome ??= BattleOutcome.Current;

    protected override void Start()
    {
        _outcome = BattleOutcome.Current;
        StartCoroutine(CrShowResults());
    }

    private IEnumerator CrShowResults()
    {
        _resultPanel?.SetActive(false);
        _completedParticles?.SetActive(false);
        xEvent?.SetActive(SaveDataController.GetSaveData().doubleExp);
        yield return new WaitForSeconds(1f);

        var won = Outcome.Won;
        if (won) GameEvents.PlaySFX.Raise(_openSound);
        else GameEvents.PlayVezoSFX.Raise(_openLossSound);
        _resultPanel?.SetActive(true);
        if (_worldNameText != null) _worldNameText.text = SaveDataController.GetCurrentPlanetName();
        var state = string.Format(CultureInfo.InvariantCulture, StateFormat, SaveDataController.GetSaveData().currentStage);
        SetState(state);
        yield return new WaitForSeconds(1f);

        GiveReward();

        if (won)
        {
            _completedParticles?.SetActive(true);
            var stage = ProgressionSaveDataController.GetCurrentStage();
            var worldDone = stage > 1 && stage % CampaignLevels.StagesPerWorld == 0;
            var word = worldDone ? WorldCompletedWord : CompletedWord;
            var step = worldDone ? WorldWordStep : WordStep;
            state += WinColor;
            SetState(state);
            foreach (var ch in word)
            {
                state += ch;
                SetState(state);
                yield return new WaitForSeconds(step);
            }
            if (UnlockChar().unlock) SaveDataController.CheckUnlockedChars();
            ProgressionSaveDataController.SolveStage();
            // Past the last stage there is nothing to go on to.
            if (SaveDataController.GetSaveData().maxStage < ProgressionSaveDataController.GetCurrentLevelIndex())
                _nextButton?.SetActive(false);
        }
        else
        {
            state += LossColor;
            SetState(state);
            foreach (var ch in FailedWord)
            {
                state += ch;
                SetState(state);
                yield return new WaitForSeconds(WordStep);
            }
            if (_retryText != null) _retryText.text = RetryLabel;
        }
        Finished = true;
        // One push per battle, now that the rewards (and on a win the solved stage) are in the record.
        GameEvents.DirectSaveOnDB.Raise();
    }

    private void SetState(string text)
    {
        if (_worldStateText != null) _worldStateText.text = text;
    }

    /// <summary>
    /// Pays and shows the rewards: what is shown is what is credited, in one write before the next frame.
    /// A second call in the same visit pays nothing.
    /// </summary>
    public void GiveReward()
    {
        if (_rewarded) return;
        _rewarded = true;
        foreach (var item in _rewards) item?.gameObject.SetActive(false);

        var d = SaveDataController.GetSaveData();
        var random = GameContext.Current.Random;
        var outcome = Outcome;
        var share = outcome.Share;

        var gems = outcome.Won && random.Value < 0.5f ? random.Range(1, 10) : 0;
        if (gems > 0) Show(OrangeGemSlot, Reward.orangeGem, gems);

        var paid = ResultRewards.Compute(RewardManager.GetProgressForEconomy(), d.replays, d.currentWorld, share,
            d.doubleGold, d.doubleMatter, d.doubleExp) with { orangeGems = gems };
        Show(GoldSlot, Reward.gold, paid.gold);
        Show(MatterSlot, Reward.matter, paid.matter);

        // A win always pays DNA; a loss with the chance of its share.
        if (random.Value <= share) Show(DnaSlot, Reward.DNA, paid.dna);
        else paid = paid with { dna = 0 };

        var unlock = UnlockChar();
        if (unlock.unlock && outcome.Won) ShowHero(unlock.index);

        PlayerState.Current.CreditReward(paid.gold, paid.matter, paid.dna, paid.orangeGems, paid.experience);
        Paid = paid;
        if (_obtainedExpText != null)
            _obtainedExpText.text = string.Format(CultureInfo.InvariantCulture, ExperienceFormat, paid.experience);
    }

    private void Show(int slot, Reward kind, int amount)
    {
        var item = slot < _rewards.Length ? _rewards[slot] : null;
        if (item == null) return;
        item.gameObject.SetActive(true);
        item.Init(kind, amount);
    }

    private void ShowHero(int index)
    {
        var item = HeroSlot < _rewards.Length ? _rewards[HeroSlot] : null;
        var sprite = Resources.Load<Sprite>(PortraitPath + index.ToString(CultureInfo.InvariantCulture));
        if (item != null)
        {
            item.gameObject.SetActive(true);
            if (item._icon != null) item._icon.sprite = sprite;
            if (item._amountText != null)
            {
                item._amountText.color = Color.white;
                item._amountText.text = NewLabel;
            }
            item._doubleMarker?.SetActive(false);
        }
        if (_charImage != null) _charImage.sprite = sprite;
    }

    /// <summary>
    /// On a first run of a boss stage ("10" or "20"), the hero-like enemy whose template names a hero is unlocked;
    /// the last such entry decides.
    /// </summary>
    public UnlockData UnlockChar()
    {
        var d = SaveDataController.GetSaveData();
        if (d.replays > 0) return new UnlockData(false, 0);
        _currentPhase = Definitions.Phase(d.currentWorld, d.currentStage);
        return UnlockOf(_currentPhase);
    }

    public static UnlockData UnlockOf(PhaseSO? phase)
    {
        if (phase == null || (phase.AssetName != "10" && phase.AssetName != "20")) return new UnlockData(false, 0);
        var result = new UnlockData(false, 0);
        foreach (var entry in phase.enemies)
        {
            if (entry == null || !entry.isCharacter) continue;
            if (int.TryParse(entry.EnemyPrefabName, NumberStyles.None, CultureInfo.InvariantCulture, out var index))
                result = new UnlockData(true, index);
            else
                GameContext.Current.Log.ErrorOnce("results-unlock-" + entry.enemyPrefab,
                    $"Stage {phase.AssetName}: hero-like enemy template '{entry.enemyPrefab}' names no hero; no unlock from it");
        }
        return result;
    }

    /// <summary>The home button.</summary>
    public void LoadCampaign()
    {
        if (_loading) return;
        GameEvents.PlayUISFX.Raise("UI_Tap");
        GameFlowEvents.LoadScene.Raise(SceneNames.Campaign);
        _loading = true;
    }

    /// <summary>The next button after a win, the retry button after a loss (same stage, same party).</summary>
    public void LoadBattleSelector()
    {
        if (_loading) return;
        GameEvents.PlayUISFX.Raise("UI_Tap");
        GameFlowEvents.LoadScene.Raise(Outcome.Won ? SceneNames.BattleSelector : SceneNames.Battle);
        _loading = true;
    }
}
