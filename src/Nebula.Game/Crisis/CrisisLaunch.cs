using System.Globalization;
using Nebula.Engine;
using Nebula.Game.Battle;
using Nebula.Game.Data;
using Nebula.Game.Data.Tables;
using Nebula.Game.Shell;

namespace Nebula.Game.Crisis;

/// <summary>
/// Opens a practice crisis battle directly, for checks and benchmarks: a boss of the server's size that no server
/// holds (nothing is posted), a team of up to five, automatic control when asked.
/// </summary>
public static class CrisisLaunch
{
    public const int PracticeHitPoints = 10_000_000;
    /// <summary>A roster with fewer than three heroes gets five of this level: specials in play, a fair fight.</summary>
    public const int PracticeLevel = 40;

    /// <summary>Sets everything up and answers the scene to load, or null with an error text.</summary>
    public static string? Prepare(int bossIndex, IReadOnlyList<int>? party, bool auto, out string? error)
    {
        error = null;
        var kinds = Definitions.Load<CrisisBossTableSO>(CrisisBossTableSO.Path)?._bossPrefabs.Length ?? 0;
        if (bossIndex < 0 || bossIndex >= kinds)
        {
            error = $"--crisis needs a boss from 0 to {kinds - 1}";
            return null;
        }
        var d = SaveDataController.GetSaveData();
        if (d.characters.Count < CrisisCharactersSelector.MinTeam)
        {
            d.characters.Clear();
            foreach (var so in new[] { 0, 1, 2, 3, 4 }) d.characters.Add(new Character(so) { level = PracticeLevel });
            d.userLevel = Math.Max(d.userLevel, auto ? 3 : 1);
        }
        d.campaignInfo = true;
        SaveDataController.SaveToFile();

        var team = party is { Count: > 0 } ? party.ToList() : AutomaticTeam(d.characters, CrisisCharactersSelector.FrameCount);
        foreach (var p in team)
            if ((uint)p >= (uint)d.characters.Count)
            {
                error = $"--party: there is no hero at roster position {p} (the roster has {d.characters.Count})";
                return null;
            }
        team = team.Distinct().Take(CrisisCharactersSelector.FrameCount).ToList();
        if (team.Count < CrisisCharactersSelector.MinTeam)
            team = team.Concat(AutomaticTeam(d.characters, d.characters.Count)).Distinct().Take(CrisisCharactersSelector.MinTeam).ToList();

        for (var slot = 0; slot < CrisisCharactersSelector.FrameCount; slot++)
            PlayerPrefs.DeleteKey(BattleController.SlotKeyPrefix + slot.ToString(CultureInfo.InvariantCulture));
        for (var n = 0; n < team.Count; n++) PlayerPrefs.SetInt(BattleController.SlotKeyPrefix + n.ToString(CultureInfo.InvariantCulture), team[n]);
        PlayerPrefs.SetInt(GameController.CharactersToSpawnKey, team.Count);
        PlayerPrefs.SetInt(BattleController.AutoKey, auto ? 1 : 0);
        CrisisSelectorManager.Boss = new BossData(0, bossIndex, PracticeHitPoints, PracticeHitPoints);
        return SceneNames.BattleCrisis;
    }

    /// <summary>The strongest heroes of distinct definitions by the crisis team's points, strongest first.</summary>
    public static List<int> AutomaticTeam(IReadOnlyList<Character> roster, int count)
    {
        var scored = Enumerable.Range(0, roster.Count)
            .Select(i => (i, so: roster[i].characterIndexSO, points: CrisisCharactersSelector.Points(new FullCharacter(roster[i]))))
            .OrderByDescending(x => x.points).ThenBy(x => x.i);
        var kinds = new HashSet<int>();
        var team = new List<int>();
        foreach (var (i, so, _) in scored)
        {
            if (team.Count >= count) break;
            if (kinds.Add(so)) team.Add(i);
        }
        return team;
    }

    /// <summary>The headless run's last line: the damage dealt, how it ended and the time left.</summary>
    public static string Outcome(CrisisBattleManager? m, BattleController? c)
    {
        var damage = m?.CausedDamage ?? 0;
        var boss = m?.Boss;
        var ended = boss != null && boss.IsDead ? "boss" : m != null && m.RemainingTime <= 0 ? "timer" : c != null && c.RemainingChars <= 0 ? "party" : "other";
        var left = Math.Max(0f, m?.RemainingTime ?? 0f);
        return string.Create(CultureInfo.InvariantCulture,
            $"damage={damage} ended={ended} time-left={left:F2}s heroes-standing={Math.Max(0, c?.RemainingChars ?? 0)}");
    }
}
