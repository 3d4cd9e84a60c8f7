using System.Diagnostics;
using PedalBridge.Desktop.Demo;
using PedalBridge.Desktop.Launch;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Storage;
using PedalBridge.Game.scenes;

namespace PedalBridge.Desktop.Hosting;

/// <summary>
/// One run of the game, window or not: the store, the world with the game's build list (and the
/// demo scene), the scripted player when asked, the frame count, and the report at exit.
/// </summary>
public sealed class GameSession
{
    private readonly long startedAt = Stopwatch.GetTimestamp();

    private GameSession(LaunchOptions options, GameWorld world, ProgressStore store)
    {
        Options = options;
        World = world;
        Store = store;
    }

    public LaunchOptions Options { get; }

    public GameWorld World { get; }

    public ProgressStore Store { get; }

    /// <summary>Where the session's one-line messages go (stderr in the game).</summary>
    public TextWriter Error { get; private set; } = TextWriter.Null;

    public int FramesRun { get; private set; }

    /// <summary>The scripted player of --autoplay, or null.</summary>
    public Engine.Input.IInputSource? Autoplay { get; private set; }

    /// <summary>True once --frames N frames have run.</summary>
    public bool Finished => Options.Frames is int n && FramesRun >= n;

    /// <summary>Opens the store, builds the world and opens the first scene. Throws <see cref="HostException"/> with one line.</summary>
    public static GameSession Open(LaunchOptions options, TextWriter error)
    {
        var dir = options.DataDir ?? ProgressStore.DefaultDirectory();
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new HostException($"--data-dir {dir}: cannot use this folder ({e.Message})");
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
        var world = new GameWorld(store, options.Seed);
        OpenFirstScene(world, options);
        var session = new GameSession(options, world, store) { Error = error };
        if (options.Autoplay)
        {
            session.Autoplay = GameSetup.CreateAutoplay(world);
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

    /// <summary>
    /// Progress that cannot be saved should be said before the first race, not after it: write and
    /// remove a probe file in the store's folder.
    /// </summary>
    private static void RefuseUnwritable(string dir)
    {
        var probe = Path.Combine(dir, $".write-probe-{Environment.ProcessId}");
        try
        {
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new HostException($"--data-dir {dir}: cannot be written, so progress could not be saved ({e.Message})");
        }
    }

    /// <summary>
    /// The game's build list first, then the demo scene. The demo opens when asked for by name, and by
    /// default while the game's list holds nothing but its placeholder.
    /// </summary>
    public static void OpenFirstScene(GameWorld world, LaunchOptions options)
    {
        bool askedForDemo = options.Scene == DemoScene.Name;
        try
        {
            GameSetup.Install(world, new GameLaunch(askedForDemo ? null : options.Scene, options.LevelFile, options.Autoplay, options.Seed));
        }
        catch (LaunchException e)
        {
            throw new HostException(e.Message);
        }
        bool onlyPlaceholder = world.Scenes.BuildList.Count <= 1;
        DemoScene.Register(world);
        if (askedForDemo || (options.Scene is null && options.LevelFile is null && onlyPlaceholder))
        {
            world.Scenes.OpenNow(DemoScene.Name);
        }
    }

    /// <summary>Runs one engine frame of <paramref name="realDelta"/> seconds.</summary>
    public void Frame(float realDelta)
    {
        World.Frame(realDelta);
        FramesRun++;
    }

    /// <summary>The scene open when the run ended, kept for the report once it has been left.</summary>
    public string? ExitScene { get; private set; }

    /// <summary>
    /// Leaves the open scene as a scene switch does, so every OnDestroy runs (a won race banks its
    /// coins), then writes the store to disk; called once at exit, whatever ended the run.
    /// </summary>
    public void Close(TextWriter error)
    {
        LeaveScene();
        // A failed write is reported through the store's own one line and kept for a retry.
        Store.Flush();
    }

    private void LeaveScene()
    {
        ExitScene ??= World.ActiveScene?.Name;
        World.Scenes.CloseActiveScene();
    }

    public string ReportLine() => RunReport.Line(
        ExitScene ?? World.ActiveScene?.Name ?? "",
        FramesRun,
        World.Clock.RealTime,
        Stopwatch.GetElapsedTime(startedAt).TotalSeconds,
        GameSetup.Report(World));
}
