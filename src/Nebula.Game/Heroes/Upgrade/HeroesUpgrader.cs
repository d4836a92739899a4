using System.Collections;
using System.Globalization;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Data;
using Nebula.Game.Effects;
using Nebula.Game.Heroes.Cards;
using Nebula.Game.Shell;

namespace Nebula.Game.Heroes.Upgrade;

/// <summary>
/// The upgrade control of the hero panel: the price of the next level (an evolution at the evolution levels, DNA
/// included), red prices the player cannot pay, the upgrade itself, and holding the button to repeat it.
/// </summary>
public sealed class HeroesUpgrader : Behaviour
{
    public const float HoldDelay = 0.5f;
    public const float RepeatEvery = 0.1f;
    public const string UpgradeLabel = "Upgrade";
    public const string EvolutionLabel = "Evolution";
    public const string MatterMax = "<color=#CE86FF>MAX";
    public const string GoldMax = "<color=#FFEC88>MAX";
    public const string DnaMax = "<color=#59FF51>MAX";

    internal HeroesCardsController? _heroesCardsController;
    internal Text? _matterCostText;
    internal Text? _goldCostText;
    internal Text? _dnaCostText;
    internal Text? _upgradeText;
    internal Text? _evoLevelText;
    internal Button? _upgradeButton;
    internal Sprite? _upgradeSprite;
    internal Sprite? _evolutionSprite;
    internal Animator? _upgradeAnimator;
    internal Animator? _statFXAnimator;
    internal Animator? _levelUpAnimator;
    internal UIBurst? _levelUpParts;
    internal UIScaleFeedback[] _scaleFeedbacks = Array.Empty<UIScaleFeedback>();
    internal Color _normalCostColor = Color.white;
    internal Color _shortCostColor = Color.FromHtml("#FF4D5E");

    /// <summary>The price tables (authored, with the derived matter and Epic tables).</summary>
    internal HeroUpgradeCosts? _costs;

    internal int _currentLevel;
    internal int _maxLevel = SaveData.maxCharacterLevel;
    internal bool _hasMoney;
    internal bool _evolution;
    internal bool _isEpic;
    internal Coroutine? _clickingCr;
    internal int _cGoldCost;
    internal int _cMatterCost;
    internal int _cDNACost;
    /// <summary>This press has turned into a hold: its release is not a tap.</summary>
    internal bool _held;

    public int CurrentLevel
    {
        get => _currentLevel;
        set
        {
            _currentLevel = value;
            if (_evoLevelText != null) _evoLevelText.text = HeroUpgradeCosts.CapCaption(value);
        }
    }

    private HeroUpgradeCosts Costs => _costs ??= HeroUpgradeCosts.Load();

    /// <summary>A hero is shown: money changed elsewhere recolours its prices.</summary>
    private bool _loaded;
    private bool _upgrading;

    protected override void Awake()
    {
        _ = Costs;
        PlayerState.Current.Changed.AddListener(OnRecordChanged, this);
    }

    public void LoadCharacter(FullCharacter fc)
    {
        ClickingButton(false);
        _isEpic = HeroUpgradeCosts.PaysEpic(fc.GetRarity());
        CurrentLevel = fc.GetLevel();
        _loaded = true;
        CheckCost();
    }

    private void OnRecordChanged(PlayerChange change)
    {
        if (_loaded && !_upgrading && (change & PlayerChange.Currencies) != 0) CheckCost();
    }

    public void CheckCost()
    {
        SetColour(_matterCostText, _normalCostColor);
        SetColour(_goldCostText, _normalCostColor);
        SetColour(_dnaCostText, _normalCostColor);
        var price = _currentLevel >= _maxLevel ? null : Costs.PriceAt(_currentLevel, _isEpic);
        if (price is not { } p)
        {
            SetText(_matterCostText, MatterMax);
            SetText(_goldCostText, GoldMax);
            SetText(_dnaCostText, DnaMax);
            _hasMoney = false;
            _evolution = false;
            SetInteractable(false);
            return;
        }
        _cGoldCost = p.Gold;
        _cMatterCost = p.Matter;
        _cDNACost = p.Dna;
        _evolution = p.Evolution;
        SetText(_goldCostText, Num(_cGoldCost));
        SetText(_matterCostText, Num(_cMatterCost));
        SetText(_upgradeText, _evolution ? EvolutionLabel : UpgradeLabel);
        SetText(_dnaCostText, _evolution ? Num(_cDNACost) : "0");
        if (_upgradeButton?.image is { } img) img.sprite = _evolution ? _evolutionSprite : _upgradeSprite;

        var d = SaveDataController.GetSaveData();
        var (gold, matter, dna) = HeroUpgradeCosts.Short(p, d.gold, d.matter, d.DNA);
        if (matter) SetColour(_matterCostText, _shortCostColor);
        if (gold) SetColour(_goldCostText, _shortCostColor);
        if (dna) SetColour(_dnaCostText, _shortCostColor);
        _hasMoney = !gold && !matter && !dna;
        SetInteractable(_hasMoney);
    }

