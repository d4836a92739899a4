/*
 * Holds an on/off flag, mirrors it in the check mark's enabled state and reports changes to
 * listeners. Clicks and assignments go through Set, which asks the group whether switching off is
 * allowed and has it turn the other members off. Membership follows enabling and disabling.
 */
namespace Nebula.Engine.UI;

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
            // A toggle that is not running joins later, in EngineEnabled.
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

    /// <summary>
    /// Bypasses Set, so the allowSwitchOff check does not apply here.
    /// </summary>
    internal void SetOffFromGroup()
    {
        _isOn = false;
        ShowGraphic();
        onValueChanged.Invoke(false);
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) { ShowGraphic(); return; }
        // Clicking the group's only lit toggle changes nothing unless allowSwitchOff is set.
        if (!value && group != null && !group.allowSwitchOff && group.ActiveCount() <= 1 && _isOn) { ShowGraphic(); return; }
        _isOn = value;
        // The other members go off, and their listeners run, before this toggle's own listeners
        // hear true.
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
