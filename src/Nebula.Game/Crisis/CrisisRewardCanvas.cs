using System.Globalization;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Data;
using Nebula.Game.Economy;
using Nebula.Game.Shell;

namespace Nebula.Game.Crisis;

/// <summary>The crisis reward window of the daily rewards: the summons a ranking place paid, the place, and its picture.</summary>
public class CrisisRewardCanvas : Behaviour
{
    internal GameObject? _window;
    internal Image? _rewardImage;
    internal Sprite? _normalSummon;
    internal Sprite? _epicSummon;
    internal Text? _amountText;
    internal Text? _placeText;
    public bool Shown => _window != null && _window.activeSelf;

    /// <summary>The crisis reward claim: what the daily rewards start when they open.</summary>
    public void CheckClaim() => StartCoroutine(CrisisRewardClaim.CrCheckCrisis(this));

    /// <summary>Grants and shows a place's reward; no reward, no window.</summary>
    public void ShowReward(RewardElement? reward, int position)
    {
        if (reward == null) return;
        if (reward._reward == Reward.invocation)
        {
            SaveDataController.AddFreeSummons(reward._amount);
            if (_rewardImage != null) _rewardImage.sprite = _normalSummon;
        }
        else
        {
            SaveDataController.AddEpicSummons(reward._amount);
            if (_rewardImage != null) _rewardImage.sprite = _epicSummon;
        }
        if (_amountText != null) _amountText.text = "x" + reward._amount.ToString(CultureInfo.InvariantCulture);
        if (_placeText != null) _placeText.text = position.ToString(CultureInfo.InvariantCulture);
        if (_window == null) return;
        _window.SetActive(true);
        GameEvents.BackButtonTarget.Raise(_window);
    }

    public void Close() => _window?.SetActive(false);
}
