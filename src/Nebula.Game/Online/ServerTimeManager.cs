using System.Collections;
using System.Globalization;
using Nebula.Engine;

namespace Nebula.Game.Online;

/// <summary>
/// The game server's clock as one snapshot shared by all scenes: it changes only when a fetch ends. A reply that
/// does not parse (a failed request included) falls back to the device's current UTC time.
/// </summary>
public sealed class ServerTimeManager : Behaviour
{
    public const string Format = "MM/dd/yyyy HH:mm:ss";

    private sealed class State
    {
        public DateTime ServerDT = DateTime.MinValue;
        public bool Loading;
        public double FetchedAt;
        public bool Fetched;
    }

    private static readonly ContextStatic<State> SSlot = new(static () => new State());

    private static State S => SSlot.Value;

    /// <summary>Date and time of the last fetch, with no time-zone information; the earliest date-time before any fetch.</summary>
    public static DateTime ServerDT
    {
        get => S.ServerDT;
        set => S.ServerDT = DateTime.SpecifyKind(value, DateTimeKind.Unspecified);
    }

    /// <summary>True while a fetch is out.</summary>
    public static bool Loading
    {
        get => S.Loading;
        set => S.Loading = value;
    }

    /// <summary>True once a fetch has ended in this run.</summary>
    public static bool Fetched => S.Fetched;

    /// <summary>
    /// The server's time now: the last fetch moved on by the game's own running time since then, never by the
    /// device's calendar clock, so setting the device clock ahead or back changes nothing.
    /// </summary>
    public static DateTime Now
    {
        get
        {
            var s = S;
            if (!s.Fetched) return ServerDT;
            var elapsed = Math.Max(0, Time.realtimeSinceStartup - s.FetchedAt);
            return ServerDT.AddSeconds(Math.Min(elapsed, TimeSpan.FromDays(3650).TotalSeconds));
        }
    }

    protected override void Start() => StartCoroutine(CrRefreshServerDateTime());

    public static IEnumerator CrRefreshServerDateTime()
    {
        Loading = true;
        var op = ServerApi.GetTime();
        yield return op;
        ServerDT = Parse(op.Succeeded ? op.Text : null) ?? GameContext.Current.Clock.UtcNow;
        S.FetchedAt = Time.realtimeSinceStartup;
        S.Fetched = true;
        Loading = false;
    }

    /// <summary>The exact "MM/dd/yyyy HH:mm:ss" form, culture-invariant, no surrounding spaces; null otherwise.</summary>
    public static DateTime? Parse(string? text) =>
        text != null && DateTime.TryParseExact(text, Format, CultureInfo.InvariantCulture, DateTimeStyles.None, out var dt)
            ? DateTime.SpecifyKind(dt, DateTimeKind.Unspecified)
            : null;
}
