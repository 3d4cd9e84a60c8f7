using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using System.Text.Json;
using PedalBridge.Engine.Storage;

namespace PedalBridge.Game.replay;

/// <summary>Where the player's bike was at one moment of a race, in game seconds since the level opened, and how many blocks it carried.</summary>
public readonly record struct GhostSample(float Time, Vector3 Position, Quaternion Rotation, int Pile);

/// <summary>What a ghost file says about its run.</summary>
public sealed record GhostInfo
{
    public string Scene { get; init; } = "";

    public string LevelSource { get; init; } = "";

    public string LevelHash { get; init; } = "";

    public int Place { get; init; }

    /// <summary>Game seconds from the level's opening to the finish.</summary>
    public double FinishTime { get; init; }

    public int Bike { get; init; }

    public string GameVersion { get; init; } = "";
}

/// <summary>
/// The path of one run of the player's bike, sampled twenty times a second, for a ghost to ride. The
/// file: "PBGH", a format number, the run as JSON, the samples, a CRC-32.
/// </summary>
public sealed class GhostTrack
{
    public const int Format = 1;

    /// <summary>Game seconds between two samples.</summary>
    public const float SampleInterval = 0.05f;

    /// <summary>One sample a frame at most, over the longest race the game records (see <see cref="ReplayRecorder.MaxFrames"/>).</summary>
    public const int MaxSamples = ReplayRecorder.MaxFrames;

    /// <summary>The largest ghost file: every sample, and room for the run's record.</summary>
    public const long MaxBytes = 6 + 4 + MaxRecordBytes + 4 + ((long)MaxSamples * SampleBytes) + 4;

    private const int MaxRecordBytes = 64 * 1024;

    private const int SampleBytes = 34;

    private static ReadOnlySpan<byte> Magic => "PBGH"u8;

    public required GhostInfo Info { get; init; }

    public List<GhostSample> Samples { get; init; } = [];

    /// <summary>True when this run beats <paramref name="other"/>: a better place first, then a shorter time.</summary>
    public bool Beats(GhostInfo? other) =>
        other is null || Info.Place < other.Place || (Info.Place == other.Place && Info.FinishTime < other.FinishTime);

