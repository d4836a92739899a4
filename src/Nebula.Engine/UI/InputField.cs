/*
 * Edits a single line of text while its object is selected. Selecting the field focuses it,
 * OnUpdateSelected then applies each frame's typed text and keys at the caret, and Enter,
 * deselection or disabling ends the edit through EndEdit. Text set from code goes through SetText
 * and typed characters through Insert, and both ask Allowed what the content type accepts. Show
 * has to run after any change of text, caret or focus, because it copies that state to the text
 * component and the placeholder.
 */
namespace Nebula.Engine.UI;

/// <summary>
/// A one-line text entry: focus by clicking it, type (the frame's typed text), Backspace deletes, Enter ends the edit
/// and submits. Shows its text in <see cref="textComponent"/> and the <see cref="placeholder"/> while empty.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, IUpdateSelectedHandler
{
    public enum ContentType { Standard, Autocorrected, IntegerNumber, DecimalNumber, Alphanumeric, Name, EmailAddress, Password, Pin }

    private string _text = "";
    private bool _focused;
    /// <summary>
    /// Index into _text from 0 to its length, where the length means after the last character. Code
    /// that shortens the text must keep it in range, since Insert slices with it.
    /// </summary>
    private int _caret;
    /// <summary>
    /// Unscaled seconds since focus or the last edit; resetting it makes the caret visible at once.
    /// </summary>
    private float _blink;

    public Text? textComponent { get; set; }
    public Graphic? placeholder { get; set; }
    /// <summary>Most characters kept (0: no limit).</summary>
    public int characterLimit { get; set; }
    public ContentType contentType { get; set; } = ContentType.Standard;
    public bool readOnly { get; set; }
    public float caretBlinkRate { get; set; } = 0.85f;

    public UIEvent<string> onValueChanged { get; private set; } = new();
    /// <summary>Raised when editing ends: Enter, or focus moving elsewhere.</summary>
    public UIEvent<string> onEndEdit { get; private set; } = new();
    /// <summary>Raised when Enter ends the edit.</summary>
    public UIEvent<string> onSubmit { get; private set; } = new();

    public bool isFocused => _focused;
    protected override bool ShowsSelection => true;
    public int caretPosition { get => _caret; set => _caret = Math.Clamp(value, 0, _text.Length); }

    public string text
    {
        get => _text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    private void SetText(string? value, bool notify)
    {
        var v = Filter(value ?? "");
        // The limit applies after filtering, so refused characters don't use up any of it.
        if (characterLimit > 0 && v.Length > characterLimit) v = v[..characterLimit];
        var changed = v != _text;
        _text = v;
        _caret = Math.Clamp(_caret, 0, _text.Length);
        // While the field isn't being edited the caret waits at the end; during an edit it keeps
        // its place as far as the new text allows.
        if (!_focused) _caret = _text.Length;
        Show();
        if (changed && notify) onValueChanged.Invoke(_text);
    }

    /// <summary>Keeps only what the content type allows.</summary>
    private string Filter(string s)
    {
        // Holds the characters kept so far, which Allowed needs for its rules on position: as a
        // decimal number, "1-2.3.4" becomes "12.34".
        var sb = new System.Text.StringBuilder(s.Length);
        foreach (var ch in s)
            if (Allowed(ch, sb)) sb.Append(ch);
        return sb.ToString();
    }

    private bool Allowed(char ch, System.Text.StringBuilder before)
    {
        // Control characters are refused for every content type, so pasted line breaks or tabs set
        // from code never reach the text.
        if (char.IsControl(ch)) return false;
        switch (contentType)
        {
            case ContentType.IntegerNumber:
                return char.IsAsciiDigit(ch) || ch == '-' && before.Length == 0;
            case ContentType.DecimalNumber:
                return char.IsAsciiDigit(ch) || ch == '-' && before.Length == 0 || ch == '.' && before.ToString().IndexOf('.') < 0;
            case ContentType.Pin:
                return char.IsAsciiDigit(ch);
            case ContentType.Alphanumeric:
                return char.IsAsciiLetterOrDigit(ch);
            default:
                return true;
        }
    }

    internal override void EngineEnabled()
    {
        base.EngineEnabled();
        Show();
    }

    internal override void EngineDisabled()
    {
        // Ends the edit first, so listeners of onEndEdit still get the text when a focused field
        // is disabled.
        if (_focused) EndEdit(submit: false);
        base.EngineDisabled();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        // Selecting brings focus through OnSelect. A field that is already selected but has lost
        // focus, as after DeactivateInputField, gets no new selection and is activated directly.
        if (EventSystem.current.currentSelectedGameObject != gameObject) Select();
        else if (!_focused) ActivateInputField();
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        if (IsInteractable()) ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        if (_focused) EndEdit(submit: false);
        base.OnDeselect(eventData);
    }

    public void ActivateInputField()
    {
        if (_focused || !IsInteractable()) return;
        _focused = true;
        _caret = _text.Length;
        _blink = 0;
        Show();
    }

    public void DeactivateInputField()
    {
        if (_focused) EndEdit(submit: false);
    }

    private void EndEdit(bool submit)
    {
        // Cleared before the events are raised: a listener that deselects the field, or the
        // deselection after Enter, then finds no edit to end and onEndEdit isn't raised twice.
        _focused = false;
        Show();
        onEndEdit.Invoke(_text);
        if (submit) onSubmit.Invoke(_text);
    }

    public void OnUpdateSelected(BaseEventData eventData)
    {
        if (!_focused) return;
        _blink += World.Current.Time.unscaledDeltaTime;
        // A read-only field still shows a blinking caret but ignores all keys, Enter included.
        if (readOnly) { Show(); return; }
        var typed = Input.inputString;
        var handledBack = false;
        var handledEnter = false;
        // Compared after all input is applied, so several characters in one frame raise
        // onValueChanged once, and a character typed and erased in the same frame raises nothing.
        var before = _text;
        foreach (var ch in typed)
        {
            // Enter stops the loop, so anything typed after it in the same frame is dropped.
            if (ch == '\b') { Backspace(); handledBack = true; }
            else if (ch is '\r' or '\n') { handledEnter = true; break; }
            else Insert(ch);
        }
        // Keys count too, unless the typed text already carried them.
        if (!handledBack && Input.GetKeyDown(KeyCode.Backspace)) Backspace();
        // Delete removes the character after the caret, so the caret itself stays where it is.
        if (!handledBack && Input.GetKeyDown(KeyCode.Delete) && _caret < _text.Length) _text = _text.Remove(_caret, 1);
        if (Input.GetKeyDown(KeyCode.LeftArrow)) _caret = Math.Max(0, _caret - 1);
        if (Input.GetKeyDown(KeyCode.RightArrow)) _caret = Math.Min(_text.Length, _caret + 1);
        if (Input.GetKeyDown(KeyCode.Home)) _caret = 0;
        if (Input.GetKeyDown(KeyCode.End)) _caret = _text.Length;
        if (!handledEnter && (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter))) handledEnter = true;
        if (_text != before)
        {
            _blink = 0;
            onValueChanged.Invoke(_text);
        }
        Show();
        if (handledEnter)
        {
            EndEdit(submit: true);
            // A listener of the end events may already have moved the selection, so it is cleared
            // only if it is still on this field.
            if (EventSystem.current.currentSelectedGameObject == gameObject) EventSystem.current.SetSelectedGameObject(null);
        }
    }

    private void Insert(char ch)
    {
        // At the limit further characters are dropped; nothing already typed is pushed out.
        if (characterLimit > 0 && _text.Length >= characterLimit) return;
        var sb = new System.Text.StringBuilder(_text[.._caret]);
        if (!Allowed(ch, sb)) return;
        // A sign is only allowed in front.
        if (ch == '-' && _caret != 0) return;
        _text = _text.Insert(_caret, ch.ToString());
        _caret++;
    }

    private void Backspace()
    {
        // At the start of the text there is nothing before the caret to remove.
        if (_caret <= 0 || _text.Length == 0) return;
        _text = _text.Remove(_caret - 1, 1);
        _caret--;
    }

    /// <summary>
    /// One star per character keeps the caret index valid for the masked text.
    /// </summary>
    private string Display() => contentType == ContentType.Password
        ? new string('*', _text.Length)
        : _text;

    /// <summary>Puts the text, the placeholder and the caret on screen.</summary>
    private void Show()
    {
        if (textComponent != null && textComponent)
        {
            // Rich text is turned off so that typed tags appear as plain characters and caret
            // positions match what is shown.
            textComponent.supportRichText = false;
            textComponent.text = Display();
            // The rate is blinks per second, with the caret on for the first half of each: at 0.85
            // a blink lasts about 1.18 s and the caret shows for 0.59 s. A rate of 0 or less keeps
            // it on.
            var caretOn = _focused && (caretBlinkRate <= 0 || (_blink % (1f / caretBlinkRate)) < 0.5f / caretBlinkRate);
            textComponent._caretIndex = caretOn ? _caret : -1;
        }
        if (placeholder != null && placeholder) placeholder.enabled = _text.Length == 0;
    }

    internal override void OnCloned()
    {
        base.OnCloned();
        onValueChanged = onValueChanged.Copy();
        onEndEdit = onEndEdit.Copy();
        onSubmit = onSubmit.Copy();
        // A copy made in the middle of an edit starts unfocused, since the selection stays with
        // the source object.
        _focused = false;
    }
}
