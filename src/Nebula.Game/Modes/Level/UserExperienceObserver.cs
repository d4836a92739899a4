using System.Collections;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Data;
using Nebula.Game.Economy;
using Nebula.Game.Effects;
using Nebula.Game.Shell;
using Nebula.Game.Shell.Lobby;

namespace Nebula.Game.Modes.Level;

/// <summary>
/// The home screen's level display. Earned experience waits in the record until this screen counts it into the
/// bar; a full bar raises the level, shows the level-up panel and waits for the reward panel before going on with
/// whatever experience is left, one level at a time.
/// </summary>
public sealed class UserExperienceObserver : Behaviour, IUserExperienceObserver
{
    public const string LevelUpSound = "LevelUp";
    /// <summary>A full bar takes this long to fill.</summary>
    public const float SecondsPerBar = 2f;
    public const float PulseWait = 0.1f;

    internal Text? _levelText;
    internal Text? _levelPercentage;
    internal Image? _levelBar;
    internal Image? _rangeImage;
    internal GameObject? _levelUpCanvas;
    internal ParticleSystem? _levelUpParticles;
    internal Text? _levelUpText;
    /// <summary>The rank icon on the level-up panel, when it has one.</summary>
    internal Image? _levelUpRank;
    internal Sprite?[] _rangeIcons = Array.Empty<Sprite?>();
    internal Sprite?[] _starSprites = Array.Empty<Sprite?>();
    internal Image?[] _stars = Array.Empty<Image?>();
    internal Image?[] _levelUpStars = Array.Empty<Image?>();
    internal GameObject?[] _welcomePanels = Array.Empty<GameObject?>();
    internal float _targetProgress;
    internal float _currentProgress;

    /// <summary>When set, the display binds to the live lobby top bar (its bar, level number and rank badge).</summary>
    internal bool _useTopBar;

    // Consumption happens only inside the running routine; requests that come meanwhile are remembered and run
    // after it, so pending experience is counted once.
    private bool _running;
    private bool _requestedWhileRunning;

    public bool IsAnimating => _running;

    private Func<bool>? _counting;

    protected override void Awake()
    {
        _counting = () => this != null && _running && gameObject.activeInHierarchy;
        MenuController.IsCountingExperience = _counting;
    }

    protected override void OnDestroy()
    {
        // A newer home screen may have taken the seam already.
        if (ReferenceEquals(MenuController.IsCountingExperience, _counting)) MenuController.IsCountingExperience = static () => false;
    }

    protected override void OnDisable()
    {
        // The routine ends with the screen; what was not consumed stays pending in the record.
        _running = false;
        _requestedWhileRunning = false;
    }

    protected override void Start()
    {
        if (_useTopBar) BindTopBar();
        StartCoroutine(CrStart());
    }

    private void BindTopBar()
    {
        var menu = MenuController.menuController;
        var top = menu != null ? menu.GetComponentInChildren<LobbyTopBar>(true) : null;
        if (top == null) return;
        _levelBar ??= top._expBar;
        _levelText ??= top._levelText;
        if (_rangeImage == null && top._levelText != null) _rangeImage = top._levelText.transform.parent?.GetComponent<Image>();
        if (_levelText != null && _levelText.GetComponent<UIScaleFeedback>() == null) _levelText.gameObject.AddComponent<UIScaleFeedback>();
    }

    private IEnumerator CrStart()
    {
        LoadLevelInfo();
        SetLevelText(GetLevelToShow());
        foreach (var panel in _welcomePanels)
            while (panel != null && panel.activeInHierarchy) yield return null;
        RefreshExp();
    }

    // ----- display values -----

    /// <summary>Levels past 100 wrap round; exactly 100 shows 100.</summary>
    public static int GetLevelToShow(int level) => level == 100 ? 100 : level % 100;

    public int GetLevelToShow() => GetLevelToShow(SaveDataController.GetPlayerLevel());

    /// <summary>Rank icon entry: 0 below 100, 1 from 100 to 499, 2 from 500.</summary>
    public static int RankIndex(int level) => level < 100 ? 0 : level < 500 ? 1 : 2;

    /// <summary>A red star for every whole 500, then a plain one for every whole 100 left, five at most; 5 red from 2500.</summary>
    public static StarsData GetStarsForLevel(int level)
    {
        if (level >= 2500) return new StarsData(0, 5);
        var red = Math.Max(0, level / 500);
        var plain = Math.Max(0, (level - red * 500) / 100);
        plain = Math.Min(plain, 5 - red);
        return new StarsData(plain, red);
    }

