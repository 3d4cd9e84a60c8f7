namespace PedalBridge.Desktop.Audio;

/// <summary>Float PCM in [−1, 1] to the 16-bit samples a sound device takes.</summary>
public static class Pcm
{
    /// <summary>One sample, clipped to the 16-bit range and rounded to the nearest step; NaN is silence.</summary>
    public static short ToInt16(float sample)
    {
        if (float.IsNaN(sample))
        {
            return 0;
        }
        float scaled = Math.Clamp(sample, -1f, 1f) * short.MaxValue;
        return (short)MathF.Round(scaled, MidpointRounding.AwayFromZero);
    }

    public static void ToInt16(ReadOnlySpan<float> samples, Span<short> destination)
    {
        if (destination.Length < samples.Length)
        {
            throw new ArgumentException("The destination is shorter than the samples.", nameof(destination));
        }
        for (int i = 0; i < samples.Length; i++)
        {
            destination[i] = ToInt16(samples[i]);
        }
    }
}
