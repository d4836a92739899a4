using Nebula.Engine;
using Nebula.Platform;

namespace Nebula.Game.Shell;

/// <summary>The publisher platform's services for the current run, handed over by the app's bootstrap.</summary>
public static class GamePlatform
{
    private sealed class State
    {
        public ISignInService? SignIn;
        public IPaymentService? Payments;
        public bool Offline;
    }

    private static readonly ContextStatic<State> SSlot = new(static () => new State());

    private static State S => SSlot.Value;

    public static ISignInService? SignIn
    {
        get => S.SignIn;
        set => S.SignIn = value;
    }

    public static IPaymentService? Payments
    {
        get => S.Payments;
        set => S.Payments = value;
    }

    /// <summary>Set when the game server could not be reached at boot; the lobby shows a small notice.</summary>
    public static bool Offline
    {
        get => S.Offline;
        set => S.Offline = value;
    }
}
