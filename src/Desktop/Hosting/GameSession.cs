using System.Diagnostics;
using PedalBridge.Desktop.Launch;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Storage;
using PedalBridge.Game.replay;
using PedalBridge.Game.scenes;

namespace PedalBridge.Desktop.Hosting;

/// <summary>
/// One run of the game, window or not: the store, the world with the game's build list, the scripted
/// player when asked, the frame count, and the report at exit.
/// </summary>
public sealed class GameSession
{
    private readonly long startedAt = Stopwatch.GetTimestamp();
    private bool recordWritten;

    // What the data folder's replays and ghosts ran into, said once at exit, and only when the store
    // has not already said that the folder cannot be used.
    private readonly StringWriter archiveProblems = new();

    private GameSession(LaunchOptions options, GameWorld world, ProgressStore store)
    {
        Options = options;
        World = world;
        Store = store;
        world.Scenes.SceneClosed += _ => ReleaseLeftScene();
    }

    public LaunchOptions Options { get; }

    public GameWorld World { get; }

    public ProgressStore Store { get; }

    /// <summary>Where the session's one-line messages go (stderr in the game).</summary>
    public TextWriter Error { get; private set; } = TextWriter.Null;

    public int FramesRun { get; private set; }

    /// <summary>The scripted player of --autoplay, or null.</summary>
    public Engine.Input.IInputSource? Autoplay { get; private set; }

    /// <summary>Records every race (null while a replay plays).</summary>
    public ReplayRecorder? Recorder { get; private set; }

    /// <summary>The data folder's replays and ghosts (null while a replay plays).</summary>
    public ReplayArchive? Archive { get; private set; }

    /// <summary>The replay being played by --replay, or null.</summary>
    public ReplayPlayback? Playback { get; private set; }

    /// <summary>True once --frames N frames have run, or the replay played has no frames left.</summary>
    public bool Finished => (Options.Frames is int n && FramesRun >= n) || Playback?.Done == true;

