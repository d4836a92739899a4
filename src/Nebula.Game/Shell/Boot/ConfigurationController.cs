using System.Collections;
using System.Globalization;
using System.Text.Json;
using Nebula.Contracts;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Data;
using Nebula.Game.Online;
using Nebula.Platform;

namespace Nebula.Game.Shell.Boot;

/// <summary>
/// The boot screen: signs in, checks the version, loads or creates the record, pulls the server copy for a new or
/// changed account, applies the live events, loads the enemy levels and the custom reward, then opens the lobby.
/// A load bar that runs for three seconds paces the steps; it waits while a step's request is out.
/// </summary>
public sealed class ConfigurationController : Behaviour
{
    public const string NoLoginKey = "NoLogin";
    public const string CustomRewardKey = "CustomRewardData";
    public const string EnemyLevelsCacheKey = "EnemyLevelsCache";
    public const float Duration = 3f;

    internal GameObject? _banCanvas;
    internal GameObject? _versionCanvas;
    internal Image? _loadingBar;
    internal AnimationCurve _animCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    internal Text? _loadingText;
    internal Text? _clientID;
    internal Text? _deviceID;
    internal Text? _requiredVersion;
    internal GameObject? _offlineNotice;
    internal SaveDataUpdater? _saveDataUpdater;
    internal DBManager? _dbManager;

    internal bool _logged;
    internal float requestTime;
    internal int _userID;
    internal string _username = "";
    internal bool _versionCheck;

    private float _firstRandom, _secondRandom;
    private bool _signInStarted;

    /// <summary>The scene chosen when the boot ends ("Summon" or "Campaign").</summary>
    public string? NextScene { get; private set; }

    private static ISignInService? SignIn => OnlineServices.SignIn;
    private static bool NoLogin => PlayerPrefs.GetInt(NoLoginKey, 0) == 1;

    /// <summary>No save file when the boot began: the device's first start (or the first after a log-out).</summary>
    private bool _firstStart;

    protected override void Awake()
    {
        _firstStart = !SaveDataController.SaveDataExists();
        if (_deviceID != null) _deviceID.text += Application.deviceUniqueIdentifier;
        if (!NoLogin && SignIn != null)
        {
            SignIn.Start();
            _signInStarted = true;
        }
    }

    protected override void Start()
    {
        requestTime = 0;
        Modes.Campaign.CampaignController.GirlShown = false;
        _dbManager ??= DBManager.cDBManager ?? FindObjectOfType<DBManager>();
        StartCoroutine(CrLoad());
        RequestProfile();
    }

    protected override void Update()
    {
        var s = SignIn;
        if (NoLogin || s == null || !s.IsSignedIn || _logged) return;
        requestTime -= Time.deltaTime;
        if (requestTime <= 0)
        {
            requestTime = 1;
            RequestProfile();
        }
    }

    /// <summary>Bound to the version screen's only button.</summary>
    public void CloseGame() => Application.Quit();

    private void RequestProfile()
    {
        var s = SignIn;
        if (s == null || !_signInStarted) return;
        try
        {
            s.RequestProfile(OnProfile);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or HttpRequestException)
        {
            _logged = false;
        }
    }

    /// <summary>A profile answer: the first profile's id and nickname sign the player in.</summary>
    public void OnProfile(ProfileAnswer answer)
    {
        if (!answer.Succeeded) return;
        try
        {
            var list = JsonSerializer.Deserialize<ProfileListDto>(answer.Body);
            var first = list?.Profiles?.FirstOrDefault();
            if (first == null || !int.TryParse(first.Id, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)) return;
            _username = first.Nickname ?? "";
            _userID = id;
            ServerApi.SetSessionToken(SignIn?.SessionToken);
            _logged = true;
        }
        catch (JsonException)
        {
            // An unreadable profile keeps the player at "Logging in..." and is asked again.
        }
    }

    private void SetText(string text)
    {
        if (_loadingText != null) _loadingText.text = text;
    }

