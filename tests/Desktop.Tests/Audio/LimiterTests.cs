using PedalBridge.Desktop.Audio;

namespace PedalBridge.Desktop.Tests.Audio;

public class LimiterTests
{
    [Theory]
    [InlineData(1.0f)]
    [InlineData(4.0f)]
    public void LoudMix_LeavesTheLimiterAtOneDecibelUnderFullScale(float amplitude)
    {
        var limiter = new Limiter();
        var samples = new float[48000 * 2];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = amplitude * MathF.Sin(2 * MathF.PI * 440 * (i / 2) / 48000f);
        }

        limiter.Process(samples);

        // About −1 dBFS (0.891): the ceiling, and the mix is held right up to it, not far under.
        float peak = samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.85f, 0.8913f);
    }
}