    public StarsData GetStarsForLevel() => GetStarsForLevel(SaveDataController.GetPlayerLevel());

    public static float Progress(int current, int level)
    {
        var required = UserLevelGameData.GetRequiredExp(level);
        return required <= 0 ? 0f : (float)current / required;
    }

    public static string PercentText(float progress) => (int)(progress * 100f) + "%";

    // ----- loading and refreshing -----

    public void LoadLevelInfo()
    {
        var level = SaveDataController.GetPlayerLevel();
        _currentProgress = Progress(SaveDataController.GetCurrentExp(), level);
        ShowProgress(_currentProgress);
        SetLevelText(GetLevelToShow(level));
        SetRank(_rangeImage, level);
        ShowStars(_stars, GetStarsForLevel(level));
    }

    public void RefreshExp()
    {
        if (SceneManager.ActiveScene.name != SceneNames.Campaign || this == null || !gameObject.activeInHierarchy) return;
        if (_running)
        {
            _requestedWhileRunning = true;
            return;
        }
        LoadLevelInfo();
        var level = SaveDataController.GetPlayerLevel();
        var required = UserLevelGameData.GetRequiredExp(level);
        var pending = SaveDataController.GetExpToAdd();
        var current = SaveDataController.GetCurrentExp();
        if (pending <= 0 || required <= 0) return;
        var target = (float)((double)pending + current) / required;
        _targetProgress = target;
        _running = true;
        StartCoroutine(target >= 1f ? CrLevelUp(Math.Max(0, required - current)) : CrBarThenNext(target, pending));
    }

    private IEnumerator CrBarThenNext(float target, int amount)
    {
        yield return CrBar(target, amount);
        Finish();
    }

    /// <summary>Fills the bar from the loaded progress to the target, then counts the amount into the record.</summary>
    private IEnumerator CrBar(float target, int amount)
    {
        var from = _currentProgress;
        var duration = (target - from) * SecondsPerBar;
        ShowProgress(from);
        var t = 0f;
        while (true)
        {
            yield return null;
            t += Time.deltaTime;
            if (t >= duration) break;
            ShowProgress(from + (target - from) * (t / duration));
        }
        ShowProgress(target);
        SaveDataController.ConsumeExperience(amount);
    }

    private IEnumerator CrLevelUp(int amount)
    {
        SetLevelText(GetLevelToShow());
        yield return CrBar(1f, amount);
        var pulse = _levelText != null ? _levelText.GetComponent<UIScaleFeedback>() : null;
        pulse?.Feedback();
        yield return new WaitForSeconds(PulseWait);

        GameEvents.PlaySFX.Raise(LevelUpSound);
        var shown = GetLevelToShow();
        SetLevelText(shown);
        if (_levelUpText != null) _levelUpText.text = shown.ToString();
        ShowStars(_levelUpStars, GetStarsForLevel());
        SetRank(_levelUpRank, SaveDataController.GetPlayerLevel());
        if (_levelUpCanvas != null) _levelUpCanvas.SetActive(true);
        _levelUpParticles?.Play();
        ShowProgress(0f);
        RewardManager.PanelOpen = true;

        while (RewardManager.PanelOpen) yield return null;

        GameEvents.DirectSaveOnDB.Raise();
        _running = false;
        _requestedWhileRunning = false;
        RefreshExp();
    }

    private void Finish()
    {
        _running = false;
        if (!_requestedWhileRunning) return;
        _requestedWhileRunning = false;
        RefreshExp();
    }

    private void SetRank(Image? image, int level)
    {
        var rank = RankIndex(level);
        if (image != null && rank < _rangeIcons.Length && _rangeIcons[rank] != null) image.sprite = _rangeIcons[rank];
    }

    private void ShowProgress(float p)
    {
        if (_levelBar != null) _levelBar.fillAmount = Math.Clamp(p, 0f, 1f);
        if (_levelPercentage != null) _levelPercentage.text = PercentText(p);
    }

    private void SetLevelText(int shown)
    {
        if (_levelText != null) _levelText.text = shown.ToString();
    }

    /// <summary>Shows the first stars of the row, red ones first; the rest keep their state.</summary>
    private void ShowStars(Image?[] row, StarsData stars)
    {
        var total = Math.Min(stars.GetTotalStars(), row.Length);
        for (var i = 0; i < total; i++)
        {
            var star = row[i];
            if (star == null) continue;
            star.gameObject.SetActive(true);
            var entry = i < stars.redStars ? 1 : 0;
            if (entry < _starSprites.Length && _starSprites[entry] != null) star.sprite = _starSprites[entry];
        }
    }
}
