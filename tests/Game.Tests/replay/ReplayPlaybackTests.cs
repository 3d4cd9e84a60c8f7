/*
 * Records scripted races headless through ReplayRig, plays them back in a fresh world and checks
 * the verdict that ReplayPlayback gives. A verdict is a status, 0 for a match and 1 for a parting,
 * with one line of text. Most tests send the recording through ReplayRig.Copy first, so the byte
 * format is exercised along with the playback. RaceState is static and outlives a world, so it is
 * reset before a race is recorded or played.
 */
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Storage;
using PedalBridge.Game.replay;
using PedalBridge.Game.scenes;
using PedalBridge.Game.state;
using PedalBridge.Game.Tests.scenes;

namespace PedalBridge.Game.Tests.replay;

public class ReplayPlaybackTests
{
    [Theory]
    [MemberData(nameof(AutoplayTests.ShippedLevels), MemberType = typeof(AutoplayTests))]
    public void Playback_OfARecordedRace_PlaysAsRecorded(int level)
    {
        var (replay, _) = ReplayRig.Record(level);

        var (status, line) = ReplayRig.Play(ReplayRig.Copy(replay));

        // Guards against an empty success: the race must have ended with a real outcome, or a
        // matching playback would prove little.
        Assert.NotEqual("none", replay.End.Outcome);
        Assert.Equal(0, status);
        Assert.Contains("played as recorded", line);
        Assert.DoesNotContain('\n', line);
    }

    /// <summary>A race opened by the retry button, with the race state the death before left, plays back as recorded.</summary>
    [Fact]
    public void Playback_OfARetriedRace_PlaysAsRecorded()
    {
        // Record stops at the first race, so this test builds its own world to reach the second
        // one. The reset has to come before the world, or race state from an earlier test would
        // leak into the recording.
        RaceState.Reset();
        var world = new GameWorld(new ProgressStore(), 1);
        using var recorder = new ReplayRecorder(world);
        var ended = new List<Replay>();
        recorder.RaceEnded += (r, _) => ended.Add(r);
        GameSetup.Install(world, new GameLaunch(StartScene: "1", Seed: 1));
        world.InputSource = Autoplay.For(world, AutoplayPolicy.Careless);
        // The cap is 3600 frames, one minute at 1/60 s, so a careless player who fails to die
        // twice fails the count below instead of looping for ever.
        for (int i = 0; i < 60 * 60 && ended.Count < 2; i++)
        {
            world.Frame(ReplayRig.Frame);
        }
        Assert.Equal(2, ended.Count);

        var (status, line) = ReplayRig.Play(ReplayRig.Copy(ended[1]));

        Assert.Equal("died", ended[1].End.Outcome);
        Assert.Equal(0, status);
        Assert.Contains("played as recorded", line);
    }

    /// <summary>
    /// Jittery frames last 12 to 22 ms: frame 0 takes 12, frame 1 takes 22 and frame 2 takes 21,
    /// since 7919 % 11 is 10. The slow machine takes about 42 ms a frame, and the default arm
    /// stalls for 0.6 s on frames 0, 97, 194 and so on.
    /// </summary>
    [Theory]
    [InlineData("jittery")]
    [InlineData("slow machine")]
    [InlineData("stalls")]
    public void Playback_OfARaceOnUnevenFrames_PlaysAsRecorded(string machine)
    {
        // A window's frames are as long as the machine makes them; each is played back at its own length.
        Func<int, float> frameTime = machine switch
        {
            "jittery" => i => (12 + (i * 7919 % 11)) / 1000f,
            "slow machine" => i => 1 / 24f,
            _ => i => i % 97 == 0 ? 0.6f : 1 / 60f,
        };
        var (replay, _) = ReplayRig.Record(1, frameTime: frameTime);

        var (status, line) = ReplayRig.Play(ReplayRig.Copy(replay));

        Assert.Equal(0, status);
        Assert.Contains("played as recorded", line);
    }

    public enum Edit
    {
        ReleaseHeldPointer,
        MovePointer,
        LongerFrame,
        PressKey,
    }

