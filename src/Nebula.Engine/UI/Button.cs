namespace Nebula.Engine.UI;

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
