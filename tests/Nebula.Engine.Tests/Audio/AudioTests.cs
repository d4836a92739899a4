/*
 * Checks how sources, mixer groups and the world's AudioSystem turn Play calls into voices with a
 * volume, a position and an end. Tests build a speaker with Source, start it, step the world and
 * then read the voices by clip name, so clips within a test carry different names. No sound device
 * is involved: lengths are plain numbers, and the backend test plugs in a headless one that
 * records what it receives. The last test loads a mixer from JSON files written to the context's
 * data folder.
 */
using Nebula.Engine;

namespace Nebula.Engine.Tests.Audio;

public sealed class AudioTests : IDisposable
{
    private readonly EngineFixture _f = new();
    private readonly AudioMixer _mixer = AudioMixer.CreateDefault();

    public void Dispose() => _f.Dispose();

    private static AudioClip Clip(string name, float length) => new(name, length, 1, 44100);

    /// <summary>
    /// Returns the source without starting it. It is assembled outside a world build and gets its
    /// clip after the component was added, so tests call Play themselves.
    /// </summary>
    private AudioSource Source(string group = "SFX", AudioClip? clip = null, bool loop = false)
    {
        var s = new GameObject("Speaker").AddComponent<AudioSource>();
        s.outputAudioMixerGroup = _mixer.FindGroup(group);
        s.clip = clip;
        s.loop = loop;
        return s;
    }

    private AudioSystem Sys => AudioSystem.Of(_f.World);

    /// <summary>
    /// Decibels become a factor of 10^(dB/20), so -6.0206 gives 0.5 and -20 gives 0.1; with a
    /// source volume of 0.5 the latter ends at 0.05.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f)]
    [InlineData(-6.0206f, 0f, 1f, 0.5f)]
    [InlineData(-20f, 0f, 0.5f, 0.05f)]
    [InlineData(-6.0206f, -6.0206f, 1f, 0.25f)]   // group and master multiply
    [InlineData(-80f, 0f, 1f, 0f)]                // the floor is silence
    [InlineData(-120f, 0f, 1f, 0f)]
    [InlineData(10f, 0f, 1f, 1f)]                 // boosts are clamped to full scale
    public void Final_volume_is_source_volume_times_the_group_chain(float sfxDb, float masterDb, float sourceVolume, float expected)
    {
        _mixer.SetFloat("SFXVolume", sfxDb);
        _mixer.SetFloat("MasterVolume", masterDb);
        var s = Source(clip: Clip("Loop", 2f), loop: true);
        s.volume = sourceVolume;
        s.Play();
        _f.Step();
        Assert.Equal(expected, Sys.VolumeOf("Loop")!.Value, 3);
    }

    [Fact]
    public void Mixer_parameters_follow_changes_and_unknown_names_are_refused()
    {
        var s = Source("Music", Clip("Theme", 30f), loop: true);
        s.Play();
        _f.Step();
        Assert.Equal(1f, Sys.VolumeOf("Theme")!.Value, 3);
        Assert.True(_mixer.SetFloat("MusicVolume", -80f));
        // The new parameter reaches a voice that is already playing on the next step; the source
        // is not restarted.
        _f.Step();
        Assert.Equal(0f, Sys.VolumeOf("Theme")!.Value);
        Assert.True(Sys.IsPlaying("Theme")); // silent but still running
        Assert.False(_mixer.SetFloat("NoSuchVolume", 0f));
        Assert.True(_mixer.GetFloat("MusicVolume", out var db));
        Assert.Equal(-80f, db);
        Assert.False(_mixer.GetFloat("NoSuchVolume", out _));
    }

    [Fact]
    public void One_shot_ends_by_its_length_on_unscaled_time_even_when_the_game_is_paused()
    {
        var s = Source();
        // Stops game time, so the one-shot can only end if its clock ignores the time scale.
        _f.World.Time.timeScale = 0;
        s.PlayOneShot(Clip("Zap", 0.5f), 0.5f);
        _f.Step();
        Assert.Equal(0.5f, Sys.VolumeOf("Zap")!.Value, 3);
        Assert.True(s.isPlaying);
        _f.Step(28); // 29 frames = 0.483 s after the first
        Assert.True(Sys.IsPlaying("Zap"));
        // This brings the voice to 30 frames after the one it started in, which is its full 0.5 s.
        _f.Step(2);
        Assert.False(Sys.IsPlaying("Zap"));
        Assert.False(s.isPlaying);
        // Started keeps the name after the voice has ended, unlike the list of playing clips.
        Assert.Equal(new[] { "Zap" }, Sys.Started);
    }

