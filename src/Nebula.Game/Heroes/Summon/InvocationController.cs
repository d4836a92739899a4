using System.Collections;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Data;
using Nebula.Game.Shell;
using Nebula.Game.Battle.Hud;
using Nebula.Game.Shell.Lobby;

namespace Nebula.Game.Heroes.Summon;

/// <summary>
/// The summon screen: the single, ten and epic summons, their rolls and costs, the roster-capacity check, the
/// tutorial of a new player's first three summons and the reveal of one hero.
/// </summary>
public sealed class InvocationController : Behaviour
{
    public const int DefinitionCount = 21;
    public const float WeekGirlChance = 0.1f;
    public const float CommonChance = 0.95f;
    public const string SummonableFormat = "Summonable Characters {0}/21";
    public const string CoinPrefix = "<size=80%>x</size>";
    public static readonly Color PriceRed = Color.FromHtml("#FF3B5C");

    internal Text? characterNameTx;
    internal Text? elementTx;
    internal Image? characterIcon;
    internal GameObject[] stars = Array.Empty<GameObject>();
    internal GameObject? characterPanel;
    internal GameObject? unlockedIcon;
    internal Text? _freeInvocations;
    internal Text? _freePremiumInvocations;
    internal Text? _simpleAmountText;
    internal Text? _tenAmountText;
    internal Text? _epicAmountText;
    internal Text? _summonableText;
    internal GameObject[] disablePanels = Array.Empty<GameObject>();
    internal GameObject[] _firstTimeDisablePanels = Array.Empty<GameObject>();
    internal GameObject? _wGPanel;
    internal GameObject? _notAvailableGirl;
    internal GameObject? _freeSignal;
    internal GameObject? _loopAudio;
    internal GameObject? _epicInfo;
    internal GameObject? _extraBloom;
    internal GameObject? _invocablePanel;
    internal SummonController? _summonController;
    internal CharacterPortrait[] _characters = Array.Empty<CharacterPortrait>();
    internal Transform? _charSpawn;
    internal Transform[] _charHolders = Array.Empty<Transform>();
    /// <summary>The price caption colour when the player can pay.</summary>
    internal Color _priceColor = Color.white;

    internal FullCharacter? fullCharacter;
    internal MenuController? _menuController;
    internal bool _goToCity;
    internal int _weekGirl = -1;

    private static IRandomSource Random => GameContext.Current.Random;

    protected override void Start() => StartCoroutine(CrOpen());

    private IEnumerator CrOpen()
    {
        var data = SaveDataController.GetSaveData();
        _weekGirl = data.weekGirl;
        SetActive(_notAvailableGirl, _weekGirl != -1 && !IsUnlocked(_weekGirl));
        SetText(_freeInvocations, CoinPrefix + data.summonCoin);
        SetText(_freePremiumInvocations, CoinPrefix + data.epicSummonCoins);
        SetText(_summonableText, string.Format(System.Globalization.CultureInfo.InvariantCulture, SummonableFormat, SaveDataController.GetUnlockedAmount()));
        ColourPrices();

        if (RosterSize > 2)
        {
            GameEvents.SetMenuController.Raise(true);
            LoadInvocableChars();
        }
        else
        {
            if (_simpleAmountText != null && _simpleAmountText.transform.parent is { } caption)
            {
                var pulse = caption.gameObject.GetComponent<PulseScale>() ?? caption.gameObject.AddComponent<PulseScale>();
                pulse.enabled = true;
            }
            foreach (var p in _firstTimeDisablePanels) SetActive(p, false);
            yield return new WaitForSeconds(0.1f);
            GameEvents.SetMenuController.Raise(false);
        }
        yield return null;
        _menuController = MenuController.menuController;
    }

    /// <summary>A price turns red when the coins would not cover it.</summary>
    public void ColourPrices()
    {
        var data = SaveDataController.GetSaveData();
        SetColour(_tenAmountText, data.summonCoin <= 9);
        SetColour(_simpleAmountText, data.summonCoin <= 0);
        SetColour(_epicAmountText, data.epicSummonCoins <= 0);
    }

