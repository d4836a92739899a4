/*
 * Synthesizes three background loops from short chord tables and returns each as encoded stereo
 * audio. Render works out the loop length, picks the renderer by track name and levels the mix.
 * Each renderer draws its parts bar by bar into buffers of the full loop length, filters or echoes
 * some of them as a whole, and then adds them into left and right. One random generator, keyed by
 * the track name, passes through the melody and noise calls, so their order is part of the result.
 */
using Nebula.ContentGen.Core;
using static Nebula.ContentGen.Audio.Synth;

namespace Nebula.ContentGen.Audio;

/// <summary>
/// The three music loops. Every note, echo and filter wraps around the loop length, so the last sample
/// runs straight into the first and the track loops without a seam.
/// </summary>
public static class Music
{
    /// <summary>
    /// Name also selects the renderer and the random sequence, so renaming a track changes its
    /// sound. Each chord needs three tones, since the patterns index up to 2.
    /// </summary>
    public sealed record Track(string Name, int Bpm, int Bars, int[][] Chords, int Root);

    // Chords as MIDI notes; one chord per bar, repeated over the loop.
    public static readonly Track Lobby = new("Lobby", 100, 16, new[]
    {
        new[] { 57, 60, 64 }, new[] { 53, 57, 60 }, new[] { 48, 52, 55 }, new[] { 55, 59, 62 },
    }, 45);

    public static readonly Track Configuration = new("Configuration", 120, 16, new[]
    {
        new[] { 60, 64, 67 }, new[] { 55, 59, 62 }, new[] { 57, 60, 64 }, new[] { 53, 57, 60 },
    }, 48);

    public static readonly Track Combat = new("Combat", 140, 20, new[]
    {
        new[] { 50, 53, 57 }, new[] { 46, 50, 53 }, new[] { 48, 52, 55 }, new[] { 45, 49, 52 },
    }, 38);

    /// <summary>
    /// Integer division drops a fraction of a sample. Bars and loop length are built from this
    /// rounded value, so they fit together exactly.
    /// </summary>
    public static int SamplesPerBeat(Track t) => Wav.Rate * 60 / t.Bpm;

    public static byte[] Render(Track t)
    {
        var spb = SamplesPerBeat(t);
        var n = spb * 4 * t.Bars;
        var left = new float[n];
        var right = new float[n];
        var rng = Rng.For("music/" + t.Name);
        // Seconds per beat, 0.6 for the Lobby. Below, positions are in samples and use spb, while
        // lengths are in seconds and use beat.
        var beat = spb / Rate;
        // Combat falls under default, as would a new track without its own case.
        switch (t.Name)
        {
            case "Lobby": RenderLobby(t, left, right, spb, beat, rng); break;
            case "Configuration": RenderConfiguration(t, left, right, spb, beat, rng); break;
            default: RenderCombat(t, left, right, spb, beat, rng); break;
        }
        // The same level for all three so a change of track never jumps in loudness; effects sit a few dB above.
        return Wav.EncodeLevel(new[] { left, right }, -18f, 0.85f);
    }

    private static int[] Chord(Track t, int bar) => t.Chords[bar % t.Chords.Length];

