using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Input;
using PedalBridge.Engine.Storage;

namespace PedalBridge.Game.replay;

/// <summary>
/// The replay file: "PBRP", a format number, the header as JSON, the frames, the end as JSON and a
/// CRC-32 of all of it. Each frame is one byte saying which parts of its input changed since the frame
/// before (the pointer's motion, the look axes and the pad's sticks travel together; so do the pointer's buttons, the pad's, the pad's presence and the window's focus), the changed parts, and the frame's checkpoint, so a race costs about five bytes a frame.
/// </summary>
public static class ReplayFile
{
    public const int Format = 2;

    /// <summary>
    /// Larger than any race the game keeps: the longest one it records (<see cref="ReplayRecorder.MaxFrames"/>)
    /// costs about five bytes a frame, 220 with ten fingers moving every frame. Anything bigger is not
    /// a replay, and is refused before it is read.
    /// </summary>
    public const long MaxBytes = 16L << 20;

    /// <summary>The header's record: the stored progress (a store file is at most <see cref="ProgressStore.MaxFileBytes"/>) and a few names.</summary>
    public const int MaxHeaderBytes = 2 << 20;

    /// <summary>The end's record: an outcome and, for an error, its message.</summary>
    public const int MaxEndBytes = 256 << 10;

    /// <summary>Touches one frame may hold: ten fingers down and ten just lifted, more than a host reports.</summary>
    public const int MaxTouchesPerFrame = 20;

    /// <summary>
    /// Written raw, without a length prefix; Parse derives its offsets from this length, so the
    /// format number sits at byte 4 and the header at byte 6.
    /// </summary>
    private static ReadOnlySpan<byte> Magic => "PBRP"u8;

    /// <summary>
    /// These values are stored in the file, so renumbering them breaks existing replays. The eight
    /// flags fill the byte; a ninth would need a wider type and a new format.
    /// </summary>
    [Flags]
    private enum Changed : byte
    {
        Delta = 1,
        Buttons = 2,
        Position = 4,
        Motion = 8,
        Scroll = 16,
        Keys = 32,
        Touches = 64,
        Screen = 128,
    }

    public static byte[] ToBytes(Replay replay)
    {
        var body = new MemoryStream();
        using (var w = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write((ushort)Format);
            WriteJson(w, replay.Header, ReplayJson.Default.ReplayHeader);
            w.Write(replay.Frames.Count);
            var before = replay.Header.Before;
            foreach (var f in replay.Frames)
            {
                WriteFrame(w, before, f);
                before = f;
            }
            WriteJson(w, replay.End, ReplayJson.Default.ReplayEnd);
        }
        var crc = Crc32.Of(body.GetBuffer().AsSpan(0, (int)body.Length));
        body.Write(BitConverter.GetBytes(crc));
        return body.ToArray();
    }

    /// <summary>Writes <paramref name="replay"/> to <paramref name="path"/> through the game's one atomic writer, so a crash never leaves half a replay.</summary>
    public static void Save(Replay replay, string path) => AtomicFile.Write(path, ToBytes(replay));

    /// <summary>Reads a replay; anything wrong with the file is a <see cref="ReplayFileException"/> with one line.</summary>
    public static Replay Load(string path)
    {
        byte[]? bytes;
        // The refusals thrown inside this block pass the catch below untouched, because
        // ReplayFileException is neither an IOException nor an UnauthorizedAccessException.
        try
        {
            var kind = FileKinds.Of(path);
            if (kind == FileKind.Missing)
            {
                throw new ReplayFileException($"replay {path}: no such file");
            }
            if (kind != FileKind.Regular)
            {
                // Never opened: a fifo would block for ever, a device would never end.
                throw new ReplayFileException($"replay {path}: {FileKinds.Describe(kind)}, not a replay file");
            }
            bytes = FileKinds.ReadBounded(path, MaxBytes)
                ?? throw new ReplayFileException($"replay {path}: more than {MaxBytes} bytes is too large for a replay");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFileException($"replay {path}: cannot be read ({OneLine(e.Message)})");
        }
        return Parse(bytes, path);
    }

