using PedalBridge.Desktop.Audio;
using PedalBridge.Desktop.Hosting;
using PedalBridge.Desktop.Icon;
using PedalBridge.Desktop.Launch;
using PedalBridge.Desktop.Window;
using PedalBridge.Engine.Core;
using PedalBridge.Game.content;

namespace PedalBridge.Desktop;

/// <summary>The game's entry point: read the command line, run headless or in the window, flush, report.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // A Windows build has no console of its own: borrow the terminal's before the console writers are made.
        WindowsConsole.AttachToParent();
        RaylibLoader.Register();
        var output = Console.Out;
        // From here on only the report (and --help) reaches stdout; native libraries print to stderr.
        NativeOutput.SendToStandardError();
        return Run(args, output, Console.Error);
    }

    /// <summary>Runs the game with <paramref name="args"/>; <paramref name="windowOpened"/> lets a test reach the window once it is open.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error, Action<WindowHost>? windowOpened = null)
    {
        var parsed = CommandLineParser.Parse(args);
        if (parsed.Help is not null)
        {
            output.Write(parsed.Help);
            return 0;
        }
        if (parsed.Error is not null)
        {
            error.WriteLine(OneLine.Of(parsed.Error));
            return 2;
        }
        var options = parsed.Options!;
        if (options.CheckLevels is not null)
        {
            return LevelCheckRun.Run(options.CheckLevels, SessionSeed.For(options, 0), output, options.Daily);
        }
        if (options.RenderIcon is not null)
        {
            return RenderIcon(options.RenderIcon, output, error);
        }

        if (!options.Headless && AudioDeviceProbe.ShouldTryDevice())
        {
            // The sounds are made on workers while the window opens, not on the main thread when the level first plays them.
            SoundBank.PrepareInBackground();
        }

        GameSession session;
        try
        {
            session = GameSession.Open(options, error);
        }
        catch (HostException e)
        {
            error.WriteLine(OneLine.Of(e.Message));
            return e.ExitCode;
        }

        // Ctrl+C and SIGTERM end the run like closing the window: the scene is left, the store flushed, the report printed.
        using var stop = StopRequests.Listen();
        int status = 0;
        try
        {
            if (options.Headless)
            {
                // A replay ends by itself when its frames run out.
                Action? running = options.Frames is null && options.Replay is null ? () => error.WriteLine(HeadlessRunner.UntilStoppedNotice) : null;
                HeadlessRunner.Run(session, () => stop.Requested, running);
            }
            else
            {
                WindowRunner.Run(session, () => stop.Requested, windowOpened);
            }
        }
        catch (HostException e)
        {
            error.WriteLine(OneLine.Of(e.Message));
            status = e.ExitCode;
        }
        catch (Exception e)
        {
            // A fault of the game itself: one line, the race kept for playback, the progress still saved below.
            error.WriteLine(session.Failure(e));
            status = 1;
        }
        finally
        {
            session.Close(error);
        }
        if (status == 0 && session.ReplayVerdict() is var (replayStatus, line))
        {
            // A replay that parts from its recording is an error; one that plays as recorded says so, on
            // its own line unless the report's one line carries it.
            if (replayStatus != 0)
            {
                error.WriteLine(line);
            }
            else if (!options.Report)
            {
                output.WriteLine(line);
            }
            status = replayStatus;
        }
        if (options.Report)
        {
            output.WriteLine(session.ReportLine());
        }
        return status;
    }

    private static int RenderIcon(string folder, TextWriter output, TextWriter error)
    {
        try
        {
            foreach (var file in IconPainter.WriteFiles(folder))
            {
                output.WriteLine(file);
            }
            return 0;
        }
        catch (HostException e)
        {
            error.WriteLine(OneLine.Of(e.Message));
            return e.ExitCode;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine(OneLine.Of($"--render-icon {folder}: cannot write the icon there: {e.Message}"));
            return 2;
        }
    }
}
