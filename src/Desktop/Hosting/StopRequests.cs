using System.Runtime.InteropServices;

namespace PedalBridge.Desktop.Hosting;

/// <summary>
/// Ctrl+C and SIGTERM (a logout, a `kill`) as a request to end the run, like closing the window: the
/// main loop sees <see cref="Requested"/>, leaves the scene, flushes and reports. The signals arrive on
/// another thread; the loop only reads the flag between frames, and every frame is short (its physics
/// steps are bounded). Should the loop still not look within <see cref="GraceSeconds"/>, the run is
/// stuck inside a frame and the process ends there, as the runtime's default handling would. A second
/// signal ends the process the runtime's default way at once.
/// </summary>
public sealed class StopRequests : IDisposable
{
    /// <summary>How long a signal waits for the loop to see it.</summary>
    public const double GraceSeconds = 1;

    private readonly PosixSignalRegistration? terminate;
    private readonly Action<TimeSpan, Action> after;
    private readonly Action<int> exit;
    private volatile bool requested;
    private volatile bool seen;

    private StopRequests(Action<TimeSpan, Action> after, Action<int> exit, bool listen)
    {
        this.after = after;
        this.exit = exit;
        if (!listen)
        {
            return;
        }
        Console.CancelKeyPress += OnCancel;
        if (!OperatingSystem.IsWindows())
        {
            terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        }
    }

    /// <summary>True once Ctrl+C or SIGTERM has arrived; reading it tells the watch that the loop has seen it.</summary>
    public bool Requested
    {
        get
        {
            if (requested)
            {
                seen = true;
            }
            return requested;
        }
    }

    /// <summary>Starts listening; dispose to give the signals back to the runtime's default handling.</summary>
    public static StopRequests Listen() => new(
        (delay, action) => _ = Task.Delay(delay).ContinueWith(_ => action(), TaskScheduler.Default),
        status =>
        {
            Console.Error.WriteLine($"stopped inside a frame that did not end within {GraceSeconds} s of the signal; progress since the last save is not written");
            Environment.Exit(status);
        },
        listen: true);

    /// <summary>Test seam: requests come through <see cref="Arrive"/>, the watch's wait and the exit are the test's.</summary>
    internal static StopRequests ForTest(Action<TimeSpan, Action> after, Action<int> exit) => new(after, exit, listen: false);

    public void Dispose()
    {
        Console.CancelKeyPress -= OnCancel;
        terminate?.Dispose();
    }

    /// <summary>A signal arrived; <paramref name="status"/> is the exit status a process it ends has (128 + its number).</summary>
    internal void Arrive(int status)
    {
        if (requested)
        {
            return;
        }
        requested = true;
        after(TimeSpan.FromSeconds(GraceSeconds), () =>
        {
            if (!seen)
            {
                exit(status);
            }
        });
    }

    // A second signal is not held back: a run stuck inside a frame can still be ended at once.
    private void OnCancel(object? sender, ConsoleCancelEventArgs e)
    {
        e.Cancel = !requested;
        Arrive(130);
    }

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = !requested;
        Arrive(143);
    }
}
