/*
 * Pairs an owned item with its definition and answers stat queries from both; only power grows
 * with the item's level.
 */
namespace Nebula.Game.Data;

/// <summary>An owned item joined with its definition.</summary>
public sealed class FullItem
{
    public Item item;
    public ItemSO itemSO;

    public FullItem(Item item, ItemSO itemSO)
    {
        this.item = item;
        this.itemSO = itemSO;
    }

    /// <summary>
    /// An index without a definition gets a blank one with zero bonuses, so the getters still work;
    /// the item itself must not be null.
    /// </summary>
    public FullItem(Item item)
        : this(item, Definitions.Load<ItemSO>(ItemSO.PathPrefix + item.itemSOIndex.ToString(System.Globalization.CultureInfo.InvariantCulture)) ?? new ItemSO())
    {
    }

    public int GetPower() => itemSO.power + item.level;
    public int GetHpBonus() => itemSO.hpBonus;
    public int GetAttackBonus() => itemSO.attackBonus;
    public int GetArmorBonus() => itemSO.armorBonus;
    public string GetName() => itemSO.itemName;
    public ItemSO.Rarity GetRarity() => itemSO.rarity;
    public string GetIcon() => itemSO.itemIcon;
    public int GetLevel() => item.level;
}
