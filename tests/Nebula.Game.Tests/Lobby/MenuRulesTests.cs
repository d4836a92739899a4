/*
 * Pins the static rules behind the lobby's badges, level-up rewards and level display by calling
 * MenuController and LobbyTopBar directly, with no host or scene. Tables of cases feed the
 * theories, and Heroes turns their short tuples into the characters that the rules take.
 */
using Nebula.Engine;
using Nebula.Engine.Testing;
using Nebula.Game.Data;
using Nebula.Game.Shell.Lobby;

namespace Nebula.Game.Tests.Lobby;

public sealed class MenuRulesTests
{
    private static List<Character> Heroes(params (int so, int level, int stars)[] heroes) =>
        heroes.Select(h => new Character(h.so) { level = h.level, stars = h.stars }).ToList();

    /// <summary>
    /// Level plays no part: the first case counts with levels 1, 7 and 30, while a single hero with
    /// another star count breaks the three.
    /// </summary>
    public static TheoryData<string, (int, int, int)[], bool> FusionCases => new()
    {
        { "three 3-star of definition 4", new[] { (4, 1, 3), (4, 7, 3), (4, 30, 3) }, true },
        { "two 3-star of definition 4", new[] { (4, 1, 3), (4, 7, 3) }, false },
        { "three of one definition, stars differ", new[] { (4, 1, 3), (4, 1, 4), (4, 1, 3) }, false },
        { "three with the same stars, definitions differ", new[] { (4, 1, 3), (5, 1, 3), (6, 1, 3) }, false },
        { "three 9-star heroes still count", new[] { (20, 1, 9), (20, 1, 9), (20, 1, 9) }, true },
    };

    [Theory]
    [MemberData(nameof(FusionCases))]
    public void Fusion_badge_needs_three_of_one_definition_and_star_count(string name, (int, int, int)[] heroes, bool expected)
    {
        _ = name;
        Assert.Equal(expected, MenuController.CheckFusion(Heroes(heroes)));
    }

    /// <summary>
    /// The expected counts start at 4, as the definition 0 case shows, and owning another
    /// definition adds 1. Two copies of definition 5 with a best of 5 stars give 4 + 1 + 2 + 2 = 9:
    /// the definition counts once, the star extra once per copy.
    /// </summary>
    public static TheoryData<(int, int, int)[], int, int> GalleryCases => new()
    {
        // One hero of definition 3 with two illustrations: the second needs level 20 + 5 × (3 / 2) = 25.
        { new[] { (3, 24, 3) }, 2, 5 },
        { new[] { (3, 25, 3) }, 2, 6 },
        // Definition 1 needs level 20.
        { new[] { (1, 20, 3) }, 2, 6 },
        { new[] { (1, 19, 3) }, 2, 5 },
        // Definition 0 never counts.
        { new[] { (0, 100, 5) }, 4, 4 },
        // Four illustrations: 4 stars one more, 5 stars two more; every copy counts with the best of its definition.
        { new[] { (5, 1, 4) }, 4, 6 },
        { new[] { (5, 1, 5) }, 4, 7 },
        { new[] { (5, 1, 5), (5, 1, 3) }, 4, 9 },
        { new[] { (5, 1, 3) }, 4, 5 },
        // Three illustrations: more than 3 stars.
        { new[] { (6, 1, 4) }, 3, 6 },
        { new[] { (6, 1, 3) }, 3, 5 },
    };

    [Theory]
    [MemberData(nameof(GalleryCases))]
    public void Gallery_count_follows_levels_stars_and_illustrations(
        (int, int, int)[] heroes, int bigDraws, int expected) =>
        Assert.Equal(expected, MenuController.CheckGallery(Heroes(heroes), _ => bigDraws));

    [Fact]
    public void Best_level_and_stars_of_a_definition_are_zero_without_one()
    {
        // The level 90 hero has another definition, so it must not raise the result for 2.
        var list = Heroes((2, 10, 3), (2, 40, 4), (7, 90, 5));
        Assert.Equal((40, 4), (MenuController.GetMaxLevelOf(list, 2), MenuController.GetMaxStarsOf(list, 2)));
        Assert.Equal((0, 0), (MenuController.GetMaxLevelOf(list, 9), MenuController.GetMaxStarsOf(list, 9)));
    }

    /// <summary>
    /// Draws of 0.0 and 0.99 lie near the two ends of the random range, so each level is checked at
    /// its low and high result: 1 and 2 hours at level 7, 4 and 5 at levels 15 and 20.
    /// </summary>
    [Theory]
    [InlineData(7, 0.0, 1, false)]
    [InlineData(7, 0.99, 2, false)]
    [InlineData(15, 0.0, 4, false)]
    [InlineData(15, 0.99, 5, false)]
    [InlineData(20, 0.0, 4, true)]
    [InlineData(20, 0.99, 5, true)]
    public void Level_up_reward_hours(int level, double draw, int hours, bool slots)
    {
        Assert.Equal(hours, MenuController.LevelUpHours(level, new ScriptedRandom(draw), out var slotReward));
        Assert.Equal(slots, slotReward);
    }

    /// <summary>
    /// 100 itself still shows as 100; above it the whole hundreds drop out, so 257 becomes 57.
    /// </summary>
    [Theory]
    [InlineData(99, 99)]
    [InlineData(100, 100)]
    [InlineData(101, 1)]
    [InlineData(257, 57)]
    public void Top_bar_level_wraps_past_a_hundred(int level, int shown) => Assert.Equal(shown, LobbyTopBar.ShownLevel(level));
}
