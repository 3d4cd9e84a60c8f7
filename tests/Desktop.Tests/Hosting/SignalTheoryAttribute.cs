using System.Diagnostics;
using System.Globalization;

namespace PedalBridge.Desktop.Tests.Hosting;

/// <summary>
/// A case that signals the game: Unix only. A test run started as a background job ignores Ctrl+C,
/// and so would every child it starts; <c>env --default-signal</c> gives the child the terminal's
/// handling back, and without it the case is skipped with that reason.
/// </summary>
public sealed class SignalTheoryAttribute : TheoryAttribute
{
    private static readonly Lazy<bool> envResets = new(() =>
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("env", ["--default-signal=INT", "true"]) { RedirectStandardError = true })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    });

    public SignalTheoryAttribute()
    {
        if (OperatingSystem.IsWindows())
        {
            Skip = "POSIX signals are a Unix matter";
        }
        else if ((InheritedIgnored(2) || InheritedIgnored(15)) && !envResets.Value)
        {
            Skip = "this test run ignores SIGINT or SIGTERM (started as a background job?), so the game would too, and env has no --default-signal to undo that";
        }
    }

    /// <summary>True when this process ignores <paramref name="signal"/>, as a background job's children do.</summary>
    public static bool InheritedIgnored(int signal)
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return line is not null
            && ulong.TryParse(line["SigIgn:".Length..].Trim(), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var mask)
            && (mask & (1UL << (signal - 1))) != 0;
    }
}
