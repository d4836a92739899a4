using System.Globalization;
using Nebula.Engine;
using Nebula.Engine.UI;

namespace Nebula.Game.Economy;

/// <summary>A label that shows the table amount of a kind and tier ("25k"), as on shop items.</summary>
public sealed class AmountRewardLoader : Behaviour
{
    internal Reward _rewardType;
    internal Tier _rewardTier;
    /// <summary>The label; the text on this object when unset.</summary>
    internal Text? _amountText;

    protected override void OnEnable() => RefreshInfo();

    public void SetTier(Tier tier)
    {
        _rewardTier = tier;
        RefreshInfo();
    }

    public void SetTier(Reward reward, Tier tier)
    {
        _rewardType = reward;
        _rewardTier = tier;
        RefreshInfo();
    }

    public void RefreshInfo()
    {
        _amountText ??= GetComponent<Text>();
        if (_amountText != null) _amountText.text = AmountText(RewardManager.GetRewardByTier(_rewardType, _rewardTier));
    }

    /// <summary>Thousands with "k" from 10000; no millions step.</summary>
    public static string AmountText(int amount) =>
        amount >= 10000 ? (amount / 1000).ToString(CultureInfo.InvariantCulture) + "k" : amount.ToString(CultureInfo.InvariantCulture);
}
