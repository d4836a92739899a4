/*
 * Tests the line-based UI script language from text to result. UiScript.Parse turns the text into
 * numbered commands, and a syntax error anywhere prevents the run. RunScript then plays the
 * commands on a host and steps the frames itself, while UiScriptRunner does the same one Tick at a
 * time for a caller with its own frame loop. A failure does not throw: it ends the run and comes
 * back in the result with line number, line text and message.
 */
using Nebula.Engine;
using Nebula.Engine.UI;

namespace Nebula.Engine.Tests.Hosting;

public sealed class UiScriptTests
{
    [Fact]
    public void Every_command_runs_in_order_on_the_headless_host()
    {
        var dir = Path.Combine(Path.GetTempPath(), "nebula-script-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = MenuScene.NewHost(new HeadlessHostOptions { ScreenshotFolder = dir });
            // Attached before the run, because the script leaves the menu scene and the button
            // with it.
            var button = ButtonLog.On(host.Get<Button>("Canvas/Menu/SummonButton"));
            // The press and release together make the click that loads "Next"; the load is not
            // finished at once, so the script waits for the scene before it expects it. The
            // comment line and the blank line are skipped.
            var result = host.RunScript("""
                # the whole menu flow
                expect-scene Menu
                expect-text Canvas/Menu/SummonButton Summon
                expect-text Canvas/Menu/Title "Vanguard"
                log checking the menu
                type Canvas/Menu/Name Nova Prime
                key Escape
                wait 0.5
                screenshot shots/menu.txt

                press Canvas/Menu/SummonButton
                release Canvas/Menu/SummonButton
                wait-scene Next 2
                expect-scene Next
                """);

            Assert.True(result.Success, result.Message);
            Assert.Equal(0, result.ExitCode);
            Assert.Equal(1, button.Clicks);
            Assert.Equal("Next", host.ActiveSceneName);
            // The script names a subfolder that the test never created, so taking the screenshot
            // has to create it.
            Assert.True(File.Exists(Path.Combine(dir, "shots", "menu.txt")));
            Assert.True(host.LogLines.Contains("checking the menu"));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData("expect-scene Menu\nfly Canvas", 2, "unknown command 'fly'")]
    [InlineData("wait soon", 1, "wait needs a number of seconds")]
    [InlineData("wait -1", 1, "wait needs a number of seconds")]
    [InlineData("key Hyperdrive", 1, "unknown key 'Hyperdrive'")]
    [InlineData("click", 1, "needs an object path")]
    [InlineData("type Canvas/Menu/Name", 1, "type needs a path and the text to type")]
    [InlineData("expect-text \"Canvas/Menu/Title", 1, "missing closing quote")]
    [InlineData("wait-scene Next soon", 1, "'soon' is not a timeout in seconds")]
    [InlineData("\n\n# ok\nexpect-scene Next", 4, "expected scene 'Next', the active scene is 'Menu'")]
    [InlineData("expect-text Canvas/Menu/SummonButton Fuse", 1, "expected text \"Fuse\" at 'Canvas/Menu/SummonButton', found \"Summon\"")]
    [InlineData("expect-text Keys Anything", 1, "'Keys' shows no text")]
    [InlineData("wait 0.1\nclick Canvas/Menu/Missing", 2, "'Canvas/Menu' has no child 'Missing'")]
    [InlineData("click Canvas/Menu/Hidden", 1, "exists but is inactive")]
    [InlineData("release Counter", 1, "'Counter' has no place on screen to touch")]
    [InlineData("wait-scene Elsewhere 0.5", 1, "scene 'Elsewhere' not reached within 0.5 s (active scene: 'Menu')")]
    [InlineData("type Canvas/Menu hello", 1, "typed \"hello\" into 'Canvas/Menu' but it holds \"Summon\"")]
    public void A_failing_line_stops_the_script_with_its_number_and_text(string script, int line, string fragment)
    {
        using var host = MenuScene.NewHost();
        var result = host.RunScript(script);

        Assert.False(result.Success);
        Assert.Equal(1, result.ExitCode);
        Assert.Equal(line, result.Line);
        // Line numbers start at 1 and array indexes at 0. Reported text is trimmed, so the
        // expected text is too.
        var lineText = script.Replace("\r", "").Split('\n')[line - 1].Trim();
        Assert.Equal(lineText, result.LineText);
        Assert.StartsWith($"line {line}: {lineText}: ", result.Message);
        Assert.Contains(fragment, result.Message);
        Assert.True(host.LogLines.Contains($"line {line}:"));
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_fails_its_line()
    {
        var dir = Path.Combine(Path.GetTempPath(), "nebula-noshot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // A file named "taken" sits where the screenshot needs a folder, so the write must
            // fail. This is why the test creates the folder itself beforehand.
            File.WriteAllText(Path.Combine(dir, "taken"), "a file, not a folder");
            using var host = MenuScene.NewHost(new HeadlessHostOptions { ScreenshotFolder = dir });
            var result = host.RunScript("log before\nscreenshot taken/menu.png");
            Assert.Equal(2, result.Line);
            Assert.Contains("could not write screenshot 'taken/menu.png'", result.Message);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_syntax_error_anywhere_stops_the_script_before_its_first_step()
    {
        using var host = MenuScene.NewHost();
        var button = ButtonLog.On(host.Get<Button>("Canvas/Menu/SummonButton"));
        // Only the third command is misspelt. The click before it is valid, so zero frames and
        // zero clicks prove that the whole text is parsed before anything runs.
        var result = host.RunScript("click Canvas/Menu/SummonButton\nwait 1\nexpect-txt Canvas Summon");
        Assert.Equal(3, result.Line);
        Assert.Equal(0, host.FramesStepped);
        Assert.Equal(0, button.Clicks);
    }

    [Fact]
    public void Nothing_after_a_failure_runs()
    {
        using var host = MenuScene.NewHost();
        var button = ButtonLog.On(host.Get<Button>("Canvas/Menu/SummonButton"));
        // Both lines parse, and the first fails only when it runs. Presses are checked because a
        // press is the earliest sign of a click.
        var result = host.RunScript("expect-text Canvas/Menu/Title Nope\nclick Canvas/Menu/SummonButton");
        Assert.Equal(1, result.Line);
        Assert.Equal(0, button.Presses);
    }

    [Fact]
    public void A_wait_counts_host_time_so_a_paused_game_does_not_hang_it()
    {
        using var host = MenuScene.NewHost();
        host.World.Time.timeScale = 0;
        Assert.True(host.RunScript("wait 1").Success);
        // One second of host time is 60 frames of 1/60 s, even though game time stands still. The
        // failed scene wait below uses up its own timeout of one second, which brings the total to
        // 120.
        Assert.Equal(60, host.FramesStepped);
        Assert.False(host.RunScript("wait-scene Next 1").Success);
        Assert.Equal(120, host.FramesStepped);
    }

    [Fact]
    public void A_frame_driven_host_gets_the_same_run_one_tick_per_frame()
    {
        using var host = MenuScene.NewHost();
        // A script that does not parse gives a null runner and sets error; otherwise error is
        // null.
        var runner = UiScriptRunner.TryCreate(host, "click SummonButton\nwait-scene Next", out var error);
        Assert.Null(error);
        var ticks = 0;
        // Tick returns true while the script still needs frames, and the caller must step the
        // world once after each such tick. Result can be read once it returns false.
        while (runner!.Tick())
        {
            ticks++;
            host.World.Step(host.FrameDelta); // the host's own loop, not StepFrame
            // Stops the test if the script never finishes, instead of looping for ever.
            Assert.True(ticks < 100);
        }
        Assert.True(runner.Result!.Success, runner.Result.Message);
        Assert.Equal("Next", host.ActiveSceneName);
        Assert.Null(UiScriptRunner.TryCreate(host, "zap", out error));
        Assert.Equal(1, error!.Line);
    }

    /// <summary>
    /// A command with a single argument takes the rest of the line, so click accepts a path with
    /// spaces unquoted. Where a text follows, the path ends at the first space unless it is quoted.
    /// Quotes also preserve outer spaces and allow an empty text, and \" stands for a quote inside
    /// them. Command names ignore case.
    /// </summary>
    [Theory]
    [InlineData("click Canvas/Summon Button", UiCommand.Click, "Canvas/Summon Button", "")]
    [InlineData("click \"Canvas/Summon Button\"", UiCommand.Click, "Canvas/Summon Button", "")]
    [InlineData("type \"Canvas/Name Field\" Nova Prime", UiCommand.Type, "Canvas/Name Field", "Nova Prime")]
    [InlineData("expect-text Canvas/Title \"  say \\\"hi\\\"  \"", UiCommand.ExpectText, "Canvas/Title", "  say \"hi\"  ")]
    [InlineData("expect-text Canvas/Empty \"\"", UiCommand.ExpectText, "Canvas/Empty", "")]
    [InlineData("EXPECT-SCENE Lobby", UiCommand.ExpectScene, "Lobby", "")]
    [InlineData("log   hello there  ", UiCommand.Log, "", "hello there")]
    [InlineData("wait-scene \"Main Menu\" 3", UiCommand.WaitScene, "Main Menu", "")]
    public void Parses_paths_and_texts_with_or_without_quotes(string line, UiCommand command, string path, string text)
    {
        var parsed = Assert.Single(UiScript.Parse(line).Lines);
        Assert.Equal((command, path, text), (parsed.Command, parsed.Path, parsed.Text));
    }

    [Fact]
    public void Scene_waits_default_their_timeout_and_blank_and_comment_lines_are_skipped()
    {
        var s = UiScript.Parse("\r\n# comment\r\n   \r\nwait-scene Lobby\r\nwait 2.5\r\n");
        Assert.Equal(new[] { 4, 5 }, s.Lines.Select(l => l.Number));
        Assert.Equal(UiScript.DefaultSceneTimeout, s.Lines[0].Seconds);
        Assert.Equal(2.5f, s.Lines[1].Seconds);
    }

    /// <summary>
    /// Names ignore case and include short forms such as "esc", and a single digit means the key of
    /// the number row. "12" and "None" must be refused, although a plain enum parse would accept
    /// both: one as a raw number, the other as a member.
    /// </summary>
    [Theory]
    [InlineData("Escape", KeyCode.Escape)]
    [InlineData("esc", KeyCode.Escape)]
    [InlineData("Back", KeyCode.Escape)]
    [InlineData("enter", KeyCode.Return)]
    [InlineData("space", KeyCode.Space)]
    [InlineData("a", KeyCode.A)]
    [InlineData("7", KeyCode.Alpha7)]
    [InlineData("F5", KeyCode.F5)]
    [InlineData("up", KeyCode.UpArrow)]
    [InlineData("12", KeyCode.None)]
    [InlineData("None", KeyCode.None)]
    public void Key_names(string name, KeyCode expected)
    {
        // The return value and the key must agree: a refused name returns false and leaves
        // KeyCode.None.
        Assert.Equal(expected != KeyCode.None, HostQueries.TryParseKey(name, out var key));
        Assert.Equal(expected, key);
    }
}
