/*
 * Runs the game's scenes on a headless host for the lobby tests and counts or lists the events
 * they raise. The constructor prepares a returning player's save, lets the test adjust it, and
 * then subscribes the recorders; Open loads a scene and steps it until it has settled. Tests read
 * the results from the public lists and counters, and from the live save data and menu.
 */
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Data;
using Nebula.Game.Economy;
using Nebula.Game.Scenes;
using Nebula.Game.Shell;
using Nebula.Game.Shell.Lobby;

namespace Nebula.Game.Tests.Lobby;

/// <summary>The real game scenes on a headless host, with a record of what the lobby raised.</summary>
public sealed class LobbyHost : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly List<string> Advice = new();
    public readonly List<string> UiSounds = new();
    public readonly List<RewardData> Rewards = new();
    public int Saves, DirectSaves, CapacityRefreshes, WaitingLoads;

    public LobbyHost(IRandomSource? random = null, Action<SaveData>? record = null, IHttp? http = null)
    {
        Host = new HeadlessHost(new HeadlessHostOptions
        {
            InMemorySettings = true, ContentRoots = Array.Empty<string>(), Random = random ?? new SeededRandom(7), Http = http,
        });
        GameScenes.RegisterAll(Host.Scenes);
        var d = SaveDataController.GetSaveData();
        // A returning player: the screens' first-visit explanations are behind them.
        d.campaignInfo = d.heroesInfo = d.fusionInfo = d.galleryInfo = true;
        // Today's daily reward is taken: its panel would cover the screens under test.
        d.dailyAmount = 1;
        // Past the tutorial: the first three summons are done.
        d.characters.AddRange(new[] { new Character(0), new Character(1), new Character(2) });
        // Runs after the defaults, so a test can undo them, such as by clearing campaignInfo or
        // removing heroes, and before the listeners, so events raised by the edits aren't
        // recorded.
        record?.Invoke(d);
        GameEvents.ShowAdvice.AddListener(Advice.Add);
        GameEvents.PlayUISFX.AddListener(UiSounds.Add);
        GameEvents.EarnReward.AddListener(Rewards.Add);
        GameEvents.SaveOnDB.AddListener(() => Saves++);
        GameEvents.DirectSaveOnDB.AddListener(() => DirectSaves++);
        GameEvents.RefreshCapacity.AddListener(() => CapacityRefreshes++);
        GameFlowEvents.LoadSceneWaiting.AddListener((_, _) => WaitingLoads++);
    }

    public SaveData Data => SaveDataController.GetSaveData();
    /// <summary>
    /// Throws on scenes without the menu bar, such as the shop; a test that expects none reads the
    /// static field instead.
    /// </summary>
    public MenuController Menu => MenuController.menuController ?? throw new InvalidOperationException("no menu bar");
    public string Scene => Host.ActiveSceneName;

    public LobbyHost Open(string scene)
    {
        Host.LoadScene(scene);
        Host.StepSeconds(0.6f);
        return this;
    }

    public void StepSeconds(float s) => Host.StepSeconds(s);
    public bool RunUntil(Func<bool> condition, float timeout = 5f) => Host.RunUntil(condition, timeout);

    /// <summary>
    /// Doesn't wait out the back key's cooldown, so a test can send a second press within it.
    /// </summary>
    public void Escape()
    {
        Host.KeyDown(KeyCode.Escape);
        Host.Step();
        Host.KeyUp(KeyCode.Escape);
        Host.Step();
    }

    public bool Interactable(int tab) => Menu.buttons[tab].GetComponent<Button>()!.interactable;

    public void Dispose() => Host.Dispose();
}
