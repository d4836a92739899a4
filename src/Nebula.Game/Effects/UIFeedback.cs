/*
 * Animates the scale, position, colour, visibility or rotation of the element each behaviour sits
 * on. The one-shot effects run as coroutines and ignore a new trigger while one is playing,
 * tracked by a handle or a flag. The endless ones advance in Update or in a coroutine that never
 * ends. Several capture their resting scale or position in Awake or Start and write absolute
 * values from it, so the element must already be in its resting pose then. UIButtonFeedback.Lerp
 * is shared by the other curve-driven scale effects.
 */
using System.Collections;
using System.Numerics;
using Nebula.Engine;
using Nebula.Engine.UI;

namespace Nebula.Game.Effects;

/// <summary>A button sinks a little while pressed (game time; it waits while the game is paused).</summary>
public class UIButtonFeedback : Behaviour, IPointerDownHandler
{
    public const float Duration = 0.25f;

    internal Transform? _rectTr;
    internal Button? _button;
    internal AnimationCurve _aCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    /// <summary>
    /// Non-null exactly while a press animation runs, so it doubles as the busy flag and must be
    /// cleared on both ways out: normal end and disable.
    /// </summary>
    internal Coroutine? _scaleCr;

    protected override void Awake()
    {
        _rectTr ??= transform;
        _button ??= GetComponent<Button>();
    }

    /// <summary>Every button gets one (the UI helpers add it); a second added by a screen stays idle.</summary>
    private bool IsSpare()
    {
        // The first live component in the list is the one that reacts. With two on a button, the
        // second finds the first, which is not itself, and reports spare.
        foreach (var f in GetComponents<UIButtonFeedback>())
            if (f != null) return !ReferenceEquals(f, this);
        return false;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (IsSpare()) return;
        // A press during the animation is dropped rather than restarting it. Without a Button
        // component the element counts as pressable.
        if (_scaleCr != null || (_button != null && !_button.interactable)) return;
        _scaleCr = StartCoroutine(CrPress());
    }

    private IEnumerator CrPress()
    {
        var elapsed = 0f;
        while (elapsed < Duration)
        {
            // A curve value of 0.5 gives 1 + (0.9 - 1) * 0.5 = 0.95; the clamp keeps the scale
            // within 0.9 to 1 even if the curve overshoots.
            var s = Lerp(1f, 0.9f, Math.Clamp(_aCurve.Evaluate(elapsed / Duration), 0f, 1f));
            _rectTr!.localScale = new Vector3(s, s, s);
            yield return null;
            elapsed += Time.deltaTime;
        }
        // The loop ends near 0.9, so this snaps the button back to full size with no eased return.
        _rectTr!.localScale = Vector3.One;
        _scaleCr = null;
    }

    protected override void OnDisable()
    {
        // Disabling in mid-press must also drop the handle and restore the scale, or the button
        // could stay shrunken and refuse later presses.
        if (_scaleCr != null) StopCoroutine(_scaleCr);
        _scaleCr = null;
        (_rectTr ?? transform).localScale = Vector3.One;
    }

    /// <summary>
    /// Does not clamp t; callers clamp the curve value before passing it.
    /// </summary>
    internal static float Lerp(float a, float b, float t) => a + (b - a) * t;
}

/// <summary>A one-shot pulse that other screens trigger; it runs on unscaled time so it finishes while paused.</summary>
public class UIScaleFeedback : Behaviour
{
    internal Transform? rectTransform;
    internal float duration = 0.1f;
    internal Vector3 _startScale = Vector3.One;
    /// <summary>
    /// Subtracted from each axis, not multiplied: a start scale of 2 shrinks to 1.95.
    /// </summary>
    internal float scaleAmount = 0.05f;
    internal bool moving;

    protected override void Awake()
    {
        rectTransform ??= transform;
        // Read once, so each pulse returns to this scale even if other code has resized the
        // element since.
        _startScale = rectTransform.localScale;
    }

    public void Feedback()
    {
        if (moving) return;
        StartCoroutine(CrPulse());
    }

