using Nebula.Game.Data;

namespace Nebula.Game.Economy;

/// <summary>One thing the shop sells; a shop definition holds one and the shop works on copies.</summary>
public sealed class ShopItem
{
    public enum ItemType
    {
        Gem = 0,
        Gold = 1,
        Summon = 2,
        EpicSummon = 3,
        Pack = 4,
        Matter = 5,
        DNA = 6,
        OrangeGem = 7,
        BronzeSCoin = 8,
        SilverSCoin = 9,
        Energy = 10,
    }

    /// <summary>Title of gadget items; the item name sent to the payment platform.</summary>
    public string Name = "";
    /// <summary>File name of the item's picture on the shop-image server.</summary>
    public string WebItemName = "";
    /// <summary>Index among items of its type; for packs 0 is the small pack, 1 the large one.</summary>
    public int ItemIndex;
    /// <summary>Resource path of the item's sprite.</summary>
    public string ItemImage = "";
    public ItemType Type;
    public Tier itemTier;
    /// <summary>Bonus in percent.</summary>
    public int Extra;
    public int DefaultReward;
    /// <summary>Bonus amount; for packs, the pack's number of days.</summary>
    public int ExtraReward;
    /// <summary>In gems, in orange gems when <see cref="OrangeGems"/> is set, in real money for gems and packs.</summary>
    public int Price;
    public bool OrangeGems;
    /// <summary>The amount is not shown, the title is.</summary>
    public bool Gadget;

    public ShopItem() { }

    /// <summary>A copy of a definition's item; gold, matter and DNA amounts come from the tier tables.</summary>
    public ShopItem(ShopItem reference)
    {
        Name = reference.Name;
        WebItemName = reference.WebItemName;
        ItemIndex = reference.ItemIndex;
        ItemImage = reference.ItemImage;
        Type = reference.Type;
        itemTier = reference.itemTier;
        Extra = reference.Extra;
        DefaultReward = reference.DefaultReward;
        ExtraReward = reference.ExtraReward;
        Price = reference.Price;
        OrangeGems = reference.OrangeGems;
        Gadget = reference.Gadget;
        DefaultReward = Type switch
        {
            ItemType.Gold => RewardManager.GetRewardByTier(Reward.gold, itemTier),
            ItemType.Matter => RewardManager.GetRewardByTier(Reward.matter, itemTier),
            ItemType.DNA => RewardManager.GetRewardByTier(Reward.DNA, itemTier),
            _ => DefaultReward,
        };
    }

    public int GetTotalReward() => Sat.Add(DefaultReward, ExtraReward);
}
