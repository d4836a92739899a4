using Nebula.Engine;
using Nebula.Game.Shell;
using Nebula.Platform;
using Nebula.Platform.Portal;

namespace Nebula.Game.Online;

/// <summary>
/// Wires the game to its game server and the portal for one run: the server's base URL, the sign-in service
/// and payments (with their dialogs), handed to the shell through <see cref="GamePlatform"/>, and the hand-over of
/// the session token to the server client as soon as it changes. The executable has already chosen the server: the
/// one named in the settings, or its own in-process one.
/// </summary>
public static class OnlineServices
{
    /// <summary>The portal sign-in of this run; null until <see cref="Start(GameContext, GameStartInfo)"/>.</summary>
    public static ISignInService? SignIn => GamePlatform.SignIn;

    /// <summary>Real-money payments through the portal; null until started.</summary>
    public static IPaymentService? Payments => GamePlatform.Payments;

    /// <summary>Called by the game's entry point before the first scene opens; the boot screen starts the sign-in itself.</summary>
    public static void Start(GameContext context, GameStartInfo info)
    {
        if (string.IsNullOrEmpty(info.ServerUrl)) context.Log.Error("No game server: playing offline", "online");
        // The portal's requests go through the run's web client like the game server's: pumped, waited for and
        // recorded the same way.
        var signIn = new PortalSignInService(context.Http, new PortalSignInOptions
        {
            BaseUrl = info.ServerUrl ?? "",
            DataFolder = info.DataFolder,
            Log = context.Log,
            // An unreachable portal must not hold the boot much longer than the game server's own timeout.
            Timeout = TimeSpan.FromSeconds(5),
        }, new PortalSignInDialog());
        var payments = new PortalPaymentService(context.Http, info.ServerUrl ?? "", () => signIn.SessionToken, new PortalPaymentDialog(), context.Log);
        Start(context, info.ServerUrl ?? "", signIn, payments);
    }

    /// <summary>Uses the given sign-in service (tests, other portals).</summary>
    public static void Start(GameContext context, string serverUrl, ISignInService signIn, IPaymentService? payments = null)
    {
        ServerApi.BaseUrl = serverUrl;
        GamePlatform.SignIn = signIn;
        GamePlatform.Payments = payments;
        if (context.World.GetSystem<OnlinePumpSystem>() == null) context.World.AddSystem(new OnlinePumpSystem());
    }

    /// <summary>Called by the game's entry point when the run ends.</summary>
    public static void Stop()
    {
        if (GameContext.CurrentOrNull == null) return;
        (GamePlatform.SignIn as IDisposable)?.Dispose();
        (GamePlatform.Payments as IDisposable)?.Dispose();
        GamePlatform.SignIn = null;
        GamePlatform.Payments = null;
    }

    /// <summary>Each frame: delivers the portal's answers and keeps the server client's token equal to the session's.</summary>
    internal sealed class OnlinePumpSystem : WorldSystem
    {
        private string? _token;

        public override int Order => -950; // after the web client's pump, before input

        public override void EarlyUpdate(World world)
        {
            if (GameContext.CurrentOrNull == null) return;
            Payments?.Pump();
            var signIn = SignIn;
            if (signIn == null) return;
            signIn.Pump();
            var token = signIn.SessionToken;
            if (token == _token) return;
            _token = token;
            ServerApi.SetSessionToken(token);
        }
    }
}
