using System.Globalization;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Data;
using Nebula.Game.Shell;

namespace Nebula.Game.Economy;

/// <summary>
/// The played-time reward: at the daily claim, the minutes played since the last one buy the reward of the highest
/// threshold they reach, shown in a window and granted by its button; the minutes then start again from 0.
/// </summary>
public sealed class TimePlayedRewardsCanvas : Behaviour
{
    public const string MinsFormat = "{0} mins";

    /// <summary>A reward of the ladder: its kind and amount.</summary>
    public sealed record ToGiveReward(Reward reward, int amount);

    /// <summary>The thresholds in minutes.</summary>
    public static readonly IReadOnlyList<int> Trims = Array.AsReadOnly(new[] { 10, 15, 25, 45, 60, 90, 120 });

    internal RewardItem[] _rewardItems = Array.Empty<RewardItem>();
    internal Text? _minsPlayedText;
    internal GameObject? _mainHolder;
    internal List<ToGiveReward> targetRewards = new();

    /// <summary>The index of the last threshold the minutes reach (0 below 15).</summary>
    public static int GetTrim(int minutes)
    {
        var t = 0;
        for (var i = 0; i < Trims.Count; i++)
            if (minutes >= Trims[i]) t = i;
        return t;
    }

    public static int GetTrim() => GetTrim(SaveDataController.GetPlayedMins());

    /// <summary>The rewards of a threshold, in display order.</summary>
    public static List<ToGiveReward> GetTargetReward(int trim)
    {
        int G(Tier t) => RewardManager.GetRewardByTier(Reward.gold, t);
        int M(Tier t) => RewardManager.GetRewardByTier(Reward.matter, t);
        int D(Tier t) => RewardManager.GetRewardByTier(Reward.DNA, t);
        return trim switch
        {
            0 => new() { new(Reward.gold, G(Tier.S)), new(Reward.matter, M(Tier.S)) },
            1 or 2 => new() { new(Reward.gold, G(Tier.M)), new(Reward.DNA, D(Tier.S)) },
            3 => new() { new(Reward.gold, G(Tier.M)), new(Reward.matter, M(Tier.M)), new(Reward.invocation, 2) },
            4 => new() { new(Reward.gold, G(Tier.M)), new(Reward.matter, M(Tier.M)), new(Reward.invocation, 3) },
            5 => new() { new(Reward.matter, M(Tier.M)), new(Reward.invocation, 4), new(Reward.epicInvocation, 2) },
            _ => new() { new(Reward.orangeGem, 50) },
        };
    }

    /// <summary>Called by the daily claim: the window for 10 minutes or more, otherwise the minutes just start over.</summary>
    public void CheckRewards()
    {
        var minutes = SaveDataController.GetPlayedMins();
        if (minutes <= 9)
        {
            SaveDataController.SetPlayedMins(0);
            return;
        }
        GiveRewards();
        if (_minsPlayedText != null) _minsPlayedText.text = string.Format(CultureInfo.InvariantCulture, MinsFormat, minutes);
        var holder = _mainHolder != null ? _mainHolder : transform.childCount > 0 ? transform.GetChild(0).gameObject : null;
        if (holder != null)
        {
            holder.SetActive(true);
            GameEvents.BackButtonTarget.Raise(holder);
        }
    }

    public void GiveRewards()
    {
        targetRewards = GetTargetReward(GetTrim());
        foreach (var slot in _rewardItems)
            if (slot != null) slot.gameObject.SetActive(false);
        for (var i = 0; i < targetRewards.Count && i < _rewardItems.Length; i++)
        {
            _rewardItems[i].gameObject.SetActive(true);
            _rewardItems[i].Init(targetRewards[i].reward, targetRewards[i].amount);
        }
    }

    /// <summary>The window's button: grants the rewards and starts the minutes over, in one write.</summary>
    public void ClaimRewards()
    {
        var holder = _mainHolder != null ? _mainHolder : transform.childCount > 0 ? transform.GetChild(0).gameObject : null;
        if (holder == null || !holder.activeSelf) return;
        var rewards = targetRewards;
        targetRewards = new List<ToGiveReward>();
        SaveDataController.Batch(() =>
        {
            foreach (var r in rewards)
            {
                switch (r.reward)
                {
                    case Reward.gold: EconomySaveDataController.AddGold(r.amount); break;
                    case Reward.matter: EconomySaveDataController.AddMatter(r.amount); break;
                    case Reward.DNA: EconomySaveDataController.AddDNA(r.amount); break;
                    case Reward.orangeGem: EconomySaveDataController.AddOrangeGems(r.amount); break;
                    case Reward.invocation: SaveDataController.AddFreeSummons(r.amount); break;
                    case Reward.epicInvocation: SaveDataController.AddEpicSummons(r.amount); break;
                }
            }
            SaveDataController.SetPlayedMins(0);
        });
        GameEvents.PlayUISFX.Raise("UI_Purchase");
        holder.SetActive(false);
        GameEvents.DirectSaveOnDB.Raise();
    }
}
