using Nebula.Engine;
using Nebula.Game.Battle;
using Nebula.Game.Battle.Results;
using Nebula.Game.Data;
using Nebula.Game.Scenes;
using Nebula.Game.Shell;

namespace Nebula.Game.Tests.Results;

/// <summary>The real "BattleResults" scene on a headless host over the repository's content, opened with a battle's outcome.</summary>
public sealed class ResultsHost : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly List<string> Scenes = new();
    public readonly List<string> UiSounds = new();
    public SaveData Before = null!;

    /// <param name="lose">null for a win; else the loss's share.</param>
    /// <param name="random">Pinned draws; the reward shower is stopped so it takes none of them.</param>
    /// <param name="http">The game server's stand-in, for screens that push.</param>
    public ResultsHost(float? lose = null, Action<SaveData>? record = null, IRandomSource? random = null, IHttp? http = null)
    {
        Host = new HeadlessHost(new HeadlessHostOptions { InMemorySettings = true, Random = random ?? new SeededRandom(5), RenderEvery = 0, Http = http });
        GameScenes.RegisterAll(Host.Scenes);
        var d = SaveDataController.GetSaveData();
        d.campaignInfo = true;
        d.currentWorld = 0;
        d.currentStage = 1;
        d.userLevel = 51; // economy progress 1 + 34 + 1 = 36
        record?.Invoke(d);
        SaveDataController.SaveToFile();
        BattleOutcome.Set(new BattleOutcome(lose == null, lose ?? 0f));
        GameFlowEvents.LoadScene.AddListener(Scenes.Add);
        GameEvents.PlayUISFX.AddListener(UiSounds.Add);
    }

    public SaveData Data => SaveDataController.GetSaveData();

    public BattleResultsController Controller =>
        EngineObject.FindObjectOfType<BattleResultsController>() ?? throw new InvalidOperationException("no results screen");

    public ResultsHost Open(bool stopShower = true)
    {
        Before = SaveFile.TryFromJson(SaveFile.ToJson(SaveDataController.GetSaveData()))!;
        Host.LoadScene(SceneNames.BattleResults);
        Host.Step();
        if (stopShower)
            foreach (var dropper in EngineObject.FindObjectsOfType<RewardDropper>()) dropper.enabled = false;
        return this;
    }

    public bool RunToEnd(float timeout = 10f) => Host.RunUntil(() => Controller.Finished, timeout);

    public string State => Engine.UI.RichText.Strip(Controller._worldStateText!.text);

    public bool SlotShown(int i) => Controller._rewards[i]!.gameObject.activeSelf;

    public string SlotText(int i) => Controller._rewards[i]!._amountText!.text;

    public void Dispose() => Host.Dispose();
}
