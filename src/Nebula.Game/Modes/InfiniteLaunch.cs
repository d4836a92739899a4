using System.Globalization;
using Nebula.Engine;
using Nebula.Game.Battle;
using Nebula.Game.Data;
using Nebula.Game.Shell;

namespace Nebula.Game.Modes;

/// <summary>
/// Opens an Infinite run directly, for checks and benchmarks: a squad fit for the category when the record has
/// fewer than three heroes, the category and party keys, no power-ups, and automatic control when asked.
/// </summary>
public static class InfiniteLaunch
{
    /// <summary>The squad level of a developer run without a roster: where each category starts to be playable.</summary>
    public static readonly int[] SquadLevels = { 30, 60, 85, 100 };

    /// <summary>Sets everything up and answers the scene to load, or an error text.</summary>
    public static string? Prepare(int category, IReadOnlyList<int>? party, bool auto, out string? error, int startWave = 0)
    {
        error = null;
        InfiniteModeManager.StartWave = startWave;
        if (category is < 0 or > 3)
        {
            error = "--infinite needs a category from 0 to 3";
            return null;
        }
        var d = SaveDataController.GetSaveData();
        d.campaignInfo = true;
        if (d.characters.Count < 3)
        {
            d.characters.Clear();
            foreach (var so in new[] { 0, 1, 2, 3 }) d.characters.Add(new Character(so) { level = SquadLevels[category], stars = 3 });
        }
        d.userLevel = Math.Max(d.userLevel, auto ? BattleController.AutoLevelGate : 1);
        SaveDataController.SaveToFile();

        var slots = party is { Count: > 0 } ? party.ToList() : BattleLaunch.AutomaticParty(d.characters);
        foreach (var position in slots)
            if ((uint)position >= (uint)d.characters.Count)
            {
                error = $"--party: there is no hero at roster position {position} (the roster has {d.characters.Count})";
                return null;
            }
        slots = slots.Distinct().Concat(BattleLaunch.AutomaticParty(d.characters, d.characters.Count)).Distinct().Take(3).ToList();
        for (var i = 0; i < 3; i++) PlayerPrefs.SetInt(BattleController.SlotKeyPrefix + i, slots[Math.Min(i, slots.Count - 1)]);
        PlayerPrefs.SetInt(BattleController.AutoKey, auto ? 1 : 0);
        PlayerPrefs.SetInt(InfiniteModeManager.CategoryKey, category);
        for (var i = 0; i < InfiniteModeManager.PowerUpCount; i++) PlayerPrefs.SetInt(InfiniteModeManager.PowerUpKey(i), 0);
        return SceneNames.BattleInfinite;
    }

    /// <summary>The waves cleared and the category, for the headless run's last line.</summary>
    public static string Outcome(InfiniteModeManager? m)
    {
        var waves = m?.CurrentWave ?? PlayerPrefs.GetInt(InfiniteModeManager.LastRunWaveKey, 0);
        var category = Math.Clamp(PlayerPrefs.GetInt(InfiniteModeManager.CategoryKey, 0), 0, 3);
        return string.Create(CultureInfo.InvariantCulture,
            $"waves={waves} category={SpecialsSelectorManager.CategoryName(category)} time-left={m?.RemainingTime ?? 0f:F1}s");
    }
}
