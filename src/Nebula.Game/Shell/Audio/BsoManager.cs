using Nebula.Engine;

namespace Nebula.Game.Shell.Audio;

/// <summary>Applies the stored "MusicVolume" and "SFXVolume" to the mixer once, from the first instance.</summary>
public sealed class BsoManager : PersistentSingleton<BsoManager>
{
    internal AudioMixer? audioMixer;

    public static BsoManager? bsoManager => Instance;

    protected override void Start()
    {
        if (bsoManager != this) return;
        var mixer = audioMixer ?? GameAudio.Mixer;
        mixer.SetFloat(GameAudio.MusicParameter, StoredDb(GameAudio.MusicParameter, 0.75f));
        mixer.SetFloat(GameAudio.SfxParameter, StoredDb(GameAudio.SfxParameter, 0.8f));
    }

    /// <summary>A stored 0 is silence; otherwise −30 + 40 × the value read with default 0.75 (−30 to +10 dB).</summary>
    public static float StoredDb(string key, float defaultValue)
    {
        var stored = PlayerPrefs.GetFloat(key, defaultValue);
        return stored == 0 ? AudioMixer.SilenceDb : -30f + 40f * PlayerPrefs.GetFloat(key, 0.75f);
    }
}
