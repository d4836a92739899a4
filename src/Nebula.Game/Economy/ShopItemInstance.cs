/*
 * Shows one shop item on its tile and passes it to the shop when the buy button is pressed. The
 * item must be set before Start, as ShopItemHolder does; Start then finds the ShopController if
 * none was set, and Fill writes pictures, amounts and price into whichever UI references are
 * present. Fill also stores the computed bonus in the item, so TryPurchase hands over the same
 * object the texts were built from.
 */
using System.Globalization;
using System.Numerics;
using Nebula.Engine;
using Nebula.Engine.UI;

namespace Nebula.Game.Economy;

/// <summary>One shop tile: the item's picture, amount and bonus, its price and, for gems, the orange gems and VIP points it brings.</summary>
public sealed class ShopItemInstance : Behaviour
{
    internal ShopItem? _item;
    internal Image? _itemImage;
    internal Image? _frameImage;
    internal Image? _gemIcon;
    internal string _orangeGemSprite = "Sprites/Economy/orangeGem";
    internal Text? _rewardText;
    internal Text? _priceText;
    internal Text? _discountText;
    internal Text? _orangeGemText;
    internal Text? _vipPointText;
    internal Text? _titleText;
    internal ShopController? _shopController;
    /// <summary>The price icon of items paid with the portal's money.</summary>
    internal string? _moneySprite;
    /// <summary>The orange gems and VIP points row, shown for gems only.</summary>
    internal GameObject? _gemExtras;

    public ShopItem? Item => _item;

    protected override void Start()
    {
        if (_item == null) return;
        _shopController ??= FindObjectOfType<ShopController>();
        Fill(_item);
    }

    private void Fill(ShopItem item)
    {
        var picture = Resources.Load<Sprite>(item.ItemImage);
        if (_itemImage != null) _itemImage.sprite = picture;
        if (_frameImage != null && picture != null) _frameImage.sprite = picture;
        if (_discountText != null) _discountText.text = "+" + I(item.Extra) + "%";
        // The bonus is worked out before the texts and kept in the item, where GetTotalReward adds
        // it: 500 with 20 percent gives 100. At 0 percent the defined ExtraReward stays, which for
        // packs is their number of days.
        if (item.Extra > 0) item.ExtraReward = item.DefaultReward * item.Extra / 100;
        var reward = I(item.DefaultReward);
        if (item.ExtraReward > 0) reward += "<color=#FFFFAA>+" + I(item.ExtraReward);
        if (_titleText != null) _titleText.text = item.Gadget ? item.Name : "";
        if (item.Type == ShopItem.ItemType.Gem)
        {
            if (_orangeGemText != null) _orangeGemText.text = I(item.DefaultReward / 2);
            // Whole hundreds are counted first, so a price of 499 gives 4 * 16.5 = 66 points.
            if (_vipPointText != null) _vipPointText.text = I((int)(item.Price / 100 * 16.5f));
        }
        if (_priceText != null)
        {
            _priceText.text = I(item.Price);
            // Long prices make room beside the currency icon.
            var shift = (item.Price >= 1000 ? 10 : 0) + (item.Price >= 10000 ? 10 : 0);
            // The shift is 10 from 1000 and 20 from 10000; it is added to the current position, so
            // a second Fill would move the text again.
            if (shift > 0 && _priceText.transform is RectTransform rt) rt.anchoredPosition += new Vector2(shift, 0);
        }
        if (item.Type is ShopItem.ItemType.Gold or ShopItem.ItemType.Matter or ShopItem.ItemType.DNA)
        {
            // These kinds show the tier in place of the percentage and drop the bonus from the
            // amount; 9999 stays whole, 12500 becomes 12k.
            if (_discountText != null) _discountText.text = item.itemTier.ToString();
            reward = item.DefaultReward > 9999 ? I(item.DefaultReward / 1000) + "k" : I(item.DefaultReward);
        }
        if (_rewardText != null) _rewardText.text = reward;
        if (item.OrangeGems && _gemIcon != null) _gemIcon.sprite = Resources.Load<Sprite>(_orangeGemSprite);
        var money = item.Type is ShopItem.ItemType.Gem or ShopItem.ItemType.Pack;
        if (money && _gemIcon != null && _moneySprite != null) _gemIcon.sprite = Resources.Load<Sprite>(_moneySprite);
        if (_gemExtras != null) _gemExtras.SetActive(item.Type == ShopItem.ItemType.Gem);
    }

    /// <summary>The tile's buy button.</summary>
    public void TryPurchase()
    {
        if (_item == null) return;
        _shopController ??= FindObjectOfType<ShopController>();
        _shopController?.OnShop(_item);
    }

    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);
}
