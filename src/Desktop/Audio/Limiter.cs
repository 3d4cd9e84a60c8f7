namespace PedalBridge.Desktop.Audio;

/// <summary>
/// The last stage of the mix: a make-up gain, then a look-ahead peak limiter whose gain drops before a
/// peak arrives and recovers slowly after it, so the output never passes <see cref="Ceiling"/>. It
/// runs on the sound device's thread, on interleaved float frames, in place.
/// </summary>
public sealed class Limiter
{
    private readonly int channels;
    private readonly float[] delay;
    private readonly float[] needed;
    private readonly float release;
    private int head;
    private float gain = 1f;

    /// <param name="channels">Samples per frame (2 for the device's stereo).</param>
    /// <param name="sampleRate">Frames per second of the buffers given to <see cref="Process"/>.</param>
    /// <param name="lookAheadSeconds">How far ahead it looks, which is also the delay it adds.</param>
    /// <param name="releaseSeconds">Time for the gain to win back about two thirds of a reduction.</param>
    public Limiter(int channels = 2, int sampleRate = 48000, float lookAheadSeconds = 0.0015f, float releaseSeconds = 0.12f)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        this.channels = channels;
        int frames = Math.Max(1, (int)(lookAheadSeconds * sampleRate));
        delay = new float[frames * channels];
        needed = new float[frames];
        needed.AsSpan().Fill(1f);
        release = 1f - MathF.Exp(-1f / (releaseSeconds * sampleRate));
    }

    /// <summary>The highest absolute sample the limiter lets out; just under full scale (−1 dBFS).</summary>
    public float Ceiling { get; set; } = 0.89f;

    /// <summary>Gain applied to the mix before limiting.</summary>
    public float MakeUp { get; set; } = 1f;

    /// <summary>The gain now applied, 1 when the mix is under the ceiling (for a meter, or a test).</summary>
    public float Gain => gain;

    /// <summary>Limits <paramref name="samples"/> (interleaved frames) in place; the output lags the input by the look-ahead.</summary>
    public void Process(Span<float> samples)
    {
        int frames = samples.Length / channels;
        int window = needed.Length;
        for (int f = 0; f < frames; f++)
        {
            var frame = samples.Slice(f * channels, channels);
            float peak = 0f;
            for (int c = 0; c < channels; c++)
            {
                float x = frame[c] * MakeUp;
                if (!float.IsFinite(x))
                {
                    x = 0f;
                }
                frame[c] = x;
                peak = MathF.Max(peak, MathF.Abs(x));
            }
            // The gain this frame will need when it leaves the delay line.
            needed[head] = peak > Ceiling ? Ceiling / peak : 1f;

            float target = 1f;
            for (int i = 0; i < window; i++)
            {
                target = MathF.Min(target, needed[i]);
            }
            gain = target < gain ? target : gain + (target - gain) * release;

            // Swap the new frame into the delay line and let the oldest one out.
            int at = head * channels;
            for (int c = 0; c < channels; c++)
            {
                float older = delay[at + c];
                delay[at + c] = frame[c];
                frame[c] = Math.Clamp(older * gain, -Ceiling, Ceiling);
            }
            head = (head + 1) % window;
        }
    }
}
