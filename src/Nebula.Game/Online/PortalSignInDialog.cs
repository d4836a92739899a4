/*
 * Asks for a nickname on first start and hands it to the callback given to Open, leaving the
 * sign-in itself to the caller. The caller then drives the dialog: ShowBusy locks it while a
 * request runs, ShowError unlocks it for another try, and Close removes it. OfferReturning adds a
 * second button and needs an open dialog. The root object marks the dialog as open, and the OK
 * button's interactable flag doubles as the busy flag.
 */
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Scenes;
using Nebula.Game.Shell.Lobby;
using Nebula.Platform.Portal;

namespace Nebula.Game.Online;

/// <summary>
/// The portal's first-start dialog, drawn over whatever screen is up: a nickname field, a confirm button and a
/// message line. It lives outside the scenes until the account exists.
/// </summary>
public sealed class PortalSignInDialog : ISignInDialog
{
    public const string RootName = "PortalSignIn";
    public const int SortingOrder = 20000; // above the scene fades

    private GameObject? _root;
    private InputField? _field;
    private Button? _ok;
    private Text? _message;
    private Button? _continue;
    private Action<string>? _onSubmit;

    public bool IsOpen => _root != null;

    public void Open(Action<string> onSubmit)
    {
        // Replaced even when the dialog is already open: the typed name and message stay, and the
        // next submit goes to the newest callback.
        _onSubmit = onSubmit;
        if (_root != null) return;
        var canvas = Ui.Canvas(RootName, SortingOrder);
        _root = canvas.gameObject;
        EngineObject.DontDestroyOnLoad(_root);
        var dim = Ui.Solid(canvas.transform, "Dim", new Color(0, 0, 0, 0.7f), raycast: true);
        ((RectTransform)dim.transform).Fill();

        var panel = Ui.Panel(canvas.transform, "Panel");
        panel.RT().Place(Ui.Center, Ui.V(0, 0), Ui.V(900, 520));
        Ui.Text(panel.transform, "Title", "Nebula Portal", 54, Theme.Cyan, style: FontStyle.Bold, outline: 3)
            .RT().Place(Ui.Top, Ui.V(0, -36), Ui.V(820, 80));
        Ui.Text(panel.transform, "Caption", "Choose your nickname", 34, Theme.TextDim)
            .RT().Place(Ui.Top, Ui.V(0, -126), Ui.V(820, 50));

        var box = Ui.Image(panel.transform, "Nickname", Theme.PanelDark, sliced: true, raycast: true);
        box.RT().Place(Ui.Center, Ui.V(0, 10), Ui.V(600, 90));
        _field = box.gameObject.AddComponent<InputField>();
        _field.targetGraphic = box;
        _field.characterLimit = PortalSignInService.MaxNicknameLength;
        var text = Ui.Text(box.transform, "Text", "", 40, Theme.Text);
        ((RectTransform)text.transform).Fill(20, 20, 6, 6);
        var hint = Ui.Text(box.transform, "Placeholder", "1 to 11 characters", 36, Theme.TextDim, style: FontStyle.Italic);
        ((RectTransform)hint.transform).Fill(20, 20, 6, 6);
        _field.textComponent = text;
        _field.placeholder = hint;
        // Enter in the field takes the same path as the OK button, so Confirm has to check for the
        // busy state itself.
        _field.onSubmit.AddListener(_ => Confirm());
        _field.onValueChanged.AddListener(ClearFixedError);

        _message = Ui.Text(panel.transform, "Message", "", 30, Theme.Danger);
        _message.RT().Place(Ui.Center, Ui.V(0, -70), Ui.V(840, 50));
        _ok = Ui.Button(panel.transform, "OK", "Sign in", onClick: Confirm);
        _ok.RT().Place(Ui.Bottom, Ui.V(0, 40), Ui.V(360, 100));
        // There is no screen behind the first start to go back to: back takes the typed name away.
        BackTarget.On(_root, ClearField);
    }

    /// <summary>An error about the nickname goes once the nickname is one the portal takes.</summary>
    private void ClearFixedError(string nickname)
    {
        // The colour tells an error from the progress text: "Signing in..." is drawn in TextDim
        // and is left alone here.
        if (_message == null || _message.text.Length == 0 || _message.color != Theme.Danger) return;
        // Trimmed for this check only; Confirm passes the text on as typed.
        if (PortalSignInService.IsValidNickname(nickname.Trim())) _message.text = "";
    }

    private void ClearField()
    {
        // While a request runs the field is locked, and back leaves the submitted name in place.
        if (_field != null && _field.interactable) _field.text = "";
    }

    /// <summary>A second way in: the account logged out on this device, beside the new-nickname button.</summary>
    public void OfferReturning(string nickname, Action onContinue)
    {
        if (_root == null || _ok == null) return;
        var panel = _ok.transform.parent!;
        // OK moves off the centre to make room: two buttons 400 wide, centred at -215 and 215,
        // leave a gap of 30 between them.
        _ok.RT().Place(Ui.Bottom, Ui.V(-215, 40), Ui.V(400, 100));
        // Escaped so that markup characters in a nickname show as plain text.
        var label = "Continue as " + Engine.UI.RichText.Escape(nickname);
        _continue = Ui.Button(panel, "Continue", label, ButtonStyle.Premium, () =>
        {
            // Reads the field at tap time, so a tap while busy or after Close does not start
            // another sign-in.
            if (_continue != null && _continue.interactable) onContinue();
        }, 30);
        _continue.RT().Place(Ui.Bottom, Ui.V(215, 40), Ui.V(400, 100));
    }

    public void ShowError(string message)
    {
        if (_message != null)
        {
            _message.text = message;
            // ShowBusy may have left the dim colour; ClearFixedError also relies on this one to
            // recognise an error.
            _message.color = Theme.Danger;
        }
        SetInteractable(true);
    }

    public void ShowBusy()
    {
        if (_message != null)
        {
            _message.text = "Signing in...";
            _message.color = Theme.TextDim;
        }
        SetInteractable(false);
    }

    public void Close()
    {
        // The callback is kept, but Confirm can't reach it once the field and button references
        // are null.
        if (_root != null) EngineObject.Destroy(_root);
        _root = null;
        _field = null;
        _ok = null;
        _continue = null;
        _message = null;
    }

    private void Confirm()
    {
        if (_field == null || _ok == null || !_ok.interactable) return;
        _onSubmit?.Invoke(_field.text);
    }

    private void SetInteractable(bool on)
    {
        if (_field != null) _field.interactable = on;
        if (_ok != null) _ok.interactable = on;
        if (_continue != null) _continue.interactable = on;
    }
}
