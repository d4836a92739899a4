using System.Globalization;
using Nebula.Engine;
using Nebula.Engine.UI;

namespace Nebula.Game.Battle.Hud;

/// <summary>The battle timer label.</summary>
public class RemainingTimeListener : Behaviour
{
    internal IBattleHudSource? _battleController;
    internal Text? _remainingTxt;

    /// <summary>
    /// Seconds rounded to a whole number, at least four digits with a colon before the last two: 125.4 reads
    /// "01:25" and 59.6 reads "00:60" (the label does not convert to minutes).
    /// </summary>
    public static string Format(float seconds)
    {
        // The clock ends a hair below zero; never show a minus sign.
        if (!(seconds > 0)) seconds = 0;
        return seconds.ToString("00:00", CultureInfo.InvariantCulture);
    }

    protected override void Start() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (_remainingTxt == null) _remainingTxt = GetComponent<Text>();
        if (_remainingTxt == null) return;
        _remainingTxt.text = Format(_battleController?.GetRemainingTime() ?? 0f);
    }
}