    private void SetColour(Text? t, bool red)
    {
        if (t != null) t.color = red ? PriceRed : _priceColor;
    }

    // ----- the buttons -----

    /// <summary>Single summon: one summon coin, one hero.</summary>
    public void InvokeCharacter()
    {
        GameEvents.PlayUISFX.Raise("UI_Purchase");
        SetActive(_freeSignal, RosterSize > 2);
        if (!TryPurchase(1, 1)) return;
        AddRandomCharacter();
        LoadNewCharacter();
        GameEvents.DirectSaveOnDB.Raise();
    }

    /// <summary>Ten summon: nine summon coins, ten heroes revealed card by card.</summary>
    public void Invoke10Characters()
    {
        if (!TryPurchase(9, 10)) return;
        var list = new List<FullCharacter>(10);
        for (var i = 0; i < 10; i++)
        {
            var hero = AddRandomCharacter();
            // The tutorial's heroes come back as none; show the roster entry that was just added.
            list.Add(hero ?? new FullCharacter(CharacterSaveDataController.GetCharacterList()[^1]));
        }
        GameEvents.PlayUISFX.Raise("UI_Purchase");
        SetActive(_loopAudio, false);
        GameEvents.SetMenuController.Raise(false);
        if (_summonController != null)
        {
            _summonController._characters = list;
            _summonController.gameObject.SetActive(true);
        }
        GameEvents.DirectSaveOnDB.Raise();
    }

    /// <summary>Epic summon: one epic summon coin, a hero of the higher rarities, maybe with extra stars.</summary>
    public void EpicInvokeCharacter()
    {
        if (SaveDataController.GetEpicSummons() <= 0)
        {
            ShowMoreSummons();
            return;
        }
        if (EpicPool().Count == 0)
        {
            // Nothing to draw: keep the coin.
            GameContext.Current.Log.ErrorOnce("summon-epic-pool", "No Epic or Vip hero is unlocked; the epic summon was refused", "summon");
            return;
        }
        SaveDataController.AddEpicSummons(-1);
        GameEvents.PlayUISFX.Raise("UI_Purchase");
        AddCharacterEpic();
        LoadNewCharacter();
    }

    public void CloseCharacterPanel()
    {
        if (_goToCity)
        {
            GameFlowEvents.LoadScene.Raise(SceneNames.Campaign);
            var menu = _menuController != null ? _menuController : MenuController.menuController;
            if (menu != null) Destroy(menu.gameObject);
        }
        else GameFlowEvents.LoadScene.Raise(SceneNames.Summon);
    }

    public void OpenShop()
    {
        var menu = Menu;
        if (menu != null) menu.OpenShop();
    }

    // ----- purchase and rolls -----

    /// <summary>Checks room for <paramref name="amount"/> heroes, then pays <paramref name="invCost"/> summon coins.</summary>
    public bool TryPurchase(int invCost, int amount)
    {
        if (RosterSize + amount > SaveDataController.GetTotalHeroeSlots())
        {
            GameEvents.PlayUISFX.Raise("UI_Ok");
            Menu?.SetMoreHeroesPanelState(true);
            return false;
        }
        if (SaveDataController.GetFreeSummons() >= invCost)
        {
            SaveDataController.AddFreeSummons(-invCost);
            SetActive(_invocablePanel, false);
            return true;
        }
        ShowMoreSummons();
        return false;
    }

    /// <summary>Rolls and adds one hero; the tutorial's first three summons give definitions 0, 1 and 2.</summary>
    public FullCharacter? AddRandomCharacter()
    {
        var d = GetNormalInvocationIndex();
        var size = RosterSize;
        switch (size)
        {
            case 0: d = 0; break;
            case 1: d = 1; break;
            case 2: d = 2; _goToCity = true; break;
        }
        foreach (var p in disablePanels) SetActive(p, false);
        if (size < 3)
        {
            CharacterSaveDataController.AddCharacter(d);
            return null;
        }
        var hero = new Character(d);
        CharacterSaveDataController.AddCharacter(hero);
        CountSummon(hero);
        return new FullCharacter(hero);
    }

