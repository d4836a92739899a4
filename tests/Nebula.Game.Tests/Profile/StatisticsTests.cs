/*
 * Checks the statistics screen's bar chart by loading its scene on a headless host whose server is
 * a FakeHttp. Open installs the test's reply function before it loads the scene, so the loader's
 * request finds it, then steps five frames and hands back the StatsLoader to inspect. xUnit builds
 * a new instance for each test, so the host and its fake server are not shared between tests.
 */
using System.Globalization;
using Nebula.Engine;
using Nebula.Engine.Testing;
using Nebula.Engine.UI;
using Nebula.Game.Data;
using Nebula.Game.Heroes.Stats;
using Nebula.Game.Scenes;
using Nebula.Game.Shell;

namespace Nebula.Game.Tests.Profile;

public sealed class StatisticsTests : IDisposable
{
    private readonly FakeHttp _http = new();
    private readonly HeadlessHost _host;

    public StatisticsTests()
    {
        _host = new HeadlessHost(new HeadlessHostOptions { InMemorySettings = true, ContentRoots = Array.Empty<string>(), Http = _http });
        GameScenes.RegisterAll(_host.Scenes);
    }

    public void Dispose() => _host.Dispose();

    private static string Player(int world, int stage) =>
        string.Create(CultureInfo.InvariantCulture, $$"""{"currentStage":{{stage}},"currentWorld":{{world}}}""");

    private StatsLoader Open(Func<HttpExchange, FakeReply> reply)
    {
        _http.Handler = reply;
        _host.LoadScene(SceneNames.Statistics);
        _host.Step(5);
        return _host.Get<StatsLoader>("Canvas");
    }

    /// <summary>
    /// The widths fit 1920 divided by the bar count and rounded down: 1920 / 7 = 274.28 gives 274,
    /// so the bars together do not overrun the width.
    /// </summary>
    [Theory]
    [InlineData(100, 19)]
    [InlineData(60, 32)]
    [InlineData(7, 274)]
    public void Bars_share_the_width_in_whole_pixels(int bars, int width) => Assert.Equal(width, StatsLoader.BarWidth(bars));

    [Fact]
    public void The_chart_counts_players_by_campaign_level()
    {
        var pieces = new List<string>();
        pieces.AddRange(Enumerable.Repeat(Player(0, 5), 25));  // the largest bar
        pieces.Add(Player(0, 7));                                // 4 %: no label
        pieces.Add(Player(1, 0));                                // level 20, 4 %: every tenth bar is labelled
        pieces.Add(Player(9, 1));                                // past the last bar: counted in it
        pieces.Add(Player(4, 20));                               // level 100: the last bar too
        pieces.Add("not a record");                              // skipped and said
        pieces.Add("");
        var loader = Open(ex => ex.Path.EndsWith("get_all_users.php", StringComparison.Ordinal) ? FakeReply.Ok(string.Join('~', pieces)) : FakeReply.Fail());

        Assert.Equal(100, loader._barImages.Count);
        Assert.All(loader._barImages, b => Assert.Equal(19f, b.rectTransform.sizeDelta.X));
        Assert.Equal(19f * 7, loader._barImages[7].rectTransform.anchoredPosition.X);
        Assert.Equal(25, loader._phasesAmount[5]);
        // World 4 stage 20 is level 4 * 20 + 20 = 100, one past the last index of 99, and world 9
        // stage 1 lies further out; both are clamped into this bar.
        Assert.Equal(2, loader._phasesAmount[99]);
        // The 25 + 4 player records parse; the plain text and the empty piece are the 2 reported
        // as skipped.
        Assert.Equal(29, loader._saveDatas.Count);
        Assert.EndsWith("29", loader._users!.text);
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, StatsLoader.SkippedFormat, 2), loader._status!.text);

        Assert.Equal(1f, loader._barImages[5].fillAmount);
        // Heights are relative to the largest bar: 1 player / 25 players = 0.04.
        Assert.Equal(0.04f, loader._barImages[7].fillAmount, 4);
        Assert.Equal("5", Label(loader._barImages[5]));
        Assert.Null(Label(loader._barImages[7]));
        Assert.Equal("20", Label(loader._barImages[20]));
        Assert.Equal("0", Label(loader._barImages[0])); // empty, but a tenth bar
        Assert.Equal(loader._tenth, loader._barImages[20].color);
    }

    /// <summary>
    /// Null means the bar has no child, or a first child without a Text, so a missing label can be
    /// told from one that reads "0".
    /// </summary>
    private static string? Label(Image bar) => bar.transform.childCount == 0 ? null : bar.transform.GetChild(0).GetComponent<Text>()?.text;

    [Fact]
    public void A_transport_failure_is_said_on_screen()
    {
        var loader = Open(_ => FakeReply.Fail());
        Assert.Equal(StatsLoader.FailedText, loader._status!.text);
        Assert.All(loader._barImages, b => Assert.Equal(0f, b.fillAmount));
        Assert.Equal(SceneNames.Statistics, _host.ActiveSceneName);
    }
}
