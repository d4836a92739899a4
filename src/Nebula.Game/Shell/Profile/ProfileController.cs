/*
 * Fills the profile screen from the save data and settings, then turns the player's input into
 * stored preferences, mixer levels, scene loads and promo-code claims. Start does the first fill
 * and hooks up the sliders; later RefreshName runs on name or ranking changes and RefreshDisplay
 * after each display toggle. ClaimCode tests the typed code against the save data and starts
 * CrClaimCode, which asks the server and applies its answer. The two share _claiming, so one
 * request runs at a time, and both report through SetCodeText. Widget fields are checked for null
 * before use, so a scene may leave controls out.
 */
using System.Globalization;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Data;
using Nebula.Game.Online;
using Nebula.Game.Online.Inbox;
using Nebula.Game.Shell.Audio;

namespace Nebula.Game.Shell.Profile;

/// <summary>
/// The profile screen: the player's card, the volumes and display settings, the promo-code field, the community
/// link and the log-out.
/// </summary>
public sealed class ProfileController : Behaviour
{
    public const string MusicVolKey = "MusicVol";
    public const string SfxVolKey = "SFXVol";
    public const float MusicDefault = 0.7f;
    public const float SfxDefault = 0.8f;
    /// <summary>
    /// {0} takes the escaped player name and {1} the ranking. The colour tag is not closed, so the
    /// colour runs from the # to the end of the text.
    /// </summary>
    public const string NameFormat = "{0} <color=#6EFFF6>#{1}";
    /// <summary>
    /// CampaignLabel fills this with the world, the stage minus one and a running total. With
    /// currentWorld 2, currentStage 5 and replays 1 the total is 5 + 2 * 20 + 1 * 100 - 1 = 144, so
    /// the label reads 2-4 (144).
    /// </summary>
    public const string CampaignFormat = "{0}-{1} ({2})";
    public const string _userDataFileName = "SaveData.json";

    public const string EnterCode = "Enter a valid code";
    public const string NoSuchCode = "This code doesn't exist";
    public const string ClaimedCode = "This code has already been claimed";
    public const string CheckingCode = "Checking the code...";
    public const string OfflineCode = "Codes are checked online: try again when the server can be reached";

    internal Image? _maxHeroeImage;
    internal Slider? _musicSlider;
    internal Slider? _sfxSlider;
    internal Text? _playerLevel;
    internal Text? _maxHeroeName;
    internal Text? _userName;
    internal Text? _campaign;
    internal Text? _debugCode;
    internal Text? _userPoints;
    internal InputField? _codeField;
    internal AudioMixer? _mixer;
    internal AudioSource? _sfxSample;
    internal AnimationCurve _volumeCurve = GameAudio.VolumeCurve;
    internal string _currentCode = "";
    internal PromoRewardManager? _promoReward;
    internal Image? _figure;
    internal Text? _fullscreenText;
    internal Text? _vsyncText;
    internal Image? _fullscreenSwitch;
    internal Image? _vsyncSwitch;
    internal Image[] _languageButtons = Array.Empty<Image>();
    internal Sprite? _switchOn;
    internal Sprite? _switchOff;
    internal Effects.UIMoveFeedback? _codeNudge;
    /// <summary>
    /// Set when CrClaimCode starts and cleared once the server request has ended. ClaimCode returns
    /// at once while it is set, so a second press can't send another request.
    /// </summary>
    private bool _claiming;

    protected override void Start()
    {
        _mixer ??= GameAudio.Mixer;
        _currentCode = "";
        if (_musicSlider != null)
        {
            // The stored volume is shown without notifying, so opening the screen doesn't run
            // OnMusicSlider, which would write the preference back and set the mixer.
            _musicSlider.SetValueWithoutNotify(PlayerPrefs.GetFloat(MusicVolKey, MusicDefault));
            _musicSlider.onValueChanged.AddListener(OnMusicSlider);
        }
        if (_sfxSlider != null)
        {
            _sfxSlider.SetValueWithoutNotify(PlayerPrefs.GetFloat(SfxVolKey, SfxDefault));
            _sfxSlider.onValueChanged.AddListener(OnSfxSlider);
        }
        if (_sfxSample != null) _sfxSample.volume = 0;
        var d = SaveDataController.GetSaveData();
        // An empty roster gives hero 0, because Max would throw on an empty list. The same index
        // picks the figure, the picture and the name below.
        var hero = HighestHero(d.characters);
        PlaceFigure(hero);
        if (_maxHeroeImage != null) _maxHeroeImage.sprite = Resources.Load<Sprite>("Sprites/Chibis/" + hero.ToString(CultureInfo.InvariantCulture));
        if (_maxHeroeName != null) _maxHeroeName.text = Definitions.Character(hero)?.charName ?? "";
        if (_playerLevel != null) _playerLevel.text = "Level " + SaveDataController.GetPlayerLevel().ToString(CultureInfo.InvariantCulture);
        RefreshName();
        if (_userPoints != null) _userPoints.text = d.totalExperience.ToString(CultureInfo.InvariantCulture);
        if (_campaign != null) _campaign.text = CampaignLabel(d);
        RefreshDisplay();
        SaveDataController.Changed.AddListener(OnChanged, this);
    }

