/*
 * Start fills each slider from its stored value, or 0.75 when none is stored, and only then adds
 * the listener, so filling it in does not call back into Set. Later moves go through Set, which
 * stores the value and updates the mixer at once.
 */
using Nebula.Engine;
using Nebula.Engine.UI;

namespace Nebula.Game.Shell.Audio;

/// <summary>Music and effects sliders that set the mixer from their own keys ("MusicVolume", "SFXVolume").</summary>
public sealed class SoundAdjustment : Behaviour
{
    internal AudioMixer? audioMixer;
    internal Slider? musicSlider;
    internal Slider? sfxSlider;

    protected override void Start()
    {
        audioMixer ??= GameAudio.Mixer;
        if (musicSlider != null)
        {
            musicSlider.value = PlayerPrefs.GetFloat(GameAudio.MusicParameter, 0.75f);
            musicSlider.onValueChanged.AddListener(SetMusicVolume);
        }
        if (sfxSlider != null)
        {
            sfxSlider.value = PlayerPrefs.GetFloat(GameAudio.SfxParameter, 0.75f);
            sfxSlider.onValueChanged.AddListener(SetSFXVolume);
        }
    }

    public void SetMusicVolume(float volume) => Set(GameAudio.MusicParameter, volume);
    public void SetSFXVolume(float volume) => Set(GameAudio.SfxParameter, volume);

    /// <summary>0 is silence (−80 dB); otherwise −30 + 35 × v dB, from −30 to +5.</summary>
    public static float SliderDb(float v) => v == 0 ? AudioMixer.SilenceDb : -30f + 35f * v;

    private void Set(string key, float v)
    {
        // The raw slider value is stored, not the decibels: 0.75 is saved as 0.75 while the mixer
        // gets −30 + 35 × 0.75 = −3.75 dB. The key names both the preference and the mixer
        // parameter.
        PlayerPrefs.SetFloat(key, v);
        (audioMixer ?? GameAudio.Mixer).SetFloat(key, SliderDb(v));
    }
}
