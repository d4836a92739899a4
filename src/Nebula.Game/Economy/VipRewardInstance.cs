/*
 * Builds the list of mini rewards for a VIP chest under its first child, with an icon and tier
 * chosen by reward kind, then fits the grid's cells to the count. VipRewardsManager calls LoadData
 * when a chest is opened, and the loaded flag keeps the entries from being added twice.
 */
using System.Globalization;
using System.Numerics;
using Nebula.Engine;
using Nebula.Engine.UI;

namespace Nebula.Game.Economy;

/// <summary>The reward list of one VIP chest, filled once from the chest's rewards.</summary>
public sealed class VipRewardInstance : Behaviour
{
    /// <summary>Makes one mini reward under the given parent (the scene's template).</summary>
    internal Func<Transform, MiniRewardInstance>? _rewardInstancePrefab;
    internal bool _loaded;

    public void LoadData(RewardData data)
    {
        // A call that lacks data, template or child leaves the flag unset, so a later call can
        // still fill the list.
        if (_loaded || data == null || _rewardInstancePrefab == null || transform.childCount == 0) return;
        var holder = transform.GetChild(0);
        var count = 0;
        foreach (var e in data._rewards)
        {
            if (e == null) continue;
            var mini = _rewardInstancePrefab(holder);
            // For a character the amount is its portrait number: 12 loads Portraits/12.
            var (icon, tier) = e._reward switch
            {
                Reward.gold or Reward.matter or Reward.DNA => (RewardItem.IconPath + e._reward, e._tier),
                Reward.invocation or Reward.slot or Reward.epicInvocation or Reward.orangeGem or Reward.bronzeSCoin
                    or Reward.silverSCoin or Reward.goldSCoin or Reward.diamondSCoin => (RewardItem.IconPath + e._reward, Tier.NONE),
                Reward.character => ("Portraits/" + e._amount.ToString(CultureInfo.InvariantCulture), Tier.NONE),
                _ => (null, Tier.NONE),
            };
            mini.LoadInfo(icon == null ? null : Resources.Load<Sprite>(icon), e._amount, tier, e._reward);
            count++;
        }
        var grid = holder.GetComponent<GridLayoutGroup>();
        if (grid != null)
        {
            if (count > 10) grid.cellSize = new Vector2(175, 175);
            else if (count > 8) grid.cellSize = new Vector2(200, 200);
        }
        _loaded = true;
    }
}
