/*
 * Fills one pack offer's price and day labels at start and passes the pack to the shop on a press.
 * Start settles the item and its price first, and OnPurchase hands over that same object, so the
 * shop charges the price shown.
 */
using System.Globalization;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Data;

namespace Nebula.Game.Economy;

/// <summary>One pack offer: its price and for how many days its daily summons come.</summary>
public sealed class PackItem : Behaviour
{
    internal string _itemPath = "";
    internal ShopItem? _item;
    internal Text? _priceText;
    internal Text? _daysText;
    internal ShopController? _shopController;

    public ShopItem? Item => _item;

    protected override void Start()
    {
        // An item already set wins over the asset at _itemPath; the asset's item is copied into a
        // new ShopItem, so the event price below is not assigned to the loaded asset's own item.
        if (_item == null && Resources.Load<ShopItemSO>(_itemPath) is { shopItem: { } item }) _item = new ShopItem(item);
        if (_item == null) return;
        // The double-matter event brings the packs' offer prices.
        if (_item.Type == ShopItem.ItemType.Pack && SaveDataController.GetSaveData().doubleMatter)
            _item.Price = _item.ItemIndex != 0 ? 1950 : 500;
        if (_priceText != null) _priceText.text = _item.Price.ToString(CultureInfo.InvariantCulture);
        if (_daysText != null) _daysText.text = string.Format(CultureInfo.InvariantCulture, "*For {0} days", _item.ExtraReward);
    }

    public void OnPurchase()
    {
        if (_item == null) return;
        _shopController ??= FindObjectOfType<ShopController>();
        _shopController?.OnShop(_item);
    }
}
