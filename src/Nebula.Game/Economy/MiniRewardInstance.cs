using System.Globalization;
using Nebula.Engine;
using Nebula.Engine.UI;

namespace Nebula.Game.Economy;

/// <summary>A small reward picture with its amount, as in the lists of chest contents.</summary>
public sealed class MiniRewardInstance : Behaviour
{
    public const string NewText = "NEW";

    internal Image? _icon;
    internal Text? _amountText;

    public void LoadInfo(Sprite? icon, int amount, Tier tier, Reward type)
    {
        if (_icon != null)
        {
            _icon.sprite = icon;
            if (type == Reward.character)
            {
                // A hero's portrait fills the whole frame instead of sitting in it like a currency icon.
                _icon.preserveAspect = false;
                if (_icon.transform is RectTransform rt && _icon.transform.parent is RectTransform) rt.Stretch(0, 0, 0, 0);
            }
        }
        if (_amountText != null) _amountText.text = type == Reward.character ? NewText : AmountText(amount);
    }

    /// <summary>Thousands with "k" from 10000, millions with "M" from 1000000.</summary>
    public static string AmountText(int amount)
    {
        if (amount >= 1000000) return (amount / 1000000).ToString(CultureInfo.InvariantCulture) + "M";
        if (amount >= 10000) return (amount / 1000).ToString(CultureInfo.InvariantCulture) + "k";
        return amount.ToString(CultureInfo.InvariantCulture);
    }
}
