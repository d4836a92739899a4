/*
 * Tests HeadlessHost, which runs the game in fixed frames of 1/60 s with no real time passing. A
 * test usually takes a host from MenuScene.NewHost, acts on objects by path, steps frames, and
 * reads the outcome from the host: its log lines, requests, sounds or written files. Loading the
 * menu scene steps no frame, so FramesStepped counts what the test itself caused. A host owns a
 * temporary data folder that goes away when it is disposed, which is why hosts are held in using
 * declarations.
 */
using System.Numerics;
using Nebula.Engine;
using Nebula.Engine.Testing;
using Nebula.Engine.UI;

namespace Nebula.Engine.Tests.Hosting;

public sealed class HeadlessHostTests
{
    [Fact]
    public void Stepping_advances_game_time_host_time_and_a_manual_clock_together()
    {
        var start = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        var clock = new ManualClock(start);
        using var host = MenuScene.NewHost(new HeadlessHostOptions { Clock = clock, RenderEvery = 2 });

        // Six frames of 1/60 s make 0.1 s, and with RenderEvery = 2 every second frame is drawn,
        // which gives three.
        host.Step(6);

        Assert.Equal(6, host.World.Time.frameCount);
        Assert.Equal(0.1, host.ElapsedSeconds, 6);
        Assert.Equal(0.1, host.World.Time.timeAsDouble, 5);
        // The host moves the clock it was given; the test never does. The 1 ms tolerance absorbs
        // the rounding of six added frame times.
        Assert.Equal(start.AddSeconds(0.1), clock.UtcNow, TimeSpan.FromMilliseconds(1));
        Assert.Equal(3, host.Renderer.FramesRendered);
    }

    [Fact]
    public void RunUntil_returns_when_the_condition_holds_and_gives_up_on_timeout_even_when_paused()
    {
        using var host = MenuScene.NewHost();
        // The condition is checked between frames, so the run ends exactly at frame 30, long
        // before the 300 frames that five seconds would allow.
        var met = host.RunUntil(() => host.World.Time.frameCount >= 30, timeoutSeconds: 5);
        Assert.True(met);
        Assert.Equal(30, host.FramesStepped);

        // Already true: no frame is stepped.
        Assert.True(host.RunUntil(() => true, 5));
        Assert.Equal(30, host.FramesStepped);

        // At time scale 0 game time stands still, so the condition cannot come true. The timeout
        // is measured in host time, which goes on, and the call returns false after 0.5 s.
        host.World.Time.timeScale = 0;
        var before = host.ElapsedSeconds;
        Assert.False(host.RunUntil(() => host.World.Time.time > 100, timeoutSeconds: 0.5f));
        Assert.Equal(0.5, host.ElapsedSeconds - before, 3);
    }

    /// <summary>
    /// Outer slashes are ignored, and a path may begin at an object below the root, as
    /// "Menu/SummonButton/Label" does. An inactive object gives null unless includeInactive is set,
    /// just like a path that does not exist.
    /// </summary>
    [Theory]
    [InlineData("Canvas/Menu/SummonButton", false, "Canvas/Menu/SummonButton")]
    [InlineData("/Canvas/Menu/SummonButton/", false, "Canvas/Menu/SummonButton")]
    [InlineData("Menu/SummonButton/Label", false, "Canvas/Menu/SummonButton/Label")]
    [InlineData("SummonButton", false, "Canvas/Menu/SummonButton")]
    [InlineData("Canvas/Menu/Hidden", false, null)]
    [InlineData("Canvas/Menu/Hidden", true, "Canvas/Menu/Hidden")]
    [InlineData("Hidden", true, "Canvas/Menu/Hidden")]
    [InlineData("Canvas/Nope", true, null)]
    public void Finds_objects_by_path(string path, bool includeInactive, string? expected)
    {
        using var host = MenuScene.NewHost();
        Assert.Equal(expected, host.TryFind(path, includeInactive)?.transform.GetPath());
    }