    private void OnChanged(PlayerChange change)
    {
        // The change is a set of flags: an overlap with Name or Ranking redraws the name line, and
        // other changes leave the screen as it is.
        if ((change & (PlayerChange.Name | PlayerChange.Ranking)) != 0) RefreshName();
    }

    /// <summary>The owned hero with the highest definition index; 0 with none.</summary>
    public static int HighestHero(IReadOnlyList<Character> roster) =>
        roster.Count == 0 ? 0 : roster.Max(c => c.characterIndexSO);

    /// <summary>World, stage cleared in it, and the stages cleared in all (earlier runs count 100 each).</summary>
    public static string CampaignLabel(SaveData d) => string.Format(CultureInfo.InvariantCulture, CampaignFormat,
        d.currentWorld, d.currentStage - 1, d.currentStage + d.currentWorld * 20 + d.replays * 100 - 1);

    /// <summary>The hero's whole figure standing on the stage in the middle of the screen.</summary>
    private void PlaceFigure(int hero)
    {
        if (_figure != null) _figure.sprite = Resources.Load<Sprite>("Sprites/Chibis/" + hero.ToString(CultureInfo.InvariantCulture));
    }

    public void RefreshName()
    {
        if (_userName == null) return;
        var d = SaveDataController.GetSaveData();
        // The shown name is the player's own text: never read as formatting.
        _userName.text = string.Format(CultureInfo.InvariantCulture, NameFormat, RichText.Escape(d.customName), d.userRanking);
    }

    // ----- volumes -----

    public static float Decibels(float value, AnimationCurve curve) => -80f + 80f * curve.Evaluate(Math.Clamp(value, 0f, 1f));

    /// <summary>
    /// Stores the raw slider value and sends the mixer decibels. Decibels clamps the value to 0..1,
    /// runs it through the curve and maps the result linearly: a curve result of 0 gives -80 dB,
    /// 0.5 gives -40 dB and 1 gives 0 dB.
    /// </summary>
    public void OnMusicSlider(float value)
    {
        PlayerPrefs.SetFloat(MusicVolKey, value);
        (_mixer ?? GameAudio.Mixer).SetFloat(GameAudio.MusicParameter, Decibels(value, _volumeCurve));
    }

    public void OnSfxSlider(float value)
    {
        PlayerPrefs.SetFloat(SfxVolKey, value);
        (_mixer ?? GameAudio.Mixer).SetFloat(GameAudio.SfxParameter, Decibels(value, _volumeCurve));
    }

    /// <summary>
    /// Makes the sample audible, starting it if it isn't playing. OnEndSfx mutes without stopping,
    /// so a sample that is still running carries on from where it is.
    /// </summary>
    public void OnStartSfx()
    {
        if (_sfxSample == null) return;
        _sfxSample.volume = 1;
        if (!_sfxSample.isPlaying) _sfxSample.Play();
    }

    public void OnEndSfx()
    {
        if (_sfxSample != null) _sfxSample.volume = 0;
    }

    // ----- display and language -----

    public void ToggleFullscreen()
    {
        GameEvents.PlayUISFX.Raise("UI_Tap");
        GameSettings.Fullscreen = !GameSettings.Fullscreen;
        RefreshDisplay();
    }

    public void ToggleVSync()
    {
        GameEvents.PlayUISFX.Raise("UI_Tap");
        GameSettings.VSync = !GameSettings.VSync;
        RefreshDisplay();
    }

    /// <summary>Labels take the language as their screens start: the profile opens again in it.</summary>
    public void SetLanguage(int language)
    {
        // A number other than Spanish becomes English, so an unknown value can't reach the
        // settings.
        var lang = language == (int)Localization.LocalizationController.Language.spanish
            ? Localization.LocalizationController.Language.spanish
            : Localization.LocalizationController.Language.english;
        // Choosing the current language again ends here, with no sound and no scene reload.
        if (lang == GameSettings.Language) return;
        GameEvents.PlayUISFX.Raise("UI_Tap");
        GameSettings.Language = lang;
        PlayerPrefs.SetInt(Lobby.MenuController.ProfileIndexKey, 1);
        GameFlowEvents.LoadScene.Raise(SceneNames.Profile);
    }