    private IEnumerator CrLoad()
    {
        var elapsed = 0f;
        var dataLoaded = false;
        var enemiesLoaded = false;
        var rng = GameContext.Current.Random;
        _firstRandom = rng.Range(0.2f, 0.45f);
        _secondRandom = rng.Range(0.5f, 0.75f);

        while (!_logged)
        {
            SetText("Logging in...");
            yield return null;
        }

        if (_clientID != null) _clientID.text = "ID:" + _userID.ToString(CultureInfo.InvariantCulture);
        yield return CrVersionCheck();
        if (!_versionCheck)
        {
            _versionCanvas?.SetActive(true);
            yield break;
        }

        if (!SaveDataController.SaveDataExists()) SaveDataController.CheckInitialized();

        while (true)
        {
            var fill = _loadingBar?.fillAmount ?? 0f;
            SetText(VersionCheck.LoadingText(fill));
            fill = Math.Clamp(_animCurve.Evaluate(elapsed / Duration), 0f, 1f);
            if (_loadingBar != null) _loadingBar.fillAmount = fill;

            if (!dataLoaded && fill >= _firstRandom)
            {
                if (_userID != SaveDataController.GetSaveData().QuorviID)
                {
                    SaveDataController.RestoreData();
                    SaveDataController.SetQuorviID(_userID);
                    SaveDataController.SetUsername(_username);
                    SetText("Obtaining Player Data...");
                    if (_dbManager != null) yield return _dbManager.CrGetUserdata();
                    // The events belong on the record the player keeps: apply them again to a pulled copy.
                    if (_saveDataUpdater != null) _saveDataUpdater.Checked = false;
                }
                else _dbManager?.OnLoadFromFile();
                dataLoaded = true;
            }

            if (_saveDataUpdater != null)
            {
                while (!_saveDataUpdater.Loaded)
                {
                    SetText("Checking Events...");
                    yield return null;
                }
                if (!_saveDataUpdater.Checked) _saveDataUpdater.CheckUpdates();
            }

            if (!enemiesLoaded && fill >= _secondRandom)
            {
                SetText("Loading Enemies...");
                yield return CrLoadEnemies();
                enemiesLoaded = true;
            }

            yield return null;
            elapsed += Time.deltaTime;
            if (elapsed >= Duration) break;
        }

        if (_loadingBar != null) _loadingBar.fillAmount = 1;
        yield return new WaitForSeconds(0.1f);

        var d = SaveDataController.GetSaveData();
        NextScene = CharacterSaveDataController.GetCharactersAmount() <= 2 && d.campaignInfo ? SceneNames.Summon : SceneNames.Campaign;
        // A new commander hears the story and picks a name before the campaign's introduction.
        if (_firstStart && !d.campaignInfo && PlayerPrefs.GetInt(Intro.IntroManager.PassedIntroKey, 0) != 1) NextScene = SceneNames.Intro;
        GameFlowEvents.LoadScene.Raise(NextScene);
    }

    private IEnumerator CrVersionCheck()
    {
        var op = ServerApi.GetVersion();
        yield return op;
        if (!op.Succeeded || !VersionCheck.IsVersion(op.Text.Trim()))
        {
            // No answer (or one that is not a version, so not our server speaking): the game cannot tell,
            // so it lets the player in and works offline.
            GamePlatform.Offline = true;
            if (_offlineNotice != null) _offlineNotice.SetActive(true);
            Debug.LogWarning("Version not received; going on offline");
            _versionCheck = true;
            yield break;
        }
        var answer = op.Text.Trim();
        if (VersionCheck.IsOutdated(Application.version, answer))
        {
            if (_requiredVersion != null) _requiredVersion.text += RichText.Escape(answer);
            _versionCheck = false;
            yield break;
        }
        _versionCheck = true;
    }

    private IEnumerator CrLoadEnemies()
    {
        List<int>? levels = null;
        // Offline, each request would only wait out its timeout: go straight to the last known values.
        if (!GamePlatform.Offline)
        {
            var op = ServerApi.GetEnemyLevels();
            yield return op;
            levels = op.Succeeded ? ParseLevels(op.Text) : null;
            if (levels != null) PlayerPrefs.SetString(EnemyLevelsCacheKey, op.Text.Trim());
        }
        if (levels == null)
        {
            Debug.LogWarning("Enemy levels not received; using the last known ones");
            levels = ParseLevels(PlayerPrefs.GetString(EnemyLevelsCacheKey, ""));
        }
        if (levels != null) SaveDataController.enemyLevels = levels;
        yield return CrCustomReward();
    }

    /// <summary>Decimal integers joined by ","; null when any part is not a number.</summary>
    public static List<int>? ParseLevels(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var list = new List<int>();
        foreach (var part in text.Trim().Split(','))
        {
            if (!int.TryParse(part.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) return null;
            list.Add(v);
        }
        return list;
    }

    private IEnumerator CrCustomReward()
    {
        if (GamePlatform.Offline) yield break;
        // Claims paid on an earlier run but never acknowledged go first, so the server stops offering them.
        yield return Online.Inbox.CommunityClaims.CrSendPending();
        var d = SaveDataController.GetSaveData();
        var op = ServerApi.GetRewards(d.QuorviID, d.userName);
        yield return op;
        if (!op.Succeeded) yield break;
        if (op.Text == "0") yield break;
        // Still offered though paid here already (its claim did not get through): not paid a second time.
        if (Online.Inbox.CommunityClaims.IdOf(op.Text) is { } id && Online.Inbox.CommunityClaims.IsPending(id)) yield break;
        PlayerPrefs.SetString(CustomRewardKey, op.Text);
    }
}
