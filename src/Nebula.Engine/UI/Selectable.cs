namespace Nebula.Engine.UI;

/// <summary>Tint colours of a control's states, multiplied with its graphic's own colour.</summary>
public record struct ColorBlock(Color normalColor, Color highlightedColor, Color pressedColor, Color selectedColor, Color disabledColor,
    float colorMultiplier = 1f, float fadeDuration = 0.1f)
{
    public static readonly ColorBlock defaultColorBlock = new(
        Color.white, new Color(0.96f, 0.96f, 0.96f), new Color(0.78f, 0.78f, 0.78f), new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

/// <summary>Sprites shown in a control's states when it swaps sprites instead of tinting.</summary>
public record struct SpriteState(Sprite? highlightedSprite, Sprite? pressedSprite, Sprite? selectedSprite, Sprite? disabledSprite);

/// <summary>
/// Base of the controls the pointer works: interactable (also switched off by a canvas group above), a state
/// (normal, highlighted, pressed, disabled) and a transition that shows it on the target graphic.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    ISelectHandler, IDeselectHandler
{
    public enum Transition { None, ColorTint, SpriteSwap }
    public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

    private bool _interactable = true;
    private Sprite? _normalSprite;
    private bool _spriteSwapped;

    public Transition transition { get; set; } = Transition.ColorTint;
    public ColorBlock colors { get; set; } = ColorBlock.defaultColorBlock;
    public SpriteState spriteState { get; set; }
    /// <summary>The graphic the transition shows on (found on the object when not set).</summary>
    public Graphic? targetGraphic { get; set; }
    public Image? image { get => targetGraphic as Image; set => targetGraphic = value; }

    protected bool isPointerInside { get; private set; }
    protected bool isPointerDown { get; private set; }
    protected bool hasSelection { get; private set; }
    /// <summary>Whether being selected shows (a focused field does; a button that was clicked does not stay lit).</summary>
    protected virtual bool ShowsSelection => false;

    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value) isPointerDown = false;
            ApplyState();
        }
    }

    /// <summary>Interactable and not switched off by a canvas group above.</summary>
    public virtual bool IsInteractable()
    {
        if (!_interactable) return false;
        for (var t = (Transform?)transform; t != null; t = t._parent)
            foreach (var c in t.gameObject._components)
                if (c is CanvasGroup g && g._running)
                {
                    if (!g.interactable) return false;
                    if (g.ignoreParentGroups) return true;
                }
        return true;
    }

    public RectTransform rectTransform => transform as RectTransform ?? gameObject.AddComponent<RectTransform>();

    public SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (isPointerDown) return SelectionState.Pressed;
            if (hasSelection && ShowsSelection) return SelectionState.Selected;
            if (isPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    // Engine hooks rather than OnEnable/OnDisable, so game controls deriving from these can override those freely.
    internal override void EngineEnabled()
    {
        targetGraphic ??= GetComponent<Graphic>();
        ApplyState(instant: true);
    }

    internal override void EngineDisabled()
    {
        isPointerDown = false;
        isPointerInside = false;
        ApplyState(instant: true);
    }

    /// <summary>Shows the current state on the target graphic.</summary>
    protected void ApplyState(bool instant = false)
    {
        var g = targetGraphic ?? GetComponent<Graphic>();
        if (g == null) return;
        var state = currentSelectionState;
        if (transition == Transition.ColorTint)
        {
            var cb = colors;
            var c = state switch
            {
                SelectionState.Highlighted => cb.highlightedColor,
                SelectionState.Pressed => cb.pressedColor,
                SelectionState.Selected => cb.selectedColor,
                SelectionState.Disabled => cb.disabledColor,
                _ => cb.normalColor,
            };
            g.CrossFadeColor(c * cb.colorMultiplier, instant ? 0 : cb.fadeDuration, true, true);
        }
        else g.CrossFadeColor(Color.white, 0, true, true);

        if (g is Image img)
        {
            if (transition == Transition.SpriteSwap)
            {
                if (!_spriteSwapped) { _normalSprite = img.sprite; _spriteSwapped = true; }
                var ss = spriteState;
                img.sprite = state switch
                {
                    SelectionState.Highlighted => ss.highlightedSprite,
                    SelectionState.Pressed => ss.pressedSprite,
                    SelectionState.Selected => ss.selectedSprite,
                    SelectionState.Disabled => ss.disabledSprite,
                    _ => null,
                } ?? _normalSprite;
            }
            else if (_spriteSwapped)
            {
                img.sprite = _normalSprite;
                _spriteSwapped = false;
            }
        }
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        isPointerDown = true;
        ApplyState();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        isPointerDown = false;
        ApplyState();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        isPointerInside = true;
        ApplyState();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        isPointerInside = false;
        ApplyState();
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        hasSelection = true;
        ApplyState();
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        hasSelection = false;
        ApplyState();
    }

    public void Select() => EventSystem.current.SetSelectedGameObject(gameObject);
}

