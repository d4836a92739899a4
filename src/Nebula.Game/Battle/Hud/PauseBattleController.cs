using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Data;

namespace Nebula.Game.Battle.Hud;

/// <summary>
/// The pause screen. Pausing sets the global time scale to 0, so everything that runs on game time stands still;
/// resuming, and leaving through the panel, put it back to 1.
/// </summary>
public class PauseBattleController : Behaviour
{
    private sealed class State { public bool IsPaused; }

    private static readonly ContextStatic<State> SSlot = new(static () => new State());

    private static State S => SSlot.Value;

    /// <summary>The battle stands still: the pause panel is open, or a special attack is being announced.</summary>
    public static bool IsPaused { get => S.IsPaused; set => S.IsPaused = value; }

    internal GameObject? _mainHolder;
    internal GameObject? _joystick;
    internal GameObject? _combatCanvas;
    internal Image[] _sideHpBars = Array.Empty<Image>();
    internal Image[] _hpBars = Array.Empty<Image>();
    internal Text? _remainingTime;
    internal Text? _gameRTime;
    internal Text? _phaseText;
    internal Text? _worldName;
    internal IBattleHudSource? _battleController;
    /// <summary>Whether the joystick was showing when the panel opened (automatic control hides it).</summary>
    private bool _joystickWasShown = true;

    protected override void Awake() => IsPaused = false;

    protected override void Start()
    {
        if (_phaseText != null) _phaseText.text = "Stage " + ProgressionSaveDataController.GetCurrentStage();
        if (_worldName != null) _worldName.text = SaveDataController.GetCurrentPlanetName();
        if (_mainHolder != null) _mainHolder.SetActive(false);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.P)) Pause();
    }

    /// <summary>The pause button, the resume button, P and the back key.</summary>
    public void Pause()
    {
        if (_battleController?.SpecialInProgress == true) return;
        // A battle that has ended has nothing left to pause.
        if (!IsPaused && BattleController.PhaseEnded) return;
        IsPaused = !IsPaused;
        if (IsPaused && _joystick != null) _joystickWasShown = _joystick.activeSelf;
        if (_joystick != null) _joystick.SetActive(!IsPaused && _joystickWasShown);
        if (_combatCanvas != null) _combatCanvas.SetActive(!IsPaused);
        if (_mainHolder != null) _mainHolder.SetActive(IsPaused);
        if (!IsPaused)
        {
            Time.timeScale = 1f;
            return;
        }
        if (_remainingTime != null)
            _remainingTime.text = "<b>" + (_gameRTime?.text ?? "") + "</b> <size=70%>Time Left";
        RefreshHpBars();
        Time.timeScale = 0f;
    }

    /// <summary>The pause panel's copies take the fill and colour of the battle's side bars.</summary>
    public void RefreshHpBars()
    {
        var n = Math.Min(_sideHpBars.Length, _hpBars.Length);
        for (var i = 0; i < n; i++)
        {
            var side = _sideHpBars[i];
            var copy = _hpBars[i];
            if (side == null || copy == null) continue;
            copy.fillAmount = side.fillAmount;
            var sideColor = FirstChildImage(side);
            var copyColor = FirstChildImage(copy);
            if (sideColor != null && copyColor != null) copyColor.color = sideColor.color;
        }
    }

    /// <summary>The panel's leave button: normal time comes back before the scene change fades out on game time.</summary>
    public void LeaveBattle()
    {
        IsPaused = false;
        Time.timeScale = 1f;
        _battleController?.LoadCampaign();
    }

    protected override void OnDestroy()
    {
        // A battle scene replaced some other way must not leave the game frozen.
        if (IsPaused)
        {
            IsPaused = false;
            Time.timeScale = 1f;
        }
    }

    private static Image? FirstChildImage(Image img) =>
        img.transform.childCount > 0 ? img.transform.GetChild(0).GetComponent<Image>() : null;
}
