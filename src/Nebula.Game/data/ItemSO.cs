namespace Nebula.Game.Data;

/// <summary>An equipment definition, loaded from "ScriptableObjects/Items/{index}". No screen uses items yet.</summary>
public sealed class ItemSO : DefinitionAsset
{
    public enum Rarity
    {
        Common = 0,
        Uncommon = 1,
        Rare = 2,
        Epic = 3,
    }

    public string itemName = "";
    public Rarity rarity;
    /// <summary>Resource path of the icon sprite.</summary>
    public string itemIcon = "";
    public int power;
    public int hpBonus;
    public int attackBonus;
    public int armorBonus;

    public const string PathPrefix = "ScriptableObjects/Items/";
}

/// <summary>An owned item: its definition index and level.</summary>
public sealed class Item
{
    public int level = 1;
    public int itemSOIndex;
}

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
