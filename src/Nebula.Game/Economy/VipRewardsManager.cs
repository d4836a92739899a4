/*
 * Turns the saved number of bought gems into VIP points, finds how many chests those reach, and
 * lets the player claim them. RefreshBar computes the shared points and level that the rest reads,
 * so it runs at Start and again after a claim. ShowReward selects a chest and opens its window;
 * ClaimReward then acts on that selected chest, marking it and granting through GiveReward in one
 * batch before the shop shows the result. Chests, requirements, reward data and reward lists are
 * matched by index.
 */
using System.Globalization;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Data;
using Nebula.Game.Shell;

namespace Nebula.Game.Economy;

/// <summary>
/// The shop's VIP bar: gems bought raise the standing, each chest reached is claimed once and its rewards are
/// shown one by one in the shop's reward window.
/// </summary>
public sealed class VipRewardsManager : Behaviour
{
    public const string AlreadyClaimed = "This reward has already been claimed";
    public const float ReachedScale = 1.2f;

    /// <summary>One granted VIP reward as the shop's window shows it.</summary>
    public sealed record GivenReward(Sprite? rewardSprite, int rewardAmount, bool isCharacter);

    internal int[] _goldRequirements = Array.Empty<int>();
    internal RewardData[] _rewardDatas = Array.Empty<RewardData>();
    internal Image? _fillBar;
    internal Image? _chestIcon;
    internal Button? _claimButton;
    internal Text? _vipPoints;
    internal Text? _vipLevelText;
    internal GameObject? _rewardCanvas;
    internal Text? _requiredPointsPanel;
    internal Text[] _requiredPointsTexts = Array.Empty<Text>();
    internal Image[] _chests = Array.Empty<Image>();
    internal Image? _chestClaim;
    internal VipRewardInstance[] _rewardInstances = Array.Empty<VipRewardInstance>();
    internal ShopController? _shopController;

    internal int _spentPoint;
    /// <summary>
    /// Index of the next chest to reach, or −1 when none is left; Reached turns it into a count.
    /// </summary>
    internal int _vipLevel;
    /// <summary>
    /// The chest last opened by ShowReward, which ClaimReward and GiveReward work on.
    /// </summary>
    internal int _currentReward;

    protected override void Start() => RefreshBar();

    // ----- the rules -----

    /// <summary>Spent points: gems bought / 100.</summary>
    public static int SpentPoints(int boughtGems) => Math.Max(0, boughtGems) / 100;

    /// <summary>The first chest not reached yet; −1 when every chest is reached.</summary>
    public static int VipLevel(int spent, IReadOnlyList<int> requirements)
    {
        // Stops at the first larger requirement, so the list must ascend. With 10, 50, 100 a total
        // of 50 gives 2, since an exact match counts as reached.
        for (var i = 0; i < requirements.Count; i++)
            if (requirements[i] > spent) return i;
        return -1;
    }

    /// <summary>Points as shown: × 16.5, halves to the even neighbour.</summary>
    public static int DisplayPoints(int points) => (int)Math.Round(points * 16.5, MidpointRounding.ToEven);

    /// <summary>The bar's fill: each chest is 0.08 of it; the part towards the next chest in proportion.</summary>
    public static float Fill(int spent, int level, IReadOnlyList<int> r)
    {
        if (level < 0) return 1f;
        // An empty bar still shows 0.03, and the first chest's stretch runs from there to 0.08: 5
        // points of 10 give 0.055.
        if (level == 0) return spent <= 0 ? 0.03f : 0.03f + (float)spent / r[0] * 0.05f;
        // VipLevel ensures that r[level] is above spent and r[level - 1] is not, so the divisor is
        // positive. With 10 and 50, 30 points at level 1 give 20 / 40 * 0.08 + 0.08 = 0.12.
        return (float)(spent - r[level - 1]) / (r[level] - r[level - 1]) * 0.08f + level * 0.08f;
    }

    /// <summary>How many chests are reached (all of them at the top level).</summary>
    private int Reached => _vipLevel < 0 ? _goldRequirements.Length : _vipLevel;

    /// <summary>
    /// The next chest's index, −1 at the top, where the VIP label shows the number of chests
    /// instead.
    /// </summary>
    public int GetCurrentVipLevel() => _vipLevel;

    // ----- the bar -----

    public void RefreshBar()
    {
        var r = _goldRequirements;
        if (r.Length == 0) return;
        // The points come first because the level, label, fill and chest states below follow from
        // them; 250 bought gems make 2 points, shown as 33.
        _spentPoint = SpentPoints(SaveDataController.GetBoughtGems());
        _vipLevel = VipLevel(_spentPoint, r);
        if (_vipPoints != null) _vipPoints.text = DisplayPoints(_spentPoint).ToString(CultureInfo.InvariantCulture);
        if (_vipLevelText != null) _vipLevelText.text = "VIP " + Reached.ToString(CultureInfo.InvariantCulture);
        if (_fillBar != null) _fillBar.fillAmount = Fill(_spentPoint, _vipLevel, r);
        var claimed = SaveDataController.GetClaimedVipRewards();
        for (var i = 0; i < _chests.Length; i++)
        {
            var chest = _chests[i];
            if (chest == null) continue;
            var reached = i < Reached;
            // The saved array may be shorter than the chest list; a missing entry counts as not
            // claimed.
            var done = reached && i < claimed.Length && claimed[i];
            // Claimed chests grey out with their tick; claimable ones stand out; the next one is marked.
            chest.color = done ? new Color(0.5f, 0.5f, 0.55f, 1f) : reached ? Color.white : new Color(0.75f, 0.78f, 0.9f, 1f);
            // At the top level −1 matches no index, so just the unclaimed chests stay enlarged.
            var big = (reached && !done) || i == _vipLevel;
            chest.transform.localScale = System.Numerics.Vector3.One * (big ? ReachedScale : 1f);
            if (chest.transform.childCount > 1) chest.transform.GetChild(1).gameObject.SetActive(done);
            if (i < _requiredPointsTexts.Length && _requiredPointsTexts[i] != null)
                _requiredPointsTexts[i].text = reached ? "" : DisplayPoints(r[i]).ToString(CultureInfo.InvariantCulture);
        }
    }

