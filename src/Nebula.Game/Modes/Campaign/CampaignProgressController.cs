using Nebula.Engine;
using Nebula.Game.Data;

namespace Nebula.Game.Modes.Campaign;

/// <summary>The map of the current world: base 0 is the world's start, base i is stage i.</summary>
public sealed class CampaignProgressController : Behaviour
{
    public const int BossEvery = 5;

    internal CampaignLevelBase?[] _bases = Array.Empty<CampaignLevelBase?>();

    protected override void Start() => Apply(SaveDataController.GetSaveData());

    /// <summary>Stages of the current world that the content holds: the rest of the map is hidden.</summary>
    public static int VisibleStages(SaveData d) => Math.Clamp(d.maxStage - CampaignLevels.Index(d.currentWorld, 0), 0, CampaignLevels.StagesPerWorld);

    public static bool IsBoss(int i) => i != 0 && i % BossEvery == 0;

    public void Apply(SaveData d)
    {
        var b = VisibleStages(d);
        var stage = d.currentStage;
        for (var i = 0; i < _bases.Length; i++)
        {
            var lb = _bases[i];
            if (lb == null) continue;
            if (IsBoss(i)) lb.EnableBossBanner();
            if (i < stage)
            {
                lb.ActiveInfo(false);
                lb.SetCompleted(true);
            }
            else if (i > stage)
            {
                lb.ActiveInfo(false);
                lb.SetCompleted(false);
            }
            else
            {
                lb.ActiveInfo(true);
                lb.SetText(d.currentWorld + "-" + d.currentStage);
            }
            if (i > b) lb.gameObject.SetActive(false);
        }
    }
}