    public void AddCharacterEpic()
    {
        var d = GetEpicInvocationIndex();
        foreach (var p in disablePanels) SetActive(p, false);
        var hero = new Character(d);
        var v = Random.Value;
        hero.stars = v < 0.025f ? 5 : v < 0.05f ? 4 : 3;
        CharacterSaveDataController.AddCharacter(hero);
        CountSummon(hero);
    }

    /// <summary>
    /// Adding a hero record does not count it as summoned, so the summon counts it here: otherwise the statistics
    /// would stop at the three tutorial heroes.
    /// </summary>
    private static void CountSummon(Character hero) =>
        SaveDataController.AddSummonedChar(Definitions.Character(hero.characterIndexSO)?.rarity == CharacterSO.Rarity.Epic);

    /// <summary>The week girl with a tenth of the chance when she is unlocked; else the common pool, or rarely the rare one.</summary>
    public int GetNormalInvocationIndex()
    {
        if (_weekGirl != -1 && IsUnlocked(_weekGirl) && Random.Value < WeekGirlChance) return _weekGirl;
        var common = new List<int>();
        var rare = new List<int>();
        var unlocked = SaveDataController.GetUnlockedCharacters();
        for (var i = 0; i < unlocked.Length; i++)
        {
            if (!unlocked[i]) continue;
            var so = Definitions.Character(i);
            if (so == null) continue;
            (so.rarity == CharacterSO.Rarity.Rare ? common : rare).Add(i);
        }
        // An empty pool hands over to the other one, so a roll always yields an unlocked hero.
        var useCommon = Random.Value < CommonChance;
        if (useCommon && common.Count == 0 && rare.Count > 0) useCommon = false;
        if (!useCommon && rare.Count == 0 && common.Count > 0) useCommon = true;
        if (useCommon)
        {
            SetActive(_epicInfo, false);
            SetActive(_extraBloom, false);
            return common.Count == 0 ? 0 : common[Random.Range(0, common.Count)];
        }
        var d = rare.Count == 0 ? 0 : rare[Random.Range(0, rare.Count)];
        ShowRarityLabel(d is 17 or 19 ? "VIP" : "Epic");
        return d;
    }

    /// <summary>Any unlocked hero that is not Rare; only definition 17 is labelled VIP here.</summary>
    public int GetEpicInvocationIndex()
    {
        var pool = EpicPool();
        var d = pool.Count == 0 ? 0 : pool[Random.Range(0, pool.Count)];
        ShowRarityLabel(d == 17 ? "VIP" : "Epic");
        SetActive(_extraBloom, true);
        return d;
    }

    private static List<int> EpicPool()
    {
        var pool = new List<int>();
        var unlocked = SaveDataController.GetUnlockedCharacters();
        for (var i = 0; i < unlocked.Length; i++)
        {
            if (!unlocked[i]) continue;
            var so = Definitions.Character(i);
            if (so != null && so.rarity != CharacterSO.Rarity.Rare) pool.Add(i);
        }
        return pool;
    }

    private void ShowRarityLabel(string label)
    {
        SetActive(_epicInfo, true);
        SetActive(_extraBloom, true);
        if (_epicInfo != null && _epicInfo.transform.childCount > 0)
            SetText(_epicInfo.transform.GetChild(0).GetComponent<Text>(), label);
    }

    // ----- reveal -----

    /// <summary>Shows the hero just added to the roster.</summary>
    public void LoadNewCharacter()
    {
        GameEvents.PlayUISFX.Raise("UI_Purchase");
        SetActive(_loopAudio, false);
        GameEvents.SetMenuController.Raise(false);
        var roster = CharacterSaveDataController.GetCharacterList();
        if (roster.Count == 0) return;
        fullCharacter = new FullCharacter(roster[^1]);
        ShowHero(fullCharacter, characterNameTx, elementTx, characterIcon, stars);
        ShowOwned(unlockedIcon, CopiesOf(fullCharacter.GetSOIndex()));
        SetActive(characterPanel, true);
    }

