namespace Nebula.ContentGen.Audio;

/// <summary>16-bit PCM WAV at 44.1 kHz, normalised below full scale so nothing clips.</summary>
public static class Wav
{
    public const int Rate = 44100;

    public static byte[] Encode(float[][] channels, float peakTarget)
    {
        int n = channels[0].Length, ch = channels.Length;
        float peak = 1e-9f;
        foreach (var c in channels)
            foreach (var v in c)
                peak = MathF.Max(peak, MathF.Abs(v));
        var gain = peakTarget / peak;
        using var ms = new MemoryStream(44 + n * ch * 2);
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8.ToArray());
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
