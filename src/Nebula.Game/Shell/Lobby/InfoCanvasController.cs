/*
 * Shows one panel of an array at a time, from OpenInfo until Continue steps past the last,
 * blocking the back key over that span and finally raising CloseInfo, on which the lobby's menu
 * bar marks the introduction seen and isolates the summon tab.
 */
using Nebula.Engine;
using Nebula.Engine.UI;

namespace Nebula.Game.Shell.Lobby;

/// <summary>A multi-page introduction panel: "Continue" pages through, the last page closes it.</summary>
public sealed class InfoCanvasController : Behaviour
{
    public const string ContinueLabel = "- Continue -";
    public const string CloseLabel = "<color=#221505>- Close -";

    internal Text? _continueText;
    internal GameObject? _holder;
    internal Image? _continueButton;
    internal GameObject[] _panels = Array.Empty<GameObject>();
    internal Color _baseColor = Color.white;
    internal Color _closeColor = Color.FromHtml("#FFD84A");
    internal int _currentStep;
    /// <summary>Set by a screen whose introduction has not been seen yet.</summary>
    internal bool _openOnStart;

    protected override void Start()
    {
        if (_openOnStart) OpenInfo();
    }

    public void OpenInfo()
    {
        GameEvents.PlayUISFX.Raise("UI_Select_Portrait");
        // BackButtonManager.Back returns early while this is set; the closing branch of Continue
        // clears it.
        BackButtonManager.backBlocked = true;
        SetButton(ContinueLabel, _baseColor);
        _currentStep = 0;
        if (_holder != null) _holder.SetActive(true);
        for (var i = 0; i < _panels.Length; i++) _panels[i].SetActive(i == 0);
        // A single page is already the last, and Continue relabels only after moving to another
        // page.
        if (_panels.Length <= 1) SetButton(CloseLabel, _closeColor);
    }

    public void Continue()
    {
        GameEvents.PlayUISFX.Raise("UI_Tap");
        if (_currentStep < _panels.Length) _panels[_currentStep].SetActive(false);
        _currentStep++;
        // With three panels, the taps take the step to 1, 2, then 3, which closes; with none, the
        // first tap closes.
        if (_currentStep >= _panels.Length)
        {
            BackButtonManager.backBlocked = false;
            if (_holder != null) _holder.SetActive(false);
            GameEvents.CloseInfo.Raise();
            return;
        }
        _panels[_currentStep].SetActive(true);
        if (_currentStep == _panels.Length - 1) SetButton(CloseLabel, _closeColor);
    }

    private void SetButton(string label, Color color)
    {
        if (_continueText != null) _continueText.text = label;
        if (_continueButton != null) _continueButton.color = color;
    }
}