    private static void RenderLobby(Track t, float[] l, float[] r, int spb, float beat, Rng rng)
    {
        var pad = new float[l.Length];
        var arp = new float[l.Length];
        for (int bar = 0; bar < t.Bars; bar++)
        {
            var ch = Chord(t, bar);
            var s0 = bar * 4 * spb;
            foreach (var m in ch) Tone(pad, s0, beat * 4, Note(m), Note(m), Wave.Saw, 0.12f, 0.6f, 0.5f, 0.8f, 1.2f, true, 0.006f);
            Tone(pad, s0, beat * 4, Note(ch[0] - 12), Note(ch[0] - 12), Wave.Sine, 0.3f, 0.05f, 0.3f, 0.8f, 0.4f, true);
            int[] pattern = { 0, 1, 2, 1, 0, 2, 1, 2 };
            for (int k = 0; k < 8; k++)
            {
                // An octave above the chord, and one more for the sixth note of odd bars: in bar 1
                // that is 60 + 12 + 12 = 84.
                var m = ch[pattern[k]] + 12 + (k == 5 && bar % 2 == 1 ? 12 : 0);
                Tone(arp, s0 + k * spb / 2, beat * 0.35f, Note(m), Note(m), Wave.Triangle, 0.16f, 0.004f, 0.12f, 0.3f, 0.25f, true);
            }
        }
        // A slow bell melody over the second half of every eight bars.
        var bell = new float[l.Length];
        Melody(t, bell, spb, beat, rng, fromBar: 4, barsOf: 8, Wave.Sine, 0.22f, 1.6f);
        LowPassLoop(pad, 1400);
        EchoLoop(arp, spb * 3 / 4, 0.45f);
        EchoLoop(bell, spb * 3 / 2, 0.4f, 3);
        // The right channel reads the arpeggio a quarter beat and the bell a third of a beat
        // ahead, which widens the stereo image; the modulo takes the last samples back to the
        // start so that the loop still closes.
        for (int i = 0; i < l.Length; i++)
        {
            l[i] = pad[i] + arp[i] * 0.8f + bell[i];
            r[i] = pad[i] * 0.9f + arp[(i + spb / 4) % l.Length] * 0.8f + bell[(i + spb / 3) % l.Length];
        }
    }

    private static void RenderConfiguration(Track t, float[] l, float[] r, int spb, float beat, Rng rng)
    {
        var pluck = new float[l.Length];
        var bass = new float[l.Length];
        var hats = new float[l.Length];
        int[] melody = { 0, 2, 1, 2, 0, 1, 2, 1 };
        for (int bar = 0; bar < t.Bars; bar++)
        {
            var ch = Chord(t, bar);
            var s0 = bar * 4 * spb;
            for (int k = 0; k < 8; k++)
            {
                // Adding bar shifts the figure by one step each bar. The rests below move as well:
                // bar 0 is silent at k = 4, bar 1 at k = 3, bar 2 at k = 2 and 7.
                var m = ch[melody[(k + bar) % 8]] + 12;
                if ((k + bar) % 5 != 4) Tone(pluck, s0 + k * spb / 2, beat * 0.2f, Note(m), Note(m), Wave.Square, 0.09f, 0.002f, 0.08f, 0.2f, 0.12f, true);
            }
            for (int k = 0; k < 4; k++)
            {
                // Beats alternate between the root and the fifth, seven semitones up, which
                // belongs to each chord of this track.
                var m = ch[0] - 12 + (k % 2 == 1 ? 7 : 0);
                Tone(bass, s0 + k * spb, beat * 0.5f, Note(m), Note(m), Wave.Triangle, 0.35f, 0.004f, 0.1f, 0.6f, 0.08f, true);
            }
            // Off-beat hats are softer and come a twelfth of a beat late, which gives a swing.
            for (int k = 0; k < 8; k++) Noise(hats, s0 + k * spb / 2 + (k % 2) * spb / 12, 0.05f, k % 2 == 0 ? 0.12f : 0.07f, rng, 9000, 6000, loop: true);
        }
        var whistle = new float[l.Length];
        Melody(t, whistle, spb, beat, rng, fromBar: 0, barsOf: 4, Wave.Triangle, 0.14f, 0.5f);
        LowPassLoop(pluck, 3500);
        EchoLoop(pluck, spb / 2, 0.3f, 3);
        EchoLoop(whistle, spb, 0.25f, 2);
        for (int i = 0; i < l.Length; i++)
        {
            l[i] = pluck[i] + bass[i] + hats[i] + whistle[i];
            r[i] = pluck[(i + spb / 8) % l.Length] + bass[i] + hats[i] * 0.8f + whistle[i];
        }
    }

