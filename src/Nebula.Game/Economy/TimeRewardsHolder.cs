/*
 * Fills a fixed set of reward slots from the ladder that TimePlayedRewardsCanvas defines and shows
 * or hides itself as the pointer enters and leaves; it grants nothing.
 */
using Nebula.Engine;

namespace Nebula.Game.Economy;

/// <summary>The preview of a played-time threshold's rewards, shown while the pointer is over its ladder icon.</summary>
public sealed class TimeRewardsHolder : Behaviour
{
    internal RewardItem[] _rewardItems = Array.Empty<RewardItem>();
    internal List<TimePlayedRewardsCanvas.ToGiveReward> _targetRewards = new();
    internal int _shownIndex = -1;

    public void OnPointEnter(int rewardIndex)
    {
        _targetRewards = TimePlayedRewardsCanvas.GetTargetReward(rewardIndex);
        _shownIndex = rewardIndex;
        // Slots left from the previous preview are hidden first, since thresholds give one to
        // three rewards; rewards beyond the slot count are not shown.
        foreach (var slot in _rewardItems)
            if (slot != null) slot.gameObject.SetActive(false);
        for (var i = 0; i < _targetRewards.Count && i < _rewardItems.Length; i++)
        {
            _rewardItems[i].gameObject.SetActive(true);
            _rewardItems[i].Init(_targetRewards[i].reward, _targetRewards[i].amount);
        }
        gameObject.SetActive(true);
    }

    public void OnPointExit()
    {
        _shownIndex = -1;
        gameObject.SetActive(false);
    }
}
