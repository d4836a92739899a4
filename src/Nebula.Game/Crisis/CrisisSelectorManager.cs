using System.Collections;
using System.Globalization;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Data;
using Nebula.Game.Data.Tables;
using Nebula.Game.Online;
using Nebula.Game.Shell;
using Nebula.Game.Shell.Lobby;

namespace Nebula.Game.Crisis;

/// <summary>
/// The crisis screen: the current boss from the game server with its picture, element and shared hit points,
/// whether it can be fought now with the countdown to the window's end or the next window, the top of the ranking
/// and the player's place, and the team selection below.
/// </summary>
public class CrisisSelectorManager : Behaviour
{
    public const string ActiveState = "<color=#55FF6F>ACTIVE";
    public const string DefeatedState = "<color=#FF0000>DEFEATED";
    public const string NotAvailableState = "<color=#FF0000>NOT AVAILABLE";
    public const string NoCrisisCaption = "No crisis right now. The next boss is on its way: check back soon!";
    public const int ShopEnergyPanel = 5;
    public const float RecheckDelay = 3f;

    private sealed class State { public BossData Boss = new(); }

    private static readonly ContextStatic<State> SSlot = new(static () => new State());

    /// <summary>The crisis of the screen, read by the team selection and the battle; it lives until the next crisis screen.</summary>
    public static BossData Boss
    {
        get => SSlot.Value.Boss;
        set => SSlot.Value.Boss = value ?? new BossData();
    }

    internal CrisisCharactersSelector? _charactersSelector;
    internal FullRankingManager? _fullRanking;
    internal GameObject? _loadingPanel;
    internal Image? _bossImage;
    internal Image? _hpBar;
    internal Image? _bossElement;
    internal Text? _bossName;
    internal Text? _hpText;
    internal Text? _remainingTimeText;
    internal Text? _bossStateText;
    internal Text? _energyText;
    internal Text? _remainingTimeTitle;
    internal Text? _captionText;
    internal Text?[] _rankNames = Array.Empty<Text?>();
    internal Text?[] _rankScores = Array.Empty<Text?>();
    internal Text? _playerRank;
    internal Text? _playerName;
    internal Text? _playerScore;
    internal Sprite?[] _bossSprites = Array.Empty<Sprite?>();
    internal CharacterSO.Element[] _elements = Array.Empty<CharacterSO.Element>();
    internal string[] _bossNames = Array.Empty<string>();
    internal int _startHour1 = 12, _endHour1 = 15, _startHour2 = 19, _endHour2 = 23;
    internal float _remainingSeconds;
    internal float _nextBossSeconds;
    internal bool _check;
    internal bool _loaded;
    /// <summary>The server clock as fetched when the screen opened, and the screen time since: the screen's "now".</summary>
    private DateTime _clock;
    private float _elapsed;

    /// <summary>A window of the crisis is open now.</summary>
    public bool Available { get; internal set; }

    /// <summary>The screen's idea of the server's time: the fetched clock moved on by the time the screen has been open.</summary>
    public DateTime Now => _clock.AddSeconds(_elapsed);

    public bool Loaded => _loaded;

    private CrisisClock.Windows Windows => new(_startHour1, _endHour1, _startHour2, _endHour2);

    /// <summary>Reads the windows, pictures and elements from the boss table.</summary>
    public void Configure(CrisisBossTableSO table)
    {
        _startHour1 = table._startHour1;
        _endHour1 = table._endHour1;
        _startHour2 = table._startHour2;
        _endHour2 = table._endHour2;
        _elements = table._elements;
        _bossSprites = table._bossSprites.Select(p => Resources.Load<Sprite>(p)).ToArray();
        _bossNames = table._bossSo.Select(p => Definitions.Load<CharacterSO>(p)?.charName ?? "").ToArray();
    }

