using System.Numerics;
using Nebula.Engine;
using Nebula.Engine.UI;

namespace Nebula.Game.Effects;

/// <summary>
/// The single summon's reveal, played each time its panel opens: the portal bursts where the card will be, a flash,
/// the card rises face down and turns over, the bloom of its rarity opens behind it, then the name, element, stars
/// and labels come in from the side one after another. It only moves and tints what the panel already shows, so
/// whatever the summon decided to show or hide stays as it is.
/// </summary>
public class RevealSequence : Behaviour
{
    public const float Length = 1.75f;

    internal RectTransform? _burst;
    internal Image? _burstImage;
    internal Image? _flash;
    internal RectTransform? _card;
    internal GameObject? _cardFront;
    internal GameObject? _cardBack;
    internal RectTransform? _bloom;
    internal RectTransform? _extraBloom;
    internal RectTransform? _info;
    internal RectTransform?[] _stars = Array.Empty<RectTransform?>();
    internal RectTransform?[] _labels = Array.Empty<RectTransform?>();
    internal Vector2 _infoHome;
    private float _t;
    private bool _homeKnown;

    public float Elapsed => _t;

    public bool Done => _t >= Length;

    protected override void OnEnable()
    {
        if (!_homeKnown && _info != null)
        {
            _infoHome = _info.anchoredPosition;
            _homeKnown = true;
        }
        _t = 0f;
        Apply(0f);
    }

    protected override void Update()
    {
        if (Done) return;
        _t = Math.Min(Length, _t + Time.deltaTime);
        Apply(_t);
    }

    /// <summary>Jumps to the end (a second tap does not wait for the show).</summary>
    public void Finish()
    {
        _t = Length;
        Apply(_t);
    }

    /// <summary>The whole reveal as a function of its time, so any moment can be shown (and tested) on its own.</summary>
    public void Apply(float t)
    {
        // The portal opens and spins out, gone once the card is up.
        var burst = Span(t, 0f, 0.6f);
        if (_burst != null)
        {
            var s = 0.2f + 1.3f * EaseOut(burst);
            _burst.localScale = new Vector3(s, s, 1);
            _burst.localEulerAngles = new Vector3(0, 0, -220f * burst);
        }
        if (_burstImage != null) _burstImage.color = new Color(1, 1, 1, burst <= 0 ? 0 : 1f - Span(t, 0.4f, 0.65f));
        if (_flash != null) _flash.color = new Color(1, 1, 1, 0.85f * Bump(t, 0.38f, 0.48f, 0.75f));

        // Face down while it rises and narrows, face up as it widens again: a card turning over.
        if (_card != null)
        {
            float sx, sy;
            if (t < 0.42f) { sx = 0; sy = 0; }
            else if (t < 0.62f) { var k = EaseOut(Span(t, 0.42f, 0.62f)); sx = k; sy = 0.7f + 0.3f * k; }
            else if (t < 0.78f) { sx = 1f - Span(t, 0.62f, 0.78f); sy = 1f; }
            else { var k = Span(t, 0.78f, 1.05f); sx = Overshoot(k); sy = 1f; }
            _card.localScale = new Vector3(sx, sy, 1);
            var faceUp = t >= 0.78f;
            _cardFront?.SetActive(faceUp);
            _cardBack?.SetActive(!faceUp);
        }

        // The bloom opens behind the card as it lands.
        var bloom = EaseOut(Span(t, 0.7f, 1.2f));
        if (_bloom != null) _bloom.localScale = new Vector3(0.3f + 0.7f * bloom, 0.3f + 0.7f * bloom, 1);
        if (_extraBloom != null) _extraBloom.localScale = new Vector3(1.15f * bloom, 1.15f * bloom, 1);

        // The hero's details slide in, then the stars pop one by one and the labels last.
        if (_info != null)
        {
            var k = EaseOut(Span(t, 0.9f, 1.25f));
            _info.anchoredPosition = _infoHome + new Vector2(260f * (1f - k), 0);
            _info.localScale = new Vector3(0.85f + 0.15f * k, 0.85f + 0.15f * k, 1);
        }
        for (var i = 0; i < _stars.Length; i++)
            Pop(_stars[i], t, 1.1f + 0.09f * i);
        for (var i = 0; i < _labels.Length; i++)
            Pop(_labels[i], t, 1.35f + 0.12f * i);
    }

    private static void Pop(RectTransform? rt, float t, float start)
    {
        if (rt == null) return;
        var s = Overshoot(Span(t, start, start + 0.25f));
        rt.localScale = new Vector3(s, s, 1);
    }

    private static float Span(float t, float a, float b) => Math.Clamp((t - a) / (b - a), 0f, 1f);

    private static float EaseOut(float k) => 1f - (1f - k) * (1f - k);

    /// <summary>Up to a little past full size, then back: the snap of something landing.</summary>
    private static float Overshoot(float k) => k < 0.7f ? 1.12f * EaseOut(k / 0.7f) : 1.12f - 0.12f * ((k - 0.7f) / 0.3f);

    /// <summary>0 before a, up to 1 at the peak, back to 0 at b.</summary>
    private static float Bump(float t, float a, float peak, float b) =>
        t <= a || t >= b ? 0f : t < peak ? (t - a) / (peak - a) : 1f - (t - peak) / (b - peak);
}
