/*
 * Checks both ways to build an AudioClip: from ready samples, or from a function that makes them
 * when they are first needed.
 */
using PedalBridge.Engine.Audio;

namespace PedalBridge.Engine.Tests.Audio;

public sealed class AudioClipTests
{
    [Fact]
    public void MadeLater_SynthesisesOnFirstAskOnly_AndAnswersLengthFromThem()
    {
        int made = 0;
        var clip = new AudioClip("swell", 100, () =>
        {
            made++;
            return new float[250];
        });

        Assert.False(clip.IsMade);
        Assert.Equal(0, made);
        Assert.Equal("swell", clip.Name);
        Assert.Equal(100, clip.SampleRate);

        // 250 samples at 100 per second make 2.5 s; this read runs the function, and the two reads
        // of Samples below reuse its array.
        Assert.Equal(2.5f, clip.Length);
        Assert.Same(clip.Samples, clip.Samples);
        Assert.True(clip.IsMade);
        Assert.Equal(1, made);
    }

    [Fact]
    public void FromSamples_IsMadeAlready()
    {
        var samples = new float[44];
        var clip = new AudioClip("tick", samples, 44100);

        Assert.True(clip.IsMade);
        Assert.Same(samples, clip.Samples);
    }

    /// <summary>
    /// The form that takes a function is refused at construction, not when the samples are first
    /// asked for.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-22050)]
    public void NoSampleRate_IsRefusedEitherWay(int rate)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("x", new float[1], rate));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("x", rate, () => new float[1]));
    }
}
