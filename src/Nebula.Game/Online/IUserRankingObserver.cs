namespace Nebula.Game.Online;

/// <summary>A screen element that shows the player's ranking and redraws itself when a new one arrives.</summary>
public interface IUserRankingObserver
{
    void Refresh();
}
