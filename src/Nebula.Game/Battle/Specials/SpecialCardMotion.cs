/*
 * Poses the card's parts from the time since Restart, so a frame depends only on elapsed and the
 * resting positions. Restart and Update both go through Apply, and unscaled time keeps the card
 * moving while the battle is held.
 */
using System.Numerics;
using Nebula.Engine;
using Nebula.Engine.UI;

namespace Nebula.Game.Battle.Specials;

/// <summary>The card's motion on real time: the band sweeps in, the pictures slide, the rays turn, the shafts breathe.</summary>
public class SpecialCardMotion : Behaviour
{
    internal RectTransform? band, rays, shafts, bigPic, chibi, title;
    internal float elapsed;
    private Vector2 _bigHome, _chibiHome, _titleHome;
    private bool _homes;

    public void Restart()
    {
        elapsed = 0f;
        Apply();
    }

    protected override void Update()
    {
        elapsed += Time.unscaledDeltaTime;
        Apply();
    }

    private void Apply()
    {
        // Recorded once, before anything has moved. Reading the positions again later would take a
        // shifted place as home and let the offsets add up.
        if (!_homes)
        {
            _homes = true;
            _bigHome = bigPic?.anchoredPosition ?? Vector2.Zero;
            _chibiHome = chibi?.anchoredPosition ?? Vector2.Zero;
            _titleHome = title?.anchoredPosition ?? Vector2.Zero;
        }
        var t = elapsed;
        var sweep = Ease(t / 0.18f);
        if (band != null) band.localScale = new Vector3(1f, 0.05f + 0.95f * sweep, 1f);
        if (rays != null) rays.localEulerAngles = new Vector3(0, 0, -t * 40f);
        if (shafts != null)
        {
            var s = 0.9f + 0.12f * MathF.Sin(t * 7f);
            shafts.localScale = new Vector3(s, s, 1f);
        }
        // Slide in fast, drift slowly while shown, then leave in the last 0.15 s.
        var slide = 1f - Ease((t - 0.05f) / 0.25f);
        // Stays 0 until 0.15 s before AnnounceSeconds, then carries the two pictures out on
        // opposite sides; the title has no leave term.
        var leave = Ease((t - (SpecialFormulas.AnnounceSeconds - 0.15f)) / 0.15f);
        if (bigPic != null) bigPic.anchoredPosition = _bigHome + new Vector2(900f * slide - 30f * t + 1400f * leave, 0);
        if (chibi != null) chibi.anchoredPosition = _chibiHome + new Vector2(-700f * slide + 20f * t - 1400f * leave, 0);
        if (title != null) title.anchoredPosition = _titleHome + new Vector2(-1200f * slide + 15f * t, 0);
    }

    private static float Ease(float k)
    {
        // Clamping holds each move at its start or end outside its time span. Halfway, k = 0.5
        // gives 1 - 0.125 = 0.875, so most of the movement comes early.
        k = Math.Clamp(k, 0f, 1f);
        return 1f - (1f - k) * (1f - k) * (1f - k);
    }
}
