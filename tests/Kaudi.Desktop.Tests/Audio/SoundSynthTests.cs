/*
 * Checks the synthesised sounds as raw samples and the wave file built from them, without playing
 * anything. The samples are signed 16-bit values at SAMPLE_RATE, and the limits cover length,
 * loudness and clipping.
 */
using Kaudi.Desktop.Audio;

namespace Kaudi.Desktop.Tests.Audio;

public class SoundSynthTests
{
    public static TheoryData<string, short[]> SOUNDS => new()
    {
        { "throw", SoundSynth.Throw(1) },
        { "step", SoundSynth.Step(2) },
        { "return", SoundSynth.Return() },
        { "finish", SoundSynth.Finish() },
        { "win", SoundSynth.Win() },
    };

    [Theory]
    [MemberData(nameof(SOUNDS))]
    public void EverySoundIsAudibleShortAndUnclipped(string name, short[] samples)
    {
        var seconds = samples.Length / (float)SoundSynth.SAMPLE_RATE;
        // Widened to int first, because Math.Abs throws on the smallest short.
        var peak = samples.Max(s => Math.Abs((int)s));

        Assert.InRange(seconds, 0.05f, 2f);
        // The peak must exceed 32767 / 10 = 3276, a tenth of full scale.
        Assert.True(peak > short.MaxValue / 10, name + " is too quiet");
        // Fewer than one sample in a hundred may sit at full scale.
        Assert.True(samples.Count(s => Math.Abs((int)s) >= short.MaxValue) < samples.Length / 100, name + " clips");
    }

    [Fact]
    public void VariantsOfAThrowSoundDiffer()
    {
        Assert.NotEqual(SoundSynth.Throw(1), SoundSynth.Throw(2));
    }

    [Fact]
    public void WaveFileHasTheHeaderOfMono16BitPcm()
    {
        var wav = SoundSynth.Wav([1, -1, 300]);

        Assert.Equal("RIFF"u8.ToArray(), wav[..4]);
        Assert.Equal("WAVE"u8.ToArray(), wav[8..12]);
        Assert.Equal(1, BitConverter.ToInt16(wav, 22));
        Assert.Equal(SoundSynth.SAMPLE_RATE, BitConverter.ToInt32(wav, 24));
        Assert.Equal(16, BitConverter.ToInt16(wav, 34));
        // Three samples of two bytes make 6 bytes of data, which follow the 44-byte header.
        Assert.Equal(6, BitConverter.ToInt32(wav, 40));
        Assert.Equal(44 + 6, wav.Length);
    }
}
