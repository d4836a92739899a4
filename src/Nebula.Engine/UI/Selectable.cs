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
