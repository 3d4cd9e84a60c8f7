using PedalBridge.Desktop.Audio;

namespace PedalBridge.Desktop.Tests.Audio;

public sealed class PcmTests
{
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(0.5f, 16384)]
    [InlineData(-0.5f, -16384)]
    [InlineData(2f, 32767)]
    [InlineData(-7f, -32767)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, 32767)]
    [InlineData(1e-6f, 0)]
    public void ToInt16_ClipsAndRounds(float sample, short expected) => Assert.Equal(expected, Pcm.ToInt16(sample));

    [Fact]
    public void ToInt16_Span_ConvertsEverySample()
    {
        float[] samples = [0f, 0.25f, -0.25f, 1.5f];
        var pcm = new short[4];

        Pcm.ToInt16(samples, pcm);

        Assert.Equal([0, 8192, -8192, 32767], pcm);
    }

    [Fact]
    public void ToInt16_ShortDestination_Throws() =>
        Assert.Throws<ArgumentException>(() => Pcm.ToInt16(new float[3], new short[2]));
}
