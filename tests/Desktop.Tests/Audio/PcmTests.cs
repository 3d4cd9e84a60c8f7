/*
 * Checks the conversion of float samples to 16-bit integers and the building of a WAV file from
 * them. The WAV test parses the bytes field by field and then compares the data with Pcm.ToInt16,
 * so the conversion rows above it also vouch for the file's contents.
 */
using System.Buffers.Binary;
using PedalBridge.Desktop.Audio;

namespace PedalBridge.Desktop.Tests.Audio;

public sealed class PcmTests
{
    /// <summary>
    /// The scale is 32767 on both sides, so -1 gives -32767 and -32768 is not used. One half is
    /// 16383.5 and rounds to 16384; values beyond full scale are clipped and NaN becomes 0.
    /// </summary>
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

    /// <summary>
    /// The rows bring in clipping, NaN and an empty clip, which must still give a complete header
    /// with a data length of 0.
    /// </summary>
    [Theory]
    [InlineData(22050, new float[] { 0f, 0.5f, -1f, 2f, float.NaN })]
    [InlineData(48000, new float[] { 0.25f })]
    [InlineData(22050, new float[0])]
    public void ToWav_ReadsBackAsMono16BitAtTheRate(int rate, float[] samples)
    {
        var wav = Pcm.ToWav(samples, rate);

        // Read as a decoder would: the RIFF chunk's size, the format chunk, then the data chunk.
        Assert.Equal("RIFF"u8.ToArray(), wav[0..4]);
        // The RIFF size leaves out the 8 bytes of the tag and of the size field itself.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal("WAVEfmt "u8.ToArray(), wav[8..16]);
        int formatSize = BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(16));
        var format = wav.AsSpan(20, formatSize);
        // Format 1 is plain PCM, followed by one channel. With 2 bytes per sample, the byte rate
        // is twice the sample rate and a frame is 2 bytes.
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(format));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(format[2..]));
        Assert.Equal(rate, BinaryPrimitives.ReadInt32LittleEndian(format[4..]));
        Assert.Equal(rate * 2, BinaryPrimitives.ReadInt32LittleEndian(format[8..]));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(format[12..]));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(format[14..]));
        int data = 20 + formatSize;
        Assert.Equal("data"u8.ToArray(), wav[data..(data + 4)]);
        int length = BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(data + 4));
        // Nothing may follow the samples: the data length must reach exactly to the end of the
        // file.
        Assert.Equal(wav.Length - data - 8, length);
        var read = new short[length / 2];
        for (int i = 0; i < read.Length; i++)
        {
            read[i] = BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(data + 8 + 2 * i));
        }
        Assert.Equal(samples.Select(Pcm.ToInt16), read);
    }

    [Fact]
    public void ToWav_NoRate_Throws() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Pcm.ToWav([0f], 0));
}
