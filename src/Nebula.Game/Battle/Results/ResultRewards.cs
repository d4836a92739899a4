namespace Nebula.Game.Battle.Results;

/// <summary>What a campaign battle pays: the base amounts that go to the record and the amounts the screen shows.</summary>
public readonly record struct ResultRewards(
    int gold, int matter, int dna, int experience,
    int shownGold, int shownMatter, int shownExperience)
{
    /// <summary>The distance factor: replays + 4 on a replay, else the world number + 1.</summary>
    public static int Distance(int replays, int world) => replays >= 1 ? replays + 4 : world + 1;

    /// <summary>The experience distance: 4 × replays + 4 on a replay, else the same as <see cref="Distance"/>.</summary>
    public static int ExperienceDistance(int replays, int world) => replays >= 1 ? 4 * replays + 4 : Distance(replays, world);

    /// <summary>
    /// The amounts for economy progress P and the paid share (1 for a win, the destroyed share for a loss).
    /// The record doubles gold, matter and experience by itself during events, so the base amounts are what is
    /// credited and the shown amounts are exactly twice them: the doubling happens once and both sides agree.
    /// DNA is never doubled.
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
        return new ResultRewards(g, m, n, x,
            doubleGold ? Twice(g) : g,
            doubleMatter ? Twice(m) : m,
            doubleExp ? Twice(x) : x);
    }

    private static int Trunc(float v) => v >= int.MaxValue ? int.MaxValue : v <= 0 ? 0 : (int)v;

    private static int Twice(int v) => (int)Math.Min(2L * v, int.MaxValue);
}
