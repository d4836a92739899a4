using Nebula.Engine;
using Nebula.Platform;
using Nebula.Platform.Portal;

namespace Nebula.Game.Online;

/// <summary>
/// Wires the game to its game server and the portal for one run: the server's base URL, the sign-in service
/// (with its dialog) and the hand-over of the session token to the server client as soon as it changes.
/// The executable has already chosen the server: the one named in the settings, or its own in-process one.
/// </summary>
public static class OnlineServices
{
    private sealed class State
    {
        public ISignInService? SignIn;
        public IPaymentService? Payments;
    }

    private static State S => GameContext.Current.GetStatic("Nebula.Game.Online.OnlineServices", static () => new State());

    /// <summary>The portal sign-in of this run; null until <see cref="Start(GameContext, GameStartInfo)"/>.</summary>
    public static ISignInService? SignIn => S.SignIn;

    /// <summary>Real-money payments through the portal; null until started.</summary>
    public static IPaymentService? Payments => S.Payments;

    /// <summary>Called by the game's entry point before the first scene opens; the boot screen starts the sign-in itself.</summary>
    public static void Start(GameContext context, GameStartInfo info)
    {
        if (string.IsNullOrEmpty(info.ServerUrl)) context.Log.Error("No game server: playing offline", "online");
        var signIn = new PortalSignInService(new PortalSignInOptions
        {
            BaseUrl = info.ServerUrl ?? "",
            DataFolder = info.DataFolder,
            Log = context.Log,
        }, new PortalSignInDialog());
        var payments = new PortalPaymentService(info.ServerUrl ?? "", () => signIn.SessionToken, new PortalPaymentDialog(), context.Log);
        Start(context, info.ServerUrl ?? "", signIn, payments);
    }

    /// <summary>Uses the given sign-in service (tests, other portals).</summary>
    public static void Start(GameContext context, string serverUrl, ISignInService signIn, IPaymentService? payments = null)
    {
        ServerApi.BaseUrl = serverUrl;
        S.SignIn = signIn;
        S.Payments = payments;
        if (context.World.GetSystem<OnlinePumpSystem>() == null) context.World.AddSystem(new OnlinePumpSystem());
    }

    /// <summary>Called by the game's entry point when the run ends.</summary>
    public static void Stop()
    {
        if (GameContext.CurrentOrNull == null) return;
        (S.SignIn as IDisposable)?.Dispose();
        (S.Payments as IDisposable)?.Dispose();
        S.SignIn = null;
        S.Payments = null;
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
