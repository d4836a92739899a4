using System.Collections;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Data;
using Nebula.Game.Shell;
using Nebula.Game.Economy;

namespace Nebula.Game.Online.Inbox;

/// <summary>
/// The community reward window: the reward the server prepared for this player, taken once when the window first
/// opens. The stored reward is emptied at once, the grant is remembered until the server acknowledges the claim, and
/// the close button waits a moment so the player sees what arrived.
/// </summary>
public sealed class PimboRewards : Behaviour
{
    public const string CustomRewardKey = "CustomRewardData";
    public const float CloseDelay = 1f;

    internal Button? _closeButton;
    internal RewardData _reward = new();
    internal RewardItem?[] _rewardItems = Array.Empty<RewardItem?>();
    internal Text? _status;
    private bool _opened;

    public const string SentText = "Reward received!";
    public const string NotSentText = "Reward received! The server will be told when it can be reached.";

    /// <summary>True while a reward waits to be taken.</summary>
    public static bool Waiting => PlayerPrefs.GetString(CustomRewardKey, "").Length > 0;

    protected override void OnEnable()
    {
        if (_opened) return;
        _opened = true;
        StartCoroutine(CrOpen());
    }

    private IEnumerator CrOpen()
    {
        if (_closeButton != null) _closeButton.interactable = false;
        if (_status != null) _status.text = "";
        var text = PlayerPrefs.GetString(CustomRewardKey, "");
        PlayerPrefs.SetString(CustomRewardKey, "");
        var id = CommunityClaims.IdOf(text);
        _reward = RewardData.TryParse(text) ?? new RewardData();
        // Remembered before anything is paid: if the game stops here, the next start claims instead of paying again.
        if (id is { } known) CommunityClaims.Remember(known);
        RewardGrants.Grant(_reward, _rewardItems);
        GameEvents.PlayUISFX.Raise("UI_Purchase");
        GameEvents.DirectSaveOnDB.Raise();

        var acknowledged = false;
        if (id is { } rewardId) yield return CommunityClaims.CrClaim(rewardId, ok => acknowledged = ok);
        else
        {
            var d = SaveDataController.GetSaveData();
            var op = Online.ServerApi.ClaimReward(d.QuorviID, d.userName);
            yield return op;
            acknowledged = op.Succeeded;
        }
        if (_status != null) _status.text = acknowledged ? SentText : NotSentText;
        yield return new WaitForSeconds(CloseDelay);
        if (_closeButton != null) _closeButton.interactable = true;
    }

    public void Close()
    {
        if (_closeButton != null && !_closeButton.interactable) return;
        gameObject.SetActive(false);
    }
}
