using System.Numerics;

namespace Nebula.Engine;

/// <summary>
/// Plays a clip, looping or once, and any number of one-shots, through an optional mixer group. Playback runs on
/// unscaled time: pausing the game (time scale 0) does not pause sound; <see cref="Pause"/> does. Disabling the
/// source stops it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    internal Voice? _main;
    internal List<Voice> _oneShots = new();
    private float _volume = 1f;
    private float _pitch = 1f;

    public AudioClip? clip { get; set; }
    public float volume { get => _volume; set => _volume = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f); }
    /// <summary>Playback speed; a clip lasts its length divided by the pitch.</summary>
    public float pitch { get => _pitch; set => _pitch = float.IsNaN(value) ? 1 : Math.Clamp(value, 0.01f, 3f); }
    public bool loop { get; set; }
    public bool playOnAwake { get; set; } = true;
    public bool mute { get; set; }
    /// <summary>−1 left … 1 right.</summary>
    public float panStereo { get; set; }
    public AudioMixerGroup? outputAudioMixerGroup { get; set; }

    /// <summary>True while the clip or a one-shot sounds (a paused clip is not playing).</summary>
    public bool isPlaying => (_main != null && !_main.Paused) || _oneShots.Count > 0;

    /// <summary>Position in the clip in seconds.</summary>
    public float time
    {
        get => _main?.Time ?? 0f;
        set
        {
            if (_main == null) return;
            var len = _main.Clip.length;
            _main.Time = len > 0 ? Math.Clamp(value, 0f, len) : Math.Max(0f, value);
        }
    }

    public void Play()
    {
        if (clip == null) return;
        _main = new Voice(clip, 1f, loop: true);
        Join();
    }

    /// <summary>Plays after a delay in real seconds.</summary>
    public void PlayDelayed(float seconds)
    {
        if (clip == null) return;
        _main = new Voice(clip, 1f, loop: true) { Delay = Math.Max(0f, seconds) };
        Join();
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        _main = null;
        _oneShots.Clear();
    }

    public void Pause()
    {
        if (_main != null) _main.Paused = true;
    }

    public void UnPause()
    {
        if (_main != null) _main.Paused = false;
    }

    /// <summary>Plays a clip once on top of whatever this source plays, at volume × scale.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null) return;
        _oneShots.Add(new Voice(oneShot, Math.Max(0f, volumeScale), loop: false));
        Join();
    }

    /// <summary>Plays a clip once at a point from a temporary object that removes itself when done.</summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip == null) return;
        var go = new GameObject("One shot audio");
        go.transform.position = position;
        var src = go.AddComponent<AudioSource>();
        src.playOnAwake = false;
        src.clip = clip;
        src.volume = volume;
        src.Play();
        Destroy(go, Math.Max(0.05f, clip.length > 0 ? clip.length : 1f));
    }

    private void Join()
    {
        if (_gameObject != null && _running) AudioSystem.Of(World.Current).Add(this);
    }

    internal override void EngineEnabled()
    {
        var sys = AudioSystem.Of(World.Current);
        sys.Add(this);
        if (playOnAwake && clip != null && _main == null) Play();
    }

    internal override void EngineDisabled()
    {
        Stop();
        AudioSystem.Of(World.Current).Remove(this);
    }

    internal override void OnCloned()
    {
        base.OnCloned();
        _main = null;
        _oneShots = new List<Voice>();
    }

    /// <summary>One sounding clip: where it is and when it ends.</summary>
    internal sealed class Voice
    {
        private static int _nextId;

        public Voice(AudioClip clip, float scale, bool loop)
        {
            Id = Interlocked.Increment(ref _nextId);
            Clip = clip;
            Scale = scale;
            LoopsWithSource = loop;
        }

        public readonly int Id;
        public readonly AudioClip Clip;
        public readonly float Scale;
        /// <summary>The main clip follows the source's loop flag; one-shots never loop.</summary>
        public readonly bool LoopsWithSource;
        public float Time;
        public float Delay;
        public bool Paused;
        /// <summary>Not yet handed to the backend: its first frame does not advance it.</summary>
        public bool Fresh = true;
    }
}
