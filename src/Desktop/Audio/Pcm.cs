using System.Buffers.Binary;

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

    /// <summary>
    /// A mono 16-bit WAV file of <paramref name="samples"/> at <paramref name="sampleRate"/> Hz: what a
    /// sound device's streaming decoder reads, so a loop can wrap round inside the device's own buffer.
    /// </summary>
    public static byte[] ToWav(ReadOnlySpan<float> samples, int sampleRate)
    {
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "A sample rate is above 0.");
        }
        const int HeaderSize = 44;
        int dataSize = checked(samples.Length * sizeof(short));
        var wav = new byte[checked(HeaderSize + dataSize)];
        var span = wav.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], HeaderSize - 8 + dataSize);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * sizeof(short));
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], sizeof(short));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataSize);
        for (int i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(span[(HeaderSize + i * sizeof(short))..], ToInt16(samples[i]));
        }
        return wav;
    }
}
