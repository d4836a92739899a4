/*
 * Activates and returns the next bar on each call; bars are not taken back, and once they run out
 * callers get null.
 */
using Nebula.Engine;

namespace Nebula.Game.Battle.Hud;

/// <summary>Hands out the heroes' bars in order, one per caller.</summary>
public class PlayerHpBarsManager : Behaviour
{
    internal GameObject[] playerHpBars = Array.Empty<GameObject>();
    internal int requiredCount = -1;

    public GameObject? GetPlayerHpBar()
    {
        // The count starts at -1, so the first call uses index 0.
        requiredCount += 1;
        if (requiredCount >= playerHpBars.Length)
        {
            World.Current.Log.ErrorOnce("player-bars-empty", "More heroes than hero health bars", "battle");
            return null;
        }
        var bar = playerHpBars[requiredCount];
        bar.SetActive(true);
        return bar;
    }
}
