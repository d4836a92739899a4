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
