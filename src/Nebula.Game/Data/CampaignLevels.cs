using Nebula.Engine;

namespace Nebula.Game.Data;

/// <summary>
/// The campaign's shape and its level index. The shape comes from the stage definitions ("Phases/{world}/{stage}"):
/// the worlds are the consecutive folders from 0 that hold a first stage, the stages per world those of world 0.
/// </summary>
public static class CampaignLevels
{
    // The shipped campaign, for a context whose content holds no first stage (bare tests, a half-written fixture).
    private const int DefaultWorlds = 5;
    private const int DefaultStagesPerWorld = 20;

    // Far above any real campaign: only stops the probe on content that answers every path.
    private const int ProbeLimit = 1000;

    private sealed class Shape
    {
        public int Worlds;
        public int StagesPerWorld;
    }

    private static readonly ContextStatic<Shape> SSlot = new(static () => new Shape());

    public static int StagesPerWorld => Known().StagesPerWorld;

    public static int WorldCount => Known().Worlds;

    /// <summary>The last level index of the campaign (100 for five worlds of 20).</summary>
    public static int LastIndex => WorldCount * StagesPerWorld;

    /// <summary>world × stages per world + stage: 1 for the first stage; past the last world it goes on counting.</summary>
    public static int Index(int world, int stage) => world * StagesPerWorld + stage;

    public static int Index(SaveData d) => Index(d.currentWorld, d.currentStage);

    private static Shape Known()
    {
        var s = SSlot.Value;
        if (s.StagesPerWorld > 0) return s;
        var resources = GameContext.Current.Resources;
        bool Has(int world, int stage) => resources.Exists<PhaseSO>(PhaseSO.PathOf(world, stage));
        var stages = 0;
        while (stages < ProbeLimit && Has(0, stages + 1)) stages++;
        var worlds = 0;
        if (stages > 0)
            while (worlds < ProbeLimit && Has(worlds, 1)) worlds++;
        (s.Worlds, s.StagesPerWorld) = stages > 0 ? (worlds, stages) : (DefaultWorlds, DefaultStagesPerWorld);
        return s;
    }
}
