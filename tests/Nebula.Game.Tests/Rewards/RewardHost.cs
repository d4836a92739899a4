/*
 * Gives the reward tests a running scene with a built panel, plus short accessors for its slots
 * and texts. The constructor registers icons, lets the caller edit the record, then loads the
 * scene and steps one frame, so tests begin with started objects. Dispose it after each test,
 * because the record and the events it works with are static.
 */
using Nebula.Engine;
using Nebula.Game.Data;
using Nebula.Game.Economy;
using Nebula.Game.Scenes;
using Nebula.Game.Shell;

namespace Nebula.Game.Tests.Rewards;

/// <summary>A headless scene holding the reward panel, with the economy icons as small solid sprites.</summary>
public sealed class RewardHost : IDisposable
{
    public const string Scene = "RewardTest";
    public readonly HeadlessHost Host;
    public readonly List<string> UiSounds = new();
    public RewardManager Manager = null!;

    /// <summary>
    /// The record callback runs before the scene loads, so objects read the edited values when they
    /// appear; extra runs inside the scene build, once Manager is set.
    /// </summary>
    public RewardHost(Action<SaveData>? record = null, Action? extra = null, string version = "1.0")
    {
        Host = new HeadlessHost(new HeadlessHostOptions
        {
            InMemorySettings = true, ContentRoots = Array.Empty<string>(), Version = version, RenderEvery = 0,
        });
        foreach (var kind in Enum.GetValues<Reward>())
            Host.Context.Resources.Register(RewardItem.IconPath + kind, Sprite.Create(Texture2D.Solid(kind.ToString(), 4, 4, 255, 255, 255, 255)));
        record?.Invoke(SaveDataController.GetSaveData());
        GameEvents.PlayUISFX.AddListener(UiSounds.Add);
        Host.Register(Scene, () =>
        {
            SceneKit.MainCamera();
            Manager = RewardPanelBuilder.Build();
            extra?.Invoke();
        });
        Host.LoadScene(Scene);
        Host.Step();
    }

    /// <summary>
    /// Asks for the current record on every use, so it is not tied to an instance fetched earlier.
    /// </summary>
    public SaveData Data => SaveDataController.GetSaveData();
    public GameObject Panel => Manager._rewardPanel!;
    public RewardItem Slot(int i) => Manager._rewardItems[i];
    public string SlotText(int i) => Slot(i)._amountText!.text;
    public Sprite? SlotIcon(int i) => Slot(i)._icon!.sprite;
    public bool[] ShownSlots => Manager._rewardItems.Select(s => s.gameObject.activeSelf).ToArray();

    public void Earn(params (Reward kind, int amount)[] rewards) =>
        GameEvents.EarnReward.Raise(new RewardData(rewards.Select(r => new RewardElement(r.kind, r.amount)).ToList(), false));

    public void Dispose() => Host.Dispose();
}
