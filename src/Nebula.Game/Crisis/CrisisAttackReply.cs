using System.Globalization;
using Nebula.Engine;

namespace Nebula.Game.Crisis;

/// <summary>
/// The server's answer to a crisis attack: "OK {hit points left} {credited} KILL|HIT" when counted, a refusal with a
/// reason, or nothing yet (no reply, a busy or failing server, a page that is not the game server's).
/// </summary>
public readonly record struct CrisisAttackReply(CrisisAttackStatus Status, int Remaining = -1, int Applied = -1, bool Killed = false)
{
    /// <summary>Answered for good: the attack leaves the device's queue.</summary>
    public bool Final => Status != CrisisAttackStatus.Queued;

    public static readonly CrisisAttackReply Waiting = new(CrisisAttackStatus.Queued);

    public static CrisisAttackReply From(HttpOperation op) => From(op.StatusCode, op.Text, op.Succeeded);

    public static CrisisAttackReply From(int status, string? text, bool succeeded)
    {
        text ??= "";
        if (succeeded)
        {
            var parts = text.Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // Only the game server's own acknowledgement counts; a proxy or captive page answers 200 with anything.
            if (parts.Length == 0 || parts[0] != "OK") return Waiting;
            var remaining = parts.Length >= 2 && Int(parts[1], out var r) ? r : -1;
            var applied = parts.Length >= 3 && Int(parts[2], out var a) ? a : -1;
            return new CrisisAttackReply(CrisisAttackStatus.Recorded, remaining, applied, parts.Length >= 4 && parts[3] == "KILL");
        }
        return status switch
        {
            409 when text.Contains("defeated", StringComparison.OrdinalIgnoreCase) => new CrisisAttackReply(CrisisAttackStatus.AlreadyDefeated, 0),
            409 when text.Contains("not open", StringComparison.OrdinalIgnoreCase) => new CrisisAttackReply(CrisisAttackStatus.Closed),
            // The attack itself was refused: sending it again changes nothing.
            400 or 403 or 404 or 409 or 413 or 422 => new CrisisAttackReply(CrisisAttackStatus.Refused),
            // No reply, a timeout, the sign-in to renew, a busy or failing server: try again later.
            _ => Waiting,
        };
    }

    private static bool Int(string s, out int v) => int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out v);
}
