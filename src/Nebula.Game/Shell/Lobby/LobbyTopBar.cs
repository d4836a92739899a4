using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Data;

namespace Nebula.Game.Shell.Lobby;

/// <summary>
/// The lobby's top bar: player badge (portrait, name with ranking, level, experience), currency counters and the
/// offline notice. It reads the record when it appears and when the record or the connection reports a change;
/// texts are written only when their value changed.
/// </summary>
public sealed class LobbyTopBar : Behaviour
{
    public const string NameFormat = "{0} <color=#6EFFF6>#{1}";

    internal Image? _portrait;
    internal Text? _nameText;
    internal Text? _levelText;
    internal Image? _expBar;
    internal Text? _goldText, _gemsText, _orangeGemsText, _matterText, _dnaText, _energyText;
    internal GameObject? _offlineNotice;

    private string? _name;
    private int _gold = -1, _gems = -1, _orange = -1, _matter = -1, _dna = -1, _energy = -1, _level = -1, _exp = -1, _heroes = -1;

    private const PlayerChange Shown = PlayerChange.Currencies | PlayerChange.Energy | PlayerChange.Level |
        PlayerChange.Heroes | PlayerChange.Name | PlayerChange.Ranking;

    protected override void Awake()
    {
        PlayerState.Current.Changed.AddListener(OnChanged, this);
        GamePlatform.OfflineChanged.AddListener(_ => ShowOffline(), this);
    }

    protected override void Start() => Refresh();

    private void OnChanged(PlayerChange change)
    {
        if ((change & Shown) != 0) Refresh();
    }

    private void ShowOffline()
    {
        if (_offlineNotice != null && _offlineNotice.activeSelf != GamePlatform.Offline) _offlineNotice.SetActive(GamePlatform.Offline);
    }

    /// <summary>Shows the record's values now.</summary>
    public void Refresh()
    {
        var d = SaveDataController.GetSaveData();
        var name = string.Format(NameFormat, RichText.Escape(d.customName.Length > 0 ? d.customName : d.userName), d.userRanking);
        if (name != _name && _nameText != null) _nameText.text = _name = name;
        if ((d.userLevel != _level || d.currentExperience != _exp) && _expBar != null)
        {
            _level = d.userLevel;
            _exp = d.currentExperience;
            if (_levelText != null) _levelText.text = ShownLevel(_level).ToString();
            _expBar.fillAmount = Progress(_exp, _level);
        }
        Set(_goldText, d.gold, ref _gold, EconomySaveDataController.AmountText);
        Set(_gemsText, d.gems, ref _gems);
        Set(_orangeGemsText, d.orangeGems, ref _orange);
        Set(_matterText, d.matter, ref _matter, EconomySaveDataController.AmountText);
        Set(_dnaText, d.DNA, ref _dna);
        Set(_energyText, SaveDataController.GetTotalEnergy(), ref _energy);
        if (_portrait != null && d.characters.Count != _heroes)
        {
            _heroes = d.characters.Count;
            _portrait.sprite = Resources.Load<Sprite>("Portraits/" + PortraitHero(d.characters)) ?? _portrait.sprite;
        }
        ShowOffline();
    }

    private static void Set(Text? t, int value, ref int last, Func<int, string>? format = null)
    {
        if (t == null || value == last) return;
        last = value;
        t.text = format != null ? format(value) : value.ToString();
    }

    /// <summary>Levels past 100 wrap round for display; exactly 100 shows 100.</summary>
    public static int ShownLevel(int level) => level == 100 ? 100 : level % 100;

    public static float Progress(int currentExp, int level)
    {
        var required = UserLevelGameData.GetRequiredExp(level);
        return required <= 0 ? 0f : Math.Clamp((float)currentExp / required, 0f, 1f);
    }

    /// <summary>The badge shows the strongest hero: most stars, then highest level; the first hero without any.</summary>
    public static int PortraitHero(IReadOnlyList<Character> heroes)
    {
        Character? best = null;
        foreach (var c in heroes)
            if (best == null || c.stars > best.stars || (c.stars == best.stars && c.level > best.level)) best = c;
        return best?.characterIndexSO ?? 0;
    }
}
