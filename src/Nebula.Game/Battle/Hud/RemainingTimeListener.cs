using System.Globalization;
using Nebula.Engine;
using Nebula.Engine.UI;

namespace Nebula.Game.Battle.Hud;

/// <summary>The battle timer label.</summary>
public class RemainingTimeListener : Behaviour
{
    internal IBattleHudSource? _battleController;
    internal Text? _remainingTxt;

    /// <summary>Minutes and seconds of the time left, rounded to the whole second: 125.4 reads "02:05", 59.6 "01:00".</summary>
    public static string Format(float seconds)
    {
        // The clock ends a hair below zero; never show a minus sign.
        if (!(seconds > 0)) seconds = 0;
        var whole = (long)Math.Round((double)seconds, MidpointRounding.AwayFromZero);
        return (whole / 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (whole % 60).ToString("00", CultureInfo.InvariantCulture);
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
