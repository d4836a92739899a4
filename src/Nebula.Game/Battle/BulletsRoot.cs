using Nebula.Engine;

namespace Nebula.Game.Battle;

/// <summary>The scene object named "BULLETS" that holds every shot in flight, looked up once per scene.</summary>
public static class BulletsRoot
{
    public const string Name = "BULLETS";

    private sealed class Cache { public GameObject? Root; }

    private static readonly ContextStatic<Cache> CSlot = new(static () => new Cache());

    private static Cache C => CSlot.Value;

    public static GameObject? Find()
    {
        var c = C;
        if (c.Root == null || !c.Root) c.Root = GameObject.Find(Name);
        return c.Root;
    }
}