    protected override void Start()
    {
        Boss = new BossData();
        if (_playerName != null) _playerName.text = RichText.Escape(SaveDataController.GetCustomName());
        RefreshEnergy();
        PlayerState.Current.Changed.AddListener(OnPlayerChanged, this);
        if (_bossImage != null) _bossImage.color = Color.black;
        if (_bossElement != null) _bossElement.color = Color.clear;
        _loadingPanel?.SetActive(true);
        StartCoroutine(CrOpen());
    }

    private void OnPlayerChanged(PlayerChange change)
    {
        if ((change & PlayerChange.Energy) != 0) RefreshEnergy();
    }

    private void RefreshEnergy()
    {
        if (_energyText != null) _energyText.text = SaveDataController.GetTotalEnergy().ToString(CultureInfo.InvariantCulture);
    }

    private IEnumerator CrOpen()
    {
        // A fresh server clock: the windows and the heroes' rests are measured by it.
        if (!ServerTimeManager.Loading) yield return ServerTimeManager.CrRefreshServerDateTime();
        while (ServerTimeManager.Loading) yield return null;
        _clock = ServerTimeManager.ServerDT;
        _elapsed = 0;
        yield return CrLoadBosses();
        if (Boss.primaryID != BossData.NoCrisis) yield return CrLoadRanking();
        _charactersSelector?.FillCharacters();
        _loadingPanel?.SetActive(false);
        _loaded = true;
    }

    /// <summary>The boss request: four numbers, else no crisis.</summary>
    public IEnumerator CrLoadBosses()
    {
        var op = ServerApi.GetCurrentCrisis();
        yield return op;
        var boss = op.Succeeded ? BossData.Parse(op.Text, Math.Max(_elements.Length, _bossSprites.Length)) : null;
        if (boss == null)
        {
            if (!op.Succeeded) Debug.LogError("Error al cargar el jefe de la crisis");
            Boss = new BossData { primaryID = BossData.NoCrisis };
            ShowNoCrisis();
            yield break;
        }
        Boss = boss;
        LoadBossInfo();
    }

    private void ShowNoCrisis()
    {
        Available = false;
        SetState(NotAvailableState);
        if (_remainingTimeTitle != null) _remainingTimeTitle.text = "";
        if (_remainingTimeText != null) _remainingTimeText.text = "";
        if (_captionText != null) _captionText.text = NoCrisisCaption;
        if (_hpText != null) _hpText.text = "";
        if (_hpBar != null) _hpBar.fillAmount = 0;
        if (_bossName != null) _bossName.text = "";
        // A faint shadow of a boss behind the caption, so it reads.
        if (_bossImage != null) _bossImage.color = new Color(0, 0, 0, 0.45f);
    }

    public void LoadBossInfo()
    {
        var b = Boss;
        var i = b.bossIndex;
        if (_bossImage != null)
        {
            if (i >= 0 && i < _bossSprites.Length) _bossImage.sprite = _bossSprites[i];
            _bossImage.color = Color.white;
        }
        if (_bossName != null) _bossName.text = i >= 0 && i < _bossNames.Length ? _bossNames[i] : "";
        if (_hpBar != null) _hpBar.fillAmount = b.totalHP > 0 ? Math.Clamp((float)b.currentHP / b.totalHP, 0f, 1f) : 0f;
        if (_hpText != null) _hpText.text = CrisisClock.HitPoints(b.currentHP);
        if (_bossElement != null && i >= 0 && i < _elements.Length)
        {
            _bossElement.sprite = Resources.Load<Sprite>("Sprites/ElementIcons/" + ((int)_elements[i]).ToString(CultureInfo.InvariantCulture));
            _bossElement.color = Color.white;
        }
        if (_captionText != null) _captionText.text = "";
        if (b.currentHP <= 0)
        {
            Available = false;
            if (_remainingTimeTitle != null) _remainingTimeTitle.text = "";
            if (_remainingTimeText != null) _remainingTimeText.text = "";
            SetState(DefeatedState);
            return;
        }
        CheckAvailable();
        if (Available)
        {
            if (_remainingTimeTitle != null) _remainingTimeTitle.text = CrisisClock.ActiveDuring;
            SetState(ActiveState);
            return;
        }
        CheckNextBossTime();
        SetState(NotAvailableState);
    }