    // ----- the claim window -----

    /// <summary>A chest tap: its window with its rewards; claimable only when reached and not claimed.</summary>
    public void ShowReward(int rewardIndex)
    {
        if (rewardIndex < 0 || rewardIndex >= _goldRequirements.Length) return;
        _currentReward = rewardIndex;
        if (_chestClaim != null && rewardIndex < _chests.Length) _chestClaim.sprite = _chests[rewardIndex].sprite;
        // Chests past the next one hide their cost: at level 1, chest 1 shows its points and chest
        // 2 a question mark.
        if (_requiredPointsPanel != null)
            _requiredPointsPanel.text = _vipLevel >= 0 && _vipLevel < rewardIndex ? "?" : DisplayPoints(_goldRequirements[rewardIndex]).ToString(CultureInfo.InvariantCulture);
        if (_rewardCanvas != null)
        {
            _rewardCanvas.SetActive(true);
            GameEvents.BackButtonTarget.Raise(_rewardCanvas);
        }
        // The lists are hidden first so that the previous chest's rewards do not remain beside
        // this one's.
        foreach (var list in _rewardInstances)
            if (list != null) list.gameObject.SetActive(false);
        if (rewardIndex < _rewardInstances.Length && _rewardInstances[rewardIndex] != null && rewardIndex < _rewardDatas.Length)
        {
            _rewardInstances[rewardIndex].LoadData(_rewardDatas[rewardIndex]);
            _rewardInstances[rewardIndex].gameObject.SetActive(true);
        }
        var claimable = rewardIndex < Reached && !IsClaimed(rewardIndex);
        if (_claimButton != null) _claimButton.interactable = claimable;
        if (_chestClaim != null) _chestClaim.color = claimable ? Color.white : new Color(0.5f, 0.5f, 0.55f, 1f);
    }

    private static bool IsClaimed(int i)
    {
        var claimed = SaveDataController.GetClaimedVipRewards();
        return i < claimed.Length && claimed[i];
    }

    public void CloseReward()
    {
        foreach (var list in _rewardInstances)
            if (list != null) list.gameObject.SetActive(false);
        if (_rewardCanvas != null) _rewardCanvas.SetActive(false);
    }

    public void ClaimReward()
    {
        // Both conditions are tested here again, so the claim does not depend on the button's
        // state; a repeat claim ends in advice with no grant.
        if (_currentReward >= Reached) return;
        if (IsClaimed(_currentReward))
        {
            GameEvents.ShowAdvice.Raise(AlreadyClaimed);
            return;
        }
        GameEvents.PlayUISFX.Raise("UI_Purchase");
        List<GivenReward>? given = null;
        // The claim mark and the grants go into one batch so they are saved together. The list is
        // filled inside the callback and read right after, so the callback has to run before Batch
        // returns.
        SaveDataController.Batch(() =>
        {
            SaveDataController.ClaimVipReward(_currentReward);
            given = GiveReward();
        });
        CloseReward();
        if (_shopController != null)
        {
            _shopController.SetBlockingPanel(true);
            _shopController.givenRewards = given!;
            _shopController.ShowReward();
        }
        // Runs after the mark is set, so the chest greys out and loses its larger size.
        RefreshBar();
        GameEvents.DirectSaveOnDB.Raise();
    }

    /// <summary>Grants the current chest's rewards and lists them for the window.</summary>
    public List<GivenReward> GiveReward()
    {
        var list = new List<GivenReward>();
        // A chest with no reward data yields an empty list, never null.
        if (_currentReward < 0 || _currentReward >= _rewardDatas.Length) return list;
        foreach (var e in _rewardDatas[_currentReward]?._rewards ?? new List<RewardElement>())
        {
            if (e == null) continue;
            var a = e._amount;
            var icon = RewardItem.IconPath + e._reward;
            switch (e._reward)
            {
                case Reward.gold: EconomySaveDataController.AddPurchaseGold(a); break;
                case Reward.matter: EconomySaveDataController.AddPurchaseMatter(a); break;
                case Reward.DNA: EconomySaveDataController.AddDNA(a); break;
                case Reward.invocation: SaveDataController.AddFreeSummons(a); break;
                // Here the amount is the character's id, used for both the unlock and the
                // portrait, not a quantity.
                case Reward.character:
                    SaveDataController.UnlockCharacter(a);
                    icon = "Portraits/" + a.ToString(CultureInfo.InvariantCulture);
                    break;
                case Reward.slot: SaveDataController.AddCharactersCapacity(a); break;
                case Reward.epicInvocation: SaveDataController.AddEpicSummons(a); break;
                case Reward.orangeGem: EconomySaveDataController.AddOrangeGems(a); break;
                case Reward.bronzeSCoin: SaveDataController.AddBronzeSCoins(a); break;
                case Reward.silverSCoin: SaveDataController.AddSilverSCoins(a); break;
                case Reward.goldSCoin: SaveDataController.AddGoldSCoins(a); break;
                case Reward.diamondSCoin: SaveDataController.AddDiamondSCoins(a); break;
            }
            list.Add(new GivenReward(Resources.Load<Sprite>(icon), a, e._reward == Reward.character));
        }
        return list;
    }
}
