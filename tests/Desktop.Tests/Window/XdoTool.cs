using System.Diagnostics;

namespace PedalBridge.Desktop.Tests.Window;

/// <summary>Sends real X input events through xdotool, as a person's mouse and keyboard would, to the window under the pointer.</summary>
public static class XdoTool
{
    public static bool Available { get; } = Find() is not null;

    /// <summary>Runs xdotool with <paramref name="args"/> and waits until its events are sent.</summary>
    public static void Run(params string[] args)
    {
        var start = new ProcessStartInfo(Find() ?? "xdotool") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new Xunit.Sdk.XunitException($"xdotool {string.Join(' ', args)} failed: {error}");
        }
    }

    private static string? Find() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(dir => Path.Combine(dir, "xdotool"))
            .FirstOrDefault(File.Exists);
}
