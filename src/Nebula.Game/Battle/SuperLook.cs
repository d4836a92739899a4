using Nebula.Engine;

namespace Nebula.Game.Battle;

/// <summary>The hot rim of super ships: a part of the ship template that only super ships show.</summary>
public static class SuperLook
{
    public const string PartName = "super";

    public static void Show(GameObject ship)
    {
        foreach (var t in ship.GetComponentsInChildren<Transform>(includeInactive: true))
            if (t.gameObject.name == PartName) t.gameObject.SetActive(true);
    }
}
