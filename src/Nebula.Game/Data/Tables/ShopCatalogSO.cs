namespace Nebula.Game.Data.Tables;

/// <summary>
/// Which shop entries each side panel of the shop lists, loaded from "ScriptableObjects/Shop/Catalog".
/// Entries are resource paths of <see cref="ShopItemSO"/> assets.
/// </summary>
public sealed class ShopCatalogSO : DefinitionAsset
{
    public sealed class Panel
    {
        public string title = "";
        public string[] items = Array.Empty<string>();
    }

    /// <summary>In side panel order ("TargetShopPanel" indexes it).</summary>
    public Panel[] panels = Array.Empty<Panel>();
    /// <summary>The two pack offers: small, then large.</summary>
    public string[] packs = Array.Empty<string>();

    public const string Path = "ScriptableObjects/Shop/Catalog";
}
