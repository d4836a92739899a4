/*
 * Synthesises the named one-shot sound effects in code and hands them back as WAV bytes. SoundBank
 * walks the name lists and calls Render, which calls Build and then encodes the result. Build
 * picks a case by name, allocates a mono buffer, and lets the Synth helpers add tones and noise
 * into it, so layers mix by summing. Echoes come after the layers they repeat, and a closing fade
 * runs last for every effect. No state is shared between calls, which matters because Generator
 * builds assets in parallel.
 */
using Nebula.ContentGen.Core;
using static Nebula.ContentGen.Audio.Synth;

namespace Nebula.ContentGen.Audio;

/// <summary>Short effects, each under a second, mono.</summary>
public static class Sfx
{
    /// <summary>
    /// Each name serves three purposes: SoundBank uses it as the file name, Build as its switch key
    /// and as part of its random key. A name listed without a case of its own gets the default
    /// sound, which is how "Fusion" is reached.
    /// </summary>
    public static readonly string[] Game = { "LevelUp", "EvolutionUp", "Fusion" };

    public static readonly string[] Ui =
    {
        "UI_Ok", "UI_Tap", "UI_Back", "UI_Play", "UI_Select_Portrait", "UI_Character_Info", "UI_Slide", "UI_Purchase", "UI_Door",
    };

    public static readonly string[] Battle =
    {
        "SFX_001_Laser", "SFX_002_Revivir", "SFX_003_M_Escudo", "SFX_004_M_Fuerza", "SFX_005_M_Ligereza", "SFX_006_M_Invencible",
        "SFX_007_Curacion", "SFX_008_Alerta", "SFX_009_Abatido1", "SFX_009_Abatido2", "SFX_009_Abatido3", "SFX_010_Explosion",
        "SFX_011_Disparo1", "SFX_011_Disparo2", "SFX_012_Explosion(solo)", "SFX_013_Ataque_Aereo", "SFX_014_Nave_golpiada",
    };

    /// <summary>
    /// Encode scales the loudest sample to 0.85, so the amplitudes in Build only set the balance
    /// between layers of one effect, not its final loudness.
    /// </summary>
    public static byte[] Render(string name) => Wav.Encode(new[] { Build(name) }, 0.85f);

    /// <summary>
    /// Converts seconds to a sample offset, dropping any fraction: 0.5 s becomes 22050.
    /// </summary>
    private static int S(float seconds) => (int)(seconds * Rate);

