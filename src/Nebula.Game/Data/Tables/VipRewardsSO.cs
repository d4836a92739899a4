using Nebula.Game.Economy;

namespace Nebula.Game.Data.Tables;

/// <summary>The VIP chests, loaded from "ScriptableObjects/Shop/VipRewards": points needed and rewards per chest.</summary>
public sealed class VipRewardsSO : DefinitionAsset
{
    /// <summary>Spent points (bought gems / 100) needed for each chest, ascending.</summary>
    public int[] _goldRequirements = Array.Empty<int>();
    public RewardData[] _rewardDatas = Array.Empty<RewardData>();

    public const string Path = "ScriptableObjects/Shop/VipRewards";
}
