using System.Numerics;

namespace Nebula.Engine.UI;

/// <summary>
/// A visible UI element: a colour, whether the pointer can hit it, and an additive look for glows.
/// Drawn in hierarchy order under its canvas; later siblings draw over earlier ones.
/// </summary>
public abstract class Graphic : Behaviour, IColorTarget
{
    private Color _color = Color.white;
    /// <summary>Multiplied in by selectables' colour transitions, so the game's own colour is kept.</summary>
    internal Color _tint = Color.white;

    /// <summary>Set by the draw pass while it draws a material's additive overlay.</summary>
    internal Color? _overlay;

    public Color color { get => _color; set => _color = value; }
    public bool raycastTarget { get; set; } = true;
    /// <summary>Draws with additive blending (glows, flashes).</summary>
    public bool additive { get; set; }
    /// <summary>A shared look: its tint is multiplied in, it may blend additively or add an overlay (the "super" rim).</summary>
    public Material? material { get; set; }
    public BlendMode blendMode => _overlay.HasValue || additive || material is { additive: true } ? BlendMode.Additive : BlendMode.Alpha;

    public RectTransform rectTransform
    {
        get
        {
            if (transform is RectTransform rt) return rt;
            return gameObject.AddComponent<RectTransform>();
        }
    }

    public Canvas? canvas => UIMath.RootCanvasOf(transform);

    /// <summary>The colour it draws with: own colour, transition tint and canvas-group alpha.</summary>
    protected Color FinalColor(float groupAlpha)
    {
        var c = _color * _tint;
        if (material != null) c *= material.color;
        if (_overlay is { } o) c = o with { a = o.a * c.a };
        return c with { a = c.a * groupAlpha };
    }

    /// <summary>Emits this graphic's commands.</summary>
    protected internal abstract void Render(UIDrawContext ctx);

    /// <summary>Whether a point in element space hits this graphic (inside its rectangle by default).</summary>
    public virtual bool Raycast(Vector2 local, in Rect rect) => rect.Contains(local);

    // ----- fades of the multiplier (selectable transitions and scripted fades) -----

    private Color _fadeFrom, _fadeTo;
    private float _fadeTime, _fadeDuration;
    private bool _fadeUnscaled;
    internal bool _fading;

    /// <summary>Fades the colour multiplier to <paramref name="target"/> (its alpha too when <paramref name="useAlpha"/>).</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        var aim = _fading ? _fadeTo : _tint;
        StartFade(useAlpha ? target : target with { a = aim.a }, duration, ignoreTimeScale);
    }

    /// <summary>Fades the multiplier's alpha, keeping its colour.</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        var aim = _fading ? _fadeTo : _tint;
        StartFade(aim with { a = alpha }, duration, ignoreTimeScale);
    }

    private void StartFade(Color to, float duration, bool unscaled)
    {
        if (duration <= 0 || !_running)
        {
            _tint = to;
            _fading = false;
            return;
        }
        _fadeFrom = _tint;
        _fadeTo = to;
        _fadeTime = 0;
        _fadeDuration = duration;
        _fadeUnscaled = unscaled;
        if (!_fading)
        {
            _fading = true;
            EventSystem.Of(World.Current).Fading.Add(this);
        }
    }

    /// <summary>Advances a running fade; false once it is over.</summary>
    internal bool StepFade(float dt, float unscaledDt)
    {
        if (!_fading) return false;
        _fadeTime += _fadeUnscaled ? unscaledDt : dt;
        var t = _fadeDuration <= 0 ? 1 : Math.Clamp(_fadeTime / _fadeDuration, 0f, 1f);
        _tint = Color.Lerp(_fadeFrom, _fadeTo, t);
        if (t >= 1) _fading = false;
        return _fading;
    }

    public virtual float preferredWidth => 0;
    public virtual float preferredHeight => 0;

    /// <summary>Marks cached layout as stale (texts and images recompute on the next draw).</summary>
    public virtual void SetAllDirty() { }

    internal override void EngineEnabled()
    {
        if (transform is not RectTransform) gameObject.AddComponent<RectTransform>();
    }

    internal override void EngineDisabled()
    {
        // A fade cut short lands on its end.
        if (_fading) { _tint = _fadeTo; _fading = false; }
    }

    internal override void OnCloned()
    {
        base.OnCloned();
        _fading = false;
    }
}
