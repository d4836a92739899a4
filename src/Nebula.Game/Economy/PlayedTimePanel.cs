/*
 * Keeps a button's minute label and reward picture in step with the running PlayedTimeCounter.
 * Start takes the count once, OnMinutePlayed replaces it later, and both redraw through Refresh.
 */
using System.Globalization;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Shell;

namespace Nebula.Game.Economy;

/// <summary>The lobby's played-time button: the minutes so far, its reward picture lit from 10 minutes, the ladder on a press.</summary>
public sealed class PlayedTimePanel : Behaviour
{
    internal Text? _playedTimeText;
    internal Image? _rewardImage;
    internal PlayedTimeInfoManager? _playedTimeInfo;
    internal PlayedTimeCounter? _playedTimeCounter;
    internal int _playedMins;

    protected override void Start()
    {
        _playedTimeCounter ??= PlayedTimeCounter.TimeCounter;
        // Without a counter the panel neither subscribes nor refreshes, so its label and picture
        // stay as they were.
        if (_playedTimeCounter == null) return;
        GameEvents.OnMinutePlayed.AddListener(OnMinutePlayed, this);
        // The event comes only with a new whole minute, so the current count is read here to fill
        // the label until then.
        _playedMins = _playedTimeCounter.GetCurrentPlayedMins();
        Refresh();
    }

    public void OnMinutePlayed(int minutes)
    {
        _playedMins = minutes;
        Refresh();
    }

    private void Refresh()
    {
        if (_playedTimeText != null) _playedTimeText.text = string.Format(CultureInfo.InvariantCulture, TimePlayedRewardsCanvas.MinsFormat, _playedMins);
        if (_rewardImage != null) _rewardImage.color = _playedMins > 10 ? Color.white : PlayedTimeInfoManager.Locked;
    }

    /// <summary>
    /// Passes the count as of this call; later minutes redraw this panel, not an open ladder.
    /// </summary>
    public void LoadInfo() => _playedTimeInfo?.LoadBar(_playedMins);
}
