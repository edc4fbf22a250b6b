/*
 * Checks length, loudness and file header of the synthesised sounds, using the samples alone,
 * without a sound device.
 */
using Dumbwaiter.Desktop.Audio;

namespace Desktop.Tests;

public sealed class SoundSynthTests
{
    /// <summary>
    /// The cases come from the synth's own list, so an effect added there is tested too.
    /// </summary>
    public static TheoryData<string> Effects => new(SoundSynth.EffectNames);

    [Theory]
    [MemberData(nameof(Effects))]
    public void EveryEffectIsAShortAudibleSound(string name)
    {
        float[] samples = SoundSynth.Effect(name);

        float seconds = samples.Length / (float)SoundSynth.SampleRate;
        Assert.InRange(seconds, 0.1f, 1.5f);
        float peak = samples.Max(MathF.Abs);
        // The peak must stay within 1, the full scale of a float sample. The RMS check below also
        // rejects a sound that is one loud click and otherwise near silence.
        Assert.InRange(peak, 0.4f, 1f);
        Assert.True(Rms(samples) > 0.02f);
    }

    [Fact]
    public void TheMusicIsAQuietLongLoop()
    {
        float[] music = SoundSynth.Music();

        Assert.True(music.Length / (float)SoundSynth.SampleRate > 15f);
        Assert.True(music.Max(MathF.Abs) <= 0.5f);
        Assert.True(Rms(music) > 0.03f);
    }

    [Fact]
    public void WavFilesCarryAPlayableHeader()
    {
        byte[] wav = SoundSynth.ToWav(SoundSynth.Effect("Cash"));

        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
        // In the plain 44-byte WAV header the sample rate is at byte 24 and the size of the sample
        // data at byte 40.
        Assert.Equal(SoundSynth.SampleRate, BitConverter.ToInt32(wav, 24));
        Assert.Equal(wav.Length - 44, BitConverter.ToInt32(wav, 40));
    }

    /// <summary>
    /// Root mean square, the average loudness: samples 0.3 and -0.3 give 0.3, though their plain
    /// mean is 0.
    /// </summary>
    private static float Rms(float[] s) => MathF.Sqrt(s.Sum(v => v * v) / s.Length);
}
