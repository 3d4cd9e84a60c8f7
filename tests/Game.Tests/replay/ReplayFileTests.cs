/*
 * Checks the replay file format by writing replays to bytes and parsing them back. Sample builds a
 * replay of 40 frames in which each kind of input changes at some point, and the other tests start
 * from it. The damage cases alter either the replay before it is written, so the checksum fits, or
 * the finished bytes, where WithChecksum can renew the checksum to let the damage reach the later
 * checks. Each must end in a ReplayFileException of one line that names the file.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using PedalBridge.Engine.Input;
using PedalBridge.Game.replay;

namespace PedalBridge.Game.Tests.replay;

public class ReplayFileTests
{
    /// <summary>
    /// One variable carries over from frame to frame, so each varying field is set again on every
    /// pass. The changes fall on different frames, such as the long frame at 33 and the new screen
    /// size from 35 on.
    /// </summary>
    private static Replay Sample()
    {
        var frames = new List<FrameInput>();
        var f = new FrameInput { RealDelta = 1f / 60f, ScreenSize = new Vector2(1280, 720), Touches = [] };
        for (int i = 0; i < 40; i++)
        {
            f.PointerHeld = i is >= 5 and < 12;
            f.SecondaryHeld = i == 20;
            f.PointerPosition = new Vector2(640 + i, 360);
            f.PointerDelta = i % 3 == 0 ? new Vector2(1, -2) : Vector2.Zero;
            f.LookAxes = i % 3 == 0 ? new Vector2(0.04f, 0.08f) : Vector2.Zero;
            f.Scroll = i == 30 ? 1 : 0;
            // Keys are bits numbered by Key. The long literal matters for high numbers, since
            // shifting an int uses only the low five bits of the count.
            f.Keys = i is 15 or 16 ? 1 << (int)Key.Right : i == 17 ? 1L << (int)Key.Grave : 0;
            // A pad plugged in for a stretch, its buttons and sticks moving, and the window's focus lost for a frame.
            f.PadConnected = i is >= 8 and < 30;
            f.PadButtons = i is 9 or 10 ? 1 << (int)PadButton.A | 1 << (int)PadButton.Start : 0;
            f.LeftStick = f.PadConnected ? new Vector2(0.5f, -0.25f * (i % 4)) : Vector2.Zero;
            f.RightStick = i == 12 ? new Vector2(-1, 1) : Vector2.Zero;
            f.Focused = i != 22;
            f.Touches = i == 25 ? [new Touch(3, TouchPhase.Began, new Vector2(10, 20), Vector2.Zero), new Touch(4, TouchPhase.Moved, new Vector2(30, 40), new Vector2(1, 1))] : [];
            f.RealDelta = i == 33 ? 0.05f : 1f / 60f;
            f.ScreenSize = i >= 35 ? new Vector2(1920, 1080) : new Vector2(1280, 720);
            // The product is computed as a long and the cast keeps its low 32 bits: for i = 2,
            // 5308871522 becomes 1013904226. The factor is odd, so all 40 checkpoints differ.
            f.Checkpoint = (uint)(i * 2654435761);
            frames.Add(f);
        }
        return new Replay
        {
            Header = new ReplayHeader { GameVersion = "v", Scene = "level_1", BuildIndex = 1, LevelSource = "levels/level01.json", LevelHash = "abc", Store = new() { ["coins"] = 40 }, Before = new FrameInput { Touches = [] } },
            Frames = frames,
            End = new ReplayEnd { Outcome = "won", Place = 1, Coins = 47, X = 399.25f, Y = 0.889f, Z = -0f, FinishTime = 20.5 },
        };
    }

    [Fact]
    public void RoundTrip_KeepsEveryFrameHeaderAndEnd()
    {
        var replay = Sample();

        var back = ReplayFile.Parse(ReplayFile.ToBytes(replay), "x");

        Assert.Equal(replay.Frames.Count, back.Frames.Count);
        for (int i = 0; i < replay.Frames.Count; i++)
        {
            Assert.True(replay.Frames[i].SameInput(back.Frames[i]), $"frame {i + 1}");
            Assert.Equal(replay.Frames[i].Checkpoint, back.Frames[i].Checkpoint);
        }
        // Headers are compared as JSON because Store is a dictionary, which record equality would
        // compare by reference. The end holds plain values and can be compared directly.
        Assert.Equal(JsonSerializer.Serialize(replay.Header, ReplayJson.Default.ReplayHeader), JsonSerializer.Serialize(back.Header, ReplayJson.Default.ReplayHeader));
        Assert.Equal(replay.End, back.End);
    }

    [Fact]
    public void Frames_ThatChangeNothing_CostFiveBytes()
    {
        var replay = Sample();
        var still = replay.Frames[^1];
        int before = ReplayFile.ToBytes(replay).Length;
        for (int i = 0; i < 100; i++)
        {
            replay.Frames.Add(still);
        }

        // Only the difference is checked, so the size of the header and end does not matter: 100
        // repeats of the last frame at 5 bytes each make 500.
        Assert.Equal(before + 500, ReplayFile.ToBytes(replay).Length);
    }

    /// <summary>
    /// Each name must match an arm of the switch in the test, except "too many frames", which is
    /// handled by the last arm. A misspelt name would silently run that one.
    /// </summary>
    public static TheoryData<string> Damages() => ["empty", "short", "not a replay", "later format", "truncated", "one byte flipped", "bad record, good checksum", "too many frames", "clock not a number", "endless random draws", "a point nowhere", "a backlog of 1e300 s", "a backlog of one step", "time running fast", "a clock of centuries", "a scene that is no race level", "a scene its number does not name", "a header larger than a store", "more touches than fingers", "a level source of a megabyte", "a version across two lines"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void DamagedFile_IsRefusedInOneLineNamingIt(string damage)
    {
        var sample = Sample();
        var good = ReplayFile.ToBytes(sample);
        // The slices follow the layout: 4 bytes, a 2-byte format number, a 4-byte header length at
        // offset 6, the header, a 4-byte frame count, the records, and a 4-byte checksum. The bad
        // record declares length 5 for the five bytes of "{oops", and the last arm sets the count
        // to 2147483647, far more than the bytes that follow. The flipped byte gets no new
        // checksum.
        byte[] bytes = damage switch
        {
            "clock not a number" => ReplayFile.ToBytes(new Replay { Header = sample.Header with { Clock = sample.Header.Clock with { TimeScale = float.NaN } }, Frames = sample.Frames, End = sample.End }),
            "endless random draws" => ReplayFile.ToBytes(new Replay { Header = sample.Header with { RandomDraws = long.MaxValue }, Frames = sample.Frames, End = sample.End }),
            "a backlog of 1e300 s" => WithHeader(sample, h => h with { Clock = h.Clock with { Accumulator = 1e300 } }),
            "a backlog of one step" => WithHeader(sample, h => h with { Clock = h.Clock with { Accumulator = Engine.Core.GameClock.FixedDeltaTime } }),
            "time running fast" => WithHeader(sample, h => h with { Clock = h.Clock with { TimeScale = 2 } }),
            "a clock of centuries" => WithHeader(sample, h => h with { Clock = h.Clock with { Time = 1e10 } }),
            "a scene that is no race level" => WithHeader(sample, h => h with { Scene = "../../x" }),
            "a scene its number does not name" => WithHeader(sample, h => h with { Scene = "level_2" }),
            "a header larger than a store" => WithHeader(sample, h => h with { Store = Enumerable.Range(0, 200_000).ToDictionary(i => $"key_{i:D6}", i => i) }),
            "more touches than fingers" => ReplayFile.ToBytes(new Replay { Header = sample.Header, Frames = [sample.Frames[0] with { Touches = [.. Enumerable.Range(0, 21).Select(i => new Touch(i, TouchPhase.Began, Vector2.One, Vector2.Zero))] }], End = sample.End }),
            "a level source of a megabyte" => WithHeader(sample, h => h with { LevelSource = new string('x', 1 << 20) }),
            "a version across two lines" => WithHeader(sample, h => h with { GameVersion = "1.0\nreplay ok" }),
            "a point nowhere" => ReplayFile.ToBytes(new Replay { Header = sample.Header, Frames = [sample.Frames[0] with { PointerPosition = new Vector2(float.PositiveInfinity, 0) }], End = sample.End }),
            "empty" => [],
            "short" => good[..7],
            "not a replay" => Encoding.UTF8.GetBytes("{\"coins\": 40}\n"),
            "later format" => WithChecksum([.. good[..4], 9, 0, .. good[6..^4]]),
            "truncated" => good[..(good.Length / 2)],
            "one byte flipped" => Flip(good, good.Length / 2),
            "bad record, good checksum" => WithChecksum([.. good[..6], 5, 0, 0, 0, .. "{oops"u8.ToArray()]),
            _ => WithChecksum([.. good[..(6 + 4 + BitConverter.ToInt32(good, 6))], 0xFF, 0xFF, 0xFF, 0x7F, .. good[(6 + 4 + BitConverter.ToInt32(good, 6) + 4)..^4]]),
        };

        var e = Assert.Throws<ReplayFileException>(() => ReplayFile.Parse(bytes, "race.replay"));

        Assert.StartsWith("replay race.replay: ", e.Message);
        // Text from the file could carry a line break or a path into the message, as the version
        // and scene cases try to do.
        Assert.DoesNotContain('\n', e.Message);
        Assert.DoesNotContain("../", e.Message);
    }

    [Fact]
    public void Header_AsTheGameWritesIt_AtTheEdgesOfWhatItCanHold_IsRead()
    {
        var sample = Sample();
        // The counterpart to the refusals above: a backlog just under one step is read while
        // exactly one step is refused, and level_15 agrees with its build index 15.
        var edge = WithHeader(sample, h => h with { Scene = "level_15", BuildIndex = 15, Clock = h.Clock with { Accumulator = 0.0199, TimeScale = 1, Time = 3600 } });

        Assert.Equal("level_15", ReplayFile.Parse(edge, "race.replay").Header.Scene);
    }

    /// <summary>
    /// The changed header goes through the normal writer, so length and checksum are right and only
    /// the header's content can be refused.
    /// </summary>
    private static byte[] WithHeader(Replay sample, Func<ReplayHeader, ReplayHeader> change) =>
        ReplayFile.ToBytes(new Replay { Header = change(sample.Header), Frames = sample.Frames, End = sample.End });

    /// <summary>
    /// Works on a copy, so the good bytes stay usable. The mask turns over a single bit: 0x41
    /// becomes 0x01.
    /// </summary>
    private static byte[] Flip(byte[] b, int at)
    {
        var copy = (byte[])b.Clone();
        copy[at] ^= 0x40;
        return copy;
    }

    /// <summary>A damaged body under a checksum that fits it, so the damage is found by reading, not by the checksum.</summary>
    private static byte[] WithChecksum(byte[] body) => [.. body, .. BitConverter.GetBytes(TestCrc(body))];

    /// <summary>
    /// The common reflected CRC-32, one bit at a time: it starts with all bits set, shifts each
    /// byte through from its low end, and inverts the result. The bytes of "123456789" give
    /// 0xCBF43926. It does not use the game's own Crc32, so a file is accepted past the checksum
    /// only if both compute the same.
    /// </summary>
    private static uint TestCrc(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            }
        }
        return ~c;
    }
}
