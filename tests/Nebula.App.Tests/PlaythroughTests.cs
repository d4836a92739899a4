using Nebula.Engine.Desktop;

namespace Nebula.App.Tests;

/// <summary>
/// A new player's first loop in the window, from a fresh data folder to the second stage, as a UI script run by the
/// app; a screen saved at every step into "screens/" beside the test assembly for people to look at.
/// </summary>
public sealed class PlaythroughTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("nebula-play-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static string Screens => Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "screens")).FullName;

    private static readonly string[] Steps =
    {
        "sign-in", "boot", "intro", "name", "introduction", "summon", "reveal-turn", "reveal", "campaign", "selection", "battle", "battle-fight", "results",
        "second-stage", "map-after-win", "summon-list",
    };

    /// <summary>
    /// The loop; the waits let each screen fade in before it is touched (in game seconds, which run slower than the
    /// clock when a busy machine draws few frames, so they leave room).
    /// </summary>
    internal static string Script(Func<string, string> shot) => $"""
        wait 0.5
        type PortalSignIn/Panel/Nickname Nova
        screenshot {shot("sign-in")}
        click PortalSignIn/Panel/OK
        wait 0.8
        screenshot {shot("boot")}
        wait-scene Intro 40
        wait 2.5
        screenshot {shot("intro")}
        click Canvas/Skip
        wait-scene NameEntry
        wait 0.8
        screenshot {shot("name")}
        click Canvas/Panel/ConfirmButton
        wait-scene Campaign 40
        wait 1.5
        screenshot {shot("introduction")}
        click Info/Holder/Window/ContinueButton
        wait 0.8
        click Info/Holder/Window/ContinueButton
        wait 0.8
        click Info/Holder/Window/ContinueButton
        wait 1.5
        click Menu/Bar/BottomBar/SummonSlot/SummonButton
        wait-scene Summon
        wait 1.5
        screenshot {shot("summon")}
        click InvocationController/Buttons/SingleButton
        wait 0.6
        screenshot {shot("reveal-turn")}
        wait 1.5
        screenshot {shot("reveal")}
        click Reveal/CharacterPanel/Info/CloseButton
        wait 2.5
        click InvocationController/Buttons/SingleButton
        wait 2
        click Reveal/CharacterPanel/Info/CloseButton
        wait 2.5
        click InvocationController/Buttons/SingleButton
        wait 2
        click Reveal/CharacterPanel/Info/CloseButton
        wait-scene Campaign
        wait 2.5
        click LobbyRewards/Daily/Panel/Window/ClaimButton
        wait 1
        click Rewards/RewardPanel/Window/CloseButton
        wait 0.5
        screenshot {shot("campaign")}
        click Menu/Bar/BattleButton
        wait-scene BattleSelector
        wait 1.5
        expect-text Canvas/Stage "Stage 1"
        click Canvas/AutoButton
        wait 0.8
        screenshot {shot("selection")}
        click Canvas/BattleButton
        wait-scene Battle
        wait 3
        screenshot {shot("battle")}
        wait 2.5
        screenshot {shot("battle-fight")}
        wait-scene BattleResults 90
        wait 3
        expect-text ResultPanel/HomeButton Home
        screenshot {shot("results")}
        click ResultPanel/HomeButton
        wait-scene Campaign
        wait 5
        click Menu/Bar/BattleButton
        wait-scene BattleSelector
        wait 1.5
        expect-text Canvas/Stage "Stage 2"
        click Canvas/AutoButton
        wait 0.8
        screenshot {shot("second-stage")}
        click Canvas/BackButton
        wait-scene Campaign
        wait 2.5
        screenshot {shot("map-after-win")}
        click Menu/Bar/BottomBar/SummonSlot/SummonButton
        wait-scene Summon
        wait 1.5
        screenshot {shot("summon-list")}
        """;

    [Fact]
    public void A_new_player_reaches_the_second_stage_in_the_window()
    {
        string Shot(string step) => Path.Combine(Screens, $"playthrough-{Array.IndexOf(Steps, step):00}-{step}.png");
        var script = Path.Combine(_dir, "playthrough.txt");
        File.WriteAllText(script, Script(Shot));
        var r = AppProcess.Run(new[] { "--script", script, "--data-dir", Path.Combine(_dir, "data") }, timeoutSeconds: 180);
        Assert.True(r.ExitCode == 0, r.ToString());

        foreach (var step in Steps)
        {
            var (w, h, px) = PngFile.Read(Shot(step));
            Assert.Equal((1920, 1080), (w, h));
            // A drawn screen, not a blank or single-colour one.
            var colours = new HashSet<int>();
            for (var i = 0; i < px.Length; i += 4 * 97) colours.Add(px[i] << 16 | px[i + 1] << 8 | px[i + 2]);
            Assert.True(colours.Count > 200, $"{step} has only {colours.Count} colours");
        }
    }
}
