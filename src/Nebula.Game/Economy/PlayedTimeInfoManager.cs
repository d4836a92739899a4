/*
 * Draws the played-time ladder for a minute count given by the caller, and shows or hides its
 * view. LoadBar redraws text, bar and icons from that count and the thresholds in
 * TimePlayedRewardsCanvas.Trims, then activates the first child, which Close deactivates again.
 */
using System.Globalization;
using System.Numerics;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Shell;

namespace Nebula.Game.Economy;

/// <summary>The played-time ladder: the minutes, a bar to the last threshold and the thresholds reached lit up.</summary>
public sealed class PlayedTimeInfoManager : Behaviour
{
    internal Image? _fillBar;
    internal Image[] _rewardIcons = Array.Empty<Image>();
    internal Text? _playedMins;
    internal TimeRewardsHolder? _rewardInstances;

    public static readonly Color Locked = new(0.45f, 0.47f, 0.55f, 1f);

    public void LoadBar(int minutes)
    {
        var trims = TimePlayedRewardsCanvas.Trims;
        if (_rewardInstances != null) _rewardInstances.gameObject.SetActive(false);
        if (_playedMins != null) _playedMins.text = string.Format(CultureInfo.InvariantCulture, TimePlayedRewardsCanvas.MinsFormat, minutes);
        // The cast avoids integer division: if the last threshold were 120, 30 minutes would fill
        // 0.25, and anything past 120 stays at 1.
        if (_fillBar != null) _fillBar.fillAmount = Math.Clamp(minutes / (float)trims[^1], 0f, 1f);
        var last = -1;
        for (var i = 0; i < _rewardIcons.Length; i++)
        {
            if (_rewardIcons[i] == null) continue;
            _rewardIcons[i].color = Locked;
            _rewardIcons[i].transform.localScale = Vector3.One;
            // Icon i pairs with threshold i; icons beyond the list stay locked, and below 10
            // minutes none lights up.
            if (minutes >= 10 && i < trims.Count && minutes >= trims[i])
            {
                _rewardIcons[i].color = Color.white;
                last = i;
            }
        }
        // Only the last icon lit is enlarged; the loop has reset the others, so a repeated call
        // leaves no second large one.
        if (last >= 0) _rewardIcons[last].transform.localScale = Vector3.One * 1.2f;
        if (transform.childCount > 0)
        {
            var view = transform.GetChild(0).gameObject;
            view.SetActive(true);
            GameEvents.BackButtonTarget.Raise(view);
        }
    }

    public void Close()
    {
        if (transform.childCount > 0) transform.GetChild(0).gameObject.SetActive(false);
    }
}