    public static float[] Build(string name)
    {
        // The random key includes the name, so effects that share a case, such as the two Disparo
        // sounds, still ask for different noise.
        var rng = Rng.For("sfx/" + name);
        float[] b;
        switch (name)
        {
            case "SFX_001_Laser":
                b = Buffer(0.5f);
                // Both layers fall by the same ratio (2200/300 equals 1100/150), so the square
                // stays an octave below the saw for the whole glide. Each lasts 0.4 s plus a 0.08
                // s release, which fits the 0.5 s buffer.
                Tone(b, 0, 0.4f, 2200, 300, Wave.Saw, 0.5f, 0.002f, 0.1f, 0.6f, 0.08f);
                Tone(b, 0, 0.4f, 1100, 150, Wave.Square, 0.3f, 0.002f, 0.1f, 0.5f, 0.08f);
                // Echo works in place on what is already in the buffer, so it must follow the
                // tones. Because it reads its own output, repeats arrive every 0.06 s at 0.3, then
                // 0.09 of the level.
                Echo(b, S(0.06f), 0.3f);
                break;
            case "SFX_011_Disparo1":
            case "SFX_011_Disparo2":
                {
                    // Variant 1 glides from 1500 to about 429 Hz, variant 2 from 1200 to about 343
                    // Hz.
                    var hi = name.EndsWith('1') ? 1500f : 1200f;
                    b = Buffer(0.2f);
                    Tone(b, 0, 0.12f, hi, hi / 3.5f, Wave.Square, 0.5f, 0.001f, 0.05f, 0.4f, 0.05f);
                    Noise(b, 0, 0.05f, 0.25f, rng, 6000, 2000);
                    break;
                }
            case "SFX_010_Explosion":
            case "SFX_012_Explosion(solo)":
                {
                    // The solo version gets longer noise and a longer low thump. Its 0.95 s of
                    // noise must stay inside the 0.98 s buffer, since Noise stops writing at the
                    // end.
                    var big = name.Contains("solo");
                    b = Buffer(big ? 0.98f : 0.85f);
                    Noise(b, 0, big ? 0.95f : 0.8f, 0.8f, rng, 5000, 120, 0.002f, 1.8f);
                    Tone(b, 0, big ? 0.55f : 0.4f, 90, 35, Wave.Sine, 0.9f, 0.002f, 0.3f, 0.3f, 0.2f);
                    break;
                }
            case "SFX_009_Abatido1":
            case "SFX_009_Abatido2":
            case "SFX_009_Abatido3":
                {
                    // The last digit gives v from 0 to 2: the start pitch drops to 700, 580 or 460
                    // Hz, and the noise begins 0, 0.02 or 0.04 s late.
                    var v = name[^1] - '1';
                    b = Buffer(0.6f);
                    Tone(b, 0, 0.45f, 700 - v * 120, 90, Wave.Saw, 0.35f, 0.002f, 0.2f, 0.5f, 0.1f);
                    Noise(b, S(0.02f * v), 0.5f, 0.6f, rng, 3500, 200, 0.002f, 1.4f);
                    Tone(b, 0, 0.25f, 120, 40, Wave.Sine, 0.7f, 0.002f, 0.2f, 0.3f, 0.1f);
                    break;
                }
            case "SFX_014_Nave_golpiada":
                b = Buffer(0.25f);
                Noise(b, 0, 0.08f, 0.5f, rng, 8000, 3000);
                Tone(b, 0, 0.18f, 420, 380, Wave.Square, 0.2f, 0.001f, 0.05f, 0.3f, 0.06f);
                Tone(b, 0, 0.18f, 1130, 1100, Wave.Sine, 0.2f, 0.001f, 0.05f, 0.3f, 0.06f);
                break;
            case "SFX_002_Revivir":
                b = Buffer(0.95f);
                // Equal start and end pitches hold a note steady. The six notes climb 72, 76, 79,
                // 84, 88, 91; the last starts at 0.4 s and its 0.35 s plus 0.2 s release ends
                // exactly with the 0.95 s buffer.
                for (int i = 0; i < 6; i++) Tone(b, S(i * 0.08f), 0.35f, Note(72 + new[] { 0, 4, 7, 12, 16, 19 }[i]), Note(72 + new[] { 0, 4, 7, 12, 16, 19 }[i]), Wave.Triangle, 0.3f, 0.003f, 0.2f, 0.3f, 0.2f);
                Tone(b, 0, 0.8f, 300, 1200, Wave.Sine, 0.15f, 0.2f, 0.3f, 0.6f, 0.1f);
                Echo(b, S(0.09f), 0.35f);
                break;
            case "SFX_003_M_Escudo":
                b = Buffer(0.75f);
                // Detune adds a second oscillator 2% sharp and averages the two, giving a slow
                // beating without raising the level.
                Tone(b, 0, 0.6f, 110, 140, Wave.Saw, 0.25f, 0.05f, 0.2f, 0.7f, 0.12f, detune: 0.02f);
                Tone(b, 0, 0.6f, 440, 880, Wave.Sine, 0.25f, 0.05f, 0.2f, 0.6f, 0.12f, vibrato: 0.02f);
                break;
            case "SFX_004_M_Fuerza":
                b = Buffer(0.7f);
                Tone(b, 0, 0.55f, 110, 440, Wave.Saw, 0.35f, 0.01f, 0.2f, 0.7f, 0.1f, detune: 0.01f);
                Tone(b, S(0.3f), 0.3f, Note(69), Note(69), Wave.Square, 0.2f, 0.003f, 0.1f, 0.5f, 0.1f);
                break;
            case "SFX_005_M_Ligereza":
                b = Buffer(0.55f);
                // The cutoff rises from 800 to 9000 Hz, so the noise brightens as it fades, the
                // reverse of the explosions.
                Noise(b, 0, 0.45f, 0.3f, rng, 800, 9000, 0.1f, 1f);
                for (int i = 0; i < 4; i++) Tone(b, S(i * 0.06f), 0.12f, Note(84 + i * 2), Note(84 + i * 2), Wave.Triangle, 0.2f, 0.002f, 0.05f, 0.4f, 0.08f);
                break;
            case "SFX_006_M_Invencible":
                b = Buffer(0.95f);
                foreach (var m in new[] { 60, 64, 67, 72 }) Tone(b, 0, 0.7f, Note(m), Note(m), Wave.Saw, 0.12f, 0.02f, 0.3f, 0.5f, 0.2f, detune: 0.008f, vibrato: 0.006f);
                Tone(b, 0, 0.7f, Note(96), Note(96), Wave.Sine, 0.12f, 0.1f, 0.2f, 0.5f, 0.2f, vibrato: 0.02f);
                break;
            case "SFX_007_Curacion":
                b = Buffer(0.85f);
                // The index sets the delay: 0, 0.1 and 0.2 s. The last note would ring until 0.9
                // s, so the 0.85 s buffer cuts its release and FadeTail smooths the cut.
                foreach (var (m, i) in new[] { 84, 88, 91 }.Select((m, i) => (m, i)))
                    Tone(b, S(i * 0.1f), 0.4f, Note(m), Note(m), Wave.Sine, 0.35f, 0.002f, 0.3f, 0.2f, 0.3f);
                Echo(b, S(0.12f), 0.3f);
                break;
            case "SFX_008_Alerta":
                b = Buffer(0.95f);
                // Each beep is 0.2 s plus a 0.02 s release, matching the 0.22 s spacing, so 880
                // and 660 Hz alternate without overlapping.
                for (int i = 0; i < 4; i++) Tone(b, S(i * 0.22f), 0.2f, i % 2 == 0 ? 880 : 660, i % 2 == 0 ? 880 : 660, Wave.Square, 0.3f, 0.005f, 0.05f, 0.8f, 0.02f);
                break;
            case "SFX_013_Ataque_Aereo":
                b = Buffer(0.98f);
                Noise(b, 0, 0.5f, 0.35f, rng, 6000, 600, 0.2f, 0.6f);
                for (int i = 0; i < 3; i++)
                {
                    // Blasts start at 0.4, 0.55 and 0.7 s. The last one's noise would run to 1.1 s
                    // and is cut at the buffer end.
                    Noise(b, S(0.4f + i * 0.15f), 0.4f, 0.45f, rng, 3000, 150, 0.002f, 1.8f);
                    Tone(b, S(0.4f + i * 0.15f), 0.2f, 80, 35, Wave.Sine, 0.6f, 0.002f, 0.15f, 0.3f, 0.1f);
                }
                break;
            case "UI_Ok":
                b = Buffer(0.2f);
                Tone(b, 0, 0.06f, Note(76), Note(76), Wave.Triangle, 0.5f, 0.002f, 0.04f, 0.5f, 0.05f);
                // The second note starts as the first begins its release. Here the pair rises
                // seven semitones; UI_Back uses the same timing but falls.
                Tone(b, S(0.06f), 0.08f, Note(83), Note(83), Wave.Triangle, 0.5f, 0.002f, 0.04f, 0.5f, 0.06f);
                break;
            case "UI_Tap":
                b = Buffer(0.07f);
                Tone(b, 0, 0.03f, 1800, 1400, Wave.Sine, 0.6f, 0.001f, 0.02f, 0.3f, 0.03f);
                break;
            case "UI_Back":
                b = Buffer(0.2f);
                Tone(b, 0, 0.06f, Note(79), Note(79), Wave.Triangle, 0.5f, 0.002f, 0.04f, 0.5f, 0.05f);
                Tone(b, S(0.06f), 0.08f, Note(72), Note(72), Wave.Triangle, 0.5f, 0.002f, 0.04f, 0.5f, 0.06f);
                break;
            case "UI_Play":
                b = Buffer(0.5f);
                foreach (var m in new[] { 72, 76, 79, 84 }) Tone(b, 0, 0.25f, Note(m), Note(m), Wave.Saw, 0.15f, 0.003f, 0.1f, 0.5f, 0.15f, detune: 0.006f);
                Tone(b, 0, 0.1f, 200, 800, Wave.Sine, 0.3f, 0.002f, 0.05f, 0.5f, 0.05f);
                break;
            case "UI_Select_Portrait":
                b = Buffer(0.14f);
                Tone(b, 0, 0.06f, Note(81), Note(81), Wave.Square, 0.25f, 0.001f, 0.04f, 0.3f, 0.06f);
                break;
            case "UI_Character_Info":
                b = Buffer(0.35f);
                Noise(b, 0, 0.2f, 0.2f, rng, 1500, 6000, 0.05f, 1f);
                Tone(b, S(0.1f), 0.12f, Note(88), Note(88), Wave.Sine, 0.35f, 0.002f, 0.08f, 0.3f, 0.12f);
                break;
            case "UI_Slide":
                b = Buffer(0.28f);
                Noise(b, 0, 0.26f, 0.4f, rng, 1200, 5000, 0.08f, 1.2f);
                break;
            case "UI_Purchase":
                b = Buffer(0.7f);
                for (int i = 0; i < 6; i++) Tone(b, S(i * 0.06f), 0.15f, Note(84 + new[] { 0, 4, 7, 12, 7, 12 }[i]), Note(84 + new[] { 0, 4, 7, 12, 7, 12 }[i]), Wave.Triangle, 0.3f, 0.001f, 0.08f, 0.3f, 0.15f);
                // Equal cutoffs keep the filter fixed at 9000 Hz.
                Noise(b, 0, 0.5f, 0.08f, rng, 9000, 9000, 0.01f, 1f);
                break;
            case "UI_Door":
                b = Buffer(0.65f);
                Noise(b, 0, 0.45f, 0.4f, rng, 400, 2500, 0.1f, 1f);
                Tone(b, S(0.4f), 0.15f, 90, 50, Wave.Sine, 0.6f, 0.002f, 0.1f, 0.3f, 0.08f);
                break;
            case "LevelUp":
                b = Buffer(0.98f);
                foreach (var (m, i) in new[] { 72, 76, 79, 84 }.Select((m, i) => (m, i)))
                    Tone(b, S(i * 0.1f), i == 3 ? 0.45f : 0.12f, Note(m), Note(m), Wave.Square, 0.2f, 0.003f, 0.1f, 0.6f, 0.15f);
                // The chord enters at 0.3 s together with the fourth melody note and has the same
                // length and release, so both stop at 0.9 s.
                foreach (var m in new[] { 60, 64, 67 }) Tone(b, S(0.3f), 0.45f, Note(m), Note(m), Wave.Saw, 0.1f, 0.01f, 0.2f, 0.5f, 0.15f, detune: 0.006f);
                break;
            case "EvolutionUp":
                b = Buffer(0.98f);
                Tone(b, 0, 0.6f, 200, 1600, Wave.Saw, 0.2f, 0.05f, 0.2f, 0.7f, 0.05f, detune: 0.01f);
                foreach (var m in new[] { 72, 76, 79, 83 }) Tone(b, S(0.6f), 0.2f, Note(m), Note(m), Wave.Triangle, 0.2f, 0.003f, 0.1f, 0.5f, 0.15f);
                break;
            default: // Fusion
                b = Buffer(0.98f);
                // The two glides keep a 3:2 ratio all the way up, and the burst below starts at
                // 0.5 s, when they enter their release.
                Tone(b, 0, 0.5f, 300, 900, Wave.Sine, 0.3f, 0.05f, 0.2f, 0.7f, 0.05f, vibrato: 0.05f);
                Tone(b, 0, 0.5f, 450, 1350, Wave.Triangle, 0.2f, 0.05f, 0.2f, 0.7f, 0.05f, vibrato: 0.05f);
                Noise(b, S(0.5f), 0.45f, 0.5f, rng, 4000, 200, 0.002f, 1.6f);
                Tone(b, S(0.5f), 0.3f, 100, 40, Wave.Sine, 0.7f, 0.002f, 0.2f, 0.3f, 0.1f);
                break;
        }
        // Must stay after all mixing: it ramps the last 0.01 s down to exactly zero, which also
        // covers layers cut off by the buffer end.
        FadeTail(b);
        return b;
    }
}
