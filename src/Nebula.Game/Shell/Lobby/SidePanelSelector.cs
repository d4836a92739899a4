/*
 * Switches between side panels by index and recolours the matching tab buttons, with extra label
 * handling for the profile and orange tabs for the shop. A press goes through SelectPanel, which
 * lets RefreshSelectedPanel change the panels and then starts CrFeedback on the pressed button.
 * Two shared fields gate the change: currentPanel drops a repeat of the shown tab, and swapping
 * blocks changes while the feedback runs.
 */
using System.Collections;
using Nebula.Engine;
using Nebula.Engine.UI;

namespace Nebula.Game.Shell.Lobby;

/// <summary>Tabbed side panels of the profile and shop screens.</summary>
public sealed class SidePanelSelector : Behaviour
{
    public const float FeedbackHalf = 0.1f;

    internal GameObject[] panels = Array.Empty<GameObject>();
    internal Image[] buttons = Array.Empty<Image>();
    internal Color selectedColor = Color.FromHtml("#2FE0FF");
    internal Color defColor = Color.white;
    internal Color orangeSelColor = Color.FromHtml("#FFB02F");
    internal Color orangeDefColor = Color.FromHtml("#C9773A");
    internal Text? _currentPanelText;
    internal int currentPanel;
    internal bool swapping;
    internal int[] orangeIndexes = { 3 };
    internal bool _isProfile;
    internal bool _isShop;

    protected override void Start()
    {
        // A nonzero stored index opens that tab once and is then reset to 0. Otherwise -1 replaces
        // the field's default of 0, so that a first press on tab 0 isn't dropped as already shown.
        var index = PlayerPrefs.GetInt(MenuController.ProfileIndexKey, 0);
        if (index != 0)
        {
            SelectPanel(index);
            PlayerPrefs.SetInt(MenuController.ProfileIndexKey, 0);
        }
        else if (_isProfile || _isShop) currentPanel = -1;
    }

    public void SelectPanel(int i)
    {
        // The refresh must come before the coroutine, because CrFeedback sets swapping and
        // RefreshSelectedPanel leaves the panels alone while it is set.
        GameEvents.PlayUISFX.Raise("UI_Slide");
        RefreshSelectedPanel(i);
        if (!swapping && i >= 0 && i < buttons.Length && buttons[i] != null) StartCoroutine(CrFeedback(buttons[i]));
    }

    public void RefreshSelectedPanel(int i)
    {
        if (_isProfile)
        {
            // The header and the labels follow every press, even of the tab already shown.
            for (var b = 0; b < buttons.Length; b++)
            {
                var label = Label(b);
                if (label == null) continue;
                label.color = b == i ? Color.black : Color.white;
                if (b == i && _currentPanelText != null) _currentPanelText.text = label.text;
            }
        }
        if (i == currentPanel || swapping) return;
        if (panels.Length > 0)
        {
            // An index outside the array hides every panel and shows none.
            foreach (var p in panels) p.SetActive(false);
            if (i >= 0 && i < panels.Length) panels[i].SetActive(true);
        }
        foreach (var b in buttons) b.color = defColor;
        if (i >= 0 && i < buttons.Length)
        {
            if (_isShop)
            {
                // Order matters: all buttons are reset first, then the orange ones, then the
                // selected one on top. In the shop, i = 1 gives tab 3 orangeDefColor and tab 1
                // selectedColor, while i = 3 gives tab 3 orangeSelColor.
                foreach (var o in orangeIndexes)
                    if (o >= 0 && o < buttons.Length) buttons[o].color = orangeDefColor;
                buttons[i].color = Array.IndexOf(orangeIndexes, i) >= 0 ? orangeSelColor : selectedColor;
            }
            else buttons[i].color = selectedColor;
        }
        currentPanel = i;
    }

    public void Back()
    {
        GameEvents.PlayUISFX.Raise("UI_Ok");
        GameFlowEvents.LoadSceneWaiting.Raise(SceneNames.Campaign, 0.1f);
    }

    private Text? Label(int b) => buttons[b] == null ? null : buttons[b].GetComponentInChildren<Text>(true);

    private IEnumerator CrFeedback(Image button)
    {
        swapping = true;
        for (var t = 0f; t < FeedbackHalf; t += Time.deltaTime)
        {
            // Linear from 3 down to 0.8: halfway, at t = 0.05, it is 1.9. The second loop runs the
            // same way back.
            button.pixelsPerUnitMultiplier = 3f + (0.8f - 3f) * (t / FeedbackHalf);
            yield return null;
        }
        for (var t = 0f; t < FeedbackHalf; t += Time.deltaTime)
        {
            button.pixelsPerUnitMultiplier = 0.8f + (3f - 0.8f) * (t / FeedbackHalf);
            yield return null;
        }
        // The loop ends before writing a value for t at FeedbackHalf, so the exact 3 is set here.
        button.pixelsPerUnitMultiplier = 3f;
        swapping = false;
    }
}
