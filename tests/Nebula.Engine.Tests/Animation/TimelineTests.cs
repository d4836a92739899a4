/*
 * Steps a PlayableDirector through fixed 1/60 s frames and checks its clock, the scale it samples
 * and the signals it fires. Intro builds the scene and returns the director, whose signals write
 * into _log, so the log shows both what fired and in which order. xUnit creates a new instance per
 * test case, so the world and the log start fresh.
 */
using System.Numerics;
using Nebula.Engine;

namespace Nebula.Engine.Tests.Animation;

public sealed class TimelineTests : IDisposable
{
    private readonly EngineFixture _f = new();
    private readonly List<string> _log = new();

    public void Dispose() => _f.Dispose();

    /// <summary>An 8 s intro: the portal grows over 0..4 s, "flash" at 3 s, "reveal" at 7 s.</summary>
    private PlayableDirector Intro(DirectorWrapMode wrap = DirectorWrapMode.Hold)
    {
        // Key times are fractions of the clip, not seconds: at 2 s the 4 s clip is at 0.5, so the
        // scale is 0.5.
        var asset = new TimelineAsset("Intro")
            .Clip(0, 4, new TransformTrack("Portal", TransformProperty.LocalScale).Key(0, Vector3.Zero).Key(1, Vector3.One))
            .Signal(3, () => _log.Add("flash"))
            .Signal(7, () => _log.Add("reveal"));
        asset.duration = 8;
        PlayableDirector d = null!;
        // Asset and wrap mode are set inside the build callback, so they are in place when the
        // director starts by itself; Intro never calls Play.
        _f.World.BuildInto(_f.World.ActiveScene, () =>
        {
            var go = new GameObject("Summon");
            new GameObject("Portal", go.transform);
            d = go.AddComponent<PlayableDirector>();
            d.playableAsset = asset;
            d.extrapolationMode = wrap;
        });
        return d;
    }

    private Transform Portal(PlayableDirector d) => d.transform.Find("Portal")!;

    [Fact]
    public void Plays_on_awake_samples_clips_and_fires_signals_once()
    {
        var d = Intro();
        Assert.Equal(PlayState.Playing, d.state);
        _f.Step(120);
        Assert.Equal(2.0, d.time, 3);
        Assert.Equal(0.5f, Portal(d).localScale.X, 2);
        // 520 frames in total are about 8.67 s, past the 8 s end.
        _f.Step(400);
        Assert.Equal(new[] { "flash", "reveal" }, _log);
        Assert.Equal(8.0, d.time); // held at the end
        Assert.Equal(Vector3.One, Portal(d).localScale);
    }

    [Fact]
    public void Setting_the_time_skips_ahead_without_firing_what_it_jumps_over()
    {
        var d = Intro();
        _f.Step(30);
        d.time = 6.5;
        Assert.Equal(Vector3.One, Portal(d).localScale); // the jump shows its moment at once
        // Runs from 6.5 s to 7.5 s, crossing only the signal at 7 s.
        _f.Step(60);
        Assert.Equal(new[] { "reveal" }, _log);
    }

    [Theory]
    [InlineData(DirectorWrapMode.Loop, 2, PlayState.Playing)]
    [InlineData(DirectorWrapMode.None, 1, PlayState.Paused)]
    public void At_the_end_it_loops_or_stops(DirectorWrapMode wrap, int flashes, PlayState end)
    {
        var d = Intro(wrap);
        var stopped = 0;
        d.stopped += _ => stopped++;
        // Looping passes 3 s twice, at 3 s and 11 s of running time; None stops at 8 s after one
        // pass.
        _f.Step(60 * 12); // 12 s
        Assert.Equal(flashes, _log.Count(l => l == "flash"));
        Assert.Equal(end, d.state);
        Assert.Equal(wrap == DirectorWrapMode.None ? 1 : 0, stopped);
    }

    [Fact]
    public void Pause_holds_and_a_paused_game_holds_game_time_timelines()
    {
        var d = Intro();
        _f.Step(60);
        d.Pause();
        _f.Step(60);
        Assert.Equal(1.0, d.time, 3);
        d.Play();
        _f.World.Time.timeScale = 0;
        _f.Step(60);
        Assert.Equal(1.0, d.time, 3);
        d.timeUpdateMode = DirectorUpdateMode.UnscaledGameTime;
        _f.Step(60);
        Assert.Equal(2.0, d.time, 3);
    }
}