    /// <summary>
    /// Each edit touches one frame only, and the playback must stop matching at exactly that frame,
    /// not at some later one where the bike has visibly drifted.
    /// </summary>
    [Theory]
    [InlineData(Edit.ReleaseHeldPointer)]
    [InlineData(Edit.MovePointer)]
    [InlineData(Edit.LongerFrame)]
    [InlineData(Edit.PressKey)]
    public void Playback_WithOneInputFrameChanged_NamesThatFrame(Edit edit)
    {
        var (recorded, _) = ReplayRig.Record(1);
        var replay = ReplayRig.Copy(recorded);
        // A frame in the ride where the scripted player holds the button, laying a bridge.
        int index = replay.Frames.FindIndex(300, f => f.PointerHeld);
        // FindIndex starts at frame 300, 5 s into the race, and returns -1 when the pointer is not
        // held from there on.
        Assert.True(index > 0);
        var f = replay.Frames[index];
        switch (edit)
        {
            case Edit.ReleaseHeldPointer:
                f.PointerHeld = false;
                break;
            case Edit.MovePointer:
                f.PointerPosition += new System.Numerics.Vector2(1, 0);
                break;
            case Edit.LongerFrame:
                f.RealDelta *= 2;
                break;
            case Edit.PressKey:
                // Keys is a bit mask indexed by the Key value; the OR leaves other held keys as
                // they were.
                f.Keys |= 1 << (int)Engine.Input.Key.Space;
                break;
        }
        // Written back so that the edit reaches the list even if the frame is a value type.
        replay.Frames[index] = f;

        var (status, line) = ReplayRig.Play(replay);

        Assert.Equal(1, status);
        // The message counts frames from 1, so an edit at index 300 is reported as frame 301.
        Assert.Contains($"parts from the recording at frame {index + 1} of {replay.Frames.Count}", line);
        Assert.DoesNotContain('\n', line);
    }

    [Theory]
    [InlineData("version")]
    [InlineData("level")]
    [InlineData("scene")]
    [InlineData("level file gone")]
    [InlineData("level file a fifo")]
    public void Playback_OfAnotherVersionOrAChangedLevel_IsRefusedInOneLine(string change)
    {
        var (recorded, _) = ReplayRig.Record(1);
        var h = recorded.Header;
        var fifo = Path.Combine(Path.GetTempPath(), $"pb-fifo-{Guid.NewGuid():N}");
        if (change == "level file a fifo")
        {
            using var p = System.Diagnostics.Process.Start("mkfifo", fifo);
            // The fifo must exist before Refusal looks at the path, hence the wait for mkfifo to
            // finish.
            p.WaitForExit();
        }
        var header = change switch
        {
            "version" => h with { GameVersion = "0.9+000000000000" },
            "level" => h with { LevelHash = "0000000000000000" },
            "scene" => h with { BuildIndex = 99 },
            "level file gone" => h with { LevelFile = "/no/such/level.json" },
            // Never opened: reading a fifo would wait for ever.
            _ => h with { LevelFile = fifo },
        };
        var replay = new Replay { Header = header, Frames = recorded.Frames, End = recorded.End };

        var refusal = ReplayPlayback.Refusal(replay, "old.replay");

        Assert.NotNull(refusal);
        Assert.StartsWith("replay old.replay: ", refusal);
        Assert.DoesNotContain('\n', refusal);
        // Refusal only returns the text; Open has to turn the same condition into an exception
        // before any frame is played.
        Assert.Throws<ReplayRefusedException>(() => ReplayPlayback.Open(new Engine.Core.GameWorld(), replay, "old.replay"));
        // File.Delete does nothing for a missing file, so the cases that made no fifo pass here
        // too.
        File.Delete(fifo);
    }

    [Fact]
    public void Recording_ReadsOnly_TheRaceRunsAsWithoutIt()
    {
        // The same race with and without a recorder leaves the bike in the very same place.
        var (replay, _) = ReplayRig.Record(2);
        var game = new GameFixture(autoplay: true, startScene: "2");
        var bike = game.Level.PlayerBike;
        game.Frames(replay.Frames.Count);
        var p = bike.Transform.Position;

        // Compared without a tolerance: a recorder that disturbed the simulation even slightly
        // would show up after this many frames.
        Assert.Equal((replay.End.X, replay.End.Y, replay.End.Z), (p.X, p.Y, p.Z));
    }
}
