using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Data;
using Nebula.Game.Shell;

namespace Nebula.Game.Economy;

/// <summary>
/// The lobby's reward panel and the reward tables. Rewards raised through <see cref="GameEvents.EarnReward"/> are
/// shown in the slots and added to the player's stores. Also the formulas that turn hours away into rewards.
/// </summary>
public sealed class RewardManager : Behaviour
{
    public const string ExperienceFormat = "+{0} exp.";

    // Index = tier S, M, L, XL.
    public static readonly IReadOnlyList<int> goldRewards = Array.AsReadOnly(new[] { 25000, 50000, 100000, 200000 });
    public static readonly IReadOnlyList<int> matterRewards = Array.AsReadOnly(new[] { 30000, 60000, 90000, 120000 });
    public static readonly IReadOnlyList<int> dnaRewards = Array.AsReadOnly(new[] { 20, 40, 80, 160 });

    internal GameObject? _rewardPanel;
    internal GameObject? _xEvent;
    internal IUserExperienceObserver? _userExperienceObserver;
    internal RewardItem[] _rewardItems = Array.Empty<RewardItem>();
    internal Text? _expText;

    /// <summary>True while a level-up display waits for the player to close the panel.</summary>
    public static bool PanelOpen
    {
        get => PanelOpenSlot.Value.Open;
        set => PanelOpenSlot.Value.Open = value;
    }

    private sealed class PanelState
    {
        public bool Open;
    }

    private static readonly ContextStatic<PanelState> PanelOpenSlot = new(static () => new PanelState());

    // ----- tables and formulas -----

    /// <summary>The gold, matter or DNA table entry of a tier; 0 for kinds without a table and for tiers past XL.</summary>
    public static int GetRewardByTier(Reward reward, Tier tier)
    {
        var table = reward switch
        {
            Reward.gold => goldRewards,
            Reward.matter => matterRewards,
            Reward.DNA => dnaRewards,
            _ => null,
        };
        var i = (int)tier;
        return table == null || i < 0 || i >= table.Count ? 0 : table[i];
    }

    /// <summary>How far the player is: campaign position (or replays) plus two thirds of the level, plus one.</summary>
    public static int GetProgressForEconomy()
    {
        var d = SaveDataController.GetSaveData();
        var r = d.replays >= 1 ? 100 + 10 * d.replays : ProgressionSaveDataController.GetCurrentLevelIndex();
        return r + Math.Clamp((int)(SaveDataController.GetPlayerLevel() / 1.5f), 0, 100) + 1;
    }

    /// <summary>The base of the logarithms: 10 at the start, falling with the worlds and tens of stages, never below 4.</summary>
    public static int GetEconomyBase()
    {
        var d = SaveDataController.GetSaveData();
        return Math.Clamp(10 - d.currentWorld - d.currentStage / 10, 4, 10);
    }

    public static int GetGoldRewardByHours(int hours) => (int)(LogProgress() * 20f * hours * 60f + 50f);

    public static int GetMatterRewardByHours(int hours) => (int)(LogProgress() * 16f * hours * 60f + 20f);

    public static int GetDNARewardByHours(int hours) => (int)(LogProgress() * hours * 5f + 10f);

    public static int GetExperienceRewardByHours(int hours)
    {
        float p = GetProgressForEconomy();
        float l = Math.Clamp(SaveDataController.GetPlayerLevel(), 0, 100);
        return (int)(p / 3f + (10f + 0.5f * l) + Log10(0.8f * p) * (l / 22f) * hours * 60f);
    }

    /// <summary>The experience formula for a given progress and level, for tuning; no 0.8 factor, no level clamp.</summary>
    public static int EditorGetEpxReward(int hours, int progress, int level)
    {
        float p = progress, l = level;
        return (int)(p / 3f + (10f + 0.5f * l) + l / 22f * Log10(p) * hours * 60f);
    }