    /// <summary>
    /// A simple tune from the chord tones: on bars fromBar.. of every barsOf-bar phrase, a few notes a bar,
    /// stepping to the nearest tone of the chord so the line moves smoothly.
    /// </summary>
    private static void Melody(Track t, float[] buf, int spb, float beat, Rng rng, int fromBar, int barsOf, Wave wave, float amp, float noteBeats)
    {
        var last = t.Chords[0][2] + 12;
        for (int bar = 0; bar < t.Bars; bar++)
        {
            if (bar % barsOf < fromBar) continue;
            var ch = Chord(t, bar);
            var s0 = bar * 4 * spb;
            // Long notes start on beats 0 and 2, short ones on each beat.
            var steps = noteBeats >= 1 ? new[] { 0, 2 } : new[] { 0, 1, 2, 3 };
            foreach (var b in steps)
            {
                if (rng.Next() < 0.2f) continue;
                var choices = new List<int>();
                foreach (var m in ch) { choices.Add(m + 12); choices.Add(m + 24); }
                // Nearest to the last note first. With last = 76 and the chord 57, 60, 64 the
                // order is 76, 72, 81, 69, 84, 88, and the next note is drawn from the front of
                // it.
                choices.Sort((x, y) => Math.Abs(x - last).CompareTo(Math.Abs(y - last)));
                var note = choices[Math.Min(choices.Count - 1, rng.Int(0, 3))];
                last = note;
                Tone(buf, s0 + b * spb, beat * noteBeats, Note(note), Note(note), wave, amp, 0.01f, 0.3f, 0.5f, 0.4f, true, vibrato: 0.003f);
            }
        }
    }

    private static void RenderCombat(Track t, float[] l, float[] r, int spb, float beat, Rng rng)
    {
        var bass = new float[l.Length];
        var drums = new float[l.Length];
        var lead = new float[l.Length];
        for (int bar = 0; bar < t.Bars; bar++)
        {
            var ch = Chord(t, bar);
            var s0 = bar * 4 * spb;
            for (int k = 0; k < 8; k++)
            {
                var m = ch[0] - 12 + (k == 6 ? 12 : 0);
                Tone(bass, s0 + k * spb / 2, beat * 0.4f, Note(m), Note(m), Wave.Saw, 0.28f, 0.003f, 0.08f, 0.6f, 0.05f, true, 0.01f);
            }
            for (int k = 0; k < 4; k++)
            {
                // Kick: a fast falling sine.
                Tone(drums, s0 + k * spb, 0.16f, 130, 45, Wave.Sine, 0.9f, 0.001f, 0.12f, 0.1f, 0.05f, true);
                if (k % 2 == 1) Noise(drums, s0 + k * spb, 0.18f, 0.45f, rng, 5000, 1500, loop: true);
            }
            for (int k = 0; k < 8; k++) Noise(drums, s0 + k * spb / 2, 0.04f, 0.1f, rng, 10000, 8000, loop: true);
            // Four-bar phrases: two bars of lead line, then two of chord stabs on beats 0, 1.5 and
            // 3.
            if (bar % 4 >= 2)
            {
                int[] stab = { 0, 3, 6 };
                foreach (var k in stab)
                    foreach (var m in ch) Tone(lead, s0 + k * spb / 2, beat * 0.3f, Note(m + 12), Note(m + 12), Wave.Square, 0.07f, 0.003f, 0.1f, 0.5f, 0.1f, true);
            }
            else
            {
                int[] line = { 2, 1, 0, 1, 2, 2, 1, 0 };
                // Steps of two give one note a beat, from line[0], [2], [4] and [6]: tones 2, 0, 2
                // and 1.
                for (int k = 0; k < 8; k += 2)
                    Tone(lead, s0 + k * spb / 2, beat * 0.8f, Note(ch[line[k]] + 24), Note(ch[line[k]] + 24), Wave.Saw, 0.06f, 0.01f, 0.2f, 0.6f, 0.2f, true, 0.004f, vibrato: 0.004f);
            }
        }
        LowPassLoop(bass, 900);
        LowPassLoop(lead, 3000);
        EchoLoop(lead, spb * 3 / 4, 0.35f, 3);
        // Bass and drums are equal in both channels and so sit in the middle; the lead alone is
        // shifted.
        for (int i = 0; i < l.Length; i++)
        {
            l[i] = bass[i] + drums[i] + lead[i];
            r[i] = bass[i] + drums[i] + lead[(i + spb / 6) % l.Length];
        }
    }
}
