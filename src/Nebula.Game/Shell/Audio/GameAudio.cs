using Nebula.Engine;

namespace Nebula.Game.Shell.Audio;

/// <summary>The game's one mixer: "Music" and "SFX" groups on the "MusicVolume" and "SFXVolume" parameters (dB).</summary>
public static class GameAudio
{
    public const string MusicParameter = "MusicVolume";
    public const string SfxParameter = "SFXVolume";

    private static readonly ContextStatic<AudioMixer> MixerSlot = new(static () => AudioMixer.CreateDefault("Game"));

    public static AudioMixer Mixer => MixerSlot.Value;
    public static AudioMixerGroup MusicGroup => Mixer.FindGroup("Music")!;
    public static AudioMixerGroup SfxGroup => Mixer.FindGroup("SFX")!;

    /// <summary>The profile sliders' curve from slider value 0..1 to 0..1 (gentle at the low end).</summary>
    public static AnimationCurve VolumeCurve { get; } = new(new Keyframe(0, 0, 0, 1.8f), new Keyframe(1, 1, 0.6f, 0));

    /// <summary>Slider value to decibels the way the music player sets them: −80 + 80 × curve(v).</summary>
    public static float CurveDb(float v, AnimationCurve curve) => -80f + 80f * curve.Evaluate(Math.Clamp(v, 0f, 1f));
}
