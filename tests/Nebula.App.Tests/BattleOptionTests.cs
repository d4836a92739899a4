namespace Nebula.App.Tests;

/// <summary>Opening a campaign battle directly from the command line.</summary>
public sealed class BattleOptionTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("nebula-battle-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData(new[] { "--battle", "2", "7" }, 2, 7, "", false)]
    [InlineData(new[] { "--battle", "0", "1", "--party", "3,0,1", "--auto" }, 0, 1, "3,0,1", true)]
    [InlineData(new[] { "--battle=1 20" }, 1, 20, "", false)]
    public void The_battle_options_read_world_stage_party_and_control(string[] args, int world, int stage, string party, bool auto)
    {
        var o = AppOptions.From(AppOptions.BuildConfiguration(args, _dir, out var argError), out var error);
        Assert.Null(argError);
        Assert.Null(error);
        Assert.Equal((world, stage), o.Battle);
        Assert.Equal(party, string.Join(',', o.Party));
        Assert.Equal(auto, o.Auto);
    }

    [Theory]
    [InlineData("--battle", "0")]
    [InlineData("--battle", "0", "21")]
    [InlineData("--battle", "x", "1")]
    [InlineData("--battle", "0", "1", "--party", "0,a")]
    [InlineData("--battle", "0", "1", "--party", "0,1,2,3")]
    public void Bad_battle_options_are_refused_with_a_message(params string[] args)
    {
        var config = AppOptions.BuildConfiguration(args, _dir, out var argError);
        var error = argError;
        if (error == null) AppOptions.From(config, out error);
        Assert.NotNull(error);
    }

    [Fact]
    public void A_headless_battle_prints_its_outcome_and_exits_0()
    {
        var data = Path.Combine(_dir, "data");
        var r = AppProcess.Run(new[] { "--headless", "--data-dir", data, "--battle", "0", "1" }, timeoutSeconds: 120);
        Assert.True(r.ExitCode == 0, r.ToString());
        var last = r.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Last();
        Assert.Matches(@"^won time-left=\d+\.\ds destroyed=3$", last);

        var bad = AppProcess.Run(new[] { "--headless", "--data-dir", data, "--battle", "0", "1", "--party", "0,9" }, timeoutSeconds: 120);
        Assert.NotEqual(0, bad.ExitCode);
        Assert.Contains("roster position 9", bad.Error + bad.Output);
    }
}
