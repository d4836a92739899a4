/*
 * Follows a community reward from the stored setting to the claim sent to the server. Home puts
 * the reward JSON into PlayerPrefs and opens the campaign scene, where a notice offers it.
 * Claiming grants the gold, empties the setting and sends the reward id; CommunityClaims holds ids
 * that the server has not yet confirmed.
 */
using Nebula.Engine;
using Nebula.Engine.Testing;
using Nebula.Engine.UI;
using Nebula.Game.Economy;
using Nebula.Game.Online.Inbox;
using Nebula.Game.Shell;
using Nebula.Game.Tests.Lobby;

namespace Nebula.Game.Tests.Profile;

public sealed class CommunityRewardTests
{
    /// <summary>
    /// Kind 0 is gold and kind 4 is experience; the _id of 7 is what the claim reports to the
    /// server.
    /// </summary>
    private const string Reward1000Gold = """{"_rewards":[{"_reward":0,"_amount":1000,"_tier":0},{"_reward":4,"_amount":50,"_tier":0}],"_newLevel":false,"_id":7}""";

    private static LobbyHost Home(FakeHttp http, bool doubleGold)
    {
        var lobby = new LobbyHost(http: http, record: d =>
        {
            d.doubleGold = doubleGold;
            d.QuorviID = 5;
            d.userName = "Kira";
        });
        // Stored before the scene opens, because the notice is expected to be showing right after
        // that.
        PlayerPrefs.SetString(PimboRewards.CustomRewardKey, Reward1000Gold);
        return lobby.Open(SceneNames.Campaign);
    }

    [Theory]
    [InlineData(true, 2000)]
    [InlineData(false, 1000)]
    public void The_reward_is_granted_once_doubled_by_the_gold_event_while_the_slot_shows_the_amount_sent(bool doubleGold, int granted)
    {
        var http = new FakeHttp(_ => FakeReply.Ok("OK"));
        using var lobby = Home(http, doubleGold);
        var gold = lobby.Data.gold;
        var notice = lobby.Host.Find("CommunityReward", includeInactive: true);
        Assert.True(notice.activeSelf);
        lobby.Host.Click("CommunityReward/ClaimButton");
        var window = lobby.Host.Get<PimboRewards>("Inbox/CommunityWindow");
        // The gold is there straight after the click and the setting is emptied with it, so the
        // grant does not wait for the server and cannot be repeated from the setting.
        Assert.Equal(gold + granted, lobby.Data.gold);
        Assert.Equal("", PlayerPrefs.GetString(PimboRewards.CustomRewardKey));
        Assert.Equal("x1000", window._rewardItems[0]!._amountText!.text);
        // Experience is not a community reward: its slot stays hidden and nothing is added.
        Assert.False(window._rewardItems[1]!.gameObject.activeSelf);
        // The window stays locked while the claim is sent and opens again within the 1.3 seconds
        // stepped below.
        Assert.False(window._closeButton!.interactable);

        lobby.StepSeconds(1.3f);
        Assert.True(window._closeButton.interactable);
        var claim = http.SentTo("claim_reward.php").Single();
        // The player's id and name come from the save record, the reward id from the reward JSON.
        Assert.Equal(("5", "Kira", "7"), (claim.Field("QuorviID"), claim.Field("Username"), claim.Field("RewardID")));
        Assert.Empty(CommunityClaims.Pending());
        Assert.Equal(PimboRewards.SentText, window._status!.text);

        // Shown again, the window takes nothing more.
        window.Close();
        // Activating the window again runs its opening code with the setting empty, so neither
        // gold nor a second request may follow.
        window.gameObject.SetActive(true);
        lobby.StepSeconds(1.3f);
        Assert.Equal(gold + granted, lobby.Data.gold);
        Assert.Single(http.SentTo("claim_reward.php"));
    }

    [Fact]
    public void A_claim_that_does_not_get_through_is_remembered_until_the_server_answers()
    {
        var http = new FakeHttp(_ => FakeReply.Fail());
        using var lobby = Home(http, doubleGold: false);
        lobby.Host.Click("CommunityReward/ClaimButton");
        lobby.StepSeconds(1.3f);
        // The id stays pending because no reply confirmed it.
        Assert.Equal(new long[] { 7 }, CommunityClaims.Pending());
        var window = lobby.Host.Get<PimboRewards>("Inbox/CommunityWindow");
        Assert.Equal(PimboRewards.NotSentText, window._status!.text);
        // A failed claim must not trap the player in the window.
        Assert.True(window._closeButton!.interactable);
        Assert.Equal(7, CommunityClaims.IdOf(Reward1000Gold));
    }

    /// <summary>
    /// The id must be a JSON number and not negative. A quoted "12", -3, an absent field and text
    /// that is not JSON all give null instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("""{"_rewards":[],"_id":12}""", 12L)]
    [InlineData("""{"_rewards":[]}""", null)]
    [InlineData("""{"_id":"12"}""", null)]
    [InlineData("""{"_id":-3}""", null)]
    [InlineData("not json", null)]
    [InlineData("", null)]
    public void The_reward_id(string json, long? id) => Assert.Equal(id, CommunityClaims.IdOf(json));
}