    private void RefreshDisplay()
    {
        var full = GameSettings.Fullscreen;
        var vsync = GameSettings.VSync;
        if (_fullscreenText != null) _fullscreenText.text = full ? "Fullscreen" : "Window";
        if (_vsyncText != null) _vsyncText.text = vsync ? "On" : "Off";
        if (_fullscreenSwitch != null) _fullscreenSwitch.sprite = full ? _switchOn : _switchOff;
        if (_vsyncSwitch != null) _vsyncSwitch.sprite = vsync ? _switchOn : _switchOff;
        // The language's enum number doubles as the button index, so _languageButtons must follow
        // the enum's order. The matching button is opaque and the others are dimmed to 45%.
        var lang = (int)GameSettings.Language;
        for (var i = 0; i < _languageButtons.Length; i++)
            if (_languageButtons[i] != null) _languageButtons[i].color = i == lang ? Color.white : new Color(1, 1, 1, 0.45f);
    }

    // ----- codes -----

    public void OnCode(string code) => _currentCode = code ?? "";

    /// <summary>
    /// The claim button. The code is checked here first, then with the server, which keeps each player's claims
    /// whatever the device; only its yes grants the reward.
    /// </summary>
    public void ClaimCode()
    {
        if (_claiming) return;
        var code = (_currentCode ?? "").Trim();
        var d = SaveDataController.GetSaveData();
        if (code.Length == 0) { SetCodeText(EnterCode); return; }
        // The position matters as well as the match: p goes through CrClaimCode to ClaimReward to
        // pick the reward. The comparison is exact, so letter case counts, while spaces around the
        // code were trimmed above.
        var p = Array.IndexOf(d.currentPromoCodes, code);
        if (p < 0) { SetCodeText(NoSuchCode); return; }
        if (!SaveDataController.CanClaimPromoCode(code)) { SetCodeText(ClaimedCode); return; }
        StartCoroutine(CrClaimCode(code, p));
    }

    /// <summary>
    /// Waits for the server and acts on its one-word answer. The code and its index come in as
    /// arguments, so typing in the field during the wait doesn't change what is claimed.
    /// </summary>
    private System.Collections.IEnumerator CrClaimCode(string code, int p)
    {
        _claiming = true;
        SetCodeText(CheckingCode);
        var op = ServerApi.ClaimCode(SaveDataController.GetSaveData().QuorviID, code);
        yield return op;
        _claiming = false;
        // A failed request becomes an empty answer, which falls to the default case along with
        // unknown replies and shows OfflineCode without marking the code as claimed.
        var answer = op.Succeeded ? op.Text.Trim() : "";
        switch (answer)
        {
            case "OK":
                // The claim mark and the reward go into one Batch, so neither is requested without
                // the other.
                SaveDataController.Batch(() =>
                {
                    SaveDataController.ClaimCode(code);
                    _promoReward?.ClaimReward(p);
                });
                GameEvents.DirectSaveOnDB.Raise();
                SetCodeText("");
                if (_codeField != null) _codeField.text = "";
                break;
            case "CLAIMED":
                // Claimed on another device: this record learns it too.
                SaveDataController.ClaimCode(code);
                SetCodeText(ClaimedCode);
                break;
            case "NONE":
                SetCodeText(NoSuchCode);
                break;
            default:
                SetCodeText(OfflineCode);
                break;
        }
    }

    /// <summary>
    /// Shows the text and nudges the field for the four refusals. CheckingCode and the empty text
    /// after a success are left out, as they refuse nothing.
    /// </summary>
    private void SetCodeText(string text)
    {
        if (_debugCode != null) _debugCode.text = text;
        // A refusal nudges the field.
        if (text is EnterCode or NoSuchCode or ClaimedCode or OfflineCode) _codeNudge?.Feedback();
    }

    // ----- links -----

    public void OpenDiscord()
    {
        GameEvents.PlayUISFX.Raise("UI_Tap");
        var url = Modes.Campaign.CampaignController.CommunityInviteUrl;
        // Only web links go to the browser.
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp))
            Application.OpenURL(uri.AbsoluteUri);
        else GameEvents.ShowAdvice.Raise("The community link is not set");
    }

    public void OpenStatistics()
    {
        GameEvents.PlayUISFX.Raise("UI_Tap");
        GameFlowEvents.LoadScene.Raise(SceneNames.Statistics);
    }
}
