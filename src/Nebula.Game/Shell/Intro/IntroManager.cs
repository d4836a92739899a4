using System.Collections;
using Nebula.Engine;
using Nebula.Engine.UI;

namespace Nebula.Game.Shell.Intro;

/// <summary>
/// The story intro of the first start: the screen fades in from black and shows its lines one tap at a time; a tap
/// while a line is still fading in is ignored. After the last line it leaves for the campaign (or for the name
/// entry first, when the scene names one).
/// </summary>
public sealed class IntroManager : Behaviour
{
    public const string PassedIntroKey = "PassedIntro";

    internal string[] dialogs = Array.Empty<string>();
    internal Text? dialogTx;
    internal Color alphaColor = new(1, 1, 1, 0);
    internal Color alphaBlack = new(0, 0, 0, 0);
    internal Image? fadeImage;
    internal float transitionDuration = 2f;
    internal bool canNext;
    internal int dialogIndex;
    /// <summary>The hint under the text, shown while a tap goes on.</summary>
    internal GameObject? _tapHint;
    internal string _nextScene = SceneNames.Campaign;
    /// <summary>A picture behind each line (scene data); a line without one keeps the last.</summary>
    internal Image? _picture;
    internal Sprite?[] _pictures = Array.Empty<Sprite?>();
    private bool _leaving;

    protected override void Start() => StartCoroutine(CrStart());

    private IEnumerator CrStart()
    {
        if (fadeImage != null) fadeImage.color = Color.black;
        if (dialogTx != null) dialogTx.color = alphaColor;
        _tapHint?.SetActive(false);
        for (var t = 0f; t < transitionDuration; t += Time.deltaTime)
        {
            if (fadeImage != null) fadeImage.color = Color.Lerp(Color.black, alphaBlack, t / transitionDuration);
            yield return null;
        }
        if (fadeImage != null) fadeImage.color = alphaBlack;
        yield return CrShowLine();
    }

    private IEnumerator CrShowLine()
    {
        canNext = false;
        _tapHint?.SetActive(false);
        if (dialogTx != null)
        {
            dialogTx.color = alphaColor;
            dialogTx.text = dialogIndex < dialogs.Length ? dialogs[dialogIndex] : "";
        }
        if (_picture != null && dialogIndex < _pictures.Length && _pictures[dialogIndex] != null) _picture.sprite = _pictures[dialogIndex];
        dialogIndex++;
        for (var t = 0f; t < transitionDuration; t += Time.deltaTime)
        {
            if (dialogTx != null) dialogTx.color = Color.Lerp(alphaColor, Color.white, t / transitionDuration);
            yield return null;
        }
        if (dialogTx != null) dialogTx.color = Color.white;
        canNext = true;
        _tapHint?.SetActive(true);
    }

    protected override void Update()
    {
        if (!canNext || _leaving) return;
        if (!Input.GetMouseButtonDown(0) && !Input.GetKeyDown(KeyCode.Space) && !Input.GetKeyDown(KeyCode.Return)) return;
        if (dialogIndex < dialogs.Length) StartCoroutine(CrShowLine());
        else Finish();
    }

    /// <summary>The skip button: straight to where the last line leads.</summary>
    public void Skip()
    {
        if (_leaving) return;
        GameEvents.PlayUISFX.Raise("UI_Ok");
        Finish();
    }

    private void Finish()
    {
        _leaving = true;
        canNext = false;
        PlayerPrefs.SetInt(PassedIntroKey, 1);
        GameFlowEvents.LoadScene.Raise(_nextScene);
    }
}
