using System.Collections;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Data;
using Nebula.Game.Heroes.Summon;
using Nebula.Game.Online;
using Nebula.Game.Shell;

namespace Nebula.Game.Economy;

/// <summary>
/// The daily ladder of the lobby: once per server day a reward of the seven-day ladder, a missed day starting it
/// over, the energy refilled, a running pack's daily summons, and then the played-time reward. The claim and the
/// date it counts for are one write, so a claim counts once per server day however often it is pressed and
/// whenever the game stops.
/// </summary>
public sealed class DailyRewardsManager : Behaviour
{
    public const string EnergyRestored = "Energy Restored!";
    public const string ComeBack = "Come back tomorrow for your next reward!";
    public const string ClaimedLabel = "Claimed! Come back tomorrow";
    public const string ClaimLabel = "CLAIM";

    internal Image[] _dayIcons = Array.Empty<Image>();
    internal GameObject[] _passedIcons = Array.Empty<GameObject>();
    internal Sprite? _currentDaySprite;
    internal Sprite? _daySprite;
    internal Button? _claimButton;
    internal Text? _claimText;
    internal TimePlayedRewardsCanvas? _timeRewardsCanvas;
    /// <summary>The crisis reward window: a crisis fought since pays its place when the panel opens.</summary>
    internal Crisis.CrisisRewardCanvas? _crisisReward;
    internal bool _claiming;

    /// <summary>The panel is the manager's first child.</summary>
    public GameObject? Panel => transform.childCount > 0 ? transform.GetChild(0).gameObject : null;

    protected override void Start() => StartCoroutine(CrCheckDaily());

    private static IEnumerator CrServerTime()
    {
        // The lobby's clock fetches when its scene opens; without one, this fetches itself.
        if (!ServerTimeManager.Fetched && !ServerTimeManager.Loading) yield return ServerTimeManager.CrRefreshServerDateTime();
        while (ServerTimeManager.Loading) yield return null;
    }

    private IEnumerator CrCheckDaily()
    {
        if (CharacterSaveDataController.GetCharactersAmount() < 3) yield break;
        yield return CrServerTime();
        var server = ServerTimeManager.ServerDT;
        var last = SaveDates.TryParseLongDate(SaveDataController.GetLastDailyDatetime());
        if (last == null)
        {
            SaveDataController.RefreshLastDatetime(server);
            last = DateTime.MinValue;
        }
        if (last.Value.Date != server.Date)
        {
            GameContext.Current.Log.Info(SaveDates.ToLongDate(last.Value) + "/" + SaveDates.ToLongDate(server), "daily");
            if (last.Value.Date.AddDays(1) != server.Date) SaveDataController.SetDailyAmount(0);
            OpenPanel();
        }
        else if (SaveDataController.GetDailyAmount() == 0) OpenPanel();
    }

    /// <summary>Today's day of the ladder; already claimed today shows it done and the claim waits for tomorrow.</summary>
    public void OpenPanel()
    {
        if (SaveDataController.GetClaimableIndex() != -1) _crisisReward?.CheckClaim();
        if (SaveDataController.GetDailyAmount() > 6) SaveDataController.SetDailyAmount(0);
        var d = SaveDataController.GetDailyAmount();
        var claimed = ClaimedToday();
        // A claimed day shows as the passed one it now is.
        var current = claimed ? d - 1 : d;
        var panel = Panel;
        if (panel != null)
        {
            panel.SetActive(true);
            GameEvents.BackButtonTarget.Raise(panel);
        }
        for (var i = 0; i < _dayIcons.Length; i++)
        {
            var icon = _dayIcons[i];
            if (icon == null) continue;
            icon.sprite = i == current ? _currentDaySprite : _daySprite;
            icon.color = i < d && i != current ? new Color(0.55f, 0.55f, 0.6f, 1f) : Color.white;
            var pulse = icon.GetComponent<PulseScale>();
            if (pulse != null) pulse.enabled = i == current && !claimed;
            if (i < _passedIcons.Length && _passedIcons[i] != null) _passedIcons[i].SetActive(i < d);
        }
        if (_claimButton != null) _claimButton.interactable = !claimed && !_claiming;
        if (_claimText != null) _claimText.text = claimed ? ClaimedLabel : ClaimLabel;
    }

    public void ClosePanel()
    {
        var panel = Panel;
        if (panel != null) panel.SetActive(false);
    }

    private static bool ClaimedToday() =>
        DailyLadder.ClaimedOn(ServerTimeManager.Now, SaveDates.TryParseLongDate(SaveDataController.GetLastDailyDatetime()),
            SaveDataController.GetDailyAmount());

    /// <summary>The panel's claim button.</summary>
    public void GiveReward()
    {
        if (_claiming) return;
        _claiming = true;
        if (_claimButton != null) _claimButton.interactable = false;
        StartCoroutine(CrGiveReward());
    }

    private IEnumerator CrGiveReward()
    {
        ClosePanel();
        // The day is the server's at the moment of the claim.
        yield return ServerTimeManager.CrRefreshServerDateTime();
        var server = ServerTimeManager.ServerDT;
        var last = SaveDates.TryParseLongDate(SaveDataController.GetLastDailyDatetime());
        if (DailyLadder.ClaimedOn(server, last, SaveDataController.GetDailyAmount()))
        {
            GameEvents.ShowAdvice.Raise(ComeBack);
            _claiming = false;
            yield break;
        }
        var day = SaveDataController.GetDailyAmount();
        if (day > 6 || DailyLadder.Missed(server, last)) day = 0;
        var restored = false;
        SaveDataController.Batch(() =>
        {
            var pack = SaveDataController.CheckDailySummon();
            GameEvents.EarnReward.Raise(DailyLadder.Rewards(day, pack, GameContext.Current.Random));
            SaveDataController.RefreshLastDatetime(server);
            SaveDataController.SetDailyAmount(day + 1);
            restored = SaveDataController.RestoreEnergy();
        });
        if (restored) GameEvents.ShowAdvice.Raise(EnergyRestored);
        GameEvents.DirectSaveOnDB.Raise();
        // The played-time reward follows once the daily rewards are put away.
        var rewards = FindObjectOfType<RewardManager>();
        while (rewards != null && rewards.IsOpen) yield return null;
        _timeRewardsCanvas?.CheckRewards();
        _claiming = false;
    }
}
