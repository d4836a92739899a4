/*
 * Sets up a repeatable player state and opens the Infinite scenes on a headless engine for the
 * tests in this folder. The constructor writes the save data and the PlayerPrefs keys that the
 * scenes read, then subscribes to the game's events. Open loads a scene and steps time, after
 * which Manager and Battle look up the live objects. Save data and preferences are reached through
 * statics, so changes for a test belong between construction and Open.
 */
using Nebula.Engine;
using Nebula.Game.Battle;
using Nebula.Game.Data;
using Nebula.Game.Modes;
using Nebula.Game.Scenes;
using Nebula.Game.Shell;

namespace Nebula.Game.Tests.Infinite;

/// <summary>The Infinite screens on a headless host over the repository's content, with what they raised.</summary>
public sealed class InfiniteHost : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly List<string> Scenes = new();
    public readonly List<string> Advice = new();
    public readonly List<string> UiSounds = new();

    /// <summary>
    /// A given random source replaces the seeded one, and seed is then ignored. The record callback
    /// runs after the defaults and before the save is written, so it can override any of them.
    /// </summary>
    public InfiniteHost(int category = 0, (int so, int level)[]? party = null, int seed = 7, Action<SaveData>? record = null,
        bool[]? powerUps = null, IRandomSource? random = null)
    {
        Host = new HeadlessHost(new HeadlessHostOptions { InMemorySettings = true, Random = random ?? new SeededRandom(seed), RenderEvery = 0 });
        GameScenes.RegisterAll(Host.Scenes);
        var d = SaveDataController.GetSaveData();
        d.campaignInfo = true;
        d.userLevel = 10;
        d.characters.Clear();
        foreach (var (so, level) in party ?? new[] { (0, 30), (1, 30), (2, 30) }) d.characters.Add(new Character(so) { level = level, stars = 3 });
        record?.Invoke(d);
        SaveDataController.SaveToFile();
        // Slots hold indices into the roster, capped at its last entry: a party of two gives slots
        // 0, 1, 1, and an empty one gives -1 in all three.
        for (var i = 0; i < 3; i++) PlayerPrefs.SetInt(BattleController.SlotKeyPrefix + i, Math.Min(i, d.characters.Count - 1));
        PlayerPrefs.SetInt(InfiniteModeManager.CategoryKey, category);
        // Writes 0 for power-ups not bought as well, so a key is present for all three.
        for (var i = 0; i < 3; i++) PlayerPrefs.SetInt(InfiniteModeManager.PowerUpKey(i), powerUps != null && powerUps[i] ? 1 : 0);
        GameFlowEvents.LoadScene.AddListener(Scenes.Add);
        GameEvents.ShowAdvice.AddListener(Advice.Add);
        GameEvents.PlayUISFX.AddListener(UiSounds.Add);
    }

    public InfiniteModeManager Manager => EngineObject.FindObjectOfType<InfiniteModeManager>() ?? throw new InvalidOperationException("no run");

    public BattleController Battle => EngineObject.FindObjectOfType<BattleController>() ?? throw new InvalidOperationException("no battle");

    public InfiniteHost Open(string scene = SceneNames.BattleInfinite, float seconds = 0.1f)
    {
        Host.LoadScene(scene);
        Host.StepSeconds(seconds);
        return this;
    }

    /// <summary>Destroys every enemy of the current wave the way the battle does.</summary>
    public void ClearWave()
    {
        // ToList takes a copy, because killing enemies can change Active during the loop. The two
        // frames afterwards let the battle react before the caller asserts.
        foreach (var e in CombatEnemyController.Active.ToList()) e.ReceiveDamage(1_000_000, CharacterSO.Element.Chaos);
        Host.Step(2);
    }

    public void Dispose() => Host.Dispose();
}
