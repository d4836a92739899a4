using Nebula.Engine;
using Nebula.Engine.Testing;
using Nebula.Game.Modes;

namespace Nebula.Game.Tests.Infinite;

/// <summary>What a run pays: the category's hours, the wave factor, and the orange-gem and DNA draws.</summary>
public sealed class InfiniteRewardsTests
{
    private static readonly InfiniteRewards.Bases Bases = new(gold: 1000, matter: 500, dna: 40, experience: 300);

    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 4)]
    [InlineData(2, 7)]
    [InlineData(3, 13)]
    public void Hours_by_category(int category, int hours) => Assert.Equal(hours, InfiniteRewards.Hours(category));

    [Theory]
    [InlineData(4, 0.08f)]
    [InlineData(5, 0.1f)]
    [InlineData(50, 1f)]
    [InlineData(125, 2.5f)]
    [InlineData(200, 4f)]
    [InlineData(900, 4f)]
    public void The_wave_factor_is_a_fiftieth_of_the_waves_up_to_4(int waves, float f) => Assert.Equal(f, InfiniteRewards.Factor(waves), 5);

    [Fact]
    public void Four_waves_pay_nothing_and_draw_nothing()
    {
        var random = new ScriptedRandom(0.0, 0.0);
        Assert.Equal(InfiniteRewards.None, InfiniteRewards.Compute(1, 4, Bases, random, true, true, true));
        Assert.Equal(0.0, random.NextDouble()); // the first draw is still there
    }

    [Theory]
    // waves, orange-gem draw, DNA draw → gold, matter, dna, experience, orange gems (category 2: e in [7, 15)).
    [InlineData(5, 0.5, 0.1, 100, 50, 4, 30, 0)]   // f = 0.1: DNA when the draw is at most 0.1
    [InlineData(5, 0.5, 0.11, 100, 50, 0, 30, 0)]
    [InlineData(20, 0.01, 0.5, 400, 200, 0, 120, 0)] // below 21 waves no orange gems, whatever the draw
    [InlineData(60, 0.01, 0.9, 1200, 600, 48, 360, 3)] // e = 7 + 0.0 × 8 → 7, half of it 3
    [InlineData(260, 0.5, 1.0, 4000, 2000, 160, 1200, 0)] // f = 4 pays DNA on any draw
    public void Amounts_follow_the_factor_and_the_draws(int waves, double gemDraw, double dnaDraw,
        int gold, int matter, int dna, int exp, int orange)
    {
        // ScriptedRandom answers Range from the next value: 0.0 picks the range's low end.
        var draws = gemDraw < 0.02 && waves >= 21 ? new[] { gemDraw, 0.0, dnaDraw } : new[] { gemDraw, dnaDraw };
        var paid = InfiniteRewards.Compute(2, waves, Bases, new ScriptedRandom(draws), false, false, false);
        Assert.Equal(new InfiniteRewards(gold, matter, dna, exp, orange), paid);
    }

    [Fact]
    public void Double_events_double_what_is_shown_and_paid_but_never_the_dna()
    {
        var paid = InfiniteRewards.Compute(0, 50, Bases, new ScriptedRandom(0.5, 0.0), doubleGold: true, doubleMatter: true, doubleExp: true);
        Assert.Equal(new InfiniteRewards(2000, 1000, 40, 600, 0), paid);
    }

    [Fact]
    public void Category_0_orange_gems_are_at_most_2()
    {
        // e in [1, 5): half of it 0..2; 0 shows nothing.
        Assert.Equal(0, InfiniteRewards.Compute(0, 30, Bases, new ScriptedRandom(0.0, 0.0, 0.5), false, false, false).orangeGems);
        Assert.Equal(2, InfiniteRewards.Compute(0, 30, Bases, new ScriptedRandom(0.0, 0.99, 0.5), false, false, false).orangeGems);
    }
}
