namespace Nebula.Game.Data;

/// <summary>The stars shown at a level-up: ordinary and red ones.</summary>
public sealed class StarsData
{
    public int defStars;
    public int redStars;

    public StarsData() { }

    public StarsData(int defStars, int redStars)
    {
        this.defStars = defStars;
        this.redStars = redStars;
    }

    public int GetTotalStars() => defStars + redStars;
}
