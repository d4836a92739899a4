namespace Nebula.Engine;

/// <summary>
/// Decides what sounds: each frame after LateUpdate it advances every voice on unscaled time, ends clips and
/// one-shots that reached their length, computes each voice's final linear volume (source volume × one-shot scale ×
/// the gain of its mixer group chain, clamped to 0..1) and hands the list to the backend.
/// </summary>
public sealed class AudioSystem : WorldSystem
{
    /// <summary>One-shots of a clip whose length is unknown (a compressed file) end after this.</summary>
    public const float UnknownLengthSeconds = 1f;

    private readonly List<AudioSource> _sources = new();
    private readonly HashSet<AudioSource> _joined = new();
    private readonly List<VoiceState> _voices = new();
    private readonly List<string> _started = new();
    private IAudioBackend _backend = new HeadlessAudioBackend();

    public override int Order => 800;

    public static AudioSystem Of(World world) => world.GetSystem<AudioSystem>() ?? world.AddSystem(new AudioSystem());

    /// <summary>The host's sound output; headless by default.</summary>
    public IAudioBackend Backend
    {
        get => _backend;
        set => _backend = value ?? new HeadlessAudioBackend();
    }

    /// <summary>The voices handed to the backend at the last frame.</summary>
    public IReadOnlyList<VoiceState> Voices => _voices;

    /// <summary>Clip names sounding at the last frame.</summary>
    public IEnumerable<string> PlayingClipNames => _voices.Select(v => v.Clip.name);

    public bool IsPlaying(string clipName) => _voices.Any(v => v.Clip.name == clipName);

    /// <summary>The final volume of a sounding clip at the last frame, or null.</summary>
    public float? VolumeOf(string clipName)
    {
        foreach (var v in _voices)
            if (v.Clip.name == clipName) return v.Volume;
        return null;
    }

    /// <summary>Every clip name that started, oldest first (the most recent 1,000).</summary>
    public IReadOnlyList<string> Started => _started;

    internal void Add(AudioSource s)
    {
        if (_joined.Add(s)) _sources.Add(s);
    }

    internal void Remove(AudioSource s)
    {
        if (_joined.Remove(s)) _sources.Remove(s);
    }

    public override void LateUpdate(World world)
    {
        var dt = world.Time.unscaledDeltaTime;
        _voices.Clear();
        for (var i = _sources.Count - 1; i >= 0; i--)
        {
            var s = _sources[i];
            if (s._destroyed || !s._running) { _joined.Remove(s); _sources.RemoveAt(i); continue; }
            if (s._main == null && s._oneShots.Count == 0) continue;
            var gain = s.mute ? 0f : s.volume * (s.outputAudioMixerGroup?.linearGain ?? 1f);

            var main = s._main;
            if (main != null && Advance(main, dt * s.pitch, s.loop)) s._main = main = null;
            if (main != null && !main.Paused && main.Delay <= 0)
                Emit(main, gain, s);

            for (var k = s._oneShots.Count - 1; k >= 0; k--)
            {
                var v = s._oneShots[k];
                if (Advance(v, dt * s.pitch, false)) { s._oneShots.RemoveAt(k); continue; }
                Emit(v, gain * v.Scale, s);
            }
        }
        // Sources were walked backwards; keep the voices in the order the sources joined.
        _voices.Reverse();
        try { _backend.Sync(_voices); }
        catch (Exception e) { world.Log.ErrorOnce("audio-backend", $"Audio backend failed: {e.Message}", "audio"); }
    }

    /// <summary>Moves a voice on; true when it has ended.</summary>
    private static bool Advance(AudioSource.Voice v, float dt, bool loop)
    {
        if (v.Paused) return false;
        if (v.Fresh && v.Delay <= 0) return false;
        if (v.Delay > 0)
        {
            v.Delay -= dt;
            if (v.Delay > 0) return false;
            dt = -v.Delay;
            v.Delay = 0;
        }
        v.Time += dt;
        var len = v.Clip.length;
        if (len <= 0) return !v.LoopsWithSource && v.Time >= UnknownLengthSeconds;
        if (v.Time < len) return false;
        if (loop && v.LoopsWithSource)
        {
            v.Time %= len;
            return false;
        }
        return true;
    }

    private void Emit(AudioSource.Voice v, float gain, AudioSource s)
    {
        if (v.Fresh)
        {
            v.Fresh = false;
            _started.Add(v.Clip.name);
            if (_started.Count > 1000) _started.RemoveRange(0, _started.Count - 1000);
        }
        var loop = v.LoopsWithSource && s.loop;
        _voices.Add(new VoiceState(v.Id, v.Clip, Math.Clamp(gain, 0f, 1f), s.pitch, loop, Math.Clamp(s.panStereo, -1f, 1f)));
    }
}
