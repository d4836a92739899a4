/*
 * Tints a figure's sprites on a hit and fades them to white. Flash finds or adds the component on
 * the figure, Play restarts the fade and CrFlash writes the colours each frame.
 */
using System.Collections;
using Nebula.Engine;

namespace Nebula.Game.Battle;

/// <summary>A short light tint over a hero's figure when a hit lands, so a hit reads even without a number.</summary>
public class FigureFlash : Behaviour
{
    public const float Seconds = 0.18f;
    internal Color _hitColor = new(1f, 0.55f, 0.55f);
    private SpriteRenderer[] _sprites = Array.Empty<SpriteRenderer>();
    private Coroutine? _cr;

    public static void Flash(Transform? figure)
    {
        if (figure == null) return;
        var f = figure.GetComponent<FigureFlash>() ?? figure.gameObject.AddComponent<FigureFlash>();
        f.Play();
    }

    public void Play()
    {
        if (!isActiveAndEnabled) return;
        // Collected on first use and then kept, so sprites added to the figure later are not
        // tinted.
        if (_sprites.Length == 0) _sprites = GetComponentsInChildren<SpriteRenderer>(includeInactive: true);
        if (_cr != null) StopCoroutine(_cr);
        _cr = StartCoroutine(CrFlash());
    }

    private IEnumerator CrFlash()
    {
        var t = 0f;
        while (t < Seconds)
        {
            var c = Color.Lerp(_hitColor, Color.white, t / Seconds);
            foreach (var s in _sprites)
                if (s != null && s.sortingLayerName != "Default") s.color = c;
            yield return null;
            t += Time.deltaTime;
        }
        // The last looped frame stops short of white, so this finishes it, again skipping the
        // "Default" layer.
        foreach (var s in _sprites)
            if (s != null && s.sortingLayerName != "Default") s.color = Color.white;
        _cr = null;
    }
}
