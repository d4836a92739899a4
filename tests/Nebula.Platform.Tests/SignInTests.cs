/*
 * Tests the portal sign-in service against a real server on loopback, from the first nickname
 * through silent later starts, offline play, log-out and token renewal. Services built within one
 * test share a data folder, so a second one behaves like a restart on the same device and finds
 * the account the first one stored. Replies are handled while PumpUntil runs, so a test starts an
 * action and then pumps until the state it expects appears. The server fixture is also used by the
 * payment tests.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Nebula.Contracts;
using Nebula.Engine;
using Nebula.Platform;
using Nebula.Platform.Portal;
using Nebula.Server;
using Nebula.Server.Hosting;

namespace Nebula.Platform.Tests;

/// <summary>A real server on loopback for the portal endpoints.</summary>
public sealed class PortalServer : IAsyncLifetime
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "nebula-portal-" + Guid.NewGuid().ToString("N"));
    private RunningServer? _server;

    /// <summary>
    /// Valid once InitializeAsync has finished; the fixture's users read it after that.
    /// </summary>
    public string BaseUrl => _server!.BaseUrl;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(_dir);
        _server = await GameServerHost.StartAsync(new ServerOptions { DataDir = _dir, RateLimitPerSecond = 0, RegistrationsPerHour = 0, DefaultsDir = _dir });
    }

    public async Task DisposeAsync()
    {
        // The server stops before its folder is deleted, so it no longer holds files there. It is
        // null if the start failed, and a folder that cannot be removed does not fail the run.
        if (_server != null) await _server.DisposeAsync();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}

/// <summary>Stands in for the game's dialog: records what the service asked of it.</summary>
public sealed class ScriptedDialog : ISignInDialog
{
    /// <summary>
    /// Stays set after a refused nickname, so a test can submit again through the same callback.
    /// </summary>
    public Action<string>? Submit;
    public readonly List<string> Errors = new();
    public int Opened, Busy, Closed;

    public void Open(Action<string> onSubmit) { Opened++; Submit = onSubmit; }
    public void ShowError(string message) => Errors.Add(message);
    public void ShowBusy() => Busy++;
    public void Close() => Closed++;
}

public sealed class SignInTests : IClassFixture<PortalServer>, IDisposable
{
    private readonly PortalServer _server;
    /// <summary>
    /// Plays the device's storage. The name is new for each test instance, so a test begins without
    /// an account unless it writes one.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "nebula-device-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Shared by the services of a test, so their messages can be searched for outcomes and for
    /// leaked secrets.
    /// </summary>
    private readonly DevLog _log = new() { WriteToConsole = false };
    private readonly HttpClientHttp _http = new();

    public SignInTests(PortalServer server)
    {
        _server = server;
        Directory.CreateDirectory(_data);
    }

    public void Dispose()
    {
        _http.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    /// <summary>
    /// Calling this again in one test acts as a restart: new service, same folder, client and log.
    /// Another baseUrl points it at a portal that does not answer.
    /// </summary>
    private PortalSignInService Service(ScriptedDialog? dialog, string? baseUrl = null)
    {
        return new PortalSignInService(_http, new PortalSignInOptions
        {
            BaseUrl = baseUrl ?? _server.BaseUrl, DataFolder = _data, Log = _log, Timeout = TimeSpan.FromSeconds(5),
        }, dialog);
    }

    /// <summary>Pumps the web client and then the service, as the game's frame does.</summary>
    private bool PumpUntil(ISignInService s, Func<bool> condition, double seconds = 10)
    {
        // Running out of time returns false instead of throwing, so callers assert the result.
        // Just the service passed in is pumped; another one in the same test stands still
        // meanwhile.
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > end) return false;
            _http.Pump();
            s.Pump();
            Thread.Sleep(2);
        }
        return true;
    }

    /// <summary>
    /// Waits for the answer and hands back its status. A failed answer or an empty list gives a
    /// profile with empty fields, so callers that expect success check the status or the id.
    /// </summary>
    private ProfileDto AskProfile(ISignInService s, out int status)
    {
        ProfileAnswer? answer = null;
        s.RequestProfile(a => answer = a);
        Assert.True(PumpUntil(s, () => answer != null));
        status = answer!.StatusCode;
        if (!answer.Succeeded) return new ProfileDto("", "");
        var list = JsonSerializer.Deserialize<ProfileListDto>(answer.Body)!;
        return list.Profiles.Count > 0 ? list.Profiles[0] : new ProfileDto("", "");
    }

    private string AccountFile => Path.Combine(_data, PortalAccountStore.FileName);

    /// <summary>First start through the dialog; returns the signed-in service.</summary>
    private PortalSignInService FirstStart(string nickname)
    {
        // Submitting the nickname registers the account and writes it to the data folder, which is
        // what later services in the same test sign in with.
        var dialog = new ScriptedDialog();
        var s = Service(dialog);
        s.Start();
        Assert.Equal(1, dialog.Opened);
        dialog.Submit!(nickname);
        Assert.True(PumpUntil(s, () => s.IsSignedIn));
        return s;
    }

    /// <summary>
    /// Port 0 lets the system pick a free port. The listener closes on return, so nothing is
    /// listening at the address and connections to it should be refused.
    /// </summary>
    private static string FreePortUrl()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return $"http://127.0.0.1:{((IPEndPoint)l.LocalEndpoint).Port}";
    }

    [Fact]
    public void FirstStartRegistersTheNicknameAndKeepsTheAccountPrivate()
    {
        var s = FirstStart("Nova");

        Assert.False(s.Offline);
        Assert.False(string.IsNullOrEmpty(s.SessionToken));
        var profile = AskProfile(s, out var status);
        Assert.Equal(200, status);
        Assert.Equal("Nova", profile.Nickname);
        Assert.True(long.Parse(profile.Id) >= 1);

        var stored = JsonSerializer.Deserialize<PortalAccount>(File.ReadAllText(AccountFile))!;
        Assert.Equal(profile.Id, stored.Id);
        Assert.False(string.IsNullOrEmpty(stored.Secret));
        // Owner read and write, nothing for group or others. Windows has no such modes, so the
        // check is left out there.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(AccountFile));
        var logText = string.Join("\n", _log.Recent.Select(l => l.Message));
        Assert.DoesNotContain(stored.Secret, logText);
        Assert.DoesNotContain(s.SessionToken!, logText);
        // Text made from the account must not show the secret either, or any log line that formats
        // the account would give it away.
        Assert.DoesNotContain(stored.Secret, stored.ToString());
    }

    /// <summary>
    /// Covers an empty name, blanks, twelve letters and four punctuation marks.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("TwelveLetter")]
    [InlineData("a,b")]
    [InlineData("who?")]
    [InlineData("x|y")]
    [InlineData("t~t")]
    public void NicknamesThePortalRefusesAreTurnedBackInTheDialog(string nickname)
    {
        var dialog = new ScriptedDialog();
        var s = Service(dialog);
        s.Start();

        dialog.Submit!(nickname);
        // The web client is not pumped, and Busy stays 0 below: the refusal has to come without
        // waiting for a reply from the portal.
        s.Pump();

        Assert.Single(dialog.Errors);
        Assert.Equal(0, dialog.Busy);
        Assert.False(s.IsSignedIn);
        Assert.False(File.Exists(AccountFile));
        // The dialog takes another try.
        dialog.Submit!("Fine");
        Assert.True(PumpUntil(s, () => s.IsSignedIn));
        // One close over both tries: the refused nickname left the dialog open, and the accepted
        // one closed it.
        Assert.Equal(1, dialog.Closed);
    }

    [Fact]
    public void LaterStartsSignInSilentlyWithTheStoredAccount()
    {
        var first = FirstStart("Orbit");
        var id = AskProfile(first, out _).Id;

        var dialog = new ScriptedDialog();
        var later = Service(dialog);
        later.Start();
        Assert.True(PumpUntil(later, () => later.IsSignedIn));

        Assert.Equal(0, dialog.Opened);
        Assert.False(later.Offline);
        Assert.NotNull(later.SessionToken);
        // The same id as before shows that the stored account was used and no second one
        // registered.
        Assert.Equal(id, AskProfile(later, out var status).Id);
        Assert.Equal(200, status);
    }

    [Fact]
    public void WithoutThePortalAStoredAccountSignsInFromTheDevice()
    {
        var id = AskProfile(FirstStart("Comet"), out _).Id;

        // Same folder, dead address: the account is on the device but the portal cannot confirm
        // it.
        var offline = Service(new ScriptedDialog(), FreePortUrl());
        offline.Start();
        Assert.True(PumpUntil(offline, () => offline.IsSignedIn));

        Assert.True(offline.Offline);
        // Signed in and holding a token are separate states. Offline there is no token, and the
        // profile below is still answered with 200 from the stored account.
        Assert.Null(offline.SessionToken);
        var profile = AskProfile(offline, out var status);
        Assert.Equal(200, status);
        Assert.Equal((id, "Comet"), (profile.Id, profile.Nickname));
    }

    [Fact]
    public void WithoutThePortalAFirstStartCannotSignIn()
    {
        var dialog = new ScriptedDialog();
        var s = Service(dialog, FreePortUrl());
        s.Start();
        dialog.Submit!("Lonely");
        Assert.True(PumpUntil(s, () => dialog.Errors.Count > 0));

        Assert.Contains("cannot be reached", dialog.Errors[0]);
        Assert.False(s.IsSignedIn);
        // With nobody signed in the profile request is still answered, with 401, so the caller is
        // not left waiting.
        AskProfile(s, out var status);
        Assert.Equal(401, status);
    }

    [Fact]
    public void ARefusedStoredAccountPlaysOfflineAndKeepsTheFile()
    {
        // Well formed, so it loads, but the portal has no such account. That sets this case apart
        // from the unusable files below, which lead to the dialog.
        new PortalAccountStore(_data).Save(new PortalAccount("999999", "Ghost", "not-the-secret"));

        var s = Service(new ScriptedDialog());
        s.Start();
        Assert.True(PumpUntil(s, () => s.IsSignedIn));

        Assert.True(s.Offline);
        Assert.Null(s.SessionToken);
        // A refusal by the portal does not delete the account, unlike a log-out.
        Assert.True(File.Exists(AccountFile));
        Assert.True(_log.Contains("refused the stored account"));
        Assert.False(_log.Contains("not-the-secret"));
    }

    /// <summary>
    /// Broken JSON, an id that is not a number, and an empty secret: the last two parse but still
    /// cannot be used to sign in.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"id\":\"abc\",\"nickname\":\"x\",\"secret\":\"s\"}")]
    [InlineData("{\"id\":\"5\",\"nickname\":\"x\",\"secret\":\"\"}")]
    public void AnUnusableAccountFileLeadsToTheDialog(string content)
    {
        File.WriteAllText(AccountFile, content);
        var dialog = new ScriptedDialog();
        var s = Service(dialog);
        s.Start();

        // Checked straight after Start with no pumping, so the file must be read and rejected
        // within Start itself.
        Assert.Equal(1, dialog.Opened);
        Assert.False(s.IsSignedIn);
    }

    [Fact]
    public void AWideOpenAccountFileIsTightenedWhenRead()
    {
        if (OperatingSystem.IsWindows()) return;
        FirstStart("Wide");
        File.SetUnixFileMode(AccountFile, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        // Loading is what narrows the mode, so the store is called directly and the file checked
        // right after.
        Assert.NotNull(new PortalAccountStore(_data).Load(out _));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(AccountFile));
    }

    [Fact]
    public void LogOutVoidsTheSessionAndForgetsTheAccount()
    {
        var s = FirstStart("Leaver");
        // Taken before the log-out, so the old token can still be tried on the portal afterwards.
        var token = s.SessionToken!;

        s.LogOut();
        // The device side is checked before any pumping: signing out and deleting the file do not
        // wait for the portal.
        Assert.False(s.IsSignedIn);
        Assert.False(File.Exists(AccountFile));

        // The portal has voided the old token once the log-out got there.
        using var http = new HttpClient();
        // Each round asks the portal with the old token, while the pumping between rounds lets the
        // log-out request go through. It ends at the first 401.
        var voided = PumpUntil(s, () =>
        {
            using var req = new HttpRequestMessage(HttpMethod.Get, _server.BaseUrl + "/portal/profile");
            req.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
            return http.Send(req).StatusCode == HttpStatusCode.Unauthorized;
        });
        Assert.True(voided);

        var dialog = new ScriptedDialog();
        var again = Service(dialog);
        again.Start();
        Assert.Equal(1, dialog.Opened);
    }

    [Fact]
    public void AVoidedTokenIsRenewedWithTheStoredAccount()
    {
        var s = FirstStart("Renew");
        var old = s.SessionToken!;
        // Another device of the same account logs out: every token so far is void.
        var other = Service(new ScriptedDialog());
        other.Start();
        Assert.True(PumpUntil(other, () => other.SessionToken != null));
        // The log-out is sent by hand because LogOut on the other service would also delete the
        // account file, which both share and the first needs for its renewal.
        using (var http = new HttpClient())
        {
            using var req = new HttpRequestMessage(HttpMethod.Post, _server.BaseUrl + "/portal/logout") { Content = new FormUrlEncodedContent([]) };
            req.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", other.SessionToken);
            Assert.True(http.Send(req).IsSuccessStatusCode);
        }

        // This request still carries the voided token, so it gets 401; that answer sets off the
        // renewal waited for next.
        AskProfile(s, out var status);
        Assert.Equal(401, status);
        // Both checks are needed: the token may be null while the renewal is under way, and null
        // also differs from the old one.
        Assert.True(PumpUntil(s, () => s.SessionToken != null && s.SessionToken != old));
        AskProfile(s, out status);
        Assert.Equal(200, status);
    }
}
