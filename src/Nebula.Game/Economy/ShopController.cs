using System.Collections;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Data;
using Nebula.Game.Shell;
using Nebula.Game.Shell.Lobby;

namespace Nebula.Game.Economy;

/// <summary>
/// The shop: buys items for gems or orange gems, gems and packs through the portal, and shows what was bought in
/// the reward window one reward after the other (the VIP chests' rewards too). Each purchase is one write; a
/// refused one writes nothing. Only one portal payment runs at a time.
/// </summary>
public sealed class ShopController : Behaviour
{
    public const string NeedGems = "You need more gems!";
    public const string NeedOrangeGems = "You need more orange gems!";
    public const string PurchaseError = "Purchase error";
    public const string OrangeGemImage = "Sprites/Economy/orangeGem";

    internal GameObject? _bgParticles;
    internal GameObject? _rewardWindow;
    internal GameObject? _blockingPanel;
    internal GameObject? _packsPanel;
    internal GameObject? _activePackPanel;
    internal Text? _activePackText;
    internal GameObject? _loadingPanel;
    internal GameObject[] _eventOffers = Array.Empty<GameObject>();
    internal Text? _rewardAmountText;
    internal Image? _rewardIcon;
    internal SidePanelSelector? _sidePanelSelector;
    internal ShopItem[] _pack1Items = Array.Empty<ShopItem>();
    internal ShopItem[] _pack2Items = Array.Empty<ShopItem>();
    internal string _summonSprite = "Sprites/Economy/invocation";
    internal string _epicSummonSprite = "Sprites/Economy/epicInvocation";
    internal QuorviPurchaseController? _purchaseController;
    internal VipRewardsManager? _vipRewards;

    internal ShopItem[] _currentPackItems = Array.Empty<ShopItem>();
    internal int _currentReward;
    internal bool _onPurchase;
    internal int _purchaseCode = -1;
    internal bool _vipReward;
    private List<VipRewardsManager.GivenReward> _givenRewards = new();

    /// <summary>The VIP rewards to show one by one; setting them starts from the first.</summary>
    public List<VipRewardsManager.GivenReward> givenRewards
    {
        get => _givenRewards;
        set
        {
            _givenRewards = value ?? new List<VipRewardsManager.GivenReward>();
            _currentReward = 0;
        }
    }

    /// <summary>A portal payment is open.</summary>
    public bool OnPurchase => _onPurchase;

    protected override void Awake() => PlayerState.Current.Changed.AddListener(OnRecordChanged, this);

    protected override void Start()
    {
        var doubleMatter = SaveDataController.GetSaveData().doubleMatter;
        foreach (var offer in _eventOffers)
            if (offer != null) offer.SetActive(doubleMatter);
        _purchaseCode = -1;
        RefreshPacks();
        StartCoroutine(CrSelectTargetPanel());
    }

    private IEnumerator CrSelectTargetPanel()
    {
        yield return null;
        var target = PlayerPrefs.GetInt(MenuController.TargetShopPanelKey, 0);
        _sidePanelSelector?.RefreshSelectedPanel(target);
        PlayerPrefs.SetInt(MenuController.TargetShopPanelKey, 0);
    }

    private void OnRecordChanged(PlayerChange change)
    {
        if ((change & PlayerChange.Summons) != 0) RefreshPacks();
    }

    /// <summary>A running pack hides the offers and shows its summons a day and the days it has left.</summary>
    public void RefreshPacks()
    {
        var perDay = SaveDataController.GetDailyExtraSummons();
        var running = perDay != 0;
        if (_packsPanel != null) _packsPanel.SetActive(!running);
        if (_activePackPanel != null) _activePackPanel.SetActive(running);
        if (_activePackText != null && running) _activePackText.text = PackText(perDay, DaysLeft());
    }

    /// <summary>Days of the running pack whose summons are still to come.</summary>
    public static int DaysLeft() => SaveDataController.GetSaveData().dailySummonsCheck.Count(taken => !taken);

    public static string PackText(int perDay, int daysLeft) =>
        $"+{perDay} free summon{(perDay == 1 ? "" : "s")} every day\n{daysLeft} day{(daysLeft == 1 ? "" : "s")} left";

    // ----- buying -----

