/*
 * Drives the portal sign-in and payment dialogs by typing and clicking, against a real server. The
 * constructor opens a scene and starts the static OnlineServices on the host's context;
 * SignIn.Start then brings up the nickname dialog. An accepted nickname yields a session token,
 * which later requests carry as a default header. Steps of two frames let dialogs appear or go,
 * and RunUntilReal waits for replies.
 */
using System.Text.Json;
using Nebula.Contracts;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Data;
using Nebula.Game.Online;
using Nebula.Game.Shell;
using Nebula.Platform;
using Nebula.Platform.Portal;

namespace Nebula.Game.Tests.Online;

/// <summary>The first start as a player sees it: the portal dialog in the game window, then the game server with the token.</summary>
public sealed class SignInFlowTests : IClassFixture<LiveServer>, IDisposable
{
    /// <summary>
    /// Prefix for the paths of the dialog's controls, which sit under its Panel.
    /// </summary>
    private const string Dialog = PortalSignInDialog.RootName + "/Panel/";
    private readonly LiveServer _server;
    private readonly HeadlessHost _host;

    public SignInFlowTests(LiveServer server)
    {
        _server = server;
        _host = new HeadlessHost(new HeadlessHostOptions
        {
            Http = new HttpClientHttp(), InMemorySettings = true, ContentRoots = Array.Empty<string>(), RenderEvery = 0,
        });
        _host.Register("Configuration", () => { });
        _host.Register("Campaign", () => { });
        _host.LoadScene("Configuration");
        OnlineServices.Start(_host.Context, new GameStartInfo(_host.Context.DataFolder, server.BaseUrl, true, _ => null));
    }

    public void Dispose()
    {
        // The services were started on this host's context, so they are stopped while it still
        // exists.
        OnlineServices.Stop();
        _host.Dispose();
    }

    private ISignInService SignIn => OnlineServices.SignIn!;

    [Fact]
    public void TheDialogTakesANicknameAndTheServerThenKnowsThePlayer()
    {
        SignIn.Start();
        _host.Step(2);
        var field = _host.Get<InputField>(Dialog + "Nickname");

        // Three characters are within the length limit, so it is the bar that gets this name
        // refused.
        _host.Type(Dialog + "Nickname", "a|b");
        _host.Click(Dialog + "OK");
        Assert.Contains("1 to 11 characters", _host.ReadText(Dialog + "Message"));
        Assert.False(SignIn.IsSignedIn);

        // Fourteen characters are cut to the first eleven.
        field.text = "Andromedaprime";
        Assert.Equal("Andromedapr", field.text); // the field keeps to the portal's length
        field.text = "";
        _host.Type(Dialog + "Nickname", "Andromeda");
        _host.Click(Dialog + "OK");
        Assert.True(_host.RunUntilReal(() => SignIn.IsSignedIn));
        _host.Step(2);
        // The dialog must remove itself after success, without another click.
        Assert.Null(_host.TryFind(PortalSignInDialog.RootName));
        Assert.StartsWith("Bearer ", _host.Context.Http.DefaultHeaders["Authorization"]);

        // The boot's part: the profile stamps the record, and the first push creates the server copy.
        ProfileAnswer? answer = null;
        // The profile arrives through a callback, so frames are stepped until the answer is set.
        SignIn.RequestProfile(a => answer = a);
        Assert.True(_host.RunUntilReal(() => answer != null));
        var profile = JsonSerializer.Deserialize<ProfileListDto>(answer!.Body)!.Profiles[0];
        SaveDataController.CheckInitialized();
        // The id and name have to be in the record before the push below, because they tell the
        // server whose record it is.
        SaveDataController.SetQuorviID(int.Parse(profile.Id));
        SaveDataController.SetUsername(profile.Nickname);
        var db = new GameObject("DBManager").AddComponent<DBManager>();
        _host.Step(2);
        GameEvents.DirectSaveOnDB.Raise();
        Assert.True(_host.RunUntilReal(() => !db.IsSaving));

        // The end of a save does not prove that it worked, hence the look at the log. No other
        // test here pushes a record, so this player ranks first whatever the order of the tests.
        Assert.False(_host.LogLines.Contains("Error al guardar datos del jugador"));
        Assert.Equal(1, SaveDataController.GetUserRanking());
    }

    [Fact]
    public void ThePaymentViewSettlesWhatThePlayerClicks()
    {
        SignIn.Start();
        _host.Step(2);
        _host.Type(Dialog + "Nickname", "Payer");
        _host.Click(Dialog + "OK");
        // Payments need the session, so the test waits for the token before it creates one.
        Assert.True(_host.RunUntilReal(() => SignIn.SessionToken != null));

        var payments = OnlineServices.Payments!;
        PaymentCreated? created = null;
        // One item at 120 with a quantity of 1, which gives the "Price: 120" read from the dialog
        // below.
        payments.CreatePayment(new PaymentRequest("", "", "Gem Pack. 80 gems.",
            new[] { new PaymentItem("Gem1", "Handful of gems", 120, 1, "", "A package full of shiny gems") }), c => created = c);
        Assert.True(_host.RunUntilReal(() => created != null));
        PaymentResult? result = null;
        // Opening the view settles nothing by itself; the callback runs once the player's choice
        // has been dealt with.
        payments.OpenPaymentView(created!.Payments[0], r => result = r);
        _host.Step(2);
        Assert.Equal("Price: 120", _host.ReadText(PortalPaymentDialog.RootName + "/Panel/Price"));

        _host.Click(PortalPaymentDialog.RootName + "/Panel/Pay");
        Assert.True(_host.RunUntilReal(() => result != null));
        _host.Step(2);

        Assert.Equal(PaymentResultKind.Succeeded, result!.Kind);
        Assert.Null(_host.TryFind(PortalPaymentDialog.RootName));
    }

    [Fact]
    public void TheNicknameErrorGoesOnceTheNicknameIsValidAndBackClearsTheField()
    {
        SignIn.Start();
        _host.Step(2);
        var field = _host.Get<InputField>(Dialog + "Nickname");
        _host.Type(Dialog + "Nickname", "a|b");
        _host.Click(Dialog + "OK");
        Assert.Contains("1 to 11 characters", _host.ReadText(Dialog + "Message"));

        // The text changes but still holds the bar, so an edit alone must not clear the message.
        field.text = "a|";
        Assert.Contains("1 to 11 characters", _host.ReadText(Dialog + "Message")); // still not one the portal takes
        // The message goes as soon as the text is valid, without another click on OK.
        field.text = "ab";
        Assert.Equal("", _host.ReadText(Dialog + "Message"));

        // The first start has no screen behind it: back takes the typed name away instead.
        Nebula.Game.Shell.Lobby.BackButtonManager.Ensure();
        _host.Step();
        // The key is held for one frame, so that the back handling sees the press before it is
        // released.
        _host.KeyDown(KeyCode.Escape);
        _host.Step();
        _host.KeyUp(KeyCode.Escape);
        Assert.Equal("", field.text);
        // Back empties the field but leaves the dialog open, since the player cannot go on without
        // signing in.
        Assert.NotNull(_host.TryFind(Dialog + "OK"));
    }

    [Fact]
    public void TheDialogSurvivesASceneChange()
    {
        SignIn.Start();
        _host.Step(2);
        // Loading a scene replaces the objects of the old one, so the dialog must not belong to
        // the scene it was opened in.
        _host.LoadScene("Campaign");
        _host.Step(2);

        Assert.NotNull(_host.TryFind(Dialog + "OK"));
    }
}
