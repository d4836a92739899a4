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
