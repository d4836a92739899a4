using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Data;
using Nebula.Game.Online;
using Nebula.Game.Shell;
using Nebula.Game.Shell.Lobby;

namespace Nebula.Game.Modes.Campaign;

/// <summary>
/// The home screen's notices and banners and the battle button's caption once the campaign is finished.
/// </summary>
public sealed class CampaignController : Behaviour
{
    public const string ImproveCaption = "<color=#FFF944>Improve</color> Battle";
    public const string CompletedCaption = "<color=#FFF944>Completed</color>";
    public const string CustomRewardKey = "CustomRewardData";
    public const int MaxReplays = 5;

    internal Button? _campaignButton;
    internal Sprite? _disabledSprite;
    internal Text? _battleText;
    internal GameObject? _banner;
    internal GameObject? _pimboReward;
    internal GameObject? _pimboCommunity;
    internal GameObject? _warningSpecials;
    internal GameObject? _warningInbox;
    internal GameObject? _exp;
    internal GameObject? _gold;
    internal GameObject? _mana;
    internal InfoCanvasController? _info;

    /// <summary>When set, the live lobby bar's battle button is the campaign button.</summary>
    internal bool _useMenuBattleButton;

    /// <summary>True once the featured-hero banner showed in this run (or a new record was just created online).</summary>
    public static bool GirlShown
    {
        get => GirlSlot.Value.Shown;
        set => GirlSlot.Value.Shown = value;
    }

    private sealed class GirlState
    {
        public bool Shown;
    }

    private static readonly ContextStatic<GirlState> GirlSlot = new(static () =>
    {
        var state = new GirlState();
        // A brand-new player already sees the hero of the week elsewhere: the sync's first push counts as shown.
        DBManager.ServerRecordCreated.AddListener(() => state.Shown = true);
        return state;
    });

    /// <summary>The community invite link (a setting); empty leaves the button without effect.</summary>
    public static string CommunityInviteUrl
    {
        get => InviteSlot.Value.Url;
        set => InviteSlot.Value.Url = value ?? "";
    }

    private sealed class InviteState
    {
        public string Url = "";
    }

    private static readonly ContextStatic<InviteState> InviteSlot = new(static () => new InviteState());

    protected override void Start()
    {
        if (_useMenuBattleButton) BindMenuButton();
        var d = SaveDataController.GetSaveData();
        if (_warningSpecials != null && d.infiniteCategories.Length > 0 && d.infiniteCategories[0] > 0) _warningSpecials.SetActive(false);
        if (_warningInbox != null && d.lastInboxID == SaveDataUpdater.LastInboxID) _warningInbox.SetActive(false);
        if (d.weekGirl != -1 && !GirlShown)
        {
            GirlShown = true;
            _banner?.SetActive(true);
        }
        if (PlayerPrefs.GetString(CustomRewardKey, "").Length > 0) _pimboReward?.SetActive(true);
        GameEvents.SetMenuController.Raise(true);
        if (!d.campaignInfo)
        {
            SetButtonSprite(_disabledSprite);
            _info?.OpenInfo();
        }
        else
        {
            SetButtonSprite(null);
            if (!d.pimboCommunity) _pimboCommunity?.SetActive(true);
        }
        _exp?.SetActive(d.doubleExp);
        _gold?.SetActive(d.doubleGold);
        _mana?.SetActive(d.doubleMatter);
        var caption = BattleCaption(d);
        if (caption != null && _battleText != null) _battleText.text = caption;
    }

    /// <summary>The caption once the campaign is finished; null keeps the scene's caption.</summary>
    public static string? BattleCaption(SaveData d)
    {
        var index = CampaignLevels.Index(d);
        if (index <= d.maxStage) return null;
        return d.replays < MaxReplays ? ImproveCaption : CompletedCaption;
    }

    private Sprite? _normalSprite;
    private bool _normalKnown;

    private void BindMenuButton()
    {
        var menu = MenuController.menuController;
        if (menu == null || menu.battleButton == null) return;
        _campaignButton ??= menu.battleButton.GetComponent<Button>();
        _battleText ??= menu.battleButton.GetComponentInChildren<Text>();
        _warningSpecials ??= Marker(menu.transform.Find("Bar/RightSide/Special"));
        _warningInbox ??= Marker(menu.transform.Find("Bar/RightSide/Inbox"));
    }

    /// <summary>
    /// The notice dot on a lobby side button, made once: the bar outlives this screen, so the dot is lit again
    /// here and the rules below put it out.
    /// </summary>
    private static GameObject? Marker(Transform? button)
    {
        if (button == null) return null;
        var existing = button.Find("Warning");
        if (existing != null)
        {
            existing.gameObject.SetActive(true);
            return existing.gameObject;
        }
        var go = new GameObject("Warning", button, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.anchorMin = rt.anchorMax = rt.pivot = new System.Numerics.Vector2(1, 1);
        rt.sizeDelta = new System.Numerics.Vector2(34, 34);
        rt.anchoredPosition = new System.Numerics.Vector2(6, 6);
        var image = go.AddComponent<Image>();
        image.sprite = Resources.Load<Sprite>("Sprites/UI/Badge");
        image.raycastTarget = false;
        return go;
    }

    // The bar outlives this screen, so the normal picture comes back once the introduction was seen.
    private void SetButtonSprite(Sprite? sprite)
    {
        var image = _campaignButton?.image;
        if (image == null) return;
        if (!_normalKnown)
        {
            _normalSprite = image.sprite;
            _normalKnown = true;
        }
        if (sprite != null) image.sprite = sprite;
        else if (_normalSprite != null) image.sprite = _normalSprite;
    }

    public void PimboServer()
    {
        var url = CommunityInviteUrl;
        // Only web links go to the browser.
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp))
            Application.OpenURL(uri.AbsoluteUri);
    }

    public void ClosePimboCom()
    {
        SaveDataController.GetSaveData().pimboCommunity = true;
        SaveDataController.SaveToFile();
        _pimboCommunity?.SetActive(false);
    }
}