    /// <summary>The bike's pose at <paramref name="time"/>, between the two samples around it; the last sample once the run is over.</summary>
    public GhostSample At(float time)
    {
        var s = Samples;
        if (s.Count == 0)
        {
            return default;
        }
        if (time <= s[0].Time)
        {
            return s[0];
        }
        if (time >= s[^1].Time)
        {
            return s[^1];
        }
        int lo = 0, hi = s.Count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) / 2;
            if (s[mid].Time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }
        var a = s[lo];
        var b = s[hi];
        float u = b.Time > a.Time ? (time - a.Time) / (b.Time - a.Time) : 0;
        return new GhostSample(time, Vector3.Lerp(a.Position, b.Position, u), Quaternion.Slerp(a.Rotation, b.Rotation, u), a.Pile);
    }

    private static bool Reachable(Vector3 p) => float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z) && MathF.Abs(p.X) < 1e6f && MathF.Abs(p.Y) < 1e6f && MathF.Abs(p.Z) < 1e6f;

    public byte[] ToBytes()
    {
        var body = new MemoryStream();
        using (var w = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write((ushort)Format);
            var json = JsonSerializer.SerializeToUtf8Bytes(Info, ReplayJson.Default.GhostInfo);
            w.Write(json.Length);
            w.Write(json);
            w.Write(Samples.Count);
            foreach (var s in Samples)
            {
                w.Write(s.Time);
                w.Write(s.Position.X);
                w.Write(s.Position.Y);
                w.Write(s.Position.Z);
                w.Write(s.Rotation.X);
                w.Write(s.Rotation.Y);
                w.Write(s.Rotation.Z);
                w.Write(s.Rotation.W);
                w.Write((ushort)Math.Clamp(s.Pile, 0, ushort.MaxValue));
            }
        }
        body.Write(BitConverter.GetBytes(Crc32.Of(body.GetBuffer().AsSpan(0, (int)body.Length))));
        return body.ToArray();
    }

    /// <summary>Writes the ghost through the game's one atomic writer; throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>.</summary>
    public void Save(string path) => AtomicFile.Write(path, ToBytes());

    /// <summary>Reads a ghost file; anything wrong is a <see cref="ReplayFileException"/> with one line.</summary>
    public static GhostTrack Load(string path)
    {
        byte[] bytes;
        try
        {
            if (FileKinds.Of(path) is var kind and not FileKind.Regular)
            {
                throw new ReplayFileException($"ghost {path}: {FileKinds.Describe(kind)}, not a ghost file");
            }
            bytes = FileKinds.ReadBounded(path, MaxBytes) ?? throw new ReplayFileException($"ghost {path}: more than {MaxBytes} bytes is too large for a ghost");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFileException($"ghost {path}: cannot be read ({e.Message.ReplaceLineEndings(" ").Trim()})");
        }
        if (bytes.Length < 10 || !bytes.AsSpan(0, 4).SequenceEqual(Magic))
        {
            throw new ReplayFileException($"ghost {path}: not a ghost file");
        }
        if (BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(4)) != Format
            || Crc32.Of(bytes.AsSpan(0, bytes.Length - 4)) != BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(bytes.Length - 4)))
        {
            throw new ReplayFileException($"ghost {path}: damaged (its checksum or format does not match)");
        }
        try
        {
            using var r = new BinaryReader(new MemoryStream(bytes, 6, bytes.Length - 10));
            int length = r.ReadInt32();
            if (length < 2 || length > r.BaseStream.Length - r.BaseStream.Position)
            {
                throw new InvalidDataException("a record runs past the end of the file");
            }
            if (length > MaxRecordBytes)
            {
                throw new InvalidDataException($"a record of {length} bytes, more than a ghost's run takes");
            }
            var info = JsonSerializer.Deserialize(r.ReadBytes(length), ReplayJson.Default.GhostInfo) ?? throw new InvalidDataException("an empty record");
            if (!double.IsFinite(info.FinishTime) || info.FinishTime < 0)
            {
                throw new InvalidDataException($"a finish time of {info.FinishTime}");
            }
            int count = r.ReadInt32();
            // A ghost is kept only for a won run, which has samples; a count that leaves bytes over, or asks for more than there are, is damage.
            long room = r.BaseStream.Length - r.BaseStream.Position;
            if (count <= 0 || count > MaxSamples)
            {
                throw new InvalidDataException(count == 0 ? "no samples" : $"{count} samples, more than a race records");
            }
            if ((long)count * SampleBytes != room)
            {
                throw new InvalidDataException((long)count * SampleBytes > room ? $"{count} samples run past the end of the file" : $"{room - ((long)count * SampleBytes)} bytes after the end");
            }
            var samples = new List<GhostSample>(count);
            for (int i = 0; i < count; i++)
            {
                float t = r.ReadSingle();
                var p = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
                var q = new Quaternion(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
                // Times run forward and every number is one a race can reach.
                if (!float.IsFinite(t) || (samples.Count > 0 && t < samples[^1].Time) || !Reachable(p) || !float.IsFinite(q.LengthSquared()) || q.LengthSquared() < 0.5f)
                {
                    throw new InvalidDataException($"sample {i + 1} is not a place on a course");
                }
                samples.Add(new GhostSample(t, p, q, r.ReadUInt16()));
            }
            if (r.BaseStream.Position != r.BaseStream.Length)
            {
                throw new InvalidDataException("bytes after the end");
            }
            return new GhostTrack { Info = info, Samples = samples };
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or JsonException or ArgumentException)
        {
            throw new ReplayFileException($"ghost {path}: damaged ({e.Message.ReplaceLineEndings(" ").Trim()})");
        }
    }
}
