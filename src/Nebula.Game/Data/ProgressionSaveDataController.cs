namespace Nebula.Game.Data;

/// <summary>The campaign position: world (from 0) and stage (1 to the stages per world).</summary>
public abstract class ProgressionSaveDataController : SavableData
{
    private ProgressionSaveDataController() { }

    private static PlayerState P => PlayerState.Current;

    /// <summary>Stages in a world, as the stage definitions have them.</summary>
    public static int StagesPerWorld => CampaignLevels.StagesPerWorld;

    public static int GetCurrentStage() => P.GetCurrentStage();

    public static int GetCurrentWorld() => P.GetCurrentWorld();

    /// <summary>The campaign level index: 1 for the first stage, 101 once the fifth world is reached.</summary>
    public static int GetCurrentLevelIndex() => P.GetCurrentLevelIndex();

    /// <summary>Advances after a won campaign battle.</summary>
    public static void SolveStage() => P.SolveStage();
}
