using Nebula.ContentGen.Core;

namespace Nebula.ContentGen.Audio;

public enum Wave { Sine, Triangle, Saw, Square, Noise }

/// <summary>Oscillators, envelopes and filters, all writing into plain float buffers.</summary>
public static class Synth
{
    public const float Rate = Wav.Rate;

    public static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    public static float Osc(Wave w, double phase, Rng? rng = null)
    {
        var p = phase - Math.Floor(phase);
        return w switch
        {
            Wave.Sine => (float)Math.Sin(p * 2 * Math.PI),
            Wave.Triangle => (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p),
            Wave.Saw => (float)(2 * p - 1),
            Wave.Square => p < 0.5 ? 0.8f : -0.8f,
            _ => rng != null ? rng.Next() * 2 - 1 : 0,
        };
    }

    /// <summary>Attack / decay-to-sustain / release envelope value at time t of a note lasting len seconds.</summary>
    public static float Adsr(float t, float len, float a, float d, float s, float r)
    {
        if (t < 0) return 0;
        float v;
        if (t < a) v = t / a;
        else if (t < a + d) v = 1 - (1 - s) * (t - a) / d;
        else v = s;
        if (t > len) v *= MathF.Max(0, 1 - (t - len) / r);
        return v;
    }

    /// <summary>Adds a tone with a pitch glide into buf from sample start; writes wrap around when loop is set.</summary>
    public static void Tone(float[] buf, int start, float seconds, float f0, float f1, Wave w, float amp,
        float a = 0.005f, float d = 0.1f, float s = 0.7f, float r = 0.1f, bool loop = false, float detune = 0, Rng? rng = null,
        float vibrato = 0)
    {
        var total = (int)((seconds + r) * Rate);
        double ph = 0, ph2 = 0.37;
        for (int i = 0; i < total; i++)
        {
            var t = i / Rate;
            var k = MathF.Min(1, t / MathF.Max(seconds, 1e-4f));
            var f = f0 * MathF.Pow(f1 / f0, k);
            if (vibrato > 0) f *= 1 + vibrato * MathF.Sin(t * 2 * MathF.PI * 5.5f);
            ph += f / Rate;
            var v = Osc(w, ph, rng);
            if (detune != 0)
            {
                ph2 += f * (1 + detune) / Rate;
                v = 0.5f * (v + Osc(w, ph2, rng));
            }
            var env = Adsr(t, seconds, a, d, s, r);
            var idx = start + i;
            if (loop) idx %= buf.Length;
            else if (idx >= buf.Length) break;
            if (idx < 0) continue;
            buf[idx] += v * env * amp;
        }
    }

    public static void Noise(float[] buf, int start, float seconds, float amp, Rng rng, float cutoffStart, float cutoffEnd,
        float a = 0.002f, float decayPower = 1.5f, bool loop = false)
    {
        var total = (int)(seconds * Rate);
        float lp = 0;
        for (int i = 0; i < total; i++)
        {
            var t = i / (float)total;
            var cutoff = cutoffStart * MathF.Pow(cutoffEnd / cutoffStart, t);
            var alpha = 1 - MathF.Exp(-2 * MathF.PI * cutoff / Rate);
            lp += alpha * (rng.Next() * 2 - 1 - lp);
            var env = MathF.Min(1, i / (a * Rate)) * MathF.Pow(1 - t, decayPower);
            var idx = start + i;
            if (loop) idx %= buf.Length;
            else if (idx >= buf.Length) break;
            buf[idx] += lp * env * amp;
        }
    }

    /// <summary>One-pole low-pass run twice around the buffer so a loop's start sees its own end.</summary>
    public static void LowPassLoop(float[] buf, float cutoff)
    {
        var alpha = 1 - MathF.Exp(-2 * MathF.PI * cutoff / Rate);
        float y = 0;
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < buf.Length; i++)
            {
                y += alpha * (buf[i] - y);
                if (pass == 1) buf[i] = y;
            }
    }

    /// <summary>Feedback echo that wraps around the loop, so the tail of the end plays over the start.</summary>
    public static void EchoLoop(float[] buf, int delaySamples, float feedback, int passes = 4)
    {
        var dry = (float[])buf.Clone();
        var n = buf.Length;
        var g = feedback;
        for (int k = 1; k <= passes; k++, g *= feedback)
            for (int i = 0; i < n; i++)
                buf[(i + k * delaySamples) % n] += dry[i] * g;
    }

    public static void Echo(float[] buf, int delaySamples, float feedback)
    {
        for (int i = delaySamples; i < buf.Length; i++) buf[i] += buf[i - delaySamples] * feedback;
    }

    public static float[] Buffer(float seconds) => new float[(int)(seconds * Rate)];

    /// <summary>Short fade at the very end of a one-shot so it never ends on a click.</summary>
    public static void FadeTail(float[] buf, float seconds = 0.01f)
    {
        var n = (int)(seconds * Rate);
        for (int i = 0; i < n && i < buf.Length; i++) buf[buf.Length - 1 - i] *= i / (float)n;
    }
}