    private IEnumerator CrPulse()
    {
        moving = true;
        var target = _startScale - new Vector3(scaleAmount);
        // Pass 0 shrinks and pass 1 grows back, each lasting duration, so a pulse takes about 0.2
        // s by default.
        for (var pass = 0; pass < 2; pass++)
        {
            var (from, to) = pass == 0 ? (_startScale, target) : (target, _startScale);
            for (var elapsed = 0f; elapsed < duration; elapsed += Time.unscaledDeltaTime)
            {
                rectTransform!.localScale = Vector3.Lerp(from, to, Math.Clamp(elapsed / duration, 0f, 1f));
                yield return null;
            }
            // The loop stops before the fraction reaches 1, so the exact end value is written
            // here. With a zero duration the loop is skipped and nothing divides by zero.
            rectTransform!.localScale = to;
        }
        moving = false;
    }
}

/// <summary>A one-shot nudge to the right and back on game time.</summary>
public class UIMoveFeedback : Behaviour
{
    internal RectTransform? rectTransform;
    internal float duration = 0.1f;
    internal float moveAmount = 25f;
    internal Vector3 initialPos;
    internal Vector3 targetPos;
    internal bool moving;

    protected override void Awake()
    {
        rectTransform ??= transform as RectTransform;
        // On a plain Transform the field stays null, and Feedback then does nothing.
        if (rectTransform == null) return;
        initialPos = rectTransform.localPosition;
        targetPos = initialPos + new Vector3(moveAmount, 0, 0);
    }

    public void Feedback()
    {
        if (moving || rectTransform == null) return;
        StartCoroutine(CrNudge());
    }

    private IEnumerator CrNudge()
    {
        moving = true;
        // No end value is needed between passes: pass 1 writes targetPos in the same frame that
        // pass 0 ends.
        for (var pass = 0; pass < 2; pass++)
        {
            var (from, to) = pass == 0 ? (initialPos, targetPos) : (targetPos, initialPos);
            for (var elapsed = 0f; elapsed < duration; elapsed += Time.deltaTime)
            {
                rectTransform!.localPosition = Vector3.Lerp(from, to, Math.Clamp(elapsed / duration, 0f, 1f));
                yield return null;
            }
        }
        rectTransform!.localPosition = initialPos;
        moving = false;
    }
}

/// <summary>Endless breathing between 1 − amount and 1 + amount along a curve.</summary>
public class UIScaleAnimation : Behaviour
{
    /// <summary>
    /// Starts and ends at 0, so the wrap in Update shows no jump. With the defaults the scale is
    /// 0.95 at 0 s, 1.05 at 0.6 s and 0.95 again at 1.2 s.
    /// </summary>
    internal AnimationCurve _animationCurve = new(new Keyframe(0, 0), new Keyframe(0.5f, 1), new Keyframe(1, 0));
    internal Transform? _rectTransform;
    internal float _time = 1.2f;
    internal float _elapsedTime;
    internal float _scaleAmount = 0.05f;

    protected override void Update()
    {
        var t = _rectTransform ?? transform;
        _elapsedTime += Time.deltaTime;
        if (_elapsedTime > _time) _elapsedTime = 0f;
        var s = UIButtonFeedback.Lerp(1 - _scaleAmount, 1 + _scaleAmount, Math.Clamp(_animationCurve.Evaluate(_elapsedTime / _time), 0f, 1f));
        t.localScale = new Vector3(s, s, s);
    }
}

/// <summary>An endless shrink-and-snap pulse; <see cref="InitScale"/> starts a further loop.</summary>
public class AutoScale : Behaviour
{
    internal AnimationCurve _animationCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    internal float _duration = 0.6f;
    internal float _scaleAmount = 0.1f;
    /// <summary>
    /// Set on the first enable and never cleared, so enabling again does not stack a second loop.
    /// </summary>
    private bool _started;

    protected override void OnEnable()
    {
        if (_started) return;
        _started = true;
        InitScale();
    }

    public void InitScale() => StartCoroutine(CrLoop());