    /// <summary>The press landed on the button while it was off (short of money).</summary>
    private bool _pressedWhileOff;

    public void NotePress() => _pressedWhileOff = _upgradeButton != null && !_upgradeButton.interactable;

    /// <summary>A tap on the button while the money is short says what is missing (the button itself is off then).</summary>
    public void RefusedTap()
    {
        if (!_pressedWhileOff) return;
        _pressedWhileOff = false;
        if (_hasMoney || _currentLevel >= _maxLevel || Costs.PriceAt(_currentLevel, _isEpic) is not { } p) return;
        var d = SaveDataController.GetSaveData();
        var (gold, matter, dna) = HeroUpgradeCosts.Short(p, d.gold, d.matter, d.DNA);
        var missing = new List<string>(3);
        if (gold) missing.Add("gold");
        if (matter) missing.Add("matter");
        if (dna) missing.Add("DNA");
        if (missing.Count == 0) return;
        GameEvents.ShowAdvice.Raise("You need more " + string.Join(" and ", missing) + "!");
    }

    /// <summary>The button's tap: one upgrade, unless this press already turned into a hold.</summary>
    public void OnUpgradeClick()
    {
        if (_held) return;
        UpgradeButton();
    }

    public void UpgradeButton()
    {
        if (!_hasMoney || _currentLevel >= _maxLevel) return;
        // The record may have changed since the prices were shown: never spend what is not there.
        var d = SaveDataController.GetSaveData();
        if (Costs.PriceAt(_currentLevel, _isEpic) is not { } price || !HeroUpgradeCosts.Affordable(price, d.gold, d.matter, d.DNA))
        {
            CheckCost();
            return;
        }
        _upgradeAnimator?.Play(HeroesAnimations.ExtraAmount, 0, 0f);
        _statFXAnimator?.Play(HeroesAnimations.PowerFX, 0, 0f);
        _levelUpAnimator?.Play(HeroesAnimations.LevelUpFX, 0, 0f);
        _levelUpParts?.Restart();
        foreach (var f in _scaleFeedbacks) f?.Feedback();
        GameEvents.PlaySFX.Raise(_evolution ? "EvolutionUp" : "LevelUp");

        // The level, the statistics counter and the spends are one change of the record: one write, on disk before
        // the frame shows it; held, the flush to disk waits for the pause.
        var upgraded = false;
        _upgrading = true;
        try
        {
            SaveDataController.FrequentBatch(() =>
            {
                upgraded = _heroesCardsController != null && _heroesCardsController.UpgradeCharacter();
                if (upgraded) SpendCoins(price);
            });
        }
        finally
        {
            _upgrading = false;
        }
        if (!upgraded) return;
        CurrentLevel = _currentLevel + 1;
        CheckCost();
    }

    /// <summary>Pressed (true) or released (false): holding repeats upgrades ten times a second after half a second.</summary>
    public void ClickingButton(bool state)
    {
        if (_clickingCr != null) StopCoroutine(_clickingCr);
        _clickingCr = null;
        if (!state) return;
        _held = false;
        if (gameObject.activeInHierarchy) _clickingCr = StartCoroutine(CrClicking());
    }

    private IEnumerator CrClicking()
    {
        yield return new WaitForSeconds(HoldDelay);
        _held = true;
        while (true)
        {
            // An evolution always takes a tap of its own.
            if (!_hasMoney || _evolution)
            {
                _clickingCr = null;
                yield break;
            }
            UpgradeButton();
            yield return new WaitForSeconds(RepeatEvery);
        }
    }

    public void SpendCoins() => SpendCoins(new HeroUpgradePrice(_cGoldCost, _cMatterCost, _cDNACost, _evolution));

    private static void SpendCoins(HeroUpgradePrice price) => HeroUpgradeCosts.Pay(price);

    protected override void OnDisable()
    {
        if (_clickingCr != null) StopCoroutine(_clickingCr);
        _clickingCr = null;
    }

    private void SetInteractable(bool on)
    {
        if (_upgradeButton != null) _upgradeButton.interactable = on;
    }

    private static void SetText(Text? t, string s)
    {
        if (t != null) t.text = s;
    }

    private static void SetColour(Text? t, Color c)
    {
        if (t != null) t.color = c;
    }

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);
}
