using Nebula.Game.Economy;

namespace Nebula.Game.Data;

/// <summary>A shop entry definition (loaded by the path its holder lists, e.g. "ScriptableObjects/Shop/Gold0").</summary>
public sealed class ShopItemSO : DefinitionAsset
{
    /// <summary>Resource path of the entry's template.</summary>
    public string holderPrefab = "";
    public ShopItem shopItem = new();
}