    /// <summary>Opens the store, builds the world and opens the first scene. Throws <see cref="HostException"/> with one line.</summary>
    public static GameSession Open(LaunchOptions options, TextWriter error)
    {
        if (options.Replay is not null)
        {
            return OpenReplay(options);
        }
        var dir = options.DataDir ?? ProgressStore.DefaultDirectory();
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new HostException($"--data-dir {dir}: {CannotCreate(e)}");
        }
        // A folder asked for on the command line is refused at once; the player's own folder plays on and
        // the store says once that it cannot save.
        if (options.DataDir is not null)
        {
            RefuseUnwritable(dir);
        }
        var store = ProgressStore.Open(dir);
        if (store.LoadProblem is not null)
        {
            error.WriteLine(store.LoadProblem);
        }
        // A flush that fails (at a scene switch or at exit) says so once and is tried again at the next.
        store.Problem += error.WriteLine;
        int seed = SessionSeed.For(options, DateTime.UtcNow.Ticks ^ Stopwatch.GetTimestamp());
        var world = new GameWorld(store, seed);
        // The recorder watches from before the first scene opens, in case that is a race.
        var recorder = new ReplayRecorder(world);
        var session = new GameSession(options, world, store) { Error = error, Recorder = recorder };
        var archive = new ReplayArchive(dir, session.archiveProblems);
        archive.ShowGhosts(world);
        session.Archive = archive;
        recorder.RaceEnded += (replay, track) => session.Keep(replay, track, error);
        var launch = LaunchOf(options, seed, dir);
        var library = Prepare(world, launch);
        foreach (var refused in library.Refused)
        {
            error.WriteLine(OneLine.Of("levels: " + refused));
        }
        // Friends' ghosts are traced from their replays before the first scene opens: tracing races in a world of its own.
        if (options.Ghost is { } ghost)
        {
            try
            {
                archive.Friends.Add(GhostImport.Load(ghost, library));
            }
            catch (ReplayFileException e)
            {
                throw new HostException(e.Message);
            }
        }
        archive.Friends.AddRange(GhostImport.LoadFolder(archive.ImportFolder, library, error));
        OpenFirstScene(world, options, seed, launch);
        if (options.Autoplay)
        {
            session.Autoplay = GameSetup.CreateAutoplay(world, AutoplayPolicyOf(options.AutoplayPolicy));
            if (session.Autoplay is null)
            {
                error.WriteLine("--autoplay: this scene has no scripted player yet; running without one");
            }
            else
            {
                world.InputSource = session.Autoplay;
            }
        }
        return session;
    }

    /// <summary>What the game is asked to start with: the first scene, the level file, the seed, the data folder whose levels/ it offers.</summary>
    private static GameLaunch LaunchOf(LaunchOptions options, int seed, string? dataFolder) =>
        new(options.Scene, options.LevelFile, options.Autoplay, seed)
        {
            DataFolder = dataFolder,
            Daily = options.Daily is null ? null : DailyLevel.Parse(options.Daily),
            // The player's own calendar day: the daily level changes at their midnight.
            Today = () => DateOnly.FromDateTime(DateTime.Now),
        };

    private static LevelLibrary Prepare(GameWorld world, GameLaunch launch)
    {
        try
        {
            return GameSetup.Prepare(world, launch);
        }
        catch (LaunchException e)
        {
            throw new HostException(e.Message);
        }
    }

    /// <summary>Why a data folder could not be made, in a player's words rather than the system call's.</summary>
    private static string CannotCreate(Exception e) => e switch
    {
        UnauthorizedAccessException => "no permission to create this folder",
        ArgumentException or NotSupportedException or PathTooLongException => "not a folder name this system takes",
        _ when e.Message.Contains("exists", StringComparison.OrdinalIgnoreCase) => "a file stands where this folder or one above it should be",
        _ => "this folder cannot be created here",
    };

    /// <summary>The policy named on the command line; the parser has refused any other name.</summary>
    public static AutoplayPolicy AutoplayPolicyOf(string? name) => name switch
    {
        "careless" => AutoplayPolicy.Careless,
        "wasteful" => AutoplayPolicy.Wasteful,
        _ => AutoplayPolicy.Good,
    };

    /// <summary>
    /// Progress that cannot be saved should be said before the first race, not after it: write and
    /// remove a probe file in the store's folder.
    /// </summary>
    private static void RefuseUnwritable(string dir)
    {
        // A fresh name created new: whatever already sits at a guessable name (a fifo, a link) is never opened.
        var probe = Path.Combine(dir, $".write-probe-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new HostException($"--data-dir {dir}: cannot be written, so progress could not be saved ({e.Message})");
        }
    }

    /// <summary>Installs the game's build list and opens the scene the options ask for (the loading screen by default).</summary>
    public static void OpenFirstScene(GameWorld world, LaunchOptions options, int seed = SessionSeed.Headless, GameLaunch? launch = null)
    {
        try
        {
            GameSetup.Install(world, launch ?? LaunchOf(options, seed, null));
        }
        catch (LaunchException e)
        {
            throw new HostException(e.Message);
        }
    }

    /// <summary>A session that plays a replay: a store in memory, so the player's own progress is never touched, and no recording.</summary>
    private static GameSession OpenReplay(LaunchOptions options)
    {
        var path = options.Replay!;
        Replay replay;
        try
        {
            replay = ReplayFile.Load(path);
        }
        catch (ReplayFileException e)
        {
            throw new HostException(e.Message);
        }
        var store = new ProgressStore();
        var world = new GameWorld(store, replay.Header.Seed);
        try
        {
            var playback = ReplayPlayback.Open(world, replay, path);
            return new GameSession(options, world, store) { Playback = playback };
        }
        catch (Exception e) when (e is ReplayRefusedException or LaunchException)
        {
            throw new HostException(e.Message);
        }
    }

    /// <summary>Runs one engine frame of <paramref name="realDelta"/> seconds; a replay's frames take their recorded length.</summary>
    public void Frame(float realDelta)
    {
        World.Frame(Playback?.NextFrameTime ?? realDelta);
        FramesRun++;
    }

    /// <summary>
    /// A scene switch leaves a whole scene's objects behind. Collected and compacted as it closes,
    /// before the next scene is built, in the frame that already pays for building it, the heap holds
    /// one scene at a time; left to the collector's own pace, retries of a big level grew it by a scene
    /// a time, to more than twice its size over ten minutes of retries.
    /// </summary>
    private static void ReleaseLeftScene()
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
    }

    /// <summary>
    /// The one line for an unexpected exception that stopped the game. A race in progress is saved as
    /// a replay beside the store and named; during a replay, the frame it failed in is named.
    /// </summary>
    public string Failure(Exception e)
    {
        var what = $"{e.GetType().Name}: {e.Message}".ReplaceLineEndings(" ");
        if (Playback is not null)
        {
            int frame = Playback.FramesPlayed + 1;
            bool recorded = Playback.Replay.End.Reason == "error" && frame == Playback.FrameCount;
            return $"replay {Options.Replay}: frame {frame} of {Playback.FrameCount} stops on an error{(recorded ? ", as recorded" : " the recording did not meet")}: {what}";
        }
        var replay = Recorder?.Abort(e);
        string? path = replay is null ? null : Archive?.SaveErrorReplay(replay, DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture));
        return path is null
            ? $"the game stopped on an unexpected error ({what})"
            : $"the game stopped on an unexpected error ({what}); the race is saved for playback as {path}";
    }

    /// <summary>The verdict of --replay: exit status and its one line.</summary>
    public (int Status, string Line)? ReplayVerdict() => Playback?.Verdict();

    /// <summary>The scene open when the run ended, kept for the report once it has been left.</summary>
    public string? ExitScene { get; private set; }

    /// <summary>
    /// Leaves the open scene as a scene switch does, so every OnDestroy runs (a won race banks its
    /// coins), then writes the store to disk; called once at exit, whatever ended the run.
    /// </summary>
    public void Close(TextWriter error)
    {
        try
        {
            LeaveScene();
        }
        catch (Exception e)
        {
            // A scene that fails on being left (often the one a fault has just stopped) must not cost the
            // progress: it is said in one line and the store is still written below.
            error.WriteLine($"leaving {ExitScene} at exit failed ({e.GetType().Name}: {e.Message})".ReplaceLineEndings(" "));
        }
        // The race left just now was kept as it ended; one still being recorded is kept as it stands.
        Recorder?.Stop();
        if (Options.Record is { } record && !recordWritten)
        {
            error.WriteLine($"--record {record}: no race was played, so nothing was recorded");
        }
        // A failed write is reported through the store's own one line and kept for a retry.
        Store.Flush();
        var first = archiveProblems.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
        if (first is not null && Store.LoadProblem is null && Store.FlushProblem is null)
        {
            error.WriteLine(first);
        }
    }

    private void LeaveScene()
    {
        ExitScene ??= World.ActiveScene?.Name;
        World.Scenes.CloseActiveScene();
    }

    private void Keep(Replay replay, GhostTrack track, TextWriter error)
    {
        Archive?.Keep(replay, track);
        if (Options.Record is { } path && !recordWritten)
        {
            recordWritten = true;
            try
            {
                ReplayFile.Save(replay, path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error.WriteLine(Engine.Core.OneLine.Of($"--record {path}: could not be written ({e.Message})"));
            }
        }
    }

    public string ReportLine()
    {
        var game = new Dictionary<string, object?>(GameSetup.Report(World))
        {
            // The most resident memory the process held so far, which is what the memory bound is about.
            ["peak_memory_mb"] = Math.Round(PeakResidentBytes() / (1024.0 * 1024.0), 1),
        };
        if (ReplayVerdict() is var (_, verdict))
        {
            // With --report the replay's verdict rides in the one line rather than on a line of its own.
            game["replay"] = verdict;
        }
        return RunReport.Line(
            ExitScene ?? World.ActiveScene?.Name ?? "",
            FramesRun,
            World.Clock.RealTime,
            Stopwatch.GetElapsedTime(startedAt).TotalSeconds,
            game);
    }

    private static long PeakResidentBytes()
    {
        using var self = Process.GetCurrentProcess();
        return self.PeakWorkingSet64;
    }
}