    /// <summary>Gold, matter, experience when asked, and DNA from five hours on, for the whole hours of the span.</summary>
    public static RewardData GetRewardsByTime(float hours, bool isExperience, bool isLevel)
    {
        var h = (int)hours;
        var gold = GetGoldRewardByHours(h);
        var matter = GetMatterRewardByHours(h);
        var experience = GetExperienceRewardByHours(h);
        // New players would level several times from one claim.
        if (SaveDataController.GetPlayerLevel() <= 4) experience = Math.Clamp(experience, 0, 50);

        var list = new List<RewardElement>
        {
            new(Reward.gold, gold),
            new(Reward.matter, matter),
        };
        if (isExperience) list.Add(new RewardElement(Reward.experience, experience));
        if (hours >= 5) list.Add(new RewardElement(Reward.DNA, GetDNARewardByHours(h)));
        return new RewardData(list, isLevel);
    }

    private static float LogProgress() => (float)Math.Log(GetProgressForEconomy(), GetEconomyBase());

    private static float Log10(float v) => (float)Math.Log10(v);

    // ----- the panel -----

    protected override void OnEnable() => GameEvents.EarnReward.AddListener(EarnRewards, this);

    protected override void OnDisable() => GameEvents.EarnReward.RemoveListener(EarnRewards);

    protected override void Start()
    {
        PanelOpen = false;
        _userExperienceObserver ??= FindObjectOfType<IUserExperienceObserver>();
    }

    /// <summary>Shows the rewards in the slots, adds them to the player's stores and opens the panel.</summary>
    public void EarnRewards(RewardData data)
    {
        if (_expText != null) _expText.gameObject.SetActive(false);
        if (_xEvent != null) _xEvent.SetActive(false);
        foreach (var item in _rewardItems)
            if (item != null) item.gameObject.SetActive(false);

        foreach (var element in data?._rewards ?? Enumerable.Empty<RewardElement>())
        {
            if (element == null) continue;
            var kind = element._reward;
            if (kind != Reward.experience)
            {
                var slot = FreeSlot();
                if (slot != null)
                {
                    slot.gameObject.SetActive(true);
                    slot.Init(kind, element._amount);
                }
            }
            Grant(element);
        }
        OpenIdle();
    }

    private void Grant(RewardElement element)
    {
        var amount = element._amount;
        switch (element._reward)
        {
            case Reward.gold: EconomySaveDataController.AddGold(amount); break;
            case Reward.matter: EconomySaveDataController.AddMatter(amount); break;
            case Reward.gem: EconomySaveDataController.AddGems(amount); break;
            case Reward.DNA: EconomySaveDataController.AddDNA(amount); break;
            case Reward.orangeGem: EconomySaveDataController.AddOrangeGems(amount); break;
            case Reward.invocation: SaveDataController.AddFreeSummons(amount); break;
            case Reward.slot: SaveDataController.AddCharactersCapacity(amount); break;
            case Reward.epicInvocation: SaveDataController.AddEpicSummons(amount); break;
            case Reward.experience:
                // The record doubles by itself during the event; the element is doubled only for the text.
                SaveDataController.AddExperience(amount);
                if (SaveDataController.GetSaveData().doubleExp)
                {
                    if (_xEvent != null) _xEvent.SetActive(true);
                    element._amount = Sat.Mul2(amount);
                }
                if (_expText != null)
                {
                    _expText.gameObject.SetActive(true);
                    _expText.text = string.Format(ExperienceFormat, element._amount);
                }
                break;
        }
    }

    /// <summary>The first hidden slot; slot 0 again once every slot is in use.</summary>
    private RewardItem? FreeSlot()
    {
        foreach (var item in _rewardItems)
            if (item != null && !item.gameObject.activeSelf) return item;
        return _rewardItems.Length > 0 ? _rewardItems[0] : null;
    }

    /// <summary>The panel is showing rewards.</summary>
    public bool IsOpen => _rewardPanel != null && _rewardPanel.activeSelf;

    public void OpenIdle()
    {
        if (_rewardPanel != null) _rewardPanel.SetActive(true);
    }

    /// <summary>The panel's close button.</summary>
    public void CloseIdle()
    {
        _userExperienceObserver?.RefreshExp();
        GameEvents.PlayUISFX.Raise("UI_Ok");
        if (_rewardPanel != null) _rewardPanel.SetActive(false);
        PanelOpen = false;
    }
}