/// <summary>A push button: click (press and release on it), and press and release events of their own.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UIEvent onClick { get; private set; } = new();
    /// <summary>Raised when the pointer goes down on the button.</summary>
    public UIEvent onPress { get; private set; } = new();
    /// <summary>Raised when the pointer that pressed the button is released (on it or not).</summary>
    public UIEvent onRelease { get; private set; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable() || !isActiveAndEnabled) return;
        onClick.Invoke();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) onPress.Invoke();
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        var wasDown = isPointerDown;
        base.OnPointerUp(eventData);
        if (wasDown) onRelease.Invoke();
    }

    /// <summary>Clicks from code, as the pointer would.</summary>
    public void Press() => OnPointerClick(EventSystem.current.pointer);

    internal override void OnCloned()
    {
        base.OnCloned();
        onClick = onClick.Copy();
        onPress = onPress.Copy();
        onRelease = onRelease.Copy();
    }
}

/// <summary>An on/off control; toggles in a group behave as radio buttons.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    /// <summary>The check mark, shown while on.</summary>
    public Graphic? graphic { get; set; }
    public ToggleGroup? group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Unregister(this);
            _group = value;
            if (_running) _group?.Register(this);
            if (_isOn && _running) _group?.NotifyOn(this);
        }
    }
    public UIEvent<bool> onValueChanged { get; private set; } = new();

    public bool isOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    internal void SetOffFromGroup()
    {
        _isOn = false;
        ShowGraphic();
        onValueChanged.Invoke(false);
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) { ShowGraphic(); return; }
        if (!value && group != null && !group.allowSwitchOff && group.ActiveCount() <= 1 && _isOn) { ShowGraphic(); return; }
        _isOn = value;
        if (value && group != null) group.NotifyOn(this);
        ShowGraphic();
        if (notify) onValueChanged.Invoke(value);
    }

    private void ShowGraphic()
    {
        if (graphic != null) graphic.enabled = _isOn;
    }

    internal override void EngineEnabled()
    {
        base.EngineEnabled();
        group?.Register(this);
        ShowGraphic();
    }

    internal override void EngineDisabled()
    {
        group?.Unregister(this);
        base.EngineDisabled();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable() || !isActiveAndEnabled) return;
        isOn = !isOn;
    }

    internal override void OnCloned()
    {
        base.OnCloned();
        onValueChanged = onValueChanged.Copy();
    }
}

/// <summary>Keeps at most one toggle of its members on.</summary>
public sealed class ToggleGroup : Behaviour
{
    private readonly List<Toggle> _toggles = new();

    public bool allowSwitchOff { get; set; }

    internal void Register(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void Unregister(Toggle t) => _toggles.Remove(t);
    internal int ActiveCount() => _toggles.Count(t => t.isOn);

    internal void NotifyOn(Toggle on)
    {
        foreach (var t in _toggles.ToArray())
            if (t != on && t.isOn) t.SetOffFromGroup();
    }

    public bool AnyTogglesOn() => _toggles.Any(t => t.isOn);
}
