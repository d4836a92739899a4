/*
 * Checks hero upgrade prices in two ways: small hand-made tables pin the arithmetic and the paying
 * rule, and the repository's own content pins the authored numbers. Small builds fresh costs per
 * call, so the cases share no state. PriceAt turns a level and a rarity into a price or null, and
 * Short and Affordable then hold that price against what the player owns. Only the last test needs
 * a headless host, because Load takes no tables and reads the content itself.
 */
using Nebula.Engine;
using Nebula.Game.Data;
using Nebula.Game.Heroes.Upgrade;

namespace Nebula.Game.Tests.Heroes;

/// <summary>The price tables as the upgrade screen derives them and the rule of paying them.</summary>
public sealed class UpgradeCostsTests
{
    /// <summary>100 entries: gold 100 + l, matter l (regenerated from 50 on), evolutions at 10 and 20.</summary>
    private static HeroUpgradeCosts Small() => new(
        Enumerable.Range(0, 100).Select(l => 100 + l), Enumerable.Range(0, 100), new[] { 10, 20 }, new[] { 40, 120 });

    /// <summary>
    /// From level 50 the matter steps start at 300 and grow by 25 a level. Level 99 thus adds fifty
    /// steps to the 49 of the table: 49 + 15000 + 25 × (0 + … + 49) = 49 + 15000 + 30625 = 45674.
    /// </summary>
    [Theory]
    // level, epic, gold, matter, dna, evolution
    [InlineData(1, false, 101, 1, 0, false)]
    [InlineData(1, true, 176, 1, 0, false)]    // 101 × 1.75 = 176.75, truncated
    [InlineData(10, false, 110, 10, 40, true)]
    [InlineData(10, true, 192, 17, 70, true)]  // the epic DNA is the one charged
    [InlineData(20, false, 120, 20, 120, true)]
    [InlineData(49, false, 149, 49, 0, false)]
    [InlineData(50, false, 150, 349, 0, false)] // 49 + 300
    [InlineData(51, false, 151, 674, 0, false)] // 349 + 325
    [InlineData(99, false, 199, 49 + 50 * 300 + 25 * 49 * 50 / 2, 0, false)]
    public void Prices_by_level_and_rarity(int level, bool epic, int gold, int matter, int dna, bool evolution)
    {
        Assert.Equal(new HeroUpgradePrice(gold, matter, dna, evolution), Small().PriceAt(level, epic));
    }

    /// <summary>
    /// The tables hold indices 0 to 99, so 100 is the first level past the end. Level 0 has an
    /// entry but must still give null.
    /// </summary>
    [Theory]
    [InlineData(100)]
    [InlineData(0)]
    [InlineData(150)]
    public void Nothing_is_for_sale_at_the_top_or_outside_the_tables(int level) => Assert.Null(Small().PriceAt(level, false));

    [Fact]
    public void Short_tables_sell_only_what_they_hold()
    {
        var costs = new HeroUpgradeCosts(new[] { 0, 10, 20 }, new[] { 0, 5 }, Array.Empty<int>(), Array.Empty<int>());
        Assert.NotNull(costs.PriceAt(1, false));
        // Matter ends before gold: level 2 cannot be priced.
        Assert.Null(costs.PriceAt(2, false));
    }

    [Theory]
    // gold, matter, dna held against a 110 / 10 / 40 evolution: equal is not enough
    [InlineData(111, 11, 41, false, false, false)]
    [InlineData(110, 11, 41, true, false, false)]
    [InlineData(111, 10, 41, false, true, false)]
    [InlineData(111, 11, 40, false, false, true)]
    public void The_player_must_hold_strictly_more(int gold, int matter, int dna, bool shortGold, bool shortMatter, bool shortDna)
    {
        // The value is 110 gold, 10 matter and 40 DNA. Each row after the first lowers one holding
        // to exactly its price, so one flag of Short turns true and Affordable must turn false
        // with it.
        var p = Small().PriceAt(10, false)!.Value;
        Assert.Equal((shortGold, shortMatter, shortDna), HeroUpgradeCosts.Short(p, gold, matter, dna));
        Assert.Equal(!shortGold && !shortMatter && !shortDna, HeroUpgradeCosts.Affordable(p, gold, matter, dna));
    }

    /// <summary>
    /// Level 5 costs no DNA. Under the strictly-more rule 0 held against 0 would fail, so the DNA
    /// comparison has to be skipped when the price is no evolution.
    /// </summary>
    [Fact]
    public void Dna_counts_only_for_an_evolution() =>
        Assert.True(HeroUpgradeCosts.Affordable(Small().PriceAt(5, false)!.Value, 1000, 1000, 0));

    /// <summary>
    /// A level that equals a cap still shows that cap, and the next one moves on: 10 gives "/10",
    /// 11 gives "/20".
    /// </summary>
    [Theory]
    [InlineData(1, "/10")]
    [InlineData(10, "/10")]
    [InlineData(11, "/20")]
    [InlineData(20, "/20")]
    [InlineData(40, "/40")]
    [InlineData(41, "/100")]
    [InlineData(100, "/100")]
    public void Cap_captions(int level, string caption) => Assert.Equal(caption, HeroUpgradeCosts.CapCaption(level));

    [Fact]
    public void The_authored_tables_match_the_content_notes()
    {
        var content = ContentLocator.FindContentFolder(AppContext.BaseDirectory)!;
        using var host = new HeadlessHost(new HeadlessHostOptions { InMemorySettings = true, ContentRoots = new[] { content } });
        var costs = HeroUpgradeCosts.Load();
        Assert.Equal(new[] { 10, 20, 40, 60, 80 }, costs.EvolutionLevels);
        Assert.Equal(new HeroUpgradePrice(183, 91, 0, false), costs.PriceAt(1, false));
        Assert.Equal(new HeroUpgradePrice(1200, 600, 40, true), costs.PriceAt(10, false));
        Assert.Equal(37423, costs.PriceAt(99, false)!.Value.Gold);
        // The regular price at level 40 is 8100 gold; the epic one must go through the same
        // rounding helper, 8100 × 1.75 = 14175.
        Assert.Equal(HeroUpgradeCosts.Epic(8100), costs.PriceAt(40, true)!.Value.Gold);
        Assert.Null(costs.PriceAt(SaveData.maxCharacterLevel, false));
    }
}
