using System.Globalization;
using System.Text.Json;
using Nebula.Engine;
using Nebula.Game.Data;
using Nebula.Game.Shell;

namespace Nebula.Game.Battle;

/// <summary>
/// Opens a campaign battle directly, for testing and demos: a record with a roster fit for the stage when it has
/// none, the stage as the current one, the party keys, and automatic control when asked.
/// </summary>
public static class BattleLaunch
{
    public const string EnemyLevelsFile = "ServerDefaults/enemyLevels.json";

    /// <summary>Sets everything up and answers the scene to load, or an error text.</summary>
    public static string? Prepare(int world, int stage, IReadOnlyList<int>? party, bool auto, out string? error)
    {
        error = null;
        if (world < 0 || stage < 1 || stage > CampaignLevels.StagesPerWorld)
        {
            error = $"--battle needs a world from 0 and a stage from 1 to {CampaignLevels.StagesPerWorld}";
            return null;
        }
        if (Definitions.Phase(world, stage) == null)
        {
            error = $"there is no stage {stage} in world {world}";
            return null;
        }
        var d = SaveDataController.GetSaveData();
        d.currentWorld = world;
        d.currentStage = stage;
        d.campaignInfo = true;
        var levelIndex = CampaignLevels.Index(world, stage);
        if (d.characters.Count < 3)
        {
            // The squad level a player typically has at this point of the campaign.
            var level = Math.Clamp((int)(1 + levelIndex * 0.54f), 1, SaveData.maxCharacterLevel);
            d.characters.Clear();
            foreach (var so in new[] { 0, 1, 2, 3 }) d.characters.Add(new Character(so) { level = level });
            d.userLevel = Math.Max(d.userLevel, auto ? 3 : 1);
        }
        SaveDataController.SaveToFile();

        var slots = party is { Count: > 0 } ? party.ToList() : AutomaticParty(d.characters);
        foreach (var position in slots)
            if ((uint)position >= (uint)d.characters.Count)
            {
                error = $"--party: there is no hero at roster position {position} (the roster has {d.characters.Count})";
                return null;
            }
        // A short party is filled with the strongest heroes not in it yet: one hero never fights twice.
        slots = slots.Distinct().Concat(AutomaticParty(d.characters, d.characters.Count)).Distinct().Take(3).ToList();
        for (var i = 0; i < 3; i++) PlayerPrefs.SetInt(BattleController.SlotKeyPrefix + i, slots[Math.Min(i, slots.Count - 1)]);
        PlayerPrefs.SetInt(BattleController.AutoKey, auto ? 1 : 0);
        SaveDataController.enemyLevels ??= LocalEnemyLevels();
        return SceneNames.Battle;
    }

    /// <summary>The three strongest heroes (by attack, then health), roster order breaking ties.</summary>
    public static List<int> AutomaticParty(IReadOnlyList<Character> roster, int count = 3) =>
        Enumerable.Range(0, roster.Count)
            .Select(i => (i, fc: new FullCharacter(roster[i])))
            .OrderByDescending(x => x.fc.GetAttack()).ThenByDescending(x => x.fc.GetHP()).ThenBy(x => x.i)
            .Take(count).Select(x => x.i).ToList();

    /// <summary>The enemy levels a new game server starts with, when no server gave any.</summary>
    public static List<int>? LocalEnemyLevels()
    {
        var file = GameContext.Current.Resources.FindFile(EnemyLevelsFile);
        if (file == null) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            return doc.RootElement.GetProperty("enemyLevels").EnumerateArray().Select(e => e.GetInt32()).ToList();
        }
        catch (Exception e) when (e is JsonException or IOException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            GameContext.Current.Log.Warning($"{EnemyLevelsFile} unreadable: {e.Message}", "battle");
            return null;
        }
    }

    /// <summary>"won" or "lost", seconds left and enemies destroyed, for the headless run's last line.</summary>
    public static string Outcome(BattleController? c)
    {
        var won = PlayerPrefs.GetInt(BattleController.BattleResultKey, 0) == 1;
        var left = c == null ? 0f : Math.Max(0f, c.GetRemainingTime());
        var killed = c?.GetKilledEnemies() ?? 0;
        return string.Create(CultureInfo.InvariantCulture, $"{(won ? "won" : "lost")} time-left={left:F1}s destroyed={killed}");
    }
}
