namespace Nebula.Game.Economy;

/// <summary>The lobby's experience bar, redrawn when the reward panel closes.</summary>
public interface IUserExperienceObserver
{
    void RefreshExp();
}