    /// <summary>Buys an item: pays, grants and shows it, or says why not. Nothing while a portal payment is open.</summary>
    public void OnShop(ShopItem item)
    {
        if (_onPurchase || item == null) return;
        switch (item.Type)
        {
            case ShopItem.ItemType.Gem:
                StartCoroutine(CrGemPurchase(item));
                return;
            case ShopItem.ItemType.Pack:
                StartCoroutine(CrPackPurchase(item));
                return;
            case ShopItem.ItemType.OrangeGem:
                ShowReward(item);
                return;
        }
        var total = item.GetTotalReward();
        var paid = PlayerState.Current.Batch(() => item.Type switch
        {
            ShopItem.ItemType.Gold => TryGemPurchase(item) && Grant(() => EconomySaveDataController.AddPurchaseGold(total)),
            ShopItem.ItemType.Matter => TryGemPurchase(item) && Grant(() => EconomySaveDataController.AddPurchaseMatter(total)),
            ShopItem.ItemType.DNA => TryGemPurchase(item) && Grant(() => EconomySaveDataController.AddDNA(total)),
            // Summons are paid in orange gems whatever the item says.
            ShopItem.ItemType.Summon => Pay(item.Price, orange: true) && Grant(() => SaveDataController.AddFreeSummons(total)),
            ShopItem.ItemType.EpicSummon => Pay(item.Price, orange: false) && Grant(() => SaveDataController.AddEpicSummons(total)),
            ShopItem.ItemType.BronzeSCoin => Pay(item.Price, orange: false) && Grant(() => SaveDataController.AddBronzeSCoins(total)),
            ShopItem.ItemType.SilverSCoin => Pay(item.Price, orange: false) && Grant(() => SaveDataController.AddSilverSCoins(total)),
            ShopItem.ItemType.Energy => Pay(item.Price, orange: false) && Grant(() => SaveDataController.AddExtraEnergy(total)),
            _ => false,
        });
        if (!paid) return;
        GameEvents.PlayUISFX.Raise("UI_Purchase");
        ShowReward(item);
        GameEvents.DirectSaveOnDB.Raise();
    }

    /// <summary>Pays the item's price in gems, or orange gems for orange items; false with advice and no change when short.</summary>
    public bool TryGemPurchase(ShopItem item) => Pay(item.Price, item.OrangeGems);

    private static bool Pay(int price, bool orange)
    {
        if (price < 0) return false;
        // Looked at first: a refused purchase must not even write the record.
        var balance = orange ? EconomySaveDataController.GetOrangeGems() : EconomySaveDataController.GetGems();
        if (balance < price)
        {
            GameEvents.ShowAdvice.Raise(orange ? NeedOrangeGems : NeedGems);
            return false;
        }
        return orange ? EconomySaveDataController.SpendOrangeGems(price) : EconomySaveDataController.SpendGems(price);
    }

    private static bool Grant(Action grant)
    {
        grant();
        return true;
    }

    /// <summary>Told by the portal controller when a payment ends: 1 paid, anything else failed.</summary>
    public void PurchaseCallBack(int code)
    {
        _purchaseCode = code;
        _onPurchase = false;
    }

    private IEnumerator CrPlatformPayment(ShopItem item)
    {
        SetLoading(true);
        // Set before asking: a payment that cannot even start answers at once.
        _onPurchase = true;
        _purchaseCode = -1;
        if (_purchaseController != null) _purchaseController.RequestPayment(item);
        else PurchaseCallBack(0);
        while (_onPurchase) yield return null;
        if (_purchaseCode != 1)
        {
            GameEvents.ShowAdvice.Raise(PurchaseError);
            _purchaseCode = -1;
        }
        SetLoading(false);
    }

    private IEnumerator CrGemPurchase(ShopItem item)
    {
        yield return CrPlatformPayment(item);
        if (_purchaseCode != 1) yield break;
        var bonus = new ShopItem(item)
        {
            DefaultReward = item.DefaultReward / 2, ExtraReward = 0, Type = ShopItem.ItemType.OrangeGem, ItemImage = OrangeGemImage,
        };
        var total = item.GetTotalReward();
        SaveDataController.Batch(() =>
        {
            EconomySaveDataController.AddGems(total);
            EconomySaveDataController.AddOrangeGems(bonus.DefaultReward);
            SaveDataController.AddBoughtGems(total);
        });
        _purchaseCode = -1;
        GameEvents.PlayUISFX.Raise("UI_Purchase");
        ShowSeveralRewards(new[] { item, bonus });
        _vipRewards?.RefreshBar();
        // Pushed once the purchase is in the record, so the server's copy holds it.
        GameEvents.DirectSaveOnDB.Raise();
    }

    private IEnumerator CrPackPurchase(ShopItem item)
    {
        yield return CrPlatformPayment(item);
        if (_purchaseCode != 1) yield break;
        _purchaseCode = -1;
        GameEvents.PlayUISFX.Raise("UI_Purchase");
        PackReward(item.ItemIndex);
        GameEvents.DirectSaveOnDB.Raise();
    }

