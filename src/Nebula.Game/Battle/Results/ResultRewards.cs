namespace Nebula.Game.Battle.Results;

/// <summary>
/// What a campaign battle pays. Each amount is both what the screen shows and what the record receives, so the
/// event doubling is applied here and nowhere else.
/// </summary>
public readonly record struct ResultRewards(int gold, int matter, int dna, int experience, int orangeGems = 0)
{
    /// <summary>The distance factor: replays + 4 on a replay, else the world number + 1.</summary>
    public static int Distance(int replays, int world) => replays >= 1 ? replays + 4 : world + 1;

    /// <summary>The experience distance: 4 × replays + 4 on a replay, else the same as <see cref="Distance"/>.</summary>
    public static int ExperienceDistance(int replays, int world) => replays >= 1 ? 4 * replays + 4 : Distance(replays, world);

    /// <summary>
    /// The amounts for economy progress P and the paid share (1 for a win, the destroyed share for a loss), doubled
    /// during the gold, matter and experience events. DNA is never doubled; orange gems are drawn by the screen.
    /// </summary>
    public static ResultRewards Compute(float progress, int replays, int world, float share,
        bool doubleGold, bool doubleMatter, bool doubleExp)
    {
        var l = (float)Math.Log(progress, 6);
        if (!float.IsFinite(l) || l < 0) l = 0;
        if (!float.IsFinite(share)) share = 0;
        share = Math.Clamp(share, 0f, 1f);
        float d = Distance(replays, world);
        float dExp = ExperienceDistance(replays, world);

        var gold = 50f + l * 18f * 60f * d;
        var matter = 20f + l * 13f * 40f * d;
        var dna = 1f + l * 3f * 2f * d;
        var e = Trunc(10f + l * 9f * 6f * dExp);

        var g = Trunc(gold * share);
        var m = Trunc(matter * share);
        var n = Trunc(dna * share);
        var x = Trunc(share * e);
        return new ResultRewards(
            doubleGold ? Twice(g) : g,
            doubleMatter ? Twice(m) : m,
            n,
            doubleExp ? Twice(x) : x);
    }

    private static int Trunc(float v) => v >= int.MaxValue ? int.MaxValue : v <= 0 ? 0 : (int)v;

    private static int Twice(int v) => (int)Math.Min(2L * v, int.MaxValue);
}
