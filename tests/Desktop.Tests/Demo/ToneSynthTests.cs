/*
 * Judges the generated clips by their samples alone, so no audio device is needed. Pitch is
 * measured by counting sign changes: the fixed tone counts upward ones in its own loop, while the
 * sweep compares both halves of a clip through Crossings.
 */
using PedalBridge.Demo;

namespace PedalBridge.Desktop.Tests.Demo;

public sealed class ToneSynthTests
{
    [Theory]
    [InlineData(440f, 0.5f, 22050)]
    [InlineData(1000f, 0.25f, 44100)]
    [InlineData(220f, 1f, 22050)]
    public void Tone_HasItsLengthAndFrequency(float hz, float seconds, int rate)
    {
        var clip = ToneSynth.Tone("t", hz, seconds, 0.5f, rate);

        Assert.Equal(rate, clip.SampleRate);
        Assert.Equal(seconds, clip.Length, 3);
        // A sine crosses zero upwards once per cycle.
        int rising = 0;
        for (int i = 1; i < clip.Samples.Length; i++)
        {
            if (clip.Samples[i - 1] < 0 && clip.Samples[i] >= 0)
            {
                rising++;
            }
        }
        // For 440 Hz over 0.5 s the ideal is 220, so 218 to 221 passes. The slack covers the
        // clip's ends: a start at zero has no negative sample before it and is not counted.
        Assert.InRange(rising, hz * seconds - 2, hz * seconds + 1);
    }

    [Theory]
    [InlineData(0.2f)]
    [InlineData(0.9f)]
    public void Sweep_StaysWithinItsVolume_AndStartsAndEndsSilent(float volume)
    {
        var clip = ToneSynth.Sweep("s", 300f, 900f, 0.3f, volume);

        Assert.Equal(0f, clip.Samples[0]);
        Assert.Equal(0f, clip.Samples[^1]);
        Assert.All(clip.Samples, s => Assert.InRange(s, -volume, volume));
        Assert.True(clip.Samples.Max() > volume * 0.5f, "the sweep is audible");
    }

    [Fact]
    public void Sweep_RisingPitch_CrossesZeroMoreOftenLater()
    {
        var clip = ToneSynth.Sweep("up", 200f, 2000f, 0.5f);
        int half = clip.Samples.Length / 2;

        // A steady pitch would give two nearly equal counts, so the factor of two fails for it.
        Assert.True(Crossings(clip.Samples.AsSpan(half)) > 2 * Crossings(clip.Samples.AsSpan(0, half)));
    }

    private static int Crossings(ReadOnlySpan<float> s)
    {
        int n = 0;
        for (int i = 1; i < s.Length; i++)
        {
            // Zero counts as positive here, so a sample that lands exactly on zero cannot be
            // counted twice in one crossing.
            if ((s[i - 1] < 0) != (s[i] < 0))
            {
                n++;
            }
        }
        return n;
    }
}
