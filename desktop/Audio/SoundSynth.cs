/*
 * Each sound is a short recipe: it makes a buffer, mixes in tones, bells, plucks or noise, or
 * computes the samples directly, and ends in Normalize, which sets the loudness. Effect chooses
 * the recipe by name and Music builds the background loop. ToPcm16 and ToWav then turn the floats
 * into bytes an audio library can load. Times are in seconds and pitches mostly in MIDI note
 * numbers, converted by Midi. No state is kept between calls, and the random generators have fixed
 * seeds.
 */
namespace Dumbwaiter.Desktop.Audio;

/// <summary>
/// The game's sounds, synthesised at start from tones, bells and noise: mono floats in -1..1 at
/// <see cref="SampleRate"/>. Seeded noise keeps every run sounding the same.
/// </summary>
internal static class SoundSynth
{
    public const int SampleRate = 44100;

    /// <summary>The effect names the game plays.</summary>
    public static readonly string[] EffectNames = ["Popup", "Upgrade", "Paper", "Purchased", "Rewarded", "Notification", "Collect", "Cash", "Boost", "OpenFloor"];

    public const string MusicName = "Music";

    private const float Tau = MathF.PI * 2f;

    /// <summary>
    /// Must have a case for every entry of EffectNames: the audio backend loads them all at start,
    /// and a name without a case throws there.
    /// </summary>
    public static float[] Effect(string name) => name switch
    {
        "Popup" => Popup(),
        "Upgrade" => Upgrade(),
        "Paper" => Paper(),
        "Purchased" => Purchased(),
        "Rewarded" => Rewarded(),
        "Notification" => Notification(),
        "Collect" => Collect(),
        "Cash" => Cash(),
        "Boost" => Boost(),
        "OpenFloor" => OpenFloor(),
        _ => throw new ArgumentException("No such sound: " + name, nameof(name)),
    };

