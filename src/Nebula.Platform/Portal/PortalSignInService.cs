using System.Text.Json;
using Nebula.Contracts;
using Nebula.Engine;

namespace Nebula.Platform.Portal;

/// <summary>
/// The portal stand-in's sign-in over its web endpoints. A first start shows the sign-in dialog and registers the
/// chosen nickname; the account (id and secret) stays on the device, and later starts sign in with it silently.
/// When the portal cannot be reached, a device that has an account is signed in from that account alone: the
/// profile answers from the device and there is no session token, so game server requests fail and the game goes
/// on offline. Neither the secret nor the token is ever logged. Requests go through the game's web client, whose
/// pump (once a frame) sees them done; <see cref="Pump"/> then hands out the answers.
/// </summary>
public sealed class PortalSignInService : ISignInService
{
    public const int MaxNicknameLength = 11;

    private readonly PortalSignInOptions _o;
    private readonly ISignInDialog? _dialog;
    private readonly PortalAccountStore _store;
    private readonly PortalRequests _requests;
    private readonly PortalAccountStore _signedOut;
    private PortalAccount? _account;
    private SessionDto? _session;
    private bool _started;
    private bool _signingIn;
    private bool _registering;
    private bool _dialogOpen;

    public PortalSignInService(IHttp http, PortalSignInOptions options, ISignInDialog? dialog = null)
    {
        _o = options;
        _dialog = dialog;
        _store = new PortalAccountStore(options.DataFolder);
        _requests = new PortalRequests(http, options.BaseUrl);
        _signedOut = new PortalAccountStore(options.DataFolder, PortalAccountStore.SignedOutFileName);
    }

    /// <summary>Signed in with a live portal session, or from the device's account while the portal is out of reach.</summary>
    public bool IsSignedIn => _session != null || (Offline && _account != null);

    /// <summary>True when the account is used without a portal session.</summary>
    public bool Offline { get; private set; }

    public string? SessionToken => _session?.Token;

    /// <summary>The signed-in player's id and nickname, or null.</summary>
    public ProfileDto? Profile =>
        _session != null ? new ProfileDto(_session.Id, _session.Nickname)
        : Offline && _account != null ? new ProfileDto(_account.Id, _account.Nickname)
        : null;

    public void Start()
    {
        if (_started) return;
        _started = true;
        _account = _store.Load(out var problem);
        if (problem != null) Warn(problem + "; a new account will be made");
        if (_account != null) SignIn(_account);
        else OpenDialog();
    }

    public void RequestProfile(Action<ProfileAnswer> onAnswer)
    {
        if (_session is { } session)
        {
            _requests.Get("/portal/profile", session.Token, _o.Timeout, (status, body) =>
            {
                if (status == 0)
                {
                    // The session was made this run; keep playing on it while the portal does not answer.
                    onAnswer(new ProfileAnswer(200, ProfileBody(session.Id, session.Nickname)));
                    return;
                }
                if (status == 401 && ReferenceEquals(_session, session))
                {
                    // The portal voided the token (a log-out elsewhere): sign in again; the caller asks again.
                    _session = null;
                    if (_account != null) SignIn(_account);
                }
                onAnswer(new ProfileAnswer(status, body));
            });
            return;
        }
        if (Offline && _account != null)
        {
            var account = _account;
            _requests.Later(() => onAnswer(new ProfileAnswer(200, ProfileBody(account.Id, account.Nickname))));
            return;
        }
        _requests.Later(() => onAnswer(new ProfileAnswer(401, ProfileBodyEmpty)));
    }

