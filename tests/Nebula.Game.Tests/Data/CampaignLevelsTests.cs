using Nebula.Engine;
using Nebula.Game.Data;

namespace Nebula.Game.Tests.Data;

/// <summary>The campaign's shape as the stage definitions give it, and the level index built on it.</summary>
public sealed class CampaignLevelsTests
{
    private const string Stage = """{ "enemies": [] }""";

    public static TheoryData<string, (int world, int stage)[], int, int> Shapes => new()
    {
        // what the content holds → worlds, stages per world
        { "two worlds of three", new[] { (0, 1), (0, 2), (0, 3), (1, 1), (1, 2), (1, 3) }, 2, 3 },
        // A world is counted by its first stage; the stages by world 0's run from 1.
        { "a gap ends the run", new[] { (0, 1), (0, 2), (0, 4), (1, 1), (3, 1) }, 2, 2 },
        // Without a first stage the content says nothing: the shipped campaign.
        { "no first stage", new[] { (0, 7), (2, 3) }, 5, 20 },
        { "no stages", Array.Empty<(int, int)>(), 5, 20 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_shape_comes_from_the_stage_definitions(string what, (int world, int stage)[] stages, int worlds, int perWorld)
    {
        using var f = new GameFixture(withContent: true);
        foreach (var (w, s) in stages) f.WriteContent(PhaseSO.PathOf(w, s), Stage);
        Assert.True((worlds, perWorld) == (CampaignLevels.WorldCount, CampaignLevels.StagesPerWorld), what);
        Assert.Equal(worlds * perWorld, CampaignLevels.LastIndex);
    }

    [Fact]
    public void The_shipped_content_is_five_worlds_of_twenty()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { InMemorySettings = true });
        Assert.Equal((5, 20, 100), (CampaignLevels.WorldCount, CampaignLevels.StagesPerWorld, CampaignLevels.LastIndex));
        Assert.Equal((1, 20, 21, 101), (CampaignLevels.Index(0, 1), CampaignLevels.Index(0, 20), CampaignLevels.Index(1, 1), CampaignLevels.Index(5, 1)));
    }

    [Fact]
    public void Solving_the_stages_of_a_smaller_campaign_follows_its_shape()
    {
        using var f = new GameFixture(withContent: true);
        foreach (var w in new[] { 0, 1 })
            foreach (var s in new[] { 1, 2, 3 })
                f.WriteContent(PhaseSO.PathOf(w, s), Stage);
        var d = SaveDataController.GetSaveData();
        d.currentStage = 3;
        ProgressionSaveDataController.SolveStage();
        Assert.Equal((1, 1, 4), (d.currentWorld, d.currentStage, ProgressionSaveDataController.GetCurrentLevelIndex()));
    }
}
