using System.Globalization;
using Nebula.Engine;
using Nebula.Engine.UI;

namespace Nebula.Game.Battle.Hud;

/// <summary>The battle timer label.</summary>
public class RemainingTimeListener : Behaviour
{
    internal IBattleHudSource? _battleController;
    internal Text? _remainingTxt;
    private long _shown = -1;
    private string? _shownText;

    /// <summary>Minutes and seconds of the time left, rounded to the whole second: 125.4 reads "02:05", 59.6 "01:00".</summary>
    public static string Format(float seconds)
    {
        return Format(Whole(seconds));
    }

    private static long Whole(float seconds)
    {
        // The clock ends a hair below zero; never show a minus sign.
        if (!(seconds > 0)) seconds = 0;
        return (long)Math.Round((double)seconds, MidpointRounding.AwayFromZero);
    }

    private static string Format(long whole)
    {
        return (whole / 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (whole % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    protected override void Start() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (_remainingTxt == null) _remainingTxt = GetComponent<Text>();
        if (_remainingTxt == null) return;
        // The label changes once a second: build its text only then.
        var whole = Whole(_battleController?.GetRemainingTime() ?? 0f);
        if (whole == _shown && ReferenceEquals(_remainingTxt.text, _shownText)) return;
        _shown = whole;
        _remainingTxt.text = _shownText = Format(whole);
    }
}
