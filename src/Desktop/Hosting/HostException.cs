namespace PedalBridge.Desktop.Hosting;

/// <summary>A launch the host cannot carry out; the message is the one line printed on stderr.</summary>
public sealed class HostException(string message, int exitCode = 2) : Exception(message)
{
    /// <summary>2 for a bad option or file, 1 for a machine that cannot run the window.</summary>
    public int ExitCode { get; } = exitCode;
}
