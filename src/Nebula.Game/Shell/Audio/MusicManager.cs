/*
 * Music events drive a single audio source. Awake prepares the source, then Start sets both mixer
 * levels from the stored settings and subscribes to the events. A track change and a mute each run
 * as a coroutine with its own handle, so a newer request of the same kind replaces the older one.
 * Both move the source's own volume through CrMusicVolume, while the mixer parameters hold the
 * player's chosen levels.
 */
using System.Collections;
using Nebula.Engine;

namespace Nebula.Game.Shell.Audio;

/// <summary>
/// Plays one music track at a time and cross-fades through silence when the track changes (0.5 s down, the load,
/// 0.5 s up). The first instance survives scene changes; later ones remove themselves.
/// </summary>
public sealed class MusicManager : PersistentSingleton<MusicManager>
{
    public const float FadeSeconds = 0.5f;

    internal AudioSource? _musicAsource;
    internal Coroutine? _muteCoroutine;
    internal Coroutine? _changeMusicCoroutine;
    /// <summary>
    /// The track last asked for, set before its fade and load begin, so it can be ahead of what is
    /// heard.
    /// </summary>
    internal string _targetMusicName = "";
    internal AudioMixer? _mixer;
    internal AnimationCurve _volumeCurve = GameAudio.VolumeCurve;

    public static MusicManager? musicManager => Instance;

    protected override void Awake()
    {
        // A later instance leaves here, before it adds an audio source.
        if (!KeepFirstInstance()) return;
        _mixer ??= GameAudio.Mixer;
        if (_musicAsource == null)
        {
            _musicAsource = gameObject.AddComponent<AudioSource>();
            _musicAsource.loop = true;
            _musicAsource.playOnAwake = false;
            _musicAsource.outputAudioMixerGroup = GameAudio.MusicGroup;
        }
    }

    protected override void Start()
    {
        if (musicManager != this) return;
        // The curve maps 0 to 0 and 1 to 1, so a stored 0 gives −80 dB and a stored 1 gives 0 dB.
        _mixer!.SetFloat(GameAudio.MusicParameter, GameAudio.CurveDb(PlayerPrefs.GetFloat("MusicVol", 0.7f), _volumeCurve));
        _mixer.SetFloat(GameAudio.SfxParameter, GameAudio.CurveDb(PlayerPrefs.GetFloat("SFXVol", 0.8f), _volumeCurve));
        GameEvents.PlayMusic.AddListener(ChangeMusic, this);
        GameEvents.MuteMusic.AddListener(MuteMusic, this);
    }

    public void ChangeMusic(string musicName)
    {
        // A repeat of the current request is ignored, so the track plays on without a restart.
        if (musicName == _targetMusicName) return;
        _targetMusicName = musicName;
        if (_changeMusicCoroutine != null) StopCoroutine(_changeMusicCoroutine);
        _changeMusicCoroutine = StartCoroutine(CrChangeMusic(musicName));
    }

    public void MuteMusic(bool mute)
    {
        if (_muteCoroutine != null) StopCoroutine(_muteCoroutine);
        _muteCoroutine = StartCoroutine(CrMusicVolume(mute));
    }

    private IEnumerator CrChangeMusic(string musicName)
    {
        yield return CrMusicVolume(true);
        var clip = Resources.Load<AudioClip>("Music/" + musicName);
        var source = _musicAsource!;
        source.Stop();
        source.clip = clip;
        // When no clip is found the source stays stopped, yet the volume still returns to 1, ready
        // for the next track.
        if (clip != null) source.Play();
        yield return CrMusicVolume(false);
    }

    /// <summary>Moves the channel volume linearly to 0 (mute) or 1 over half a second, one step per frame.</summary>
    public IEnumerator CrMusicVolume(bool mute)
    {
        var source = _musicAsource!;
        // Starting from the present volume avoids a jump when a fade replaces a stopped one: from
        // 0.4 to 1, the volume at 0.25 s is 0.7.
        var from = source.volume;
        var to = mute ? 0f : 1f;
        var t = 0f;
        while (t < FadeSeconds)
        {
            source.volume = from + (to - from) * (t / FadeSeconds);
            yield return null;
            t += Time.unscaledDeltaTime;
        }
        source.volume = to;
    }
}