    public void LogOut()
    {
        if (_session is { } session)
            _requests.Post("/portal/logout", Array.Empty<KeyValuePair<string, string>>(), session.Token, _o.Timeout, (status, _) =>
            {
                if (status is < 200 or >= 300) Warn($"the portal did not confirm the log-out (status {status})");
            });
        _session = null;
        var leaving = _account;
        _account = null;
        Offline = false;
        // Kept aside, not signed in with: the next start asks, and can offer this account back.
        try { if (leaving != null) _signedOut.Save(leaving); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Warn($"the logged-out account could not be kept: {e.GetType().Name}"); }
        try { _store.Delete(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Error($"the stored portal account could not be removed: {e.GetType().Name}"); }
        _started = false;
    }

    public void Pump() => _requests.Deliver(e => Error($"sign-in answer handling failed: {e.GetType().Name}: {e.Message}"));

    /// <summary>A nickname the portal takes: 1 to 11 characters, not only spaces, none of , ? | ~ (they split the server's replies).</summary>
    public static bool IsValidNickname(string? nickname) =>
        nickname != null && nickname.Length is >= 1 and <= MaxNicknameLength && !string.IsNullOrWhiteSpace(nickname)
        && nickname.IndexOfAny([',', '?', '|', '~']) < 0 && !nickname.Any(char.IsControl);

    // ----- first start -----

    private void OpenDialog()
    {
        if (_dialog == null)
        {
            Warn("no portal account on this device and no sign-in dialog to make one");
            return;
        }
        _dialogOpen = true;
        _dialog.Open(Submit);
        if (_signedOut.Load(out _) is { } returning) _dialog.OfferReturning(returning.Nickname, () => Continue(returning));
    }

    /// <summary>Signs in again with the account logged out on this device.</summary>
    private void Continue(PortalAccount account)
    {
        if (_registering || !_dialogOpen) return;
        try
        {
            _store.Save(account);
            _signedOut.Delete();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Error($"the portal account could not be kept on this device: {e.GetType().Name}");
        }
        _account = account;
        _dialogOpen = false;
        _dialog?.Close();
        SignIn(account);
    }

    private void Submit(string nickname)
    {
        if (_registering || !_dialogOpen) return;
        nickname = (nickname ?? "").Trim();
        if (!IsValidNickname(nickname))
        {
            _dialog?.ShowError($"Choose a nickname of 1 to {MaxNicknameLength} characters, without , ? | or ~.");
            return;
        }
        _registering = true;
        _dialog?.ShowBusy();
        _requests.Post("/portal/register", new[] { KeyValuePair.Create("nickname", nickname) }, null, _o.Timeout, (status, body) =>
        {
            _registering = false;
            if (status is >= 200 and < 300 && TryRead<RegisteredAccountDto>(body) is { } reg && PortalAccountStore.IsId(reg.Id) && reg.Secret.Length > 0)
            {
                var account = new PortalAccount(reg.Id, reg.Nickname, reg.Secret);
                try { _store.Save(account); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // Playable this run; the next start asks for a nickname again.
                    Error($"the portal account could not be kept on this device: {e.GetType().Name}");
                }
                _account = account;
                Info($"portal account {account.Id} created");
                _dialogOpen = false;
                _dialog?.Close();
                SignIn(account);
                return;
            }
            _dialog?.ShowError(status switch
            {
                0 => "The portal cannot be reached. Check the connection and try again.",
                400 => $"Choose a nickname of 1 to {MaxNicknameLength} characters, without , ? | or ~.",
                429 => "Too many new accounts from here. Try again later.",
                _ => "The portal could not create the account. Try again.",
            });
        });
    }

    // ----- silent sign-in -----

    private void SignIn(PortalAccount account)
    {
        if (_signingIn) return;
        _signingIn = true;
        var form = new[] { KeyValuePair.Create("id", account.Id), KeyValuePair.Create("secret", account.Secret) };
        _requests.Post("/portal/signin", form, null, _o.Timeout, (status, body) =>
        {
            _signingIn = false;
            if (!ReferenceEquals(_account, account)) return; // logged out meanwhile
            if (status is >= 200 and < 300 && TryRead<SessionDto>(body) is { } s && s.Id == account.Id && !string.IsNullOrEmpty(s.Token))
            {
                _session = s;
                Offline = false;
                if (s.Nickname != account.Nickname) KeepNickname(account, s.Nickname);
                Info($"signed in to the portal as {s.Id}");
                return;
            }
            // The device's account stands in: the game goes on without a session.
            Offline = true;
            if (status == 401) Error("the portal refused the stored account; playing offline (log out to make a new one)");
            else Warn(status == 0 ? "the portal cannot be reached; playing offline" : $"portal sign-in failed (status {status}); playing offline");
        });
    }

    private void KeepNickname(PortalAccount account, string nickname)
    {
        var updated = account with { Nickname = nickname };
        _account = updated;
        try { _store.Save(updated); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Warn($"the new nickname could not be kept: {e.GetType().Name}"); }
    }

    // ----- replies -----

    private static T? TryRead<T>(string body) where T : class
    {
        try { return JsonSerializer.Deserialize<T>(body); }
        catch (JsonException) { return null; }
    }

    private static string ProfileBody(string id, string nickname) =>
        JsonSerializer.Serialize(new ProfileListDto(new[] { new ProfileDto(id, nickname) }));

    private static readonly string ProfileBodyEmpty = JsonSerializer.Serialize(new ProfileListDto(Array.Empty<ProfileDto>()));

    private void Info(string m) => Log()?.Info(m, "portal");
    private void Warn(string m) => Log()?.Warning(m, "portal");
    private void Error(string m) => Log()?.Error(m, "portal");
    private DevLog? Log() => _o.Log ?? GameContext.CurrentOrNull?.Log;
}
