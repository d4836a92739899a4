/*
 * Builds the sound bank's assets in memory and checks the WAV bytes they produce. Parse validates
 * the header and returns the samples as a Pcm, from which the tests measure length, peak level,
 * the ending and the loop seam. Paths under Music/ are held to the rules for stereo loops, and all
 * others to those for short mono effects.
 */
using Nebula.ContentGen.Audio;
using Nebula.ContentGen.Core;

namespace Nebula.ContentGen.Tests;

public class SoundTests
{
    /// <summary>
    /// Samples are interleaved by channel, so a stereo frame takes two entries and the length in
    /// seconds comes from frames, not samples.
    /// </summary>
    private sealed record Pcm(int Channels, int Rate, int Bits, short[] Samples)
    {
        public int Frames => Samples.Length / Channels;
        public double Seconds => Frames / (double)Rate;
    }

    /// <summary>
    /// Reads fixed offsets, so it accepts only a 44-byte header with the data chunk directly after
    /// the format chunk; an extra chunk between them would fail the "data" check.
    /// </summary>
    private static Pcm Parse(byte[] wav)
    {
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
        // The RIFF size field leaves out the first 8 bytes, the tag and the field itself.
        Assert.Equal(wav.Length - 8, BitConverter.ToInt32(wav, 4));
        Assert.Equal(1, BitConverter.ToInt16(wav, 20)); // PCM
        var channels = BitConverter.ToInt16(wav, 22);
        var rate = BitConverter.ToInt32(wav, 24);
        var bits = BitConverter.ToInt16(wav, 34);
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(wav, 36, 4));
        var len = BitConverter.ToInt32(wav, 40);
        Assert.Equal(wav.Length - 44, len);
        // Two bytes per sample assumes 16-bit audio; the callers that check the format assert the
        // bit depth afterwards.
        var samples = new short[len / 2];
        Buffer.BlockCopy(wav, 44, samples, 0, len);
        return new Pcm(channels, rate, bits, samples);
    }

    public static TheoryData<string> Effects()
    {
        var data = new TheoryData<string>();
        // Anything outside Music/ counts as an effect, so a new sound is tested without being
        // added to a list.
        foreach (var a in SoundBank.Assets().Where(a => !a.Path.StartsWith("Music/", StringComparison.Ordinal))) data.Add(a.Path);
        return data;
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void EffectsAreShortMonoAndDoNotClip(string path)
    {
        var pcm = Parse(SoundBank.Assets().Single(a => a.Path == path).Build());
        Assert.Equal((1, 44100, 16), (pcm.Channels, pcm.Rate, pcm.Bits));
        Assert.InRange(pcm.Seconds, 0.03, 0.999);
        // Widening to int matters: Math.Abs on a short throws for -32768, which is just what a
        // clipped sample can hold.
        var peak = pcm.Samples.Max(s => Math.Abs((int)s));
        Assert.InRange(peak, 8000, 32000);
        // Ends in silence so a cut-off channel never clicks.
        Assert.True(Math.Abs((int)pcm.Samples[^1]) < 200);
    }

    [Theory]
    [InlineData("Lobby")]
    [InlineData("Configuration")]
    [InlineData("Combat")]
    public void MusicLoopsCleanly(string name)
    {
        var pcm = Parse(SoundBank.Assets().Single(a => a.Path == "Music/" + name).Build());
        Assert.Equal((2, 44100, 16), (pcm.Channels, pcm.Rate, pcm.Bits));
        Assert.InRange(pcm.Seconds, 30, 60);
        var peak = pcm.Samples.Max(s => Math.Abs((int)s));
        Assert.InRange(peak, 8000, 32000);

        for (int ch = 0; ch < 2; ch++)
        {
            // The jump from the last frame back to the first must be no larger than the steps inside the track.
            int maxStep = 0;
            // Each channel is followed separately: frame i of channel ch sits at i * 2 + ch, so
            // frame 3 on the right is entry 7.
            for (int i = 1; i < pcm.Frames; i++)
                maxStep = Math.Max(maxStep, Math.Abs(pcm.Samples[i * 2 + ch] - pcm.Samples[(i - 1) * 2 + ch]));
            var seam = Math.Abs(pcm.Samples[ch] - pcm.Samples[(pcm.Frames - 1) * 2 + ch]);
            Assert.True(seam <= maxStep, $"{name} channel {ch}: seam {seam} > largest step {maxStep}");
        }
        // The loop does not start from a faded-in silence (that would be heard as a gap on every pass).
        var head = pcm.Samples.Take(4410 * 2).Select(s => (double)s * s).Average();
        Assert.True(Math.Sqrt(head) > 300, name + " starts silent");
    }

    [Fact]
    public void SoundsAreDeterministic()
    {
        foreach (var path in new[] { "Audio/Vezo/SFX_010_Explosion", "Audio/UI/UI_Purchase" })
        {
            // One asset object is built twice, so noise drawn from a generator that keeps running
            // between builds would be caught.
            var a = SoundBank.Assets().Single(x => x.Path == path);
            Assert.Equal(a.Build(), a.Build());
        }
    }
}
