using Nebula.Engine;

namespace Nebula.Game.Shell.Lobby;

/// <summary>
/// The back key (Escape) and back buttons, one rule on every screen: the popup on top closes first; with none open
/// the screen goes back one step (the shop and profile to the lobby screen they came from, a battle pauses or
/// resumes), and only the lobby with nothing open offers to leave the game. One survives scene changes; a later
/// one removes itself.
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

    private sealed class Return { public string Scene = SceneNames.Campaign; }

    private static readonly ContextStatic<Return> ReturnSlot = new(static () => new Return());

    /// <summary>The lobby screen the shop or profile was opened from: their back leads there.</summary>
    public static string ReturnScene
    {
        get => ReturnSlot.Value.Scene;
        set => ReturnSlot.Value.Scene = string.IsNullOrEmpty(value) ? SceneNames.Campaign : value;
    }

    /// <summary>Makes sure the active scene has the back key (a screen reached without the lobby, such as a direct battle).</summary>
    public static void Ensure()
    {
        if (backButtonManager == null) new GameObject("BackButtonManager").AddComponent<BackButtonManager>();
    }

    public void SetTarget(object? panel)
    {
        targetPanel = panel;
        // Raised panels join the rule: on top, closed by the next back.
        if (GameObjectOf(panel) is { } go) BackTarget.On(go).Raise();
    }

    public void Back()
    {
        if (_underCD || backBlocked) return;
        var scene = SceneManager.ActiveScene.name;
        var top = BackTarget.Topmost();
        var leaves = scene is SceneNames.Shop or SceneNames.Profile;
        var screen = top == null && !leaves ? ScreenBack.Current() : null;
        var menu = MenuController.menuController;
        // Nowhere to go (the boot screen): no sound, no cooldown.
        if (top == null && !leaves && screen == null && menu == null) return;
        // A screen's own way back sounds as its button does.
        if (screen == null) GameEvents.PlayUISFX.Raise("UI_Ok");
        _underCD = true;
        _cdEnds = Time.unscaledTime + Cooldown;
        if (top != null)
        {
            if (ReferenceEquals(GameObjectOf(targetPanel), top.gameObject)) targetPanel = null;
            top.Close();
            // The gallery hides the bar under its full picture.
            if (scene == SceneNames.Gallery) menu?.OnSetMenuController(true);
        }
        else if (leaves) LeaveScreen();
        else if (screen != null) screen.Back();
        else menu?.OpenExitPanel();
    }

    /// <summary>Back from the shop or profile: to the lobby screen they were opened from.</summary>
    public static void LeaveScreen() => GameFlowEvents.LoadSceneWaiting.Raise(ReturnScene, 0.1f);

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

    private static GameObject? GameObjectOf(object? panel) => panel switch
    {
        GameObject go when go != null => go,
        Component c when c != null => c.gameObject,
        _ => null,
    };

    private static void Hide(object? panel) => GameObjectOf(panel)?.SetActive(false);
}