    public void CheckAvailable()
    {
        var (available, remaining) = CrisisClock.CheckAvailable(Now, Windows);
        Available = available;
        if (available) _remainingSeconds = remaining;
    }

    public void CheckNextBossTime()
    {
        var (title, seconds) = CrisisClock.NextOpening(Now, Windows);
        if (_remainingTimeTitle != null) _remainingTimeTitle.text = title;
        _nextBossSeconds = seconds;
        _check = false;
    }

    private void SetState(string text)
    {
        if (_bossStateText != null) _bossStateText.text = text;
    }

    protected override void Update()
    {
        if (!_loaded) return;
        var dt = Time.deltaTime;
        _elapsed += dt;
        if (!Boss.IsLive || Boss.currentHP <= 0) return;
        if (Available)
        {
            if (_remainingSeconds <= 0)
            {
                // The window has closed: count down to the next one.
                Available = false;
                SetState(NotAvailableState);
                CheckNextBossTime();
                return;
            }
            if (_remainingTimeText != null) _remainingTimeText.text = CrisisClock.FormatTime((int)_remainingSeconds);
            _remainingSeconds -= dt;
            return;
        }
        if (_nextBossSeconds <= 0)
        {
            if (_remainingTimeText != null) _remainingTimeText.text = CrisisClock.FormatTime(0);
            if (_check) return;
            _check = true;
            StartCoroutine(CrRecheck());
            return;
        }
        if (_remainingTimeText != null) _remainingTimeText.text = CrisisClock.FormatTime((int)_nextBossSeconds);
        _nextBossSeconds -= dt;
    }

    /// <summary>The countdown to the next window ended: a moment later the window is open.</summary>
    private IEnumerator CrRecheck()
    {
        yield return new WaitForSeconds(RecheckDelay);
        LoadBossInfo();
    }

    /// <summary>The crisis ranking: the top three and the player's own place and score.</summary>
    public IEnumerator CrLoadRanking()
    {
        var d = SaveDataController.GetSaveData();
        var op = ServerApi.GetCrisisRanking(d.QuorviID, Boss.primaryID);
        yield return op;
        if (!op.Succeeded)
        {
            Debug.LogError("Error al cargar el ranking de la crisis");
            yield break;
        }
        var board = CrisisRanking.ParseCrisisRanking(op.Text, SaveDataController.GetUsername(), SaveDataController.GetCustomName());
        if (board == null) yield break;
        for (var i = 0; i < board.Top.Count; i++)
        {
            if (i < _rankNames.Length && _rankNames[i] != null) _rankNames[i]!.text = RichText.Escape(board.Top[i].name);
            if (i < _rankScores.Length && _rankScores[i] != null) _rankScores[i]!.text = Score(board.Top[i].score);
        }
        if (board.RankText != null && _playerRank != null) _playerRank.text = board.RankText;
        if (board.ScoreText != null && _playerScore != null) _playerScore.text = Score(board.ScoreText);
    }

    /// <summary>A score from the server: grouped when it is a number, shown literally otherwise.</summary>
    public static string Score(string text) =>
        long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? CrisisClock.HitPoints(n) : RichText.Escape(text);

    /// <summary>The energy button: the shop's energy panel, and back here from it.</summary>
    public void GoRechargeEnergy()
    {
        PlayerPrefs.SetInt(MenuController.TargetShopPanelKey, ShopEnergyPanel);
        BackButtonManager.ReturnScene = SceneNames.CrisisSelector;
        GameFlowEvents.LoadSceneInstantly.Raise(SceneNames.Shop);
    }

    public void OpenFullRanking() => _fullRanking?.LoadRanking();
}
