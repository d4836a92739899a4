using System.Globalization;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Data;

namespace Nebula.Game.Economy;

/// <summary>One reward slot: the kind's icon, "x" and the amount, and the marker of a running double event.</summary>
public sealed class RewardItem : Behaviour
{
    public const string IconPath = "Sprites/Economy/";
    public const string UnlockedText = "Unlocked!";

    internal Image? _icon;
    internal Text? _amountText;
    internal GameObject? _doubleMarker;
    /// <summary>Slots of fixed rewards never show the double marker.</summary>
    internal bool _customReward;

    public void Init(Reward kind, int amount)
    {
        if (_icon != null) _icon.sprite = Resources.Load<Sprite>(IconPath + kind);
        if (_amountText != null)
        {
            _amountText.color = kind == Reward.invocation ? Color.yellow : Color.white;
            _amountText.text = kind == Reward.auto ? UnlockedText : AmountText(amount);
        }
        var d = SaveDataController.GetSaveData();
        var doubled = (kind == Reward.gold && d.doubleGold) || (kind == Reward.matter && d.doubleMatter);
        if (!_customReward && doubled && _doubleMarker != null) _doubleMarker.SetActive(true);
    }

    /// <summary>"x" and the amount: thousands with "k" above 10000, millions with "M" above 1000000.</summary>
    public static string AmountText(int amount)
    {
        string shown;
        if (amount >= 1000001) shown = (amount / 1000000).ToString(CultureInfo.InvariantCulture) + "M";
        else if (amount >= 10001) shown = (amount / 1000).ToString(CultureInfo.InvariantCulture) + "k";
        else shown = amount.ToString(CultureInfo.InvariantCulture);
        return "x" + shown;
    }
}
