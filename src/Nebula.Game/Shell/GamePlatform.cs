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
        public readonly GameEvent<bool> OfflineChanged = new();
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

    /// <summary>
    /// Set when the game server could not be reached at boot or a push of the record failed, cleared when a push goes
    /// through; the lobby shows a small notice meanwhile.
    /// </summary>
    public static bool Offline
    {
        get => S.Offline;
        set
        {
            var s = S;
            if (s.Offline == value) return;
            s.Offline = value;
            s.OfflineChanged.Raise(value);
        }
    }

    /// <summary>Raised when <see cref="Offline"/> changes, with the new value.</summary>
    public static GameEvent<bool> OfflineChanged => S.OfflineChanged;
}
