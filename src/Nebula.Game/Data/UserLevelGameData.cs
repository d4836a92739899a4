namespace Nebula.Game.Data;

/// <summary>The experience needed to finish each player level.</summary>
public static class UserLevelGameData
{
    /// <summary>Entry n finishes level n; entry 0 is never read. Levels 79 and 80 sit evenly between their neighbours.</summary>
    public static readonly IReadOnlyList<int> RequiredExperiencePerLevel = new[]
    {
        0, 50, 75, 100, 125, 150, 175, 200, 225, 250,
        275, 318, 375, 438, 505, 577, 654, 735, 822, 913,
        1009, 1110, 1215, 1326, 1441, 1561, 1686, 1815, 1950, 2089,
        2233, 2382, 2535, 2694, 2857, 3025, 3198, 3375, 3558, 3745,
        3937, 4134, 4335, 4521, 4673, 4753, 4969, 5190, 5415, 5646,
        5881, 6121, 6366, 6615, 6870, 7129, 7393, 7662, 7935, 8214,
        8497, 8785, 9078, 9375, 9678, 9985, 10297, 10614, 10935, 11262,
        11593, 11929, 12270, 12615, 12966, 13321, 13681, 14046, 14415, 14666,
        14918, 15169, 15553, 15942, 16335, 16734, 17137, 17545, 17958, 18375,
        18798, 19225, 19657, 20094, 20535, 20982, 21433, 21889, 22350, 22815,
        23286, 23761,
    };

    /// <summary>The table entry, and past the table 1000 more per level from 23761.</summary>
    public static int GetRequiredExp(int level)
    {
        if (level < 0) return 0;
        if (level < RequiredExperiencePerLevel.Count) return RequiredExperiencePerLevel[level];
        return (int)Math.Min(int.MaxValue, (level - 102L) * 1000 + 23761);
    }
}
