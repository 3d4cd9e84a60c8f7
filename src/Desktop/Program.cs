using PedalBridge.Desktop.Hosting;
using PedalBridge.Desktop.Launch;
using PedalBridge.Desktop.Window;

namespace PedalBridge.Desktop;

/// <summary>The game's entry point: read the command line, run headless or in the window, flush, report.</summary>
public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var parsed = CommandLineParser.Parse(args);
        if (parsed.Help is not null)
        {
            output.Write(parsed.Help);
            return 0;
        }
        if (parsed.Error is not null)
        {
            error.WriteLine(parsed.Error);
            return 2;
        }
        var options = parsed.Options!;

        GameSession session;
        try
        {
            session = GameSession.Open(options, error);
        }
        catch (HostException e)
        {
            error.WriteLine(e.Message);
            return e.ExitCode;
        }

        // Ctrl+C ends the run like closing the window: the store is still flushed and the report printed.
        bool stopRequested = false;
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            e.Cancel = true;
            stopRequested = true;
        };
        Console.CancelKeyPress += onCancel;
        int status = 0;
        try
        {
            if (options.Headless)
            {
                HeadlessRunner.Run(session, () => stopRequested);
            }
            else
            {
                WindowRunner.Run(session, () => stopRequested);
            }
        }
        catch (HostException e)
        {
            error.WriteLine(e.Message);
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
            Console.CancelKeyPress -= onCancel;
            session.Close(error);
        }
        if (status == 0 && session.ReplayVerdict() is var (replayStatus, line))
        {
            (replayStatus == 0 ? output : error).WriteLine(line);
            status = replayStatus;
        }
        if (options.Report)
        {
            output.WriteLine(session.ReportLine());
        }
        return status;
    }
}