    /// <summary>Name, element name, illustration and stars of a hero: the single reveal and the ten cards share it.</summary>
    public static void ShowHero(FullCharacter hero, Text? name, Text? element, Image? picture, GameObject[] starObjects)
    {
        SetText(name, hero.GetName());
        SetText(element, hero.GetElement().ToString());
        // The element badge, where the card has one, sits under the element name.
        if (element != null && element.transform.Find("Icon")?.GetComponent<Image>() is { } badge)
            badge.sprite = Resources.Load<Sprite>("Sprites/ElementIcons/" + (int)hero.GetElement());
        if (picture != null) picture.sprite = Resources.Load<Sprite>("Sprites/BigDraws/" + hero.GetSOIndex() + "/0");
        var count = hero.GetStars();
        for (var i = 0; i < starObjects.Length; i++) SetActive(starObjects[i], i < count);
    }

    public const string NewHeroLabel = "NEW HERO!";
    public const string CopyFormat = "COPY: {0} OWNED";

    /// <summary>The reveal's marker: a new hero, or how many of it the player owns now (three alike can fuse).</summary>
    public static void ShowOwned(GameObject? marker, int copies)
    {
        if (marker == null) return;
        marker.SetActive(copies >= 1);
        var label = marker.GetComponentInChildren<Text>(includeInactive: true);
        if (label != null)
            label.text = copies <= 1 ? NewHeroLabel : string.Format(System.Globalization.CultureInfo.InvariantCulture, CopyFormat, copies);
    }

    public static int CopiesOf(int definition) =>
        CharacterSaveDataController.GetCharacterList().Count(c => c.characterIndexSO == definition);

    /// <summary>The side panel: every hero by rarity, the locked ones as silhouettes; and the week girl's figure.</summary>
    public const string CutoutPrefix = "Portraits/Cutouts/";

    public void LoadInvocableChars()
    {
        SetActive(_invocablePanel, true);
        var unlocked = SaveDataController.GetUnlockedCharacters();
        for (var i = 0; i < unlocked.Length && i < _characters.Length; i++)
        {
            var portrait = _characters[i];
            if (portrait == null) continue;
            var hero = new FullCharacter(new Character(i));
            var holder = (int)hero.GetRarity();
            if (holder >= 0 && holder < _charHolders.Length && _charHolders[holder] != null)
                portrait.transform.SetParent(_charHolders[holder], false);
            portrait.RefreshData(hero);
            portrait.HideLevel();
            portrait.gameObject.SetActive(true);
            if (!unlocked[i] && portrait.transform.childCount > 1 && portrait.transform.GetChild(1).GetComponent<Image>() is { } picture)
            {
                // The square portrait tinted black would be a black tile: its cutout shows the hero's outline.
                var cutout = Resources.Load<Sprite>(CutoutPrefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
                if (cutout != null) picture.sprite = cutout;
                picture.color = Color.black;
            }
        }
        if (_weekGirl == -1 || _charSpawn == null) return;
        if (_charSpawn.childCount > 0) Destroy(_charSpawn.GetChild(0).gameObject);
        SetActive(_wGPanel, true);
        var figure = SummonFigures.Figure(_charSpawn, _weekGirl);
        figure.localScale = new System.Numerics.Vector3(-1, 1, 1);
    }

    // ----- helpers -----

    private MenuController? Menu => _menuController != null ? _menuController : MenuController.menuController;

    private void ShowMoreSummons() => Menu?.SetSummonsPanelState(true);

    private static int RosterSize => CharacterSaveDataController.GetCharactersAmount();

    private static bool IsUnlocked(int definition)
    {
        var u = SaveDataController.GetUnlockedCharacters();
        return definition >= 0 && definition < u.Length && u[definition];
    }

    internal static void SetActive(GameObject? go, bool state)
    {
        if (go != null) go.SetActive(state);
    }

    internal static void SetText(Text? t, string value)
    {
        if (t != null) t.text = value;
    }
}
