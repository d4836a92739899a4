/*
 * Covers how reward amounts are written and drawn in the panel slot, the mini reward and the tier
 * label. The text rules are called directly as static methods, while the other tests build real
 * objects under a RewardHost manager and read their text and layout back.
 */
using System.Numerics;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Economy;
using Nebula.Game.Scenes;

namespace Nebula.Game.Tests.Rewards;

public sealed class RewardDisplayTests
{
    /// <summary>
    /// The rules differ at the edges. The slot shortens only above 10000 and above 1000000, the
    /// mini reward from those values on, and the tier label stays with k even at 25500000.
    /// Fractions are cut, not rounded: 999999 gives 999k.
    /// </summary>
    [Theory]
    [InlineData(0, "x0", "0", "0")]
    [InlineData(9999, "x9999", "9999", "9999")]
    [InlineData(10000, "x10000", "10k", "10k")]
    [InlineData(10001, "x10k", "10k", "10k")]
    [InlineData(25000, "x25k", "25k", "25k")]
    [InlineData(999999, "x999k", "999k", "999k")]
    [InlineData(1000000, "x1000k", "1M", "1000k")]
    [InlineData(1000001, "x1M", "1M", "1000k")]
    [InlineData(25500000, "x25M", "25M", "25500k")]
    public void Amount_texts_of_slot_mini_reward_and_tier_label(int amount, string slot, string mini, string loader)
    {
        Assert.Equal(slot, RewardItem.AmountText(amount));
        Assert.Equal(mini, MiniRewardInstance.AmountText(amount));
        Assert.Equal(loader, AmountRewardLoader.AmountText(amount));
    }

    [Fact]
    public void Mini_reward_shows_new_for_a_hero_and_stretches_its_picture()
    {
        using var h = new RewardHost();
        var mini = RewardPanelBuilder.MiniReward(h.Manager.transform, "Mini");
        var icon = mini._icon!;
        var text = mini._amountText!;
        var frame = (RectTransform)icon.transform.parent!;

        var coin = Sprite.Create(Texture2D.Solid("coin", 4, 4, 1, 2, 3, 255));
        mini.LoadInfo(coin, 10000, Tier.XL, Reward.gold);
        Assert.Equal(("10k", true), (text.text, icon.preserveAspect));
        Assert.Same(coin, icon.sprite);

        // A hero ignores the amount, so 7 never appears, and its picture gives up its aspect ratio
        // to fill the 120 by 120 frame.
        mini.LoadInfo(coin, 7, Tier.S, Reward.character);
        Assert.Equal("NEW", text.text);
        Assert.False(icon.preserveAspect);
        Assert.Equal(frame.rect.size, ((RectTransform)icon.transform).rect.size);
        Assert.Equal(new Vector2(120, 120), frame.rect.size);
    }

    [Fact]
    public void Tier_label_shows_the_table_amount_on_open_and_after_each_change()
    {
        using var h = new RewardHost();
        var go = new GameObject("Label", h.Manager.transform, typeof(RectTransform));
        var text = go.AddComponent<Text>();
        // Switched off while the loader is added and set up, so that it opens with its kind and
        // tier already in place.
        go.SetActive(false);
        var loader = go.AddComponent<AmountRewardLoader>();
        loader._rewardType = Reward.gold;
        loader._rewardTier = Tier.M;
        go.SetActive(true);
        Assert.Equal("50k", text.text);

        loader.SetTier(Tier.XL);
        Assert.Equal("200k", text.text);
        // This overload changes the kind as well, whereas the call with only a tier kept gold.
        loader.SetTier(Reward.DNA, Tier.S);
        Assert.Equal("20", text.text);
        loader.SetTier(Reward.gem, Tier.L);
        Assert.Equal("0", text.text);
    }
}
