using Nebula.Engine;

namespace Nebula.Game.Battle.Hud;

/// <summary>The pool of enemy bars: it must hold as many bars as enemies alive at once.</summary>
public class EnemyHpBarsManager : Behaviour
{
    internal List<GameObject> availableBars = new();
    internal List<GameObject>? inUseBars;

    public GameObject? GetAvailableBar()
    {
        inUseBars ??= new List<GameObject>();
        if (availableBars.Count == 0)
        {
            World.Current.Log.ErrorOnce("enemy-bars-empty", "No enemy health bar left in the pool", "battle");
            return null;
        }
        var bar = availableBars[0];
        availableBars.RemoveAt(0);
        inUseBars.Add(bar);
        return bar;
    }

    public void EndUsingBar(GameObject? bar)
    {
        if (bar == null) return;
        inUseBars ??= new List<GameObject>();
        // A bar handed back twice must not enter the pool twice.
        if (!availableBars.Contains(bar)) availableBars.Add(bar);
        inUseBars.Remove(bar);
        bar.SetActive(false);
    }
}
