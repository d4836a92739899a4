using System.Collections;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Data;
using Nebula.Game.Online;
using Nebula.Game.Shell;
using Nebula.Game.Shell.Lobby;

namespace Nebula.Game.Economy;

/// <summary>
/// The lobby's idle counter: the time since the last idle claim on the server's clock, up to 16 hours, with a gem
/// mark per milestone reached. A claim turns the whole hours into rewards and starts the count again; a minute of
/// idle time is needed, and a minute passes between claims.
/// </summary>
public sealed class AfkTimeObserver : Behaviour
{
    public const string WaitClock = "Calculating server time... please wait";
    public const string WaitMinute = "You have to wait at least 1 min!";
    public const float CooldownSeconds = 60f;

    internal GameObject[] _gemsHoles = Array.Empty<GameObject>();
    internal MenuController? _menuController;
    internal Text? _timeTx;

    internal float _time;
    internal float seconds, minutes, hours;
    internal bool _canEarn;
    internal bool _underCD;
    private int _marks = -1;

    protected override void Start()
    {
        _timeTx ??= GetComponentInChildren<Text>();
        RefreshTime();
        RefreshGems();
    }

    /// <summary>Recomputes the idle time from the server's clock.</summary>
    public void RefreshTime()
    {
        _time = ServerTimeManager.Fetched ? IdleTime.Seconds(ServerTimeManager.Now, EconomySaveDataController.GetLastAfkRewardTime()) : 0f;
        Derive();
    }

    private void Derive()
    {
        seconds = _time % 60;
        minutes = _time / 60 % 60;
        hours = _time / 3600;
    }

    public void RefreshGems()
    {
        var lit = IdleTime.Marks(hours);
        _marks = lit;
        for (var i = 0; i < _gemsHoles.Length; i++)
            if (_gemsHoles[i] != null) _gemsHoles[i].SetActive(i < lit);
    }

    protected override void Update()
    {
        RefreshTime();
        if (_timeTx != null) _timeTx.text = ServerTimeManager.Fetched ? IdleTime.Text(_time) : "--:--:--";
        _canEarn = hours > IdleTime.MinimumHours;
        if (IdleTime.Marks(hours) != _marks) RefreshGems();
    }

    /// <summary>The claim button.</summary>
    public void EarnRewards()
    {
        if (ServerTimeManager.Loading) GameEvents.ShowAdvice.Raise(WaitClock);
        else if (!_canEarn || _underCD) GameEvents.ShowAdvice.Raise(WaitMinute);
        else StartCoroutine(CrClaim());
        RefreshGems();
    }

    private IEnumerator CrClaim()
    {
        // Held from the first press, so a second press cannot start another claim.
        _underCD = true;
        yield return ServerTimeManager.CrRefreshServerDateTime();
        var server = ServerTimeManager.ServerDT;
        var idle = IdleTime.Seconds(server, EconomySaveDataController.GetLastAfkRewardTime());
        var claimHours = idle / 3600f;
        if (claimHours <= IdleTime.MinimumHours)
        {
            GameEvents.ShowAdvice.Raise(WaitMinute);
            _underCD = false;
            yield break;
        }
        GameEvents.PlaySFX.Raise("EvolutionUp");
        var menu = _menuController != null ? _menuController : MenuController.menuController;
        SaveDataController.Batch(() =>
        {
            if (menu != null) menu.EarnRewards(claimHours, true, false);
            else GameEvents.EarnReward.Raise(RewardManager.GetRewardsByTime(claimHours, true, false));
            EconomySaveDataController.UpdateAfkRewardTime(server);
        });
        GameEvents.DirectSaveOnDB.Raise();
        RefreshTime();
        RefreshGems();
        yield return new WaitForSecondsRealtime(CooldownSeconds);
        _underCD = false;
    }
}