    [Fact]
    public void One_shots_overlap_on_one_source_and_stop_ends_them_all()
    {
        var s = Source(clip: Clip("Hum", 3f), loop: true);
        s.Play();
        s.PlayOneShot(Clip("A", 1f));
        s.PlayOneShot(Clip("B", 1f));
        _f.Step();
        // Sorted by name so that the check does not depend on the order in which voices are kept.
        Assert.Equal(new[] { "A", "B", "Hum" }, Sys.PlayingClipNames.OrderBy(n => n));
        s.Stop();
        _f.Step();
        Assert.Empty(Sys.Voices);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void Looping_clip_wraps_and_a_plain_clip_ends()
    {
        var looped = Source(clip: Clip("Loop", 0.25f), loop: true);
        var once = Source(clip: Clip("Once", 0.25f));
        looped.Play();
        once.Play();
        // 40 frames are about 0.67 s, so the 0.25 s loop has wrapped more than once, and its
        // position must still lie within one length.
        _f.Step(40);
        Assert.True(looped.isPlaying);
        Assert.InRange(looped.time, 0f, 0.25f);
        Assert.False(once.isPlaying);
        Assert.Equal(new[] { "Loop" }, Sys.PlayingClipNames);
    }

    [Fact]
    public void Pause_holds_the_position_and_unpause_resumes()
    {
        var s = Source(clip: Clip("Theme", 10f));
        s.Play();
        // The step that starts the voice does not advance it, so 31 steps give 30/60 = 0.5 s;
        // 31/60 would round to 0.52 and fail below.
        _f.Step(31);
        var at = s.time;
        Assert.Equal(0.5f, at, 2);
        s.Pause();
        _f.Step(60);
        Assert.False(s.isPlaying);
        Assert.Empty(Sys.Voices);
        Assert.Equal(at, s.time);
        s.UnPause();
        // Resuming loses no frame: 30 steps add a full 0.5 s to the held position.
        _f.Step(30);
        Assert.Equal(1f, s.time, 2);
        Assert.True(Sys.IsPlaying("Theme"));
    }

    [Fact]
    public void Disabling_or_destroying_the_source_silences_it()
    {
        var a = Source(clip: Clip("A", 5f));
        var b = Source(clip: Clip("B", 5f));
        a.Play();
        b.Play();
        _f.Step();
        Assert.Equal(2, Sys.Voices.Count);
        // Disabling takes effect in the very next step, while a destroyed source is still heard
        // for that step.
        a.enabled = false;
        EngineObject.Destroy(b.gameObject);
        _f.Step();
        Assert.Equal(new[] { "B" }, Sys.PlayingClipNames); // the destroy lands at the end of this frame
        _f.Step();
        Assert.Empty(Sys.Voices);
    }

    [Fact]
    public void Play_on_awake_starts_a_source_built_with_its_clip()
    {
        var clip = Clip("Ambient", 5f);
        // The clip is assigned inside the build, so the source has it when it wakes and needs no
        // Play call.
        _f.World.BuildInto(_f.World.ActiveScene, () =>
        {
            var s = new GameObject("Amb").AddComponent<AudioSource>();
            s.clip = clip;
        });
        _f.Step();
        Assert.True(Sys.IsPlaying("Ambient"));
    }

    [Fact]
    public void Backend_gets_every_voice_with_a_stable_id_until_it_ends()
    {
        var backend = new HeadlessAudioBackend();
        // Set before the first Play, so the backend's record covers the voice from its start.
        Sys.Backend = backend;
        var s = Source(clip: Clip("Theme", 5f));
        s.Play();
        _f.Step();
        // Assert.Single also returns the element, so this checks that one voice plays and takes
        // its id for the later comparisons.
        var id = Assert.Single(backend.Playing).Id;
        _f.Step(5);
        Assert.Equal(id, Assert.Single(backend.Playing).Id);
        s.Play(); // a restart is a new voice, so the backend starts it again
        _f.Step();
        Assert.NotEqual(id, Assert.Single(backend.Playing).Id);
        Assert.Equal(new[] { "Theme", "Theme" }, backend.Started);
    }

    [Fact]
    public void Mixer_loads_from_json_by_path_with_parents_listed_after_children()
    {
        var root = Path.Combine(_f.Context.DataFolder, "content");
        Directory.CreateDirectory(Path.Combine(root, "Audio"));
        // Music names Master as its parent before Master appears, so parents have to be resolved
        // by name after the groups are read.
        File.WriteAllText(Path.Combine(root, "Audio", "Mixer.json"), """
            { "name": "Main",
              "groups": [ { "name": "Music", "parent": "Master", "volumeParameter": "MusicVolume" },
                          { "name": "Master", "volumeParameter": "MasterVolume" } ],
              "parameters": { "MusicVolume": -6 } }
            """);
        // The parent does not exist here, and the load is expected to answer null instead of a
        // mixer with a loose group.
        File.WriteAllText(Path.Combine(root, "Audio", "Broken.json"), """{ "groups": [ { "name": "A", "parent": "Nowhere" } ] }""");
        _f.Context.Resources.AddRoot(root);

        var mixer = Resources.Load<AudioMixer>("Audio/Mixer");
        Assert.NotNull(mixer);
        Assert.Equal("Master/Music", mixer!.FindGroup("Music")!.path);
        Assert.Equal(-6f, mixer.GetFloat("MusicVolume"));
        // -6 dB is 10^(-6/20), about 0.501.
        Assert.Equal(0.501f, mixer.FindMatchingGroups("Music")[0].linearGain, 3);
        // A second load of the same path returns the same instance, so a parameter changed on it
        // is seen by its other users.
        Assert.Same(mixer, Resources.Load<AudioMixer>("Audio/Mixer"));
        Assert.Null(Resources.Load<AudioMixer>("Audio/Broken"));
    }
}
