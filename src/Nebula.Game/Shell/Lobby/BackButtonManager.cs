using Nebula.Engine;

namespace Nebula.Game.Shell.Lobby;

/// <summary>
/// The back key (Escape) and back buttons: closes the panel that asked for it, leaves the shop and profile for
/// the campaign, or offers to leave the game. One survives scene changes; a later one removes itself.
/// </summary>
public sealed class BackButtonManager : PersistentSingleton<BackButtonManager>
{
    public const float Cooldown = 0.5f;

    private sealed class State
    {
        public bool BackBlocked;
    }

    private static readonly ContextStatic<State> SSlot = new(static () => new State());

    internal object? targetPanel;
    internal bool _underCD;
    private float _cdEnds;

    public static BackButtonManager? backButtonManager => Instance;

    /// <summary>Set while an introduction panel is open: back does nothing then.</summary>
    public static bool backBlocked
    {
        get => SSlot.Value.BackBlocked;
        set => SSlot.Value.BackBlocked = value;
    }

    protected override void Awake()
    {
        if (!KeepFirstInstance()) return;
        GameEvents.BackButtonTarget.AddListener(SetTarget, this);
    }

    protected override void Update()
    {
        // The cooldown runs on unscaled time so a paused game does not hold the key forever.
        if (_underCD && Time.unscaledTime >= _cdEnds) _underCD = false;
        if (Input.GetKeyDown(KeyCode.Escape)) Back();
    }

    public void SetTarget(object? panel) => targetPanel = panel;

    public void Back()
    {
        if (_underCD || backBlocked) return;
        GameEvents.PlayUISFX.Raise("UI_Ok");
        _underCD = true;
        _cdEnds = Time.unscaledTime + Cooldown;
        switch (SceneManager.ActiveScene.name)
        {
            case SceneNames.Shop:
            case SceneNames.Profile:
                GameFlowEvents.LoadSceneWaiting.Raise(SceneNames.Campaign, 0.1f);
                break;
            case SceneNames.Gallery:
                Hide(targetPanel);
                MenuController.menuController?.OnSetMenuController(true);
                break;
            default:
                if (Alive(targetPanel))
                {
                    Hide(targetPanel);
                    targetPanel = null;
                }
                else MenuController.menuController?.OpenExitPanel();
                break;
        }
    }

    public void NoCDBack()
    {
        if (!Alive(targetPanel)) return;
        GameEvents.PlayUISFX.Raise("UI_Ok");
        Hide(targetPanel);
        targetPanel = null;
    }

    private static bool Alive(object? panel) => panel switch
    {
        null => false,
        EngineObject o => o != null,
        _ => true,
    };

    private static void Hide(object? panel)
    {
        switch (panel)
        {
            case GameObject go when go != null: go.SetActive(false); break;
            case Component c when c != null: c.gameObject.SetActive(false); break;
        }
    }
}
