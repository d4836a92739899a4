/*
 * Prepares a save and the party slots for a chosen stage, then runs the battle scene on it without
 * a window. The constructor does the preparation, so a test can still change PlayerPrefs before
 * Open loads the scene. Scene requests, advice and sounds raised from then on are collected in the
 * lists.
 */
using Nebula.Engine;
using Nebula.Game.Battle;
using Nebula.Game.Data;
using Nebula.Game.Scenes;
using Nebula.Game.Shell;

namespace Nebula.Game.Tests.Battle;

/// <summary>The real "Battle" scene on a headless host over the repository's content, with what it raised.</summary>
public sealed class BattleHost : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly List<string> Scenes = new();
    public readonly List<string> Advice = new();
    public readonly List<string> Sounds = new();

    public BattleHost(int world = 0, int stage = 1, (int so, int level)[]? party = null, int seed = 11, Action<SaveData>? record = null)
    {
        Host = new HeadlessHost(new HeadlessHostOptions { InMemorySettings = true, Random = new SeededRandom(seed), RenderEvery = 0 });
        GameScenes.RegisterAll(Host.Scenes);
        var d = SaveDataController.GetSaveData();
        d.campaignInfo = true;
        d.currentWorld = world;
        d.currentStage = stage;
        d.characters.Clear();
        foreach (var (so, level) in party ?? new[] { (0, 1), (1, 1), (2, 1) }) d.characters.Add(new Character(so) { level = level });
        // Runs after the defaults and before saving, so a test can override any of the values
        // above.
        record?.Invoke(d);
        SaveDataController.SaveToFile();
        // A short party repeats its last member: two characters fill the slots as 0, 1, 1.
        for (var i = 0; i < 3; i++) PlayerPrefs.SetInt(BattleController.SlotKeyPrefix + i, Math.Min(i, d.characters.Count - 1));
        GameFlowEvents.LoadScene.AddListener(Scenes.Add);
        GameEvents.ShowAdvice.AddListener(Advice.Add);
        GameEvents.PlayVezoSFX.AddListener(Sounds.Add);
    }

    /// <summary>
    /// Searches the scene anew on each read and throws when there is no battle, for example before
    /// Open.
    /// </summary>
    public BattleController Controller => EngineObject.FindObjectOfType<BattleController>() ?? throw new InvalidOperationException("no battle");

    public BattleHost Open()
    {
        Host.LoadScene(SceneNames.Battle);
        Host.Step();
        return this;
    }

    /// <summary>Runs until the battle has ended (or the timeout in game seconds).</summary>
    public bool RunToEnd(float timeout = 200f) => Host.RunUntil(() => BattleController.PhaseEnded, timeout);

    public void Dispose() => Host.Dispose();
}
