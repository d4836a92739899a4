using System.Collections;
using System.Security.Cryptography;
using System.Text.Json;
using Nebula.Engine;
using Nebula.Game.Data;
using Nebula.Game.Online;

namespace Nebula.Game.Crisis;

/// <summary>
/// Crisis attacks the game server has not answered for good yet, kept in a file of the data folder so that none is
/// lost to a failed request, a closed game or a power cut. An attack joins before it is first sent and leaves once
/// the server has counted or refused it; each carries an id, so an attack that reached the server but lost its reply
/// is counted once however often it goes again.
/// </summary>
public static class CrisisAttackQueue
{
    public const string FileName = "CrisisAttacks.json";

    private sealed class State
    {
        public List<CrisisAttack>? Pending;
        public readonly HashSet<string> InFlight = new(StringComparer.Ordinal);
        public readonly Dictionary<string, CrisisAttackReply> Answers = new(StringComparer.Ordinal);
    }

    private static readonly ContextStatic<State> SSlot = new(static () => new State());

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    private static DevLog Log => GameContext.Current.Log;

    public static string FilePath => Path.Combine(GameContext.Current.DataFolder, FileName);

    /// <summary>The waiting attacks, oldest first.</summary>
    public static IReadOnlyList<CrisisAttack> Pending => List();

    public static CrisisAttack Create(int quorviId, int bossPrimaryId, int damage) => new()
    {
        // Not the game's random source: a seeded one would give a restarted game the same ids again.
        id = RandomNumberGenerator.GetHexString(32, lowercase: true),
        quorviID = quorviId,
        bossPrimaryID = bossPrimaryId,
        causedDamage = Math.Max(0, damage),
    };

    /// <summary>Keeps the attack on the device (written at once).</summary>
    public static void Add(CrisisAttack attack)
    {
        var list = List();
        if (list.Exists(a => a.id == attack.id)) return;
        list.Add(attack);
        Save(list);
    }

    public static bool IsPending(string id) => List().Exists(a => a.id == id);

    /// <summary>The final answer an attack got in this run, if it has one.</summary>
    public static CrisisAttackReply? AnswerOf(string id) => SSlot.Value.Answers.TryGetValue(id, out var r) ? r : null;

    /// <summary>Whether an attack of this player on this boss still waits for the server.</summary>
    public static bool HasPendingFor(int quorviId, int bossPrimaryId) =>
        List().Exists(a => a.quorviID == quorviId && a.bossPrimaryID == bossPrimaryId);

    /// <summary>The oldest waiting attack of the player that is not on its way already.</summary>
    public static CrisisAttack? NextFor(int quorviId)
    {
        var s = SSlot.Value;
        return List().Find(a => a.quorviID == quorviId && !s.InFlight.Contains(a.id));
    }

    /// <summary>Sends the attack and settles it when answered for good; <paramref name="done"/> hears the answer.</summary>
    public static IEnumerator CrSend(CrisisAttack attack, Action<CrisisAttackReply, bool>? done = null)
    {
        var s = SSlot.Value;
        s.InFlight.Add(attack.id);
        var op = ServerApi.AddCrisisAttack(attack.quorviID, attack.bossPrimaryID, attack.causedDamage, attack.id);
        yield return op;
        s.InFlight.Remove(attack.id);
        Log.Info($"crisis attack {attack.id} ({attack.causedDamage} on boss {attack.bossPrimaryID}): {op.StatusCode} {op.Text}", "crisis");
        var reply = CrisisAttackReply.From(op);
        var settled = Settle(attack, reply);
        done?.Invoke(reply, settled);
    }

    /// <summary>
    /// Takes a final answer: the attack leaves the queue and, when the server says it took the boss's last hit points,
    /// the kill is paid. True only for the call that settled it, so the kill is paid once.
    /// </summary>
    public static bool Settle(CrisisAttack attack, CrisisAttackReply reply)
    {
        if (!reply.Final) return false;
        var list = List();
        var i = list.FindIndex(a => a.id == attack.id);
        if (i < 0) return false;
        // Paid before the attack leaves the queue: a crash in between sends it again rather than losing the kill.
        if (reply.Killed)
            PlayerState.Current.Batch(() =>
            {
                SaveDataController.AddEpicSummons(CrisisRewards.KillEpicSummons);
                SaveDataController.AddDefeatedBoss();
            });
        list.RemoveAt(i);
        Save(list);
        SSlot.Value.Answers[attack.id] = reply;
        if (reply.Killed) Shell.GameEvents.DirectSaveOnDB.Raise();
        return true;
    }

    private static List<CrisisAttack> List()
    {
        var s = SSlot.Value;
        return s.Pending ??= Load();
    }

    private static List<CrisisAttack> Load()
    {
        var path = FilePath;
        if (!File.Exists(path)) return new List<CrisisAttack>();
        try
        {
            var list = JsonSerializer.Deserialize<List<CrisisAttack>>(File.ReadAllText(path)) ?? new List<CrisisAttack>();
            list.RemoveAll(a => a == null || string.IsNullOrEmpty(a.id));
            return list;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error($"{FileName} unreadable ({e.Message}); keeping it aside", "crisis");
            try { AtomicFile.MoveAside(path, GameContext.Current.Clock.UtcNow); }
            catch (Exception m) when (m is IOException or UnauthorizedAccessException) { Log.Error($"could not move {FileName} aside: {m.Message}", "crisis"); }
            return new List<CrisisAttack>();
        }
    }

    private static void Save(List<CrisisAttack> list)
    {
        try { AtomicFile.WriteText(FilePath, JsonSerializer.Serialize(list, Json)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Still held in memory: it goes with the next send or the next write.
            Log.Error($"could not write {FileName}: {e.Message}", "crisis");
        }
    }
}
