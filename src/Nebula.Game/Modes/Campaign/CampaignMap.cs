using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Data;
using Nebula.Game.Shell;

namespace Nebula.Game.Modes.Campaign;

/// <summary>One stage on the world map: its icon (to come, current, done), its banner and the boss banner.</summary>
public sealed class CampaignLevelBase : Behaviour
{
    public const int IconToCome = 0, IconCurrent = 1, IconCompleted = 2;

    internal GameObject? _fullBase;
    internal GameObject? _battleinfo;
    internal Text? _levelText;
    internal Image? _baseIcon;
    internal Sprite?[] _icons = new Sprite?[3];
    internal GameObject? _banner;
    internal GameObject? _bossBanner;
    /// <summary>Shown, with the icon dimmed by the tint, while the base shows the completed entry.</summary>
    internal GameObject? _completedMark;
    internal Color _passedTint = Color.white;
    /// <summary>The stage this base stands for (0: the world's start).</summary>
    internal int _stage;

    public const string ClearedAdvice = "Stage {0} cleared! Finish the campaign to replay its stages";
    public const string LockedAdvice = "Clear stage {0} first!";

    /// <summary>Which icon entry the base shows now (−1 before any was set).</summary>
    public int IconShown { get; private set; } = -1;

    public void ActiveInfo(bool state)
    {
        SetIcon(IconCurrent);
        if (_banner != null) _banner.SetActive(false);
        if (_battleinfo != null) _battleinfo.SetActive(state);
    }

    public void SetCompleted(bool completed)
    {
        SetIcon(completed ? IconCompleted : IconToCome);
        if (_banner != null) _banner.SetActive(!completed);
    }

    public void EnableBossBanner()
    {
        if (_bossBanner != null) _bossBanner.SetActive(true);
    }

    public void SetText(string text)
    {
        if (_levelText != null) _levelText.text = text;
    }

    /// <summary>
    /// A tap on the base: the current stage opens the stage selection as the battle button does; a stage already
    /// won or still to come says why it cannot be fought now (the campaign only replays as a whole).
    /// </summary>
    public void Press()
    {
        if (_stage == 0) return;
        switch (IconShown)
        {
            case IconCurrent:
                var menu = FindObjectOfType<Shell.Lobby.MenuController>();
                if (menu != null) menu.OpenBattle();
                break;
            case IconCompleted:
                GameEvents.PlayUISFX.Raise("UI_Tap");
                GameEvents.ShowAdvice.Raise(string.Format(System.Globalization.CultureInfo.InvariantCulture, ClearedAdvice, _stage));
                break;
            default:
                GameEvents.PlayUISFX.Raise("UI_Tap");
                GameEvents.ShowAdvice.Raise(string.Format(System.Globalization.CultureInfo.InvariantCulture, LockedAdvice,
                    ProgressionSaveDataController.GetCurrentStage()));
                break;
        }
    }

    private void SetIcon(int entry)
    {
        IconShown = entry;
        if (_baseIcon != null && entry < _icons.Length && _icons[entry] != null) _baseIcon.sprite = _icons[entry];
        if (_baseIcon != null) _baseIcon.color = entry == IconCompleted ? _passedTint : Color.white;
        if (_completedMark != null) _completedMark.SetActive(entry == IconCompleted);
    }
}

/// <summary>While the current marker shows, the whole base breathes in and out so the eye finds it.</summary>
public sealed class BaseBreath : Behaviour
{
    internal Transform? _target;
    internal float _period = 1.1f;
    internal float _amount = 0.12f;
    private float _t;

    protected override void Update()
    {
        if (_target == null) return;
        _t += Time.deltaTime;
        var s = 1f + _amount * (0.5f + 0.5f * MathF.Sin(_t / _period * MathF.Tau));
        _target.localScale = new System.Numerics.Vector3(s, s, 1);
    }

    protected override void OnDisable()
    {
        if (_target != null) _target.localScale = System.Numerics.Vector3.One;
    }
}

/// <summary>The map of the current world: base 0 is the world's start, base i is stage i.</summary>
public sealed class CampaignProgressController : Behaviour
{
    public const int BossEvery = 5;

    internal CampaignLevelBase?[] _bases = Array.Empty<CampaignLevelBase?>();

    protected override void Start() => Apply(SaveDataController.GetSaveData());

    /// <summary>Stages of the current world that the content holds: the rest of the map is hidden.</summary>
    public static int VisibleStages(SaveData d) => Math.Clamp(d.maxStage - CampaignLevels.Index(d.currentWorld, 0), 0, CampaignLevels.StagesPerWorld);

    public static bool IsBoss(int i) => i != 0 && i % BossEvery == 0;

    public void Apply(SaveData d)
    {
        var b = VisibleStages(d);
        var stage = d.currentStage;
        for (var i = 0; i < _bases.Length; i++)
        {
            var lb = _bases[i];
            if (lb == null) continue;
            if (IsBoss(i)) lb.EnableBossBanner();
            if (i < stage)
            {
                lb.ActiveInfo(false);
                lb.SetCompleted(true);
            }
            else if (i > stage)
            {
                lb.ActiveInfo(false);
                lb.SetCompleted(false);
            }
            else
            {
                lb.ActiveInfo(true);
                lb.SetText(d.currentWorld + "-" + d.currentStage);
            }
            if (i > b) lb.gameObject.SetActive(false);
        }
    }
}

/// <summary>The map's caption: planet name and stage.</summary>
public sealed class WorldStageTextController : Behaviour
{
    public const string Format = "<b>{0}</b> - Stage {1}";
    internal Text? _text;

    protected override void Start()
    {
        _text ??= GetComponent<Text>();
        if (_text != null) _text.text = Caption();
    }

    public static string Caption() =>
        string.Format(Format, SaveDataController.GetCurrentPlanetName(), ProgressionSaveDataController.GetCurrentStage());
}

/// <summary>One star for each finished replay of the campaign.</summary>
public sealed class BattleStarsLoader : Behaviour
{
    internal GameObject?[] _stars = Array.Empty<GameObject?>();

    protected override void Start()
    {
        var replays = SaveDataController.GetSaveData().replays;
        for (var i = 0; i < _stars.Length && i < replays; i++)
            _stars[i]?.SetActive(true);
    }
}
