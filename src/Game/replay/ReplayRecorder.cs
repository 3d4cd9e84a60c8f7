using PedalBridge.Engine.Core;
using PedalBridge.Game.blocks;
using PedalBridge.Game.level;
using PedalBridge.Game.race;
using PedalBridge.Game.rider;
using PedalBridge.Game.scenes;
using PedalBridge.Game.shop;
using PedalBridge.Game.state;

namespace PedalBridge.Game.replay;

/// <summary>
/// Records every race of a world: the state a race level opens with, the input of each of its frames
/// with a checkpoint, and how it ended; and the player's path for a ghost. It only reads: it hangs on
/// the world's scene and frame events and never changes what the game does. Each race that ends (its
/// scene left, or the run stopped) is handed out through <see cref="RaceEnded"/>.
/// </summary>
public sealed class ReplayRecorder : IDisposable
{
    /// <summary>Twenty minutes of frames; a race left open longer is not kept.</summary>
    public const int MaxFrames = 60 * 60 * 20;

    private readonly GameWorld world;
    private Race? race;
    private bool disposed;

    public ReplayRecorder(GameWorld world)
    {
        this.world = world;
        world.Scenes.SceneActivating += OnActivating;
        world.Scenes.SceneClosed += OnClosed;
        world.FrameEnding += OnFrameEnding;
    }

    /// <summary>A race that ended: its replay, and the player's path with how the race went (null when the race was cut short by the frame limit).</summary>
    public event Action<Replay, GhostTrack>? RaceEnded;

    /// <summary>True while a race level is being recorded.</summary>
    public bool Recording => race is not null;

    /// <summary>
    /// The race in progress as a replay ending on an error, the failing frame's input last; null when
    /// no race is being recorded. For a bug report when the game stops on an exception.
    /// </summary>
    public Replay? Abort(Exception error)
    {
        if (race is null)
        {
            return null;
        }
        var r = race;
        race = null;
        var frames = new List<FrameInput>(r.Frames);
        if (r.RecordedClockFrame != world.Clock.FrameCount)
        {
            // The failing frame never reached its end; its input is what playback needs to fail the same way.
            frames.Add(FrameInput.From(world.Input, world.Ui.ScreenSize, world.Clock.UnscaledDeltaTime));
        }
        var end = EndOf(r, "error") with { Error = $"{error.GetType().Name}: {error.Message}".ReplaceLineEndings(" ") };
        return new Replay { Header = r.Header, Frames = frames, End = end };
    }

