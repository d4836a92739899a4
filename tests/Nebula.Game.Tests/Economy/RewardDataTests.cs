/*
 * Pins the exact JSON text of reward data, enum numbers included, and how TryParse treats bad
 * input: null for text that is no reward, a shorter list for unknown kinds.
 */
using Nebula.Game.Economy;

namespace Nebula.Game.Tests.Economy;

public class RewardDataTests
{
    [Fact]
    public void JsonFormUsesTheMemberNamesAndIntegerKinds()
    {
        var data = new RewardData(new List<RewardElement> { new(Reward.gem, 50), new(Reward.DNA, Tier.L) }, true);
        Assert.Equal("{\"_rewards\":[{\"_reward\":2,\"_amount\":50,\"_tier\":0},{\"_reward\":3,\"_amount\":0,\"_tier\":2}],\"_newLevel\":true}", data.ToJson());
        var back = RewardData.TryParse(data.ToJson())!;
        Assert.Equal(Reward.DNA, back._rewards[1]._reward);
        Assert.Equal(Tier.L, back._rewards[1]._tier);
        Assert.True(back._newLevel);
    }

    [Theory]
    [InlineData("")]
    [InlineData("0")]
    [InlineData("{\"_rewards\":")]
    [InlineData("[1,2]")]
    [InlineData("{\"_rewards\":[{\"_reward\":\"gold\"}]}")]
    public void MalformedTextIsNotAReward(string text) => Assert.Null(RewardData.TryParse(text));

    /// <summary>
    /// Kind 99 is removed and the entry after it survives with amount 7, so one unknown kind does
    /// not cost the whole reward.
    /// </summary>
    [Fact]
    public void UnknownKindsAreDropped()
    {
        var d = RewardData.TryParse("{\"_rewards\":[{\"_reward\":99,\"_amount\":1},{\"_reward\":0,\"_amount\":7}],\"_newLevel\":false}")!;
        Assert.Single(d._rewards);
        Assert.Equal(7, d._rewards[0]._amount);
    }
}
