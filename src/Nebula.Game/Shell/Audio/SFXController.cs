/*
 * Three events, one per resource folder, end in PlayFrom, which loads the named clip and plays it
 * on the next channel in turn. Awake builds the channels before it subscribes, so an event finds
 * the pool ready. The index is the only state carried from one sound to the next.
 */
using Nebula.Engine;

namespace Nebula.Game.Shell.Audio;

/// <summary>
/// Plays short clips by name on a small round-robin pool of channels; a channel still playing is cut off.
/// The first instance survives scene changes; later ones remove themselves.
/// </summary>
public sealed class SFXController : PersistentSingleton<SFXController>
{
    public const int DefaultPoolSize = 8;

    internal AudioSource[] _audioSources = Array.Empty<AudioSource>();
    internal int _currentAudioSource;

    public static SFXController? sfxController => Instance;

    protected override void Awake()
    {
        if (!KeepFirstInstance()) return;
        // Channels that were already assigned are kept; the default pool is built only when there
        // are none.
        if (_audioSources.Length == 0)
        {
            _audioSources = new AudioSource[DefaultPoolSize];
            for (var i = 0; i < DefaultPoolSize; i++)
            {
                var s = gameObject.AddComponent<AudioSource>();
                s.playOnAwake = false;
                // Routing through the SFX group puts these sounds under the effects volume.
                s.outputAudioMixerGroup = GameAudio.SfxGroup;
                _audioSources[i] = s;
            }
        }
        GameEvents.PlaySFX.AddListener(Play, this);
        GameEvents.PlayUISFX.AddListener(PlayUIClip, this);
        GameEvents.PlayVezoSFX.AddListener(PlayVezoClip, this);
    }

    public void Play(string clipName) => PlayFrom("Audio/", clipName);
    public void PlayUIClip(string clipName) => PlayFrom("Audio/UI/", clipName);
    public void PlayVezoClip(string clipName) => PlayFrom("Audio/Vezo/", clipName);

    private void PlayFrom(string folder, string clipName)
    {
        if (_audioSources.Length == 0) return;
        var source = _audioSources[_currentAudioSource];
        source.Stop();
        source.clip = Resources.Load<AudioClip>(folder + clipName);
        if (source.clip != null) source.Play();
        // The index moves on even when no clip was found. With eight channels 7 is followed by 0,
        // so a sound can be cut off by the eighth request after it.
        _currentAudioSource = (_currentAudioSource + 1) % _audioSources.Length;
    }
}
