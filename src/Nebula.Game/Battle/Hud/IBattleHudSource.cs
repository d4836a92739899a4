namespace Nebula.Game.Battle.Hud;

/// <summary>What the battle screen's displays read from the battle controller.</summary>
public interface IBattleHudSource
{
    /// <summary>Seconds left on the battle clock.</summary>
    float GetRemainingTime();
    /// <summary>Whether a special attack is in progress (pausing is refused meanwhile).</summary>
    bool SpecialInProgress { get; }
    /// <summary>Leaves the battle for the lobby.</summary>
    void LoadCampaign();
}
