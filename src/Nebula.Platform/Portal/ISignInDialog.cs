namespace Nebula.Platform.Portal;

/// <summary>
/// The portal's own sign-in dialog, shown in the game window on a first start: the player picks a nickname.
/// The game draws it; the service decides what happens with the answer.
/// </summary>
public interface ISignInDialog
{
    /// <summary>Shows the dialog. Each time the player confirms a nickname, <paramref name="onSubmit"/> runs on the main thread.</summary>
    void Open(Action<string> onSubmit);

    /// <summary>The dialog stays open and shows why the last nickname did not go through; it takes input again.</summary>
    void ShowError(string message);

    /// <summary>The nickname is on its way: the dialog shows that it is waiting and takes no input.</summary>
    void ShowBusy();

    void Close();

    /// <summary>
    /// Offers to sign in again with the account last logged out on this device (the portal keeps no passwords,
    /// so forgetting it would strand that player's server copy); <paramref name="onContinue"/> runs when chosen.
    /// </summary>
    void OfferReturning(string nickname, Action onContinue) { }
}
