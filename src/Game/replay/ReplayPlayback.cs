using System.Globalization;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Input;
using PedalBridge.Game.race;
using PedalBridge.Game.scenes;
using PedalBridge.Game.shop;
using PedalBridge.Game.state;

namespace PedalBridge.Game.replay;

/// <summary>A replay this build will not play: recorded by another version of the game, or for a level that has changed since. One line.</summary>
public sealed class ReplayRefusedException(string message) : Exception(message);

/// <summary>
/// Plays a recorded race again: opens its level with the stored progress, clock, random state and
/// race state it began with, feeds each frame its recorded input and real frame time, compares each
/// frame's checkpoint, and at the end judges whether the outcome, place, coins and the bike's final
/// position match.
/// </summary>
public sealed class ReplayPlayback : IInputSource, IDisposable
{
    private readonly GameWorld world;
    private readonly Replay replay;
    private readonly string name;
    private bool opened;
    private GameObject? bike;
    private ReplayEnd? actual;

    private ReplayPlayback(GameWorld world, Replay replay, string name)
    {
        this.world = world;
        this.replay = replay;
        this.name = name;
        world.Scenes.SceneActivating += OnActivating;
        world.FrameEnding += OnFrameEnding;
    }

    /// <summary>Frames played so far; the next frame to play is this + 1.</summary>
    public int FramesPlayed { get; private set; }

    public int FrameCount => replay.Frames.Count;

    public bool Done => FramesPlayed >= replay.Frames.Count;

    /// <summary>The recorded real length of the next frame.</summary>
    public float NextFrameTime => Done ? 1f / 60f : replay.Frames[FramesPlayed].RealDelta;

    /// <summary>The first frame (from 1) whose checkpoint differs from the recording, or null.</summary>
    public int? FirstDifferentFrame { get; private set; }

    public Replay Replay => replay;

    /// <summary>Refuses a replay of another game version or of a changed level, in one line; null when it can be played.</summary>
    public static string? Refusal(Replay replay, string name)
    {
        var h = replay.Header;
        if (h.Daily is not null)
        {
            if (DailyLevel.Parse(h.Daily) is not { } date)
            {
                return $"replay {name}: its daily level's date {h.Daily} is not a date";
            }
            // Drawn again from its date; a generator that has changed since draws another level.
            var made = RaceState.Aside(() => DailyLevel.Make(date));
            if (made.Entry?.Hash != h.LevelHash)
            {
                return $"replay {name}: the daily level of {h.Daily} has changed since the race was recorded";
            }
        }
        else if (h.LevelFile is not null)
        {
            var now = LevelHash.Of(h.LevelFile, isFile: true);
            if (now is null)
            {
                return $"replay {name}: its level file {h.LevelFile} is missing or not a level file";
            }
            if (now != h.LevelHash)
            {
                return $"replay {name}: the level file {h.LevelFile} has changed since the race was recorded";
            }
        }
        else
        {
            if (h.BuildIndex < 1 || h.BuildIndex > LevelCatalog.LevelCount)
            {
                return $"replay {name}: recorded on scene {h.BuildIndex}, which is not a race level";
            }
            var source = LevelCatalog.ResourceFor(h.BuildIndex);
            if (source != h.LevelSource || LevelHash.Of(source, isFile: false) != h.LevelHash)
            {
                return $"replay {name}: {h.Scene} has changed since the race was recorded (level {h.LevelSource} {h.LevelHash}, now {source} {LevelHash.Of(source, isFile: false)})";
            }
        }
        if (h.GameVersion != GameVersion.Current)
        {
            return $"replay {name}: recorded by game version {h.GameVersion}; this is {GameVersion.Current}, which cannot play it back";
        }
        return null;
    }

    /// <summary>
    /// Opens the recorded race in <paramref name="world"/>, whose store must be a fresh one in memory:
    /// it gets the recorded progress, and the playback's banking never reaches the player's own.
    /// Throws <see cref="ReplayRefusedException"/> for a replay this build will not play.
    /// </summary>
    public static ReplayPlayback Open(GameWorld world, Replay replay, string name)
    {
        if (Refusal(replay, name) is { } refusal)
        {
            throw new ReplayRefusedException(refusal);
        }
        var h = replay.Header;
        world.Store.DeleteAll();
        foreach (var (key, value) in h.Store)
        {
            world.Store.SetInt(key, value);
        }
        var playback = new ReplayPlayback(world, replay, name);
        world.InputSource = playback;
        // A level file's race opens in the level-file scene, a shipped level's by its number.
        var daily = h.Daily is null ? null : DailyLevel.Parse(h.Daily);
        bool shipped = h.LevelFile is null && daily is null;
        GameSetup.Install(world, new GameLaunch(StartScene: shipped ? h.BuildIndex.ToString(CultureInfo.InvariantCulture) : null, LevelFile: h.LevelFile, Seed: h.Seed) { Daily = daily });
        return playback;
    }