    /// <summary>Ends the race in progress as the run stops (the window closed, the frame count reached).</summary>
    public void Stop() => Finish("stopped");

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        world.Scenes.SceneActivating -= OnActivating;
        world.Scenes.SceneClosed -= OnClosed;
        world.FrameEnding -= OnFrameEnding;
    }

    private void OnActivating(Scene scene)
    {
        // A race's end is taken when its scene closes, just before this.
        race = null;
        var info = scene.Find("level_info")?.GetComponent<LevelInfo>();
        if (info is null || scene.BuildIndex < 0)
        {
            return;
        }
        var entry = info.Entry;
        bool isFile = entry.Kind == LevelKind.File || (entry.Kind == LevelKind.Campaign && !LevelCatalog.ShippedLevels().Contains(info.Source));
        var store = world.Store;
        int bike = Array.IndexOf(scene.Find("players")?.GetComponent<Player_holder>()?.players_list ?? [], info.PlayerBike);
        var header = new ReplayHeader
        {
            GameVersion = GameVersion.Current,
            Scene = scene.Name,
            BuildIndex = scene.BuildIndex,
            LevelSource = info.Source,
            LevelHash = entry.Hash,
            LevelFile = isFile ? Path.GetFullPath(info.Source) : null,
            Daily = entry.Kind == LevelKind.Daily ? entry.DateText : null,
            Seed = world.Random.Seed,
            RandomDraws = world.Random.Draws,
            Clock = world.Clock.Save(),
            Store = new Dictionary<string, int>(store.Values),
            Bike = bike < 0 ? store.GetInt(StoreKeys.SelectedCar) : bike,
            SpeedLevel = Math.Max(1, store.GetInt(StoreKeys.SpeedLevel)),
            HandleLevel = Math.Max(1, store.GetInt(StoreKeys.HandleLevel)),
            NitroLevel = Math.Max(1, store.GetInt(StoreKeys.NitroLevel)),
            BankedCoins = store.GetInt(StoreKeys.Coins),
            Race = CarriedRaceState.Capture(),
            Before = FrameInput.From(world.Input, world.Ui.ScreenSize, world.Clock.UnscaledDeltaTime),
        };
        race = new Race(header, info.PlayerBike, world.Clock.Time, ExpectedSeconds(info));
    }

    /// <summary>
    /// How long a race of this level is expected to be recorded, in seconds: a wait on the start screen
    /// and the course at half a good rider's pace. The buffers are made this big when the level opens,
    /// so that recording a race of that length never grows them mid-race.
    /// </summary>
    internal static float ExpectedSeconds(LevelInfo info)
    {
        float course = info.Level.Finish - info.Level.Start;
        float seconds = ExpectedStartScreenSeconds + (float.IsFinite(course) ? Math.Max(0, course) : 0) / ExpectedPace;
        return Math.Min(seconds, MaxFrames / 60f);
    }

    /// <summary>Seconds a player is expected to spend on the start screen before riding.</summary>
    private const float ExpectedStartScreenSeconds = 30f;

    /// <summary>Units per second of a slow ride; a good one makes about twice this.</summary>
    private const float ExpectedPace = 10f;

    private void OnClosed(Scene scene)
    {
        if (race is not null && race.Bike.Scene == scene)
        {
            Finish("left");
        }
    }

    private void OnFrameEnding()
    {
        var r = race;
        if (r is null)
        {
            return;
        }
        if (r.Frames.Count >= MaxFrames)
        {
            // Too long to keep; the race plays on unrecorded.
            race = null;
            return;
        }
        var f = FrameInput.From(world.Input, world.Ui.ScreenSize, world.Clock.UnscaledDeltaTime);
        f.Checkpoint = ReplayCheckpoint.Compute(f, world, r.Bike);
        r.Frames.Add(f);
        r.RecordedClockFrame = world.Clock.FrameCount;

        // How the race stands after this frame: the end, should the race stop here.
        r.Outcome = Outcome();
        r.Place = r.Rank?.MyRank ?? 0;
        r.Coins = coin.coins_number;
        r.Position = r.Bike.Transform.Position;
        r.RaceTime = world.Clock.Time - r.OpenedAt;

        float t = (float)r.RaceTime;
        if (r.FinishTime is null && GameLogic.level_succeded && !PlayerMovement.playerDied)
        {
            r.FinishTime = t;
            r.Samples.Add(Sample(r, t));
        }
        else if (r.FinishTime is null && GameLogic.gameStarted && (r.Samples.Count == 0 || t >= r.Samples[^1].Time + GhostTrack.SampleInterval))
        {
            r.Samples.Add(Sample(r, t));
        }
    }

    private static GhostSample Sample(Race r, float t) => new(t, r.Bike.Transform.Position, r.Bike.Transform.Rotation, CubeManager.PlayerCubes);

    private void Finish(string reason)
    {
        var r = race;
        if (r is null)
        {
            return;
        }
        race = null;
        if (r.Frames.Count == 0)
        {
            return;
        }
        var end = EndOf(r, reason);
        var replay = new Replay { Header = r.Header, Frames = r.Frames, End = end };
        var track = new GhostTrack
        {
            Info = new GhostInfo
            {
                Scene = r.Header.Scene,
                LevelSource = r.Header.LevelSource,
                LevelHash = r.Header.LevelHash,
                Place = end.Place,
                FinishTime = end.FinishTime ?? double.PositiveInfinity,
                Bike = r.Header.Bike,
                GameVersion = r.Header.GameVersion,
            },
            Samples = r.Samples,
        };
        RaceEnded?.Invoke(replay, track);
    }

    private static ReplayEnd EndOf(Race r, string reason) => new()
    {
        Outcome = r.Outcome,
        Place = r.Place,
        Coins = r.Coins,
        X = r.Position.X,
        Y = r.Position.Y,
        Z = r.Position.Z,
        FinishTime = r.FinishTime,
        RaceTime = r.RaceTime,
        Reason = reason,
    };

    /// <summary>How the race in the open level stands: the finish decides; else a death; else nothing yet.</summary>
    public static string Outcome() =>
        GameLogic.level_succeded ? (GameLogic.won ? "won" : "lost") : PlayerMovement.playerDied ? "died" : "none";


    private sealed class Race(ReplayHeader header, GameObject bike, double openedAt, float expectedSeconds)
    {
        public ReplayHeader Header { get; } = header;

        public GameObject Bike { get; } = bike;

        public double OpenedAt { get; } = openedAt;

        // One input per frame at 60 frames a second, from the level's opening.
        public List<FrameInput> Frames { get; } = new((int)(expectedSeconds * 60) + 1);

        // Samples are taken only while riding, and the start screen's share is left out of them.
        public List<GhostSample> Samples { get; } = new((int)(Math.Max(0, expectedSeconds - ExpectedStartScreenSeconds) / GhostTrack.SampleInterval) + 2);

        public get_my_pos? Rank { get; } = bike.GetComponent<get_my_pos>();

        public double? FinishTime { get; set; }

        /// <summary>The clock's count of the last frame recorded.</summary>
        public long RecordedClockFrame { get; set; } = -1;

        public string Outcome { get; set; } = "none";

        public int Place { get; set; }

        public int Coins { get; set; }

        public System.Numerics.Vector3 Position { get; set; } = bike.Transform.Position;

        public double RaceTime { get; set; }
    }
}