    private IEnumerator CrLoop()
    {
        while (true)
        {
            for (var elapsed = 0f; elapsed < _duration; elapsed += Time.deltaTime)
            {
                var s = UIButtonFeedback.Lerp(1, 1 - _scaleAmount, Math.Clamp(_animationCurve.Evaluate(elapsed / _duration), 0f, 1f));
                transform.localScale = new Vector3(s, s, s);
                yield return null;
            }
            transform.localScale = Vector3.One;
            // Holds full size for a frame, and keeps the endless loop yielding even when the
            // duration is zero and the inner loop is skipped.
            yield return null;
        }
    }
}

/// <summary>A sprite's colour swings from one colour to the other and back, endlessly.</summary>
public class AutoSpriteColor : Behaviour
{
    internal SpriteRenderer? _spriteR;
    /// <summary>An interface picture swings the same way when there is no sprite renderer.</summary>
    internal Graphic? _graphic;
    internal Color _c1 = Color.white;
    internal Color _c2 = Color.grey;
    internal float _duration = 1f;

    protected override void Start()
    {
        _spriteR ??= GetComponent<SpriteRenderer>();
        // The graphic is looked up only as a fallback, since Paint prefers the sprite renderer.
        if (_spriteR == null) _graphic ??= GetComponent<Graphic>();
        StartCoroutine(CrSwing());
    }

    private IEnumerator CrSwing()
    {
        var (from, to) = (_c1, _c2);
        while (true)
        {
            for (var elapsed = 0f; elapsed < _duration; elapsed += Time.deltaTime)
            {
                Paint(Color.Lerp(from, to, elapsed / _duration));
                yield return null;
            }
            // Lands on the exact colour before the swap; the next swing starts from that same
            // colour, so there is no jump.
            Paint(to);
            (from, to) = (to, from);
        }
    }

    private void Paint(Color c)
    {
        if (_spriteR != null) _spriteR.color = c;
        else if (_graphic != null) _graphic.color = c;
    }
}

/// <summary>Blinking text: its visibility flips every <see cref="_blinkRate"/> seconds.</summary>
public class Blink : Behaviour
{
    internal float _elapsedTime;
    internal float _blinkRate = 0.5f;
    internal Graphic? _text;

    protected override void Update()
    {
        _text ??= GetComponent<Graphic>();
        _elapsedTime += Time.deltaTime;
        // Time keeps adding up while no graphic is found, so one that appears late may flip at
        // once.
        if (_elapsedTime <= _blinkRate || _text == null) return;
        _elapsedTime = 0f;
        _text.enabled = !_text.enabled;
    }
}

/// <summary>An endless vertical float along a curve, from the position the element had when the screen opened.</summary>
public class FloatingAnimation : Behaviour
{
    internal AnimationCurve _animationCurve = new(new Keyframe(0, 0), new Keyframe(0.5f, 1), new Keyframe(1, 0));
    internal RectTransform? _rectTransform;
    internal float _animationTime = 1f;
    internal float _elapsedTime;
    internal float _offset = 10f;
    internal Vector2 _startPosition;

    protected override void Start()
    {
        _rectTransform ??= transform as RectTransform;
        if (_rectTransform != null) _startPosition = _rectTransform.anchoredPosition;
    }

    protected override void Update()
    {
        if (_rectTransform == null) return;
        _elapsedTime += Time.deltaTime;
        if (_elapsedTime > _animationTime) _elapsedTime = 0f;
        // Offsets from the stored start instead of the current position, so no drift builds up. At
        // half the time the curve gives 1, which is 10 units up by default.
        _rectTransform.anchoredPosition = _startPosition + Vector2.UnitY * _animationCurve.Evaluate(_elapsedTime / _animationTime) * _offset;
    }
}

/// <summary>An endless spin, degrees per second about each axis.</summary>
public class RotateAnimation : Behaviour
{
    internal Vector3 rotationRate = new(0, 0, 90);

    /// <summary>
    /// Scaling by frame time makes the speed independent of frame rate: 90 degrees per second is a
    /// full turn in 4 s.
    /// </summary>
    protected override void Update() => transform.localEulerAngles += rotationRate * Time.deltaTime;
}
