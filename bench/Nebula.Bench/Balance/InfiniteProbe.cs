using Nebula.Engine;
using Nebula.Game.Battle;
using Nebula.Game.Data;
using Nebula.Game.Modes;
using Nebula.Game.Modes.Selector;
using Nebula.Game.Shell;

namespace Nebula.Bench.Balance;

/// <summary>
/// Infinite runs by the player the campaign run has made: the special modes' automatic party, automatic control,
/// no power-ups. Measures only: the runs pay nothing, so the campaign goes on as it would have.
/// </summary>
public static class InfiniteProbe
{
    /// <summary>A run ends well before this; past it the run counts as stopped where it stands.</summary>
    public const float RunTimeout = 6000f;

    /// <summary>The waves each of <paramref name="runs"/> runs of the category clears.</summary>
    public static List<int> Runs(HeadlessHost host, int category, int runs)
    {
        var party = Party();
        var waves = new List<int>();
        for (var r = 0; r < runs; r++)
        {
            for (var i = 0; i < 3; i++) PlayerPrefs.SetInt(BattleSelectorController.PartyKey(i), party[Math.Min(i, party.Count - 1)]);
            PlayerPrefs.SetInt(BattleController.AutoKey, 1);
            PlayerPrefs.SetInt(InfiniteModeManager.CategoryKey, category);
            for (var i = 0; i < InfiniteModeManager.PowerUpCount; i++) PlayerPrefs.SetInt(InfiniteModeManager.PowerUpKey(i), 0);
            InfiniteModeManager.StartWave = 0;
            host.LoadScene(SceneNames.BattleInfinite);
            var start = host.ElapsedSeconds;
            host.Step();
            while (!BattleController.PhaseEnded && host.ElapsedSeconds - start < RunTimeout) host.StepFrame();
            waves.Add(EngineObject.FindObjectOfType<InfiniteModeManager>()?.CurrentWave ?? 0);
        }
        return waves;
    }

    /// <summary>The selector's automatic choice: attack rate, health, armour and power, no elements.</summary>
    public static List<int> Party()
    {
        var go = new GameObject("BalanceSpecials");
        var selector = go.AddComponent<SpecialsSelectorManager>();
        var best = selector.GetBestIndexes().Where(i => i >= 0).ToList();
        EngineObject.DestroyImmediate(go);
        return best.Count > 0 ? best : new List<int> { 0 };
    }

    /// <summary>The party's heroes raised to at least this level (a player who kept upgrading after the campaign).</summary>
    public static void RaiseParty(int level)
    {
        var d = SaveDataController.GetSaveData();
        foreach (var i in Party()) d.characters[i].level = Math.Max(d.characters[i].level, Math.Min(level, SaveData.maxCharacterLevel));
        SaveDataController.SaveToFile();
    }

    public static int SquadLevel() => (int)Party().Select(i => SaveDataController.GetSaveData().characters[i].level).Average();
}