    public void Poll(RawInput raw)
    {
        if (Done)
        {
            return;
        }
        var f = replay.Frames[FramesPlayed];
        f.Fill(raw);
        world.Ui.ScreenSize = f.ScreenSize;
    }

    /// <summary>
    /// The verdict in one line, and the exit status: 0 when the race played as recorded, 1 when it
    /// parted from the recording (the first frame named) or ended otherwise.
    /// </summary>
    public (int Status, string Line) Verdict()
    {
        var want = replay.End;
        if (!Done)
        {
            return (1, $"replay {name}: {replay.Header.Scene} stopped at frame {FramesPlayed} of {FrameCount}, before the recording's end");
        }
        if (want.Reason == "error")
        {
            var parted = FirstDifferentFrame is int at ? $", having parted from the recording at frame {at}" : "";
            return (1, $"replay {name}: {replay.Header.Scene} ran through frame {FrameCount} without the recorded error ({want.Error}){parted}");
        }
        var got = actual ?? End();
        var differences = new List<string>();
        if (got.Outcome != want.Outcome)
        {
            differences.Add($"outcome {got.Outcome}, recorded {want.Outcome}");
        }
        if (got.Place != want.Place)
        {
            differences.Add($"place {got.Place}, recorded {want.Place}");
        }
        if (got.Coins != want.Coins)
        {
            differences.Add($"coins {got.Coins}, recorded {want.Coins}");
        }
        if (!Same(got.X, want.X) || !Same(got.Y, want.Y) || !Same(got.Z, want.Z))
        {
            differences.Add($"bike at {Point(got)}, recorded {Point(want)}");
        }
        if (FirstDifferentFrame is null && differences.Count == 0)
        {
            return (0, $"replay {name}: {replay.Header.Scene} played as recorded over {FrameCount} frames: {got.Outcome}, place {got.Place}, {got.Coins} coins, bike at {Point(got)}");
        }
        var where = FirstDifferentFrame is int frame
            ? $"parts from the recording at frame {frame} of {FrameCount} ({Seconds(frame)} s into the level)"
            : "ends unlike the recording";
        var what = differences.Count == 0 ? "the end still matches" : "at the end: " + string.Join("; ", differences);
        return (1, $"replay {name}: {replay.Header.Scene} {where}; {what}");
    }

    public void Dispose()
    {
        world.Scenes.SceneActivating -= OnActivating;
        world.FrameEnding -= OnFrameEnding;
        if (world.InputSource == this)
        {
            world.InputSource = new NoInput();
        }
    }

    private void OnActivating(Scene scene)
    {
        if (opened)
        {
            return;
        }
        opened = true;
        var h = replay.Header;
        world.Clock.Restore(h.Clock);
        world.Random.Restore(h.Seed, h.RandomDraws);
        h.Race.Restore();
        var before = new RawInput();
        h.Before.Fill(before);
        world.Input.Prime(before);
        world.Ui.ScreenSize = h.Before.ScreenSize;
        bike = scene.Find("level_info")?.GetComponent<LevelInfo>()?.PlayerBike;
    }

    private void OnFrameEnding()
    {
        if (Done)
        {
            return;
        }
        var recorded = replay.Frames[FramesPlayed];
        FramesPlayed++;
        bool lastOfError = replay.End.Reason == "error" && Done;
        var taken = FrameInput.From(world.Input, world.Ui.ScreenSize, world.Clock.UnscaledDeltaTime);
        if (!lastOfError && FirstDifferentFrame is null && ReplayCheckpoint.Compute(taken, world, bike) != recorded.Checkpoint)
        {
            FirstDifferentFrame = FramesPlayed;
        }
        if (Done)
        {
            actual = End();
        }
    }

    private ReplayEnd End()
    {
        var p = bike?.Transform.Position ?? default;
        return new ReplayEnd
        {
            Outcome = ReplayRecorder.Outcome(),
            Place = bike?.GetComponent<get_my_pos>()?.MyRank ?? 0,
            Coins = coin.coins_number,
            X = p.X,
            Y = p.Y,
            Z = p.Z,
        };
    }

    private string Seconds(int frame)
    {
        double s = 0;
        for (int i = 0; i < frame && i < replay.Frames.Count; i++)
        {
            s += replay.Frames[i].RealDelta;
        }
        return s.ToString("0.00", CultureInfo.InvariantCulture);
    }

    private static bool Same(float a, float b) => BitConverter.SingleToUInt32Bits(a) == BitConverter.SingleToUInt32Bits(b);

    private static string Point(ReplayEnd e) => string.Create(CultureInfo.InvariantCulture, $"({e.X:0.###}, {e.Y:0.###}, {e.Z:0.###})");
}
