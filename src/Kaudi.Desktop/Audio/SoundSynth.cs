/*
 * Computes each sound as an array of float samples and converts it to 16-bit PCM at the end. The
 * public sound methods choose pitches, lengths and volumes; Knock, Sweep, Notes and Chord do the
 * mixing, and ToPcm clamps the result. Wav wraps finished samples in a file header so that an
 * audio library can load them from memory.
 */
namespace Kaudi.Desktop.Audio;

/// <summary>The game's sounds, made from sine waves and noise: mono 16-bit samples at <see cref="SAMPLE_RATE"/>.</summary>
internal static class SoundSynth
{
    public const int SAMPLE_RATE = 44100;

    /// <summary>Dice or shells rattling: a handful of short knocks that die away.</summary>
    public static short[] Throw(int variant)
    {
        // A seed fixed by the variant gives the same rattle on each call, and the different base
        // in Step keeps the two random sequences apart.
        var random = new Random(100 + variant);
        var samples = new float[(int)(SAMPLE_RATE * 0.45f)];
        var at = 0f;
        for (var knock = 0; knock < 5 + variant; knock++)
        {
            var pitch = 900 + (random.NextSingle() * 900) + (variant * 120);
            // Each knock is a tenth of the starting volume quieter: variant 3 has 8 knocks, the
            // last at 0.7 * 0.3 = 0.21. Gaps run from 0.03 to 0.09 s, so late knocks may pass the
            // end of the 0.45 s buffer, where Knock cuts them off.
            Knock(samples, at, pitch, 0.035f, 0.7f * (1 - (knock * 0.1f)), random);
            at += 0.03f + (random.NextSingle() * 0.06f);
        }

        return ToPcm(samples);
    }

    /// <summary>A piece set down on a field: one soft wooden knock.</summary>
    public static short[] Step(int variant)
    {
        var random = new Random(200 + variant);
        var samples = new float[(int)(SAMPLE_RATE * 0.12f)];
        Knock(samples, 0, 320 + (variant * 70), 0.08f, 0.8f, random);
        return ToPcm(samples);
    }

    /// <summary>A captured piece sliding home: a falling sweep.</summary>
    public static short[] Return() => ToPcm(Sweep(0.35f, 820, 260));

    /// <summary>A piece reaching the finish: a rising three-note arpeggio.</summary>
    public static short[] Finish() => ToPcm(Notes([523.25f, 659.25f, 783.99f], 0.12f, 0.25f));

    /// <summary>A player finishing the game: a short fanfare ending on a chord.</summary>
    public static short[] Win()
    {
        var fanfare = Notes([392f, 523.25f, 659.25f, 783.99f], 0.14f, 0.2f);
        var chord = Chord([523.25f, 659.25f, 783.99f, 1046.5f], 0.7f);
        var samples = new float[fanfare.Length + chord.Length];
        fanfare.CopyTo(samples, 0);
        chord.CopyTo(samples, fanfare.Length);
        return ToPcm(samples);
    }

    /// <summary>A RIFF/WAVE file holding the samples.</summary>
    public static byte[] Wav(short[] pcm)
    {
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        writer.Write("RIFF"u8);
        // The RIFF size counts what follows this field: 4 bytes for WAVE, 24 for the format chunk,
        // 8 for the data chunk's header, then two bytes a sample.
        writer.Write(36 + (pcm.Length * 2));
        writer.Write("WAVEfmt "u8);
        // Format chunk: 16 bytes long, PCM, one channel, sample rate, bytes per second (88200),
        // bytes per sample frame, bits per sample. BinaryWriter writes little-endian, as RIFF
        // requires.
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)1);
        writer.Write(SAMPLE_RATE);
        writer.Write(SAMPLE_RATE * 2);
        writer.Write((short)2);
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(pcm.Length * 2);
        foreach (var sample in pcm)
        {
            writer.Write(sample);
        }

        writer.Flush();
        return stream.ToArray();
    }

    private static void Knock(float[] samples, float start, float pitch, float length, float volume, Random random)
    {
        var first = (int)(start * SAMPLE_RATE);
        var count = (int)(length * SAMPLE_RATE);
        for (var i = 0; i < count && first + i < samples.Length; i++)
        {
            var t = i / (float)SAMPLE_RATE;
            // The decay time is a quarter of the length, so the knock has fallen to e^-4, about 2
            // percent, when it is cut off.
            var envelope = MathF.Exp(-t / (length * 0.25f));
            var tone = MathF.Sin(2 * MathF.PI * pitch * t) + (0.5f * MathF.Sin(2 * MathF.PI * pitch * 2.7f * t));
            var noise = (random.NextSingle() * 2) - 1;
            // Adds to the buffer instead of overwriting it, so overlapping knocks mix.
            samples[first + i] += volume * envelope * ((0.6f * tone) + (0.4f * noise));
        }
    }

    private static float[] Sweep(float length, float from, float to)
    {
        var samples = new float[(int)(length * SAMPLE_RATE)];
        var phase = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            var progress = i / (float)samples.Length;
            // Phase is accumulated step by step because the pitch changes; multiplying the current
            // pitch by the elapsed time would bend the sweep wrongly. From 820 to 260 Hz the
            // halfway pitch is 540.
            phase += 2 * MathF.PI * (from + ((to - from) * progress)) / SAMPLE_RATE;
            // Fades linearly to silence, and ramps up over the first 200 samples (about 4.5 ms) to
            // avoid a click.
            samples[i] = 0.5f * MathF.Sin(phase) * (1 - progress) * MathF.Min(1, i / 200f);
        }

        return samples;
    }

    private static float[] Notes(float[] pitches, float step, float tail)
    {
        // The last note starts after all the steps and needs room for its tail: Finish takes 2 *
        // 0.12 + 0.25 = 0.49 s. A tail longer than the step makes notes overlap and add up.
        var samples = new float[(int)(((pitches.Length - 1) * step + tail) * SAMPLE_RATE)];
        for (var n = 0; n < pitches.Length; n++)
        {
            var first = (int)(n * step * SAMPLE_RATE);
            var count = (int)(tail * SAMPLE_RATE);
            for (var i = 0; i < count && first + i < samples.Length; i++)
            {
                var t = i / (float)SAMPLE_RATE;
                samples[first + i] += 0.35f * Bell(pitches[n], t) * MathF.Exp(-t * 9) * MathF.Min(1, i / 100f);
            }
        }

        return samples;
    }

    private static float[] Chord(float[] pitches, float length)
    {
        var samples = new float[(int)(length * SAMPLE_RATE)];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)SAMPLE_RATE;
            var sum = pitches.Sum(p => Bell(p, t));
            // Bell stays within 1.3, so four pitches at 0.2 reach at most 1.04 before the decay;
            // ToPcm catches any excess.
            samples[i] = 0.2f * sum * MathF.Exp(-t * 3.5f) * MathF.Min(1, i / 100f);
        }

        return samples;
    }

    private static float Bell(float pitch, float t) =>
        MathF.Sin(2 * MathF.PI * pitch * t) + (0.3f * MathF.Sin(2 * MathF.PI * pitch * 2 * t));

    private static short[] ToPcm(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            // Clamping comes before the cast, because a value beyond the range of short would not
            // convert to a usable sample. -1 becomes -32767, so the scale is symmetric.
            pcm[i] = (short)(Math.Clamp(samples[i], -1, 1) * short.MaxValue);
        }

        return pcm;
    }
}