    /// <summary>
    /// Find throws where TryFind returns null. The message follows the path as far as it matches,
    /// then lists the children of the last object found, or the roots if the first name fits
    /// nothing. The names come in creation order, so reordering MenuScene.Build breaks these
    /// strings.
    /// </summary>
    [Theory]
    [InlineData("Canvas/Menu/Nope", "'Canvas/Menu' has no child 'Nope' (children: 'SummonButton', 'Name', 'Title', 'Hidden', 'Covered', 'Blocker')")]
    [InlineData("Canvas/Menu/Hidden", "'Canvas/Menu/Hidden' exists but is inactive")]
    [InlineData("Nowhere/Button", "roots are 'Canvas', 'Keys', 'Counter'")]
    public void A_missing_path_says_what_is_there(string path, string fragment)
    {
        using var host = MenuScene.NewHost();
        var e = Assert.Throws<ScriptFailure>(() => host.Find(path));
        Assert.Contains(fragment, e.Message);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)] // the app's headless mode draws only for screenshots
    [InlineData(3)]
    public void Click_by_path_reaches_the_button_handler_exactly_once(int renderEvery)
    {
        // With the default listener the click would load "Next" and replace the menu during the
        // frames that follow.
        using var host = MenuScene.NewHost(new HeadlessHostOptions { RenderEvery = renderEvery }, summonLoadsNext: false);
        var log = ButtonLog.On(host.Get<Button>("Canvas/Menu/SummonButton"));

        host.Click("Canvas/Menu/SummonButton");
        // These frames would expose a press or release that is repeated after the click is over.
        host.Step(5);

        Assert.Equal((1, 1, 1), (log.Clicks, log.Presses, log.Releases));
        // The pointer rests on the centre of the button: 100 + 200 / 2 = 200 across and 100 + 80 /
        // 2 = 140 down from the top-left corner.
        Assert.Equal(new Vector2(200, 140), host.Input.Poll().Pointer);
    }

    [Fact]
    public void Press_and_release_are_separate_steps()
    {
        using var host = MenuScene.NewHost(summonLoadsNext: false);
        var log = ButtonLog.On(host.Get<Button>("Canvas/Menu/SummonButton"));
        host.Press("SummonButton");
        // Holding for three frames must not add a second press. After Release the test steps no
        // frame, so release and click must have been handled by the time that call returns.
        host.Step(3);
        Assert.Equal((1, 0, 0), (log.Presses, log.Releases, log.Clicks));
        host.Release("SummonButton");
        Assert.Equal((1, 1, 1), (log.Presses, log.Releases, log.Clicks));
    }

    /// <summary>
    /// Covered spans 1000 to 1200 by 600 to 680, so its centre is (1100, 640). Blocker spans 900 to
    /// 1500 by 500 to 900 and is created later, so it takes the touch. The click does not throw; it
    /// leaves a line in the log.
    /// </summary>
    [Fact]
    public void A_click_on_a_covered_button_lands_on_the_cover_and_says_so()
    {
        using var host = MenuScene.NewHost();
        var log = ButtonLog.On(host.Get<Button>("Canvas/Menu/Covered"));
        host.Click("Canvas/Menu/Covered");
        Assert.Equal(0, log.Clicks);
        Assert.True(host.LogLines.Contains("lands on 'Canvas/Menu/Blocker'"));
    }

    [Fact]
    public void Clicking_an_inactive_object_fails_instead_of_touching_the_screen()
    {
        using var host = MenuScene.NewHost();
        var e = Assert.Throws<ScriptFailure>(() => host.Click("Canvas/Menu/Hidden"));
        Assert.Contains("inactive", e.Message);
        // The object is checked before the touch is sent, so the failed click costs no frame.
        Assert.Equal(0, host.FramesStepped);
    }

    [Fact]
    public void Reads_texts_of_an_object_or_the_label_below_it()
    {
        using var host = MenuScene.NewHost();
        // The button has no Text of its own, so the answer comes from its child "Label".
        Assert.Equal("Summon", host.ReadText("Canvas/Menu/SummonButton"));
        Assert.Equal("secret", host.ReadText("Canvas/Menu/Hidden", includeInactive: true));
        // Counter has no UI text, only a property named text, and that is enough. Keys has
        // neither, so reading it throws.
        Assert.Equal("3 / 5", host.ReadText("Counter"));
        Assert.Throws<ScriptFailure>(() => host.ReadText("Keys"));
    }

    [Fact]
    public void Typing_reaches_the_focused_field_and_keys_are_seen_once()
    {
        using var host = MenuScene.NewHost();
        host.Type("Canvas/Menu/Name", "Nova");
        Assert.Equal("Nova", host.Get<InputField>("Canvas/Menu/Name").text);
        // The field's value and the Text that displays it are separate objects; both must hold
        // what was typed.
        Assert.Equal("Nova", host.ReadText("Canvas/Menu/Name/Text"));

        host.Key(KeyCode.Escape);
        // A key counts as newly down in one frame only, so the extra frames must not add a second
        // Escape.
        host.Step(3);
        Assert.Equal(new[] { KeyCode.Escape }, host.Get<KeyWatcher>("Keys").Down);
    }

    [Fact]
    public void A_run_named_no_client_gets_the_real_one_and_a_host_named_none_a_fake()
    {
        var context = GameContext.Create(new GameContextOptions { LogToConsole = false, InMemorySettings = true, ContentRoots = [] });
        // Checking the type sends no request. Closing the context leaves its data folder on disk,
        // so the test deletes it.
        try { Assert.IsType<HttpClientHttp>(context.Http); }
        finally
        {
            context.Close();
            Directory.Delete(context.DataFolder, recursive: true);
        }

        using var host = new HeadlessHost(new HeadlessHostOptions { InMemorySettings = true, ContentRoots = [] });
        Assert.NotNull(host.FakeHttp);
        host.Context.Http.Get("http://game.test/time.php");
        Assert.Single(host.Requests);
    }

    [Fact]
    public void Requests_through_the_fake_client_are_listed()
    {
        var http = new FakeHttp(_ => FakeReply.Ok("ok"));
        using var host = MenuScene.NewHost(new HeadlessHostOptions { Http = http });
        // A client passed in the options is used as it is, not wrapped, so the test can keep its
        // own reference to it.
        Assert.Same(http, host.FakeHttp);
        host.Context.Http.PostForm("http://game.test/save", ("id", "7"));
        Assert.Equal("7", Assert.Single(host.Requests).Field("id"));
    }

    [Fact]
    public void Screenshot_writes_the_draw_list_as_text()
    {
        var dir = Path.Combine(Path.GetTempPath(), "nebula-shot-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The host is declared inside the try block so that it is disposed before the finally
            // block deletes the folder.
            using var host = MenuScene.NewHost(new HeadlessHostOptions { ScreenshotFolder = dir, RenderEvery = 0 });
            FrameRenderer.Of(host.World).AddPass(new TestPass());
            // RenderEvery = 0 draws no regular frames, so the screenshot has to draw one itself.
            // The .txt ending selects the text dump instead of an image.
            host.Screenshot("menu.txt");
            var dump = File.ReadAllText(Path.Combine(dir, "menu.txt"));
            Assert.StartsWith("frame 1920x1080", dump);
            Assert.Contains("quad 10,20 30x40 #FF0000FF -", dump);
            Assert.Contains("text 5,6 size 24 #FFFFFFFF \"Hi\"", dump);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Draws one quad and one text whose numbers all differ, so that swapped coordinates would show
    /// in the dump.
    /// </summary>
    private sealed class TestPass : IRenderPass
    {
        public int Order => 0;
        public void Draw(World world, RenderContext rc)
        {
            rc.List.Rect(new RectF(10, 20, 30, 40), null, Color.red);
            rc.List.Text("Hi", new Vector2(5, 6), 24, Color.white);
        }
    }

    [Fact]
    public void Disposing_removes_the_temporary_data_folder()
    {
        // There is no using here because the test must look at the disk after Dispose. The path is
        // read first, while the context is still alive.
        var host = MenuScene.NewHost();
        var folder = host.Context.DataFolder;
        Assert.True(Directory.Exists(folder));
        host.Dispose();
        Assert.False(Directory.Exists(folder));
    }
}

public sealed class HeadlessHostSoundTests
{
    [Fact]
    public void Sounds_that_play_reach_the_silent_backend_and_are_listed()
    {
        using var host = MenuScene.NewHost();
        // The object joins the host's world without being given a reference to it, so the host
        // must be created first.
        var source = new GameObject("Speaker", typeof(AudioSource)).GetComponent<AudioSource>()!;
        source.clip = new AudioClip("Music/Lobby", 5f, 2, 44100);
        source.loop = true;
        source.Play();
        host.Step(2);

        Assert.True(host.IsPlaying("Music/Lobby"));
        // One entry after two frames shows that a looping source is listed when it starts, not
        // again on each frame.
        Assert.Equal(new[] { "Music/Lobby" }, host.SoundsStarted);
        Assert.Equal("Music/Lobby", Assert.Single(host.Audio.Playing).Clip.name);

        source.Stop();
        host.Step();
        Assert.False(host.IsPlaying("Music/Lobby"));
        Assert.Empty(host.Audio.Playing);
    }
}