    /// <summary>A calm loop of eight bars: soft chords, a plucked bass and a music-box tune.</summary>
    public static float[] Music()
    {
        const float Bpm = 96f;
        float beat = 60f / Bpm;
        int bars = 8;
        // At 96 beats a minute a beat lasts 0.625 s, so eight bars of four beats make 20 s, or
        // 882,000 samples.
        var buffer = new float[(int)(bars * 4 * beat * SampleRate)];
        int[][] chords = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62]];
        // One entry per beat, 32 in all, which fills the eight bars exactly; -1 is a rest. The
        // four chords above last a bar each and so come round twice.
        int[] tune = [76, 74, 72, 74, 76, 76, 76, -1, 74, 74, 74, -1, 76, 79, 79, -1, 76, 74, 72, 74, 76, 76, 76, 76, 74, 74, 76, 74, 72, -1, -1, -1];
        for (int bar = 0; bar < bars; bar++)
        {
            int[] chord = chords[bar % chords.Length];
            float barStart = bar * 4 * beat;
            foreach (int note in chord)
            {
                AddTone(buffer, barStart, 4 * beat, Midi(note), 0.045f, attack: 0.4f, release: 0.9f, harmonics: 2);
            }

            for (int b = 0; b < 4; b++)
            {
                // The bass plays two octaves below the chord's first note and adds seven
                // semitones, a fifth, on the second and fourth beats: for the first chord that is
                // 36, 43, 36, 43.
                AddPluck(buffer, barStart + (b * beat), beat * 0.9f, Midi(chord[0] - 24 + (b % 2 == 1 ? 7 : 0)), 0.12f);
            }
        }

        for (int i = 0; i < bars * 4; i++)
        {
            int note = tune[i % tune.Length];
            if (note > 0)
            {
                AddBell(buffer, i * beat, beat * 1.6f, Midi(note), 0.07f);
            }
        }

        // Fold the tail of the last notes back onto the start so the loop has no seam.
        return Normalize(buffer, 0.5f);
    }

    /// <summary>16-bit little-endian PCM of the samples.</summary>
    public static byte[] ToPcm16(float[] samples)
    {
        var bytes = new byte[samples.Length * 2];
        for (int i = 0; i < samples.Length; i++)
        {
            // Clamping before the cast makes values beyond full scale stop at the limit and not
            // wrap to the opposite sign. 0.5 becomes 16383 after truncation, stored as the bytes
            // FF 3F.
            short s = (short)Math.Clamp((int)(samples[i] * 32767f), short.MinValue, short.MaxValue);
            bytes[i * 2] = (byte)(s & 0xFF);
            bytes[(i * 2) + 1] = (byte)((s >> 8) & 0xFF);
        }

        return bytes;
    }

    /// <summary>A complete mono 16-bit WAV file of the samples.</summary>
    public static byte[] ToWav(float[] samples)
    {
        byte[] pcm = ToPcm16(samples);
        using var stream = new MemoryStream(44 + pcm.Length);
        using var w = new BinaryWriter(stream);
        w.Write("RIFF"u8);
        // This size leaves out the first eight bytes of the file: the header takes 44 bytes, hence
        // 36 plus the data.
        w.Write(36 + pcm.Length);
        w.Write("WAVEfmt "u8);
        // The format block is 16 bytes long and holds PCM type 1, one channel, the sample rate,
        // bytes per second, bytes per sample and bits per sample. The last three follow from
        // 16-bit mono and must change together with ToPcm16.
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(SampleRate);
        w.Write(SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(pcm.Length);
        w.Write(pcm);
        w.Flush();
        return stream.ToArray();
    }

    /// <summary>
    /// Note 69 is 440 Hz and twelve notes double the frequency, so 81 gives 880 Hz.
    /// </summary>
    private static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    private static float[] Popup()
    {
        var b = Buffer(0.16f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)SampleRate;
            // f rises from 420 to 1320, but as it is multiplied by t the heard pitch climbs twice
            // as fast, to about 2220 Hz at the end.
            float f = 420f + (900f * t / 0.16f);
            float env = MathF.Min(1f, t / 0.01f) * MathF.Exp(-t * 22f);
            b[i] = env * (MathF.Sin(Tau * f * t) + (0.3f * MathF.Sin(Tau * 2f * f * t)));
        }

        return Normalize(b, 0.7f);
    }

    private static float[] Upgrade()
    {
        var b = Buffer(0.55f);
        int[] notes = [72, 76, 79, 84];
        for (int n = 0; n < notes.Length; n++)
        {
            // The notes start 0.07 s apart but last 0.3 s, so they overlap into a chord under the
            // closing bell.
            AddTone(b, n * 0.07f, 0.3f, Midi(notes[n]), 0.5f, attack: 0.005f, release: 0.25f, harmonics: 3);
        }

        AddBell(b, 0.28f, 0.27f, Midi(96), 0.25f);
        return Normalize(b, 0.75f);
    }

    private static float[] Paper()
    {
        var b = Buffer(0.3f);
        var rng = new Random(7);
        float low = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)SampleRate;
            float noise = (float)((rng.NextDouble() * 2) - 1);
            // low follows the noise slowly, so noise - low keeps the hissing high part. The
            // flutter then swings its level between 0.2 and 1, 38 times a second.
            low += 0.35f * (noise - low);
            float flutter = 0.6f + (0.4f * MathF.Sin(Tau * 38f * t));
            float env = MathF.Min(1f, t / 0.02f) * MathF.Exp(-t * 9f);
            b[i] = (noise - low) * env * flutter;
        }

        return Normalize(b, 0.55f);
    }

    private static float[] Purchased()
    {
        var b = Buffer(0.7f);
        AddNoise(b, 0f, 0.05f, 0.4f, 9);
        AddBell(b, 0.03f, 0.6f, Midi(88), 0.6f);
        AddBell(b, 0.12f, 0.58f, Midi(91), 0.6f);
        return Normalize(b, 0.75f);
    }

    private static float[] Rewarded()
    {
        var b = Buffer(1.1f);
        int[] notes = [67, 72, 76, 79];
        for (int n = 0; n < notes.Length; n++)
        {
            AddTone(b, n * 0.09f, 0.25f, Midi(notes[n]), 0.45f, attack: 0.005f, release: 0.2f, harmonics: 4);
        }

        foreach (int note in new[] { 72, 76, 79, 84 })
        {
            // The full chord enters at 0.38 s, while the last of the rising notes, begun at 0.27
            // s, is still fading.
            AddTone(b, 0.38f, 0.7f, Midi(note), 0.22f, attack: 0.01f, release: 0.5f, harmonics: 3);
        }

        AddBell(b, 0.38f, 0.7f, Midi(96), 0.2f);
        return Normalize(b, 0.8f);
    }

    private static float[] Notification()
    {
        var b = Buffer(0.8f);
        AddBell(b, 0f, 0.45f, Midi(81), 0.6f);
        AddBell(b, 0.18f, 0.6f, Midi(77), 0.6f);
        return Normalize(b, 0.7f);
    }

    private static float[] Collect()
    {
        var b = Buffer(0.5f);
        for (int n = 0; n < 7; n++)
        {
            // Seven bells climb in whole tones from note 84 to 96, and the last ends at 0.45 s,
            // inside the buffer.
            AddBell(b, n * 0.045f, 0.18f, Midi(84 + (n * 2)), 0.35f);
        }

        return Normalize(b, 0.65f);
    }

    private static float[] Cash()
    {
        var b = Buffer(0.2f);
        AddBell(b, 0f, 0.18f, 2637f, 0.5f);
        AddBell(b, 0.025f, 0.16f, 3951f, 0.35f);
        return Normalize(b, 0.55f);
    }

    private static float[] Boost()
    {
        var b = Buffer(0.6f);
        var rng = new Random(11);
        float phase = 0f, low = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = 180f + (1400f * MathF.Pow(t / 0.6f, 1.6f));
            // Adding up the phase sample by sample makes the heard pitch follow f exactly, from
            // 180 to about 1580 Hz.
            phase += Tau * f / SampleRate;
            float noise = (float)((rng.NextDouble() * 2) - 1);
            low += 0.08f * (noise - low);
            // Half a sine wave, zero at both ends, so the sweep swells and fades without a click.
            float env = MathF.Sin(MathF.PI * MathF.Min(1f, t / 0.6f));
            b[i] = env * ((0.6f * MathF.Sin(phase)) + (0.25f * MathF.Sin(phase * 2f)) + (1.5f * low));
        }

        return Normalize(b, 0.7f);
    }

    private static float[] OpenFloor()
    {
        var b = Buffer(1.3f);
        AddNoise(b, 0f, 0.35f, 0.25f, 5);
        int[] notes = [60, 64, 67, 72, 76];
        for (int n = 0; n < notes.Length; n++)
        {
            AddTone(b, 0.1f + (n * 0.06f), 0.9f, Midi(notes[n]), 0.3f, attack: 0.01f, release: 0.7f, harmonics: 3);
        }

        AddBell(b, 0.45f, 0.8f, Midi(88), 0.3f);
        return Normalize(b, 0.8f);
    }

    private static float[] Buffer(float seconds) => new float[(int)(seconds * SampleRate)];

    /// <summary>
    /// Adds a tone with whole-number harmonics and drops whatever would run past the end of the
    /// buffer. Attack must be above zero: t is 0 at the first sample, and 0 / 0 would give a NaN
    /// that Normalize spreads over the whole buffer.
    /// </summary>
    private static void AddTone(float[] b, float start, float length, float freq, float gain, float attack, float release, int harmonics)
    {
        int s0 = (int)(start * SampleRate);
        int n = (int)(length * SampleRate);
        for (int i = 0; i < n && s0 + i < b.Length; i++)
        {
            float t = i / (float)SampleRate;
            // Rises over the attack, holds, then falls in a line to zero over the release; a
            // length of 0.3 with release 0.25 starts falling at 0.05 s.
            float env = MathF.Min(1f, t / attack) * (t > length - release ? MathF.Max(0f, (length - t) / release) : 1f);
            float v = 0f;
            for (int h = 1; h <= harmonics; h++)
            {
                // Harmonics weaken with the square of their number: 1, 0.25, 0.11.
                v += MathF.Sin(Tau * freq * h * t) / (h * h);
            }

            b[(s0 + i) % b.Length] += gain * env * v;
        }
    }

    private static void AddBell(float[] b, float start, float length, float freq, float gain)
    {
        int s0 = (int)(start * SampleRate);
        int n = (int)(length * SampleRate);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            // The decay is scaled to the length, so a bell of any length has dropped to about
            // 0.25% when it ends.
            float env = MathF.Min(1f, t / 0.003f) * MathF.Exp(-t * 6f / length);
            // The overtones at 2.76 and 5.4 times the pitch are not whole multiples, which gives
            // the metallic ring, and they die away sooner than the base tone.
            float v = MathF.Sin(Tau * freq * t) + (0.4f * MathF.Sin(Tau * freq * 2.76f * t) * MathF.Exp(-t * 12f)) + (0.2f * MathF.Sin(Tau * freq * 5.4f * t) * MathF.Exp(-t * 20f));
            // The index wraps, so a bell that runs past the end carries on at the start of the
            // buffer.
            b[(s0 + i) % b.Length] += gain * env * v;
        }
    }

    private static void AddPluck(float[] b, float start, float length, float freq, float gain)
    {
        int s0 = (int)(start * SampleRate);
        int n = (int)(length * SampleRate);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            // The decay rate is fixed and not scaled to the length, so a short pluck is cut off
            // while still faintly sounding.
            float env = MathF.Min(1f, t / 0.004f) * MathF.Exp(-t * 5f);
            float v = MathF.Sin(Tau * freq * t) + (0.3f * MathF.Sin(Tau * freq * 2f * t) * MathF.Exp(-t * 10f));
            b[(s0 + i) % b.Length] += gain * env * v;
        }
    }

    private static void AddNoise(float[] b, float start, float length, float gain, int seed)
    {
        var rng = new Random(seed);
        int s0 = (int)(start * SampleRate);
        int n = (int)(length * SampleRate);
        float low = 0f;
        for (int i = 0; i < n && s0 + i < b.Length; i++)
        {
            float t = i / (float)SampleRate;
            float noise = (float)((rng.NextDouble() * 2) - 1);
            low += 0.5f * (noise - low);
            // Only the high part of the noise is kept, as in Paper, with a 5 ms rise against a
            // click and a decay scaled to the length.
            b[s0 + i] += gain * (noise - low) * MathF.Exp(-t * 8f / length) * MathF.Min(1f, t / 0.005f);
        }
    }

    private static float[] Normalize(float[] b, float peak)
    {
        // The tiny starting value keeps a silent buffer at zero, where dividing by a peak of 0
        // would give NaN.
        float max = 1e-6f;
        foreach (float v in b)
        {
            max = MathF.Max(max, MathF.Abs(v));
        }

        // Only scales, in place, until the loudest sample reaches the peak. The gains inside a
        // recipe therefore set the balance between its parts, and the peak alone sets how loud the
        // sound is.
        float k = peak / max;
        for (int i = 0; i < b.Length; i++)
        {
            b[i] *= k;
        }

        return b;
    }
}
