namespace Nebula.Game.Data;

/// <summary>The campaign position: world (from 0) and stage (1..20).</summary>
public abstract class ProgressionSaveDataController : SavableData
{
    public const int StagesPerWorld = 20;

    private ProgressionSaveDataController() { }

    public static int GetCurrentStage() => GetData().currentStage;

    public static int GetCurrentWorld() => GetData().currentWorld;

    /// <summary>world × 20 + stage: 1 for the first stage, 101 once the fifth world is reached.</summary>
    public static int GetCurrentLevelIndex()
    {
        var d = GetData();
        return d.currentWorld * StagesPerWorld + d.currentStage;
    }

    /// <summary>Advances after a won campaign battle.</summary>
    public static void SolveStage()
    {
        var d = GetData();
        d.currentStage += 1;
        if (d.currentStage > StagesPerWorld)
        {
            d.currentWorld += 1;
            d.currentStage = 1;
        }
        Save();
    }
}
