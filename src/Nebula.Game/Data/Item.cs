namespace Nebula.Game.Data;

/// <summary>An owned item: its definition index and level.</summary>
public sealed class Item
{
    public int level = 1;
    public int itemSOIndex;
}
