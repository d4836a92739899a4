using System.Collections;
using System.Globalization;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Data;
using Nebula.Game.Economy;
using Nebula.Game.Shell;

namespace Nebula.Game.Modes;

/// <summary>
/// "BattleResults_Infinite": a staged reveal of the waves cleared and the category, the run's rewards paid once
/// (nothing below 5 waves), and the way on: the campaign, the special modes, or the same run again.
/// </summary>
public sealed class InfiniteResultsManager : Behaviour
{
    public const string CategoryFormat = "Waves: <b>{0}</b><i><size=70%> <color=#FFFFFF>Category:</color=#FFFFFF></i><b> ";
    public const string ExperienceFormat = "+ {0} exp.";
    public const string NoExperience = "+ 0 exp.";
    public const int GoldSlot = 0, MatterSlot = 1, DnaSlot = 2, OrangeGemSlot = 3;

    internal bool _loading;
    internal GameObject? _resultPanel;
    internal GameObject? xEvent;
    internal RewardItem?[] _rewards = new RewardItem?[4];
    internal Text? _categoryText;
    internal Text? _obtainedExpText;
    /// <summary>Shown when the run raised the category's record.</summary>
    internal GameObject? _newRecord;
    internal int _waves;
    internal int _category;

    private bool _rewarded;
    private InfiniteOutcome? _outcome;

    /// <summary>True once the rewards are shown and paid.</summary>
    public bool Finished { get; private set; }

    /// <summary>What <see cref="GiveReward"/> paid.</summary>
    public InfiniteRewards Paid { get; private set; }

    protected override void Awake()
    {
        _outcome = InfiniteOutcome.Take() ?? InfiniteOutcome.FromSettings();
        _resultPanel?.SetActive(false);
        _newRecord?.SetActive(false);
    }

    protected override void Start() => StartCoroutine(CrShowResults());

    private IEnumerator CrShowResults()
    {
        _resultPanel?.SetActive(false);
        xEvent?.SetActive(SaveDataController.GetSaveData().doubleExp);
        yield return new WaitForSeconds(1f);
        if (Finished) yield break;

        _resultPanel?.SetActive(true);
        _waves = _outcome!.Waves;
        _category = _outcome.Category;
        foreach (var item in _rewards) item?.gameObject.SetActive(false);
        if (_obtainedExpText != null) _obtainedExpText.text = "";
        GameEvents.PlaySFX.Raise(_waves >= InfiniteRewards.MinWaves ? "LevelUp" : "EvolutionUp");
        yield return new WaitForSeconds(1.5f);
        Settle();
    }

    /// <summary>The category line and the payment, once; leaving early settles first so nothing is lost.</summary>
    private void Settle()
    {
        if (Finished) return;
        Finished = true;
        _waves = _outcome!.Waves;
        _category = _outcome.Category;
        _resultPanel?.SetActive(true);
        if (_categoryText != null) _categoryText.text = CategoryText(_waves, _category);
        _newRecord?.SetActive(_outcome.NewRecord);
        if (_waves < InfiniteRewards.MinWaves)
        {
            foreach (var item in _rewards) item?.gameObject.SetActive(false);
            if (_obtainedExpText != null) _obtainedExpText.text = NoExperience;
            _rewarded = true;
        }
        else GiveReward();
        // One push for the run: the record written as it ended and the rewards just paid.
        GameEvents.DirectSaveOnDB.Raise();
    }

    public static string CategoryText(int waves, int category) =>
        string.Format(CultureInfo.InvariantCulture, CategoryFormat, waves) + SpecialsSelectorManager.CategoryName(category);

    /// <summary>Pays and shows the run's rewards in one write; a second call in the same visit pays nothing.</summary>
    public void GiveReward()
    {
        if (_rewarded) return;
        _rewarded = true;
        var d = SaveDataController.GetSaveData();
        var hours = InfiniteRewards.Hours(_category);
        var bases = new InfiniteRewards.Bases(RewardManager.GetGoldRewardByHours(hours), RewardManager.GetMatterRewardByHours(hours),
            RewardManager.GetDNARewardByHours(hours), RewardManager.GetExperienceRewardByHours(hours));
        var paid = InfiniteRewards.Compute(_category, _waves, bases, GameContext.Current.Random, d.doubleGold, d.doubleMatter, d.doubleExp);

        Show(GoldSlot, Reward.gold, paid.gold);
        Show(MatterSlot, Reward.matter, paid.matter);
        if (paid.dna > 0) Show(DnaSlot, Reward.DNA, paid.dna);
        else Hide(DnaSlot);
        if (paid.orangeGems > 0) Show(OrangeGemSlot, Reward.orangeGem, paid.orangeGems);
        else Hide(OrangeGemSlot);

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

    private void Hide(int slot)
    {
        if (slot < _rewards.Length) _rewards[slot]?.gameObject.SetActive(false);
    }

    public void LoadCampaign() => Leave(SceneNames.Campaign);

    public void LoadSpecialModes() => Leave(SceneNames.SpecialsSelector);

    /// <summary>The same category, party and power-ups again, without paying for the power-ups twice.</summary>
    public void Replay() => Leave(SceneNames.BattleInfinite);

    private void Leave(string scene)
    {
        if (_loading) return;
        _loading = true;
        Settle();
        GameEvents.PlayUISFX.Raise("UI_Tap");
        GameFlowEvents.LoadScene.Raise(scene);
    }
}
