using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Data;
using Nebula.Game.Shell;
using Nebula.Game.Economy;

namespace Nebula.Game.Online.Inbox;

/// <summary>The promo-code reward window: the rewards of an accepted code, granted as the window opens.</summary>
public sealed class PromoRewardManager : Behaviour
{
    internal GameObject? _rewardCanvas;
    internal RewardData _reward = new();
    internal RewardItem?[] _rewardItems = Array.Empty<RewardItem?>();
    internal string json = "";

    protected override void Start() => Debug.Log("Promo reward: " + _reward.ToJson());

    /// <summary>Grants the reward of the code at position 0..2 of the current codes and shows it.</summary>
    public void ClaimReward(int codeIndex)
    {
        var rewards = SaveDataUpdater.PromoCodesRewards;
        json = codeIndex >= 0 && codeIndex < rewards.Length ? rewards[codeIndex] ?? "" : "";
        _reward = RewardData.TryParse(json) ?? new RewardData();
        if (_rewardCanvas != null) _rewardCanvas.SetActive(true);
        RewardGrants.Grant(_reward, _rewardItems);
        GameEvents.PlayUISFX.Raise("UI_Purchase");
    }

    public void Close()
    {
        if (_rewardCanvas != null) _rewardCanvas.SetActive(false);
    }
}