    public static Replay Parse(byte[] bytes, string name)
    {
        if (bytes.Length < Magic.Length + 2 + 4 || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
        {
            throw new ReplayFileException($"replay {name}: not a replay file");
        }
        int format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(Magic.Length));
        if (format != Format)
        {
            throw new ReplayFileException($"replay {name}: file format {format}, this game reads format {Format}");
        }
        uint stored = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(bytes.Length - 4));
        if (Crc32.Of(bytes.AsSpan(0, bytes.Length - 4)) != stored)
        {
            throw new ReplayFileException($"replay {name}: damaged (its checksum does not match)");
        }
        try
        {
            using var r = new BinaryReader(new MemoryStream(bytes, Magic.Length + 2, bytes.Length - Magic.Length - 2 - 4));
            var header = ReadJson(r, ReplayJson.Default.ReplayHeader, MaxHeaderBytes);
            CheckHeader(header);
            int count = r.ReadInt32();
            if (count < 0 || count > ReplayRecorder.MaxFrames + 1)
            {
                throw new InvalidDataException($"{count} frames");
            }
            var frames = new List<FrameInput>(count);
            var before = header.Before;
            for (int i = 0; i < count; i++)
            {
                before = ReadFrame(r, before);
                frames.Add(before);
            }
            var end = ReadJson(r, ReplayJson.Default.ReplayEnd, MaxEndBytes);
            if (r.BaseStream.Position != r.BaseStream.Length)
            {
                throw new InvalidDataException("bytes after the end");
            }
            return new Replay { Header = header, Frames = frames, End = end };
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or JsonException or ArgumentException or OverflowException or NotSupportedException)
        {
            throw new ReplayFileException($"replay {name}: damaged ({OneLine(e.Message)})");
        }
    }

    /// <summary>The most random draws a replay may start after: far more than a session makes, few enough to skip through at once.</summary>
    public const long MaxRandomDraws = 100_000_000;

    /// <summary>Game, real and physics seconds a clock may show: about thirty years of play.</summary>
    public const double MaxClockSeconds = 1e9;

    /// <summary>
    /// Values the game itself never writes, refused before anything is played: a clock the game cannot
    /// have (a physics backlog of more than one step, a time scale above 1, times of centuries), a scene
    /// that is not one of the race levels.
    /// </summary>
    private static void CheckHeader(ReplayHeader h)
    {
        var c = h.Clock;
        if (!InClock(c.Time) || !InClock(c.RealTime) || !InClock(c.FixedTime) || c.FrameCount < 0 || c.FrameCount > MaxClockSeconds * 1000
            || !float.IsFinite(c.TimeScale) || c.TimeScale is < 0 or > 1)
        {
            throw new InvalidDataException("its clock is not one a game can have");
        }
        // Between two frames the clock holds less than one physics step: a frame runs every whole one (or drops it).
        if (!double.IsFinite(c.Accumulator) || c.Accumulator < 0 || c.Accumulator >= GameClock.MaxRemainder)
        {
            throw new InvalidDataException($"its clock holds a physics backlog of {c.Accumulator.ToString("G4", CultureInfo.InvariantCulture)} s, and a game holds less than one step of {GameClock.FixedDeltaTime.ToString(CultureInfo.InvariantCulture)} s");
        }
        if (h.RandomDraws < 0 || h.RandomDraws > MaxRandomDraws)
        {
            throw new InvalidDataException($"{h.RandomDraws} random draws");
        }
        bool shipped = h.BuildIndex >= 1 && h.BuildIndex <= scenes.LevelCatalog.LevelCount && h.Scene == $"level_{h.BuildIndex}";
        bool file = h.Scene == state.Names.LevelFileScene && h.LevelFile is not null && h.Daily is null;
        bool daily = h.Scene == state.Names.DailyScene && h.Daily is not null && h.LevelFile is null;
        if (!shipped && !file && !daily)
        {
            throw new InvalidDataException($"its scene is not one of the race levels (level_1 to level_{scenes.LevelCatalog.LevelCount}, {state.Names.LevelFileScene}, {state.Names.DailyScene})");
        }
        if (!float.IsFinite(h.Race.CurrentSpeed) || h.Store is null || h.Before.Touches is { Length: > MaxTouchesPerFrame })
        {
            throw new InvalidDataException("its race state is not one a game can have");
        }
        // Names the refusals print: a path at most, on one line.
        if (!Printable(h.GameVersion) || !Printable(h.LevelSource) || !Printable(h.LevelHash) || (h.LevelFile is not null && !Printable(h.LevelFile)))
        {
            throw new InvalidDataException("its version, level or level file is not a name the game writes");
        }
    }

    /// <summary>The longest name a header holds: a level file's full path.</summary>
    public const int MaxNameLength = 4096;

    private static bool Printable(string? s) => s is not null && s.Length <= MaxNameLength && !s.Any(c => char.IsControl(c) || c is '\u2028' or '\u2029');

    private static bool InClock(double seconds) => double.IsFinite(seconds) && seconds is >= 0 and <= MaxClockSeconds;

    private static void WriteJson<T>(BinaryWriter w, T value, JsonTypeInfo<T> info)
    {
        var json = JsonSerializer.SerializeToUtf8Bytes(value, info);
        w.Write(json.Length);
        w.Write(json);
    }

    private static T ReadJson<T>(BinaryReader r, JsonTypeInfo<T> info, int most)
    {
        int length = r.ReadInt32();
        if (length < 2 || length > r.BaseStream.Length - r.BaseStream.Position)
        {
            throw new InvalidDataException("a record runs past the end of the file");
        }
        if (length > most)
        {
            throw new InvalidDataException($"a record of {length} bytes, more than the game writes ({most})");
        }
        return JsonSerializer.Deserialize(r.ReadBytes(length), info) ?? throw new InvalidDataException("an empty record");
    }

    private static void WriteFrame(BinaryWriter w, in FrameInput before, in FrameInput f)
    {
        Changed c = 0;
        if (BitConverter.SingleToUInt32Bits(f.RealDelta) != BitConverter.SingleToUInt32Bits(before.RealDelta))
        {
            c |= Changed.Delta;
        }
        if (ButtonBits(f) != ButtonBits(before) || f.PadButtons != before.PadButtons)
        {
            c |= Changed.Buttons;
        }
        if (f.PointerPosition != before.PointerPosition)
        {
            c |= Changed.Position;
        }
        if (f.PointerDelta != before.PointerDelta || f.LookAxes != before.LookAxes || f.LeftStick != before.LeftStick || f.RightStick != before.RightStick)
        {
            c |= Changed.Motion;
        }
        if (BitConverter.SingleToUInt32Bits(f.Scroll) != BitConverter.SingleToUInt32Bits(before.Scroll))
        {
            c |= Changed.Scroll;
        }
        if (f.Keys != before.Keys)
        {
            c |= Changed.Keys;
        }
        if (!(f.Touches ?? []).AsSpan().SequenceEqual(before.Touches ?? []))
        {
            c |= Changed.Touches;
        }
        if (f.ScreenSize != before.ScreenSize)
        {
            c |= Changed.Screen;
        }
        w.Write((byte)c);
        if ((c & Changed.Delta) != 0)
        {
            w.Write(f.RealDelta);
        }
        if ((c & Changed.Buttons) != 0)
        {
            w.Write(ButtonBits(f));
            w.Write(f.PadButtons);
        }
        if ((c & Changed.Position) != 0)
        {
            Write(w, f.PointerPosition);
        }
        if ((c & Changed.Motion) != 0)
        {
            Write(w, f.PointerDelta);
            Write(w, f.LookAxes);
            Write(w, f.LeftStick);
            Write(w, f.RightStick);
        }
        if ((c & Changed.Scroll) != 0)
        {
            w.Write(f.Scroll);
        }
        if ((c & Changed.Keys) != 0)
        {
            w.Write(f.Keys);
        }
        if ((c & Changed.Touches) != 0)
        {
            var touches = f.Touches ?? [];
            // The format holds 255; the reader takes what a host can report (MaxTouchesPerFrame).
            int n = Math.Min(touches.Length, 255);
            w.Write((byte)n);
            for (int i = 0; i < n; i++)
            {
                var t = touches[i];
                w.Write(t.FingerId);
                w.Write((byte)t.Phase);
                Write(w, t.Position);
                Write(w, t.Delta);
            }
        }
        if ((c & Changed.Screen) != 0)
        {
            Write(w, f.ScreenSize);
        }
        w.Write(f.Checkpoint);
    }

    private static FrameInput ReadFrame(BinaryReader r, FrameInput f)
    {
        var c = (Changed)r.ReadByte();
        if ((c & Changed.Delta) != 0)
        {
            f.RealDelta = r.ReadSingle();
            if (!float.IsFinite(f.RealDelta) || f.RealDelta < 0)
            {
                throw new InvalidDataException($"a frame time of {f.RealDelta}");
            }
        }
        if ((c & Changed.Buttons) != 0)
        {
            int b = r.ReadByte();
            f.PointerHeld = (b & 1) != 0;
            f.SecondaryHeld = (b & 2) != 0;
            f.Focused = (b & 4) != 0;
            f.PadConnected = (b & 8) != 0;
            f.PadButtons = r.ReadInt32();
        }
        if ((c & Changed.Position) != 0)
        {
            f.PointerPosition = ReadVector(r);
        }
        if ((c & Changed.Motion) != 0)
        {
            f.PointerDelta = ReadVector(r);
            f.LookAxes = ReadVector(r);
            f.LeftStick = ReadVector(r);
            f.RightStick = ReadVector(r);
        }
        if ((c & Changed.Scroll) != 0)
        {
            f.Scroll = r.ReadSingle();
            if (!float.IsFinite(f.Scroll))
            {
                throw new InvalidDataException($"a scroll of {f.Scroll}");
            }
        }
        if ((c & Changed.Keys) != 0)
        {
            f.Keys = r.ReadInt64();
        }
        if ((c & Changed.Touches) != 0)
        {
            int n = r.ReadByte();
            if (n > MaxTouchesPerFrame)
            {
                throw new InvalidDataException($"{n} touches in a frame");
            }
            var touches = n == 0 ? [] : new Touch[n];
            for (int i = 0; i < n; i++)
            {
                int id = r.ReadInt32();
                int phase = r.ReadByte();
                if (phase > (int)TouchPhase.Canceled)
                {
                    throw new InvalidDataException($"a touch phase of {phase}");
                }
                touches[i] = new Touch(id, (TouchPhase)phase, ReadVector(r), ReadVector(r));
            }
            f.Touches = touches;
        }
        if ((c & Changed.Screen) != 0)
        {
            f.ScreenSize = ReadVector(r);
        }
        f.Touches ??= [];
        f.Checkpoint = r.ReadUInt32();
        return f;
    }

    /// <summary>The frame's on/off states in one byte: the two pointer buttons, the window's focus, the pad's presence.</summary>
    private static byte ButtonBits(in FrameInput f) =>
        (byte)((f.PointerHeld ? 1 : 0) | (f.SecondaryHeld ? 2 : 0) | (f.Focused ? 4 : 0) | (f.PadConnected ? 8 : 0));

    private static void Write(BinaryWriter w, Vector2 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
    }

    private static Vector2 ReadVector(BinaryReader r)
    {
        float x = r.ReadSingle();
        float y = r.ReadSingle();
        // The game never records a point that is not a number or out of any screen's reach.
        if (!float.IsFinite(x) || !float.IsFinite(y) || MathF.Abs(x) > 1e6f || MathF.Abs(y) > 1e6f)
        {
            throw new InvalidDataException($"a point at ({x}, {y})");
        }
        return new Vector2(x, y);
    }

    /// <summary>
    /// Messages from the system or the JSON reader may span lines, while a ReplayFileException
    /// promises a single one.
    /// </summary>
    private static string OneLine(string s) => s.ReplaceLineEndings(" ").Trim();
}
