/*
 * Every fade runs through the Fade coroutine, which blends one image between clear and opaque
 * black. The FadeToBlack and FadeFromBlack methods start it on this object, while the co methods
 * return it for a caller to wait on. Start fades in unless the scene was entered with the
 * NoTransition flag, which it resets so that it counts for one scene only.
 */
using System.Collections;
using Nebula.Engine;
using Nebula.Engine.UI;

namespace Nebula.Game.Shell.Flow;

/// <summary>Fades the screen to and from black with a full-screen image in front of everything.</summary>
public sealed class TransitionsController : Behaviour
{
    public const string NoTransitionKey = "NoTransition";
    private static readonly Color ClearBlack = new(0, 0, 0, 0);
    private static readonly Color Black = new(0, 0, 0, 1);

    internal Image? _fadeImage;
    internal float _fadeTime = 0.5f;

    protected override void Start()
    {
        if (PlayerPrefs.GetInt(NoTransitionKey, 0) != 0)
        {
            // The scene was entered without a fade-out: it shows at once.
            PlayerPrefs.SetInt(NoTransitionKey, 0);
            return;
        }
        FadeFromBlack();
    }

    public void FadeToBlack(float time) => StartCoroutine(coFadeToBlack(time));
    public void FadeFromBlack() => StartCoroutine(coFadeFromBlack());
    public void FadeFromBlack(float time) => StartCoroutine(coFadeFromBlack(time));

    public IEnumerator coFadeToBlack() => Fade(ClearBlack, Black, _fadeTime, timed: false, endEnabled: true);
    public IEnumerator coFadeToBlack(float t) => Fade(ClearBlack, Black, t, timed: true, endEnabled: true);
    public IEnumerator coFadeFromBlack() => Fade(Black, ClearBlack, _fadeTime, timed: false, endEnabled: false);
    public IEnumerator coFadeFromBlack(float t) => Fade(Black, ClearBlack, t, timed: true, endEnabled: false);

    private IEnumerator Fade(Color from, Color to, float duration, bool timed, bool endEnabled)
    {
        var img = _fadeImage;
        // With no image the fade ends at once, and a caller waiting on it carries on.
        if (img == null) yield break;
        // An earlier fade to clear leaves the image disabled, so it is switched on before its
        // colour matters.
        img.enabled = true;
        // A timed fade of zero or less takes the end colour at once, without showing a frame of
        // the start colour.
        if (!(timed && duration <= 0))
        {
            var elapsed = 0f;
            while (elapsed < duration)
            {
                // Fading out over 0.5 s, an elapsed time of 0.125 s gives black at alpha 0.25.
                img.color = Color.Lerp(from, to, elapsed / duration);
                yield return null;
                elapsed += Time.deltaTime;
            }
        }
        img.color = to;
        // Once clear, the image stops blocking the pointer.
        img.enabled = endEnabled;
    }
}