    /// <summary>Grants a pack (1 = large, anything else small) in one write and shows its four display rewards.</summary>
    public void PackReward(int packIndex)
    {
        var large = packIndex == 1;
        var items = large ? _pack2Items : _pack1Items;
        var tier = large ? Tier.M : Tier.S;
        var gold = RewardManager.GetRewardByTier(Reward.gold, tier);
        var matter = RewardManager.GetRewardByTier(Reward.matter, tier);
        var dna = RewardManager.GetRewardByTier(Reward.DNA, tier);
        var summons = large ? 3 : 1;
        SaveDataController.Batch(() =>
        {
            SaveDataController.AddBoughtGems(large ? 600 : 200);
            if (large) SaveDataController.AddSilverSCoins(1);
            else SaveDataController.AddBronzeSCoins(1);
            EconomySaveDataController.AddPurchaseGold(gold);
            EconomySaveDataController.AddPurchaseMatter(matter);
            EconomySaveDataController.AddDNA(dna);
            SaveDataController.AddFreeSummons(summons);
            SaveDataController.AddEpicSummons(large ? 1 : 0);
            SaveDataController.SetDailyExtraSummons(summons);
            SaveDataController.RestoreDailySummons(large ? 30 : 15);
            // The first day of the pack is taken at once.
            SaveDataController.CheckDailySummon();
        });
        if (items.Length > 0) items[0].DefaultReward = gold;
        if (items.Length > 1) items[1].DefaultReward = matter;
        if (items.Length > 2) items[2].DefaultReward = dna;
        _vipRewards?.RefreshBar();
        _currentReward = 0;
        StartCoroutine(CrPackDisplay(items));
    }

    private IEnumerator CrPackDisplay(ShopItem[] items)
    {
        SetBlockingPanel(true);
        _currentPackItems = items;
        if (items.Length > 0) ShowReward(items[_currentReward]);
        while (_currentReward < Math.Min(4, items.Length)) yield return null;
        SetBlockingPanel(false);
        _sidePanelSelector?.SelectPanel(0);
        RefreshPacks();
    }

    // ----- the reward window -----

    public void ShowReward(ShopItem item)
    {
        _vipReward = false;
        OpenWindow();
        var image = item.Type switch
        {
            ShopItem.ItemType.EpicSummon => _epicSummonSprite,
            ShopItem.ItemType.Summon => _summonSprite,
            _ => item.ItemImage,
        };
        if (_rewardIcon != null) _rewardIcon.sprite = Resources.Load<Sprite>(image);
        if (_rewardAmountText != null) _rewardAmountText.text = item.Gadget ? "" : AmountText(item.GetTotalReward());
    }

    public void ShowSeveralRewards(ShopItem[] items)
    {
        if (items == null || items.Length == 0) return;
        SetBlockingPanel(true);
        _currentPackItems = items;
        _currentReward = 0;
        ShowReward(items[0]);
    }

    /// <summary>Shows the VIP reward at the current index.</summary>
    public void ShowReward()
    {
        _vipReward = true;
        if (_currentReward < 0 || _currentReward >= _givenRewards.Count) return;
        OpenWindow();
        var r = _givenRewards[_currentReward];
        if (_rewardIcon != null) _rewardIcon.sprite = r.rewardSprite;
        if (_rewardAmountText != null) _rewardAmountText.text = r.rewardAmount == 0 || r.isCharacter ? "" : AmountText(r.rewardAmount);
    }

    private void OpenWindow()
    {
        GameEvents.PlaySFX.Raise("EvolutionUp");
        if (_bgParticles != null) _bgParticles.SetActive(true);
        if (_rewardWindow != null)
        {
            _rewardWindow.SetActive(true);
            GameEvents.BackButtonTarget.Raise(_rewardWindow);
        }
    }

    /// <summary>The window's button: the next reward of a list, or closing after the last (or a single one).</summary>
    public void OnCloseReward()
    {
        var listed = _blockingPanel != null && _blockingPanel.activeSelf;
        if (listed)
        {
            _currentReward++;
            if (_vipReward && _currentReward < _givenRewards.Count)
            {
                ShowReward();
                return;
            }
            if (!_vipReward && _currentReward < _currentPackItems.Length)
            {
                ShowReward(_currentPackItems[_currentReward]);
                return;
            }
            SetBlockingPanel(false);
        }
        GameEvents.PlayUISFX.Raise("UI_Ok");
        if (_rewardWindow != null) _rewardWindow.SetActive(false);
        if (_bgParticles != null) _bgParticles.SetActive(false);
    }

    public void SetBlockingPanel(bool state)
    {
        if (_blockingPanel != null) _blockingPanel.SetActive(state);
    }

    private void SetLoading(bool state)
    {
        if (_loadingPanel != null) _loadingPanel.SetActive(state);
    }

    /// <summary>The window's amount: thousands with "k" above 9999.</summary>
    public static string AmountText(int total) =>
        total > 9999 ? (total / 1000).ToString(System.Globalization.CultureInfo.InvariantCulture) + "k"
            : total.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
