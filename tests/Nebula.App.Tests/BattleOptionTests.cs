/*
 * Checks the options that open a battle directly: --battle and --infinite, with --party, --wave
 * and --auto. The theories turn argument lists into AppOptions within the test process, for both
 * accepted and refused input. The two facts run the app headless through AppProcess and match the
 * last line it prints, so the form of that line is part of what is tested.
 */
namespace Nebula.App.Tests;

/// <summary>Opening a campaign battle directly from the command line.</summary>
public sealed class BattleOptionTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("nebula-battle-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// --battle takes two values, given either as separate arguments or as one text with a space
    /// after the equals sign.
    /// </summary>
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
        // Without --party the list is empty and joins to an empty string, which is what the cases
        // expect.
        Assert.Equal(party, string.Join(',', o.Party));
        Assert.Equal(auto, o.Auto);
    }

    /// <summary>
    /// Several cases sit just past a limit: stage 21 where 20 is accepted, a party of four where
    /// three is, category 4 where 3 is. Others break a combination: --infinite excludes --battle,
    /// and --wave does not stand without --infinite.
    /// </summary>
    [Theory]
    [InlineData("--battle", "0")]
    [InlineData("--battle", "0", "21")]
    [InlineData("--battle", "x", "1")]
    [InlineData("--battle", "0", "1", "--party", "0,a")]
    [InlineData("--battle", "0", "1", "--party", "0,1,2,3")]
    [InlineData("--infinite", "4")]
    [InlineData("--infinite", "cadet")]
    [InlineData("--infinite", "0", "--battle", "0", "1")]
    [InlineData("--wave", "20")]
    [InlineData("--infinite", "1", "--wave", "-3")]
    public void Bad_battle_options_are_refused_with_a_message(params string[] args)
    {
        var config = AppOptions.BuildConfiguration(args, _dir, out var argError);
        // Either step may refuse: BuildConfiguration for a malformed command line, From for a bad
        // value or combination. The first error counts, and From runs only when there was none.
        var error = argError;
        if (error == null) AppOptions.From(config, out error);
        Assert.NotNull(error);
    }

    [Theory]
    [InlineData(new[] { "--infinite", "2" }, 2, 0, "", false)]
    [InlineData(new[] { "--infinite", "0", "--wave", "120", "--party", "1,2", "--auto" }, 0, 120, "1,2", true)]
    public void The_infinite_options_read_category_wave_party_and_control(string[] args, int category, int wave, string party, bool auto)
    {
        var o = AppOptions.From(AppOptions.BuildConfiguration(args, _dir, out var argError), out var error);
        Assert.Null(argError);
        Assert.Null(error);
        // In the first case no --wave is given, and the wave is then 0.
        Assert.Equal(category, o.Infinite);
        Assert.Equal(wave, o.Wave);
        Assert.Null(o.Battle);
        Assert.True(o.DeveloperBattle);
        Assert.Equal(party, string.Join(',', o.Party));
        Assert.Equal(auto, o.Auto);
    }

    [Fact]
    public void A_headless_infinite_run_prints_the_waves_cleared_and_exits_0_leaving_the_players_profile_alone()
    {
        var data = Path.Combine(_dir, "data");
        var r = AppProcess.Run(new[] { "--headless", "--data-dir", data, "--infinite", "3", "--auto" }, timeoutSeconds: 120);
        Assert.True(r.ExitCode == 0, r.ToString());
        // Other output may come first; the result has to be the last non-empty line.
        var last = r.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Last();
        // Category 3 is printed by its name, Voyager. The wave count and the time depend on the
        // fight, so only their form is checked.
        Assert.Matches(@"^waves=\d+ category=Voyager time-left=\d+\.\ds$", last);
        // The save must land in the developer profile folder and not beside the player's own
        // files.
        Assert.False(File.Exists(Path.Combine(data, "SaveData.json")));
        Assert.True(File.Exists(Path.Combine(data, Program.DeveloperProfileFolder, "SaveData.json")));
    }

    [Fact]
    public void A_headless_battle_prints_its_outcome_and_exits_0()
    {
        var data = Path.Combine(_dir, "data");
        var r = AppProcess.Run(new[] { "--headless", "--data-dir", data, "--battle", "0", "1" }, timeoutSeconds: 120);
        Assert.True(r.ExitCode == 0, r.ToString());
        var last = r.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Last();
        // Only the time left may vary; this battle must be won with exactly three destroyed.
        Assert.Matches(@"^won time-left=\d+\.\ds destroyed=3$", last);

        var bad = AppProcess.Run(new[] { "--headless", "--data-dir", data, "--battle", "0", "1", "--party", "0,9" }, timeoutSeconds: 120);
        Assert.NotEqual(0, bad.ExitCode);
        // The message must name the position that was refused, and it may come on either stream.
        Assert.Contains("roster position 9", bad.Error + bad.Output);
    }
}
