/*
 * Turns float channels into a complete WAV file in memory. Both public encoders only choose one
 * gain for all channels, which preserves the stereo balance, and pass it to Write for the header
 * and samples.
 */
namespace Nebula.ContentGen.Audio;

/// <summary>16-bit PCM WAV at 44.1 kHz, normalised below full scale so nothing clips.</summary>
public static class Wav
{
    public const int Rate = 44100;

    /// <summary>
    /// A peak of 0.5 with a target of 0.85 gives a gain of 1.7.
    /// </summary>
    public static byte[] Encode(float[][] channels, float peakTarget) => Write(channels, peakTarget / Peak(channels));

    /// <summary>Music: every track at the same average level (RMS, dBFS), never above the peak ceiling.</summary>
    public static byte[] EncodeLevel(float[][] channels, float rmsDb, float peakCeiling)
    {
        double sum = 0;
        long count = 0;
        foreach (var c in channels)
            foreach (var v in c) { sum += v * (double)v; count++; }
        var rms = (float)Math.Sqrt(sum / Math.Max(1, count));
        // The smaller gain wins. At -20 dB the target RMS is 0.1, so a track at 0.05 asks for gain
        // 2; with a peak of 0.6 and a ceiling of 0.9 it gets 1.5.
        var gain = MathF.Min(MathF.Pow(10, rmsDb / 20) / MathF.Max(rms, 1e-9f), peakCeiling / Peak(channels));
        return Write(channels, gain);
    }

    private static float Peak(float[][] channels)
    {
        // The tiny floor keeps silent or empty input from dividing by zero.
        float peak = 1e-9f;
        foreach (var c in channels)
            foreach (var v in c)
                peak = MathF.Max(peak, MathF.Abs(v));
        return peak;
    }

    private static byte[] Write(float[][] channels, float gain)
    {
        // The first channel sets the length, so the others must be at least as long.
        int n = channels[0].Length, ch = channels.Length;
        using var ms = new MemoryStream(44 + n * ch * 2);
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8.ToArray());
        // RIFF counts the bytes after this field: 36 of header plus the samples.
        w.Write(36 + n * ch * 2);
        w.Write("WAVE"u8.ToArray());
        w.Write("fmt "u8.ToArray());
        w.Write(16);
        w.Write((short)1);
        w.Write((short)ch);
        w.Write(Rate);
        w.Write(Rate * ch * 2);
        w.Write((short)(ch * 2));
        w.Write((short)16);
        w.Write("data"u8.ToArray());
        w.Write(n * ch * 2);
        for (int i = 0; i < n; i++)
            for (int c = 0; c < ch; c++)
                w.Write((short)Math.Clamp(MathF.Round(channels[c][i] * gain * 32767f), -32767, 32767));
        w.Flush();
        return ms.ToArray();
    }
}
