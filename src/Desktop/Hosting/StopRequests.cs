using System.Runtime.InteropServices;

namespace PedalBridge.Desktop.Hosting;

/// <summary>
/// Ctrl+C and SIGTERM (a logout, a `kill`) as a request to end the run, like closing the window: the
/// main loop sees <see cref="Requested"/>, leaves the scene, flushes and reports. The signals arrive on
/// another thread; the loop only reads the flag between frames. A second signal ends the process the
/// runtime's default way.
/// </summary>
public sealed class StopRequests : IDisposable
{
    private readonly PosixSignalRegistration? terminate;
    private volatile bool requested;

    private StopRequests()
    {
        Console.CancelKeyPress += OnCancel;
        if (!OperatingSystem.IsWindows())
        {
            terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        }
    }

    /// <summary>True once Ctrl+C or SIGTERM has arrived.</summary>
    public bool Requested => requested;

    /// <summary>Starts listening; dispose to give the signals back to the runtime's default handling.</summary>
    public static StopRequests Listen() => new();

    public void Dispose()
    {
        Console.CancelKeyPress -= OnCancel;
        terminate?.Dispose();
    }

    // A second signal is not held back: a run stuck inside a frame can still be ended at once.
    private void OnCancel(object? sender, ConsoleCancelEventArgs e)
    {
        e.Cancel = !requested;
        requested = true;
    }

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = !requested;
        requested = true;
    }
}
